using Dapper;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Accounts;

/// <summary>How many guest accounts each device created on each UTC day (the login's <c>udid</c>).</summary>
public static class GuestDevices
{
    public static readonly Migration Schema = new("accounts-003-guest-devices", """
        CREATE TABLE guest_devices (
            udid TEXT NOT NULL,
            day TEXT NOT NULL,
            created INTEGER NOT NULL,
            PRIMARY KEY (udid, day)
        );
        """);

    /// <summary>How many guest accounts each caller address (<see cref="LoginThrottle.AddressKey"/>) created on each UTC day.</summary>
    public static readonly Migration Addresses = new("accounts-004-guest-addresses", """
        CREATE TABLE guest_addresses (
            address TEXT NOT NULL,
            day TEXT NOT NULL,
            created INTEGER NOT NULL,
            PRIMARY KEY (address, day)
        );
        """);

    /// <summary>Counts one more guest for the caller address today; false (and nothing counted) when it has made <paramref name="perDay"/> already.</summary>
    public static bool TryCountAddress(WriteScope scope, string address, DateTimeOffset now, int perDay)
    {
        var day = now.UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        // Taken before it is read: on PostgreSQL two nodes counting the same address wait for each other.
        scope.Connection.Execute("""
            INSERT INTO guest_addresses (address, day, created) VALUES (@address, @day, 0)
            ON CONFLICT (address, day) DO UPDATE SET created = guest_addresses.created
            """, new { address, day }, scope.Transaction);
        var created = scope.Connection.ExecuteScalar<long>("SELECT created FROM guest_addresses WHERE address = @address AND day = @day",
            new { address, day }, scope.Transaction);
        if (created >= perDay) return false;
        scope.Connection.Execute("UPDATE guest_addresses SET created = created + 1 WHERE address = @address AND day = @day", new { address, day }, scope.Transaction);
        scope.Connection.Execute("DELETE FROM guest_addresses WHERE day < @day", new { day }, scope.Transaction);
        return true;
    }

    /// <summary>Counts one more guest for the device today; false (and nothing counted) when it has made <paramref name="perDay"/> already.</summary>
    public static bool TryCount(WriteScope scope, string udid, DateTimeOffset now, int perDay)
    {
        var day = now.UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        // Taken before it is read: on PostgreSQL two nodes counting the same device wait for each other.
        scope.Connection.Execute("""
            INSERT INTO guest_devices (udid, day, created) VALUES (@udid, @day, 0)
            ON CONFLICT (udid, day) DO UPDATE SET created = guest_devices.created
            """, new { udid, day }, scope.Transaction);
        var created = scope.Connection.ExecuteScalar<long>("SELECT created FROM guest_devices WHERE udid = @udid AND day = @day",
            new { udid, day }, scope.Transaction);
        if (created >= perDay) return false;
        scope.Connection.Execute("UPDATE guest_devices SET created = created + 1 WHERE udid = @udid AND day = @day", new { udid, day }, scope.Transaction);
        // Older days are of no use any more.
        scope.Connection.Execute("DELETE FROM guest_devices WHERE day < @day", new { day }, scope.Transaction);
        return true;
    }
}
