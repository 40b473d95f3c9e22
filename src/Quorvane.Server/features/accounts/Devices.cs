/*
 * Upserts into the devices table, keyed by player and udid, so a repeated call for the same pair
 * updates its row instead of adding one. Both writes run on the caller's connection and
 * transaction and last only if that scope commits. Times are stored as UTC round-trip text, which
 * sorts in time order.
 */
using Dapper;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Accounts;

/// <summary>A player's devices: udid, push token and platform code.</summary>
public static class Devices
{
    public const int MaxPushToken = 4096;

    /// <summary>Records the device of a login without touching its push token.</summary>
    public static void Touch(WriteScope scope, int playerId, string udid, int platform, DateTimeOffset now) =>
        scope.Connection.Execute("""
            INSERT INTO devices (player_id, udid, platform, updated_at) VALUES (@playerId, @udid, @platform, @at)
            ON CONFLICT (player_id, udid) DO UPDATE SET updated_at = excluded.updated_at
            """, new { playerId, udid, platform, at = now.UtcDateTime.ToString("O") }, scope.Transaction);

    /// <summary>
    /// Unlike Touch, this replaces the push token and platform too, so a null pushToken erases the
    /// stored one. Lengths are not checked here; DeviceInfoAsync does that first.
    /// </summary>
    public static void Register(WriteScope scope, int playerId, string udid, string? pushToken, int platform, DateTimeOffset now) =>
        scope.Connection.Execute("""
            INSERT INTO devices (player_id, udid, push_token, platform, updated_at) VALUES (@playerId, @udid, @pushToken, @platform, @at)
            ON CONFLICT (player_id, udid) DO UPDATE SET push_token = excluded.push_token, platform = excluded.platform,
                updated_at = excluded.updated_at
            """, new { playerId, udid, pushToken, platform, at = now.UtcDateTime.ToString("O") }, scope.Transaction);
}
