using Dapper;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Profile;

/// <summary>How many times each player has edited the profile (a new avatar, a new nickname): the rewards count them.</summary>
public static class ProfileEdits
{
    public const string Table = "profile_edits";

    public static readonly Migration Schema = Migration.Embedded("profile-002-edits");

    /// <summary>Counts one edit; inside the caller's write, so it counts only what was stored.</summary>
    public static void Count(WriteScope scope, int playerId)
    {
        ArgumentNullException.ThrowIfNull(scope);
        scope.Connection.Execute("""
            INSERT INTO profile_edits (player_id, edits) VALUES (@playerId, 1)
            ON CONFLICT(player_id) DO UPDATE SET edits = profile_edits.edits + 1
            """, new { playerId }, scope.Transaction);
    }

    /// <summary>Renames the player; inside the caller's write.</summary>
    public static void Rename(WriteScope scope, int playerId, string nickName)
    {
        ArgumentNullException.ThrowIfNull(scope);
        scope.Connection.Execute("UPDATE players SET nick_name = @nickName WHERE id = @playerId", new { nickName, playerId }, scope.Transaction);
    }
}
