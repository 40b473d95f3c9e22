/*
 * Marks an account as disabled by the presence of its row in disabled_players; the stored reason
 * and time play no part in the check. Disable and Enable add and remove that row in the caller's
 * write transaction, and both IsDisabled overloads count rows by player id. The table comes from
 * the Schema migration, which has to run first.
 */
using System.Data.Common;
using Dapper;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Accounts;

/// <summary>Accounts the operator has disabled: their logins are refused until enabled again.</summary>
public static class DisabledAccounts
{
    public const string Message = "This account has been disabled. Please contact support.";

    public static readonly Migration Schema = Migration.Embedded("accounts-004-disabled");

    /// <summary>
    /// Pass the open transaction as tx, as Disable does, so the count includes its own uncommitted
    /// changes.
    /// </summary>
    public static bool IsDisabled(DbConnection c, int playerId, DbTransaction? tx = null) =>
        c.ExecuteScalar<long>("SELECT COUNT(*) FROM disabled_players WHERE player_id = @playerId", new { playerId }, tx) > 0;

    /// <summary>Inside a login's write: one prepared key lookup.</summary>
    public static bool IsDisabled(WriteScope scope, int playerId)
    {
        ArgumentNullException.ThrowIfNull(scope);
        var select = scope.Prepared("SELECT COUNT(*) FROM disabled_players WHERE player_id = @playerId", "@playerId");
        select.Parameters[0].Value = playerId;
        // The scalar arrives as an untyped object, so it is converted rather than cast to one
        // integer type.
        return Convert.ToInt64(select.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>Returns false when the account was disabled already.</summary>
    public static bool Disable(WriteScope scope, int playerId, string reason, DateTime at)
    {
        ArgumentNullException.ThrowIfNull(scope);
        // A repeated call stops here, so the first reason and time are kept.
        if (IsDisabled(scope.Connection, playerId, scope.Transaction)) return false;
        scope.Connection.Execute("INSERT INTO disabled_players (player_id, reason, disabled_at) VALUES (@playerId, @reason, @at)",
            new { playerId, reason, at = at.ToString("O", System.Globalization.CultureInfo.InvariantCulture) }, scope.Transaction);
        return true;
    }

    /// <summary>Returns false when the account was not disabled.</summary>
    public static bool Enable(WriteScope scope, int playerId)
    {
        ArgumentNullException.ThrowIfNull(scope);
        // The deleted row count is the answer: 0 rows, for an account that has none, gives false.
        return scope.Connection.Execute("DELETE FROM disabled_players WHERE player_id = @playerId", new { playerId }, scope.Transaction) > 0;
    }
}
