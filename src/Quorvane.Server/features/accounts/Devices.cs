using Dapper;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Accounts;

/// <summary>A player's devices: udid, push token and platform code.</summary>
public static class Devices
{
    public const int MaxPushToken = 4096;

    /// <summary>Devices kept per player: a device id the player has not used yet is not recorded past this many.</summary>
    public const int MaxPerPlayer = 20;

    public static string TooMany => "A player can register at most " + MaxPerPlayer.ToString(System.Globalization.CultureInfo.InvariantCulture) + " devices";

    /// <summary>Records the device of a login without touching its push token (a new one past <see cref="MaxPerPlayer"/> is not recorded).</summary>
    public static void Touch(WriteScope scope, int playerId, string udid, int platform, DateTimeOffset now)
    {
        string at = now.UtcDateTime.ToString("O");
        if (scope.Connection.Execute("UPDATE devices SET updated_at = @at WHERE player_id = @playerId AND udid = @udid",
                new { playerId, udid, at }, scope.Transaction) > 0 || !HasRoom(scope, playerId)) return;
        scope.Connection.Execute("""
            INSERT INTO devices (player_id, udid, platform, updated_at) VALUES (@playerId, @udid, @platform, @at)
            ON CONFLICT (player_id, udid) DO UPDATE SET updated_at = excluded.updated_at
            """, new { playerId, udid, platform, at }, scope.Transaction);
    }

    /// <summary>Records a device and its push token; false (nothing stored) for a new device past <see cref="MaxPerPlayer"/>.</summary>
    public static bool Register(WriteScope scope, int playerId, string udid, string? pushToken, int platform, DateTimeOffset now)
    {
        string at = now.UtcDateTime.ToString("O");
        if (scope.Connection.Execute("UPDATE devices SET push_token = @pushToken, platform = @platform, updated_at = @at WHERE player_id = @playerId AND udid = @udid",
                new { playerId, udid, pushToken, platform, at }, scope.Transaction) > 0) return true;
        if (!HasRoom(scope, playerId)) return false;
        scope.Connection.Execute("""
            INSERT INTO devices (player_id, udid, push_token, platform, updated_at) VALUES (@playerId, @udid, @pushToken, @platform, @at)
            ON CONFLICT (player_id, udid) DO UPDATE SET push_token = excluded.push_token, platform = excluded.platform,
                updated_at = excluded.updated_at
            """, new { playerId, udid, pushToken, platform, at }, scope.Transaction);
        return true;
    }

    // The player's row is locked first (PostgreSQL), so two new devices at once cannot both take the last place.
    private static bool HasRoom(WriteScope scope, int playerId)
    {
        scope.Connection.ExecuteScalar<long?>("SELECT id FROM players WHERE id = @playerId" + scope.ForUpdate, new { playerId }, scope.Transaction);
        return scope.Connection.ExecuteScalar<long>("SELECT COUNT(*) FROM devices WHERE player_id = @playerId", new { playerId }, scope.Transaction) < MaxPerPlayer;
    }
}
