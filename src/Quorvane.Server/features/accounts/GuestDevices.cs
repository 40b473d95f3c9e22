using Dapper;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Accounts;

/// <summary>How many guest accounts each device created on each UTC day (the login's <c>udid</c>).</summary>
public static class GuestDevices
{
    public static readonly Migration Schema = Migration.Embedded("accounts-003-guest-devices");

    /// <summary>How many guest accounts each caller address (<see cref="LoginThrottle.AddressKey"/>) created on each UTC day.</summary>
    public static readonly Migration Addresses = Migration.Embedded("accounts-004-guest-addresses");

    /// <summary>Counts one more guest for the caller address today; false (and nothing counted) when it has made <paramref name="perDay"/> already.</summary>
    public static bool TryCountAddress(WriteScope scope, string address, DateTimeOffset now, int perDay) =>
        TryCountIn(scope, "guest_addresses", "address", address, now, perDay);

    /// <summary>Counts one more guest for the device today; false (and nothing counted) when it has made <paramref name="perDay"/> already.</summary>
    public static bool TryCount(WriteScope scope, string udid, DateTimeOffset now, int perDay) =>
        TryCountIn(scope, "guest_devices", "udid", udid, now, perDay);

    // table and column are this class's own constants; the key is always a parameter.
    private static bool TryCountIn(WriteScope scope, string table, string column, string key, DateTimeOffset now, int perDay)
    {
        var day = now.UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var args = new { key, day };
        // Taken before it is read: on PostgreSQL two nodes counting the same key wait for each other.
        scope.Connection.Execute($"""
            INSERT INTO {table} ({column}, day, created) VALUES (@key, @day, 0)
            ON CONFLICT ({column}, day) DO UPDATE SET created = {table}.created
            """, args, scope.Transaction);
        var created = scope.Connection.ExecuteScalar<long>($"SELECT created FROM {table} WHERE {column} = @key AND day = @day", args, scope.Transaction);
        if (created >= perDay) return false;
        scope.Connection.Execute($"UPDATE {table} SET created = created + 1 WHERE {column} = @key AND day = @day", args, scope.Transaction);
        // Older days are of no use any more.
        scope.Connection.Execute($"DELETE FROM {table} WHERE day < @day", new { day }, scope.Transaction);
        return true;
    }
}
