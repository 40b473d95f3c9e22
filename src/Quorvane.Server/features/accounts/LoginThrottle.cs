using System.Net;
using System.Net.Sockets;

namespace Quorvane.Server.Features.Accounts;

/// <summary>
/// Limits password guessing per login and per caller address. Each address or login may fail a few
/// times freely; after that every further attempt must wait a delay that doubles with each failure
/// (<see cref="FirstDelay"/> up to <see cref="MaxDelay"/>). A success clears the login's count; an
/// entry is forgotten after <see cref="ForgetAfter"/> without failures. An attempt counts as failed
/// from its start until it succeeds, so parallel guesses cannot slip past the limit together.
/// </summary>
public sealed class LoginThrottle(TimeProvider time, int freePerLogin, int freePerAddress)
{
    public static readonly TimeSpan FirstDelay = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan MaxDelay = TimeSpan.FromMinutes(5);
    public static readonly TimeSpan ForgetAfter = TimeSpan.FromHours(1);
    private const int PruneAbove = 50_000;

    private readonly Lock _gate = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts an attempt: null when it may go on (it then counts as a failure until <see cref="Succeeded"/>),
    /// or how long the caller must wait.
    /// </summary>
    public TimeSpan? TryBegin(string loginKey, IPAddress? address)
    {
        var now = time.GetUtcNow();
        string login = "l:" + loginKey, addr = "a:" + AddressKey(address);
        lock (_gate)
        {
            var l = Get(login, now);
            var a = Get(addr, now);
            var wait = Max(l.BlockedUntil - now, a.BlockedUntil - now);
            if (wait > TimeSpan.Zero) return wait;
            Fail(l, freePerLogin, now);
            Fail(a, freePerAddress, now);
            if (_entries.Count > PruneAbove) Prune(now);
            return null;
        }
    }

    /// <summary>The attempt begun with <see cref="TryBegin"/> was right: the login starts afresh, the address's count goes back one.</summary>
    public void Succeeded(string loginKey, IPAddress? address)
    {
        lock (_gate)
        {
            _entries.Remove("l:" + loginKey);
            if (_entries.TryGetValue("a:" + AddressKey(address), out var a))
            {
                a.Failures = Math.Max(0, a.Failures - 1);
                if (a.Failures <= freePerAddress) a.BlockedUntil = DateTimeOffset.MinValue;
            }
        }
    }

    /// <summary>The attempt begun with <see cref="TryBegin"/> was never checked (the service was busy): it counts for neither.</summary>
    public void GiveBack(string loginKey, IPAddress? address)
    {
        lock (_gate)
        {
            foreach (var key in new[] { "l:" + loginKey, "a:" + AddressKey(address) })
                if (_entries.TryGetValue(key, out var e)) e.Failures = Math.Max(0, e.Failures - 1);
        }
    }

    /// <summary>Failures counted for a login (tests and logs).</summary>
    public int FailuresOf(string loginKey)
    {
        lock (_gate) return _entries.TryGetValue("l:" + loginKey, out var e) ? e.Failures : 0;
    }

    /// <summary>IPv6 callers are counted per /64, the block one subscriber usually holds.</summary>
    public static string AddressKey(IPAddress? address)
    {
        if (address is null) return "?";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes).ToString() + "/64";
    }

    private Entry Get(string key, DateTimeOffset now)
    {
        if (!_entries.TryGetValue(key, out var e) || now - e.LastFailure > ForgetAfter)
        {
            e = new Entry();
            _entries[key] = e;
        }
        return e;
    }

    private static void Fail(Entry e, int free, DateTimeOffset now)
    {
        e.Failures++;
        e.LastFailure = now;
        int over = e.Failures - free;
        if (over <= 0) return;
        double seconds = Math.Min(MaxDelay.TotalSeconds, FirstDelay.TotalSeconds * Math.Pow(2, Math.Min(over - 1, 30)));
        e.BlockedUntil = now + TimeSpan.FromSeconds(seconds);
    }

    private void Prune(DateTimeOffset now)
    {
        foreach (var (key, e) in _entries.ToArray())
            if (now - e.LastFailure > ForgetAfter) _entries.Remove(key);
        if (_entries.Count <= PruneAbove) return;
        // Still too many: keep the most recent half.
        foreach (var (key, _) in _entries.OrderBy(p => p.Value.LastFailure).Take(_entries.Count / 2).ToArray()) _entries.Remove(key);
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    private sealed class Entry
    {
        public int Failures;
        public DateTimeOffset LastFailure;
        public DateTimeOffset BlockedUntil = DateTimeOffset.MinValue;
    }
}
