using System.Globalization;
using System.Net;
using System.Net.Sockets;
using StackExchange.Redis;

namespace Quorvane.Server.Features.Accounts;

/// <summary>
/// Limits password guessing per login and per caller address. Each address or login may fail a few
/// times freely (<c>freePerLogin</c> answered attempts); after that every further attempt must wait a
/// delay after the last failure that doubles with each failure (<see cref="FirstDelay"/> up to
/// <see cref="MaxDelay"/>). A success clears the login's count; an entry is forgotten after
/// <see cref="ForgetAfter"/> without failures. An attempt counts as failed from its start until it
/// succeeds, so parallel guesses cannot slip past the limit together. With <paramref name="shared"/>
/// (the cluster's Redis) the counts are the cluster's, so more nodes give a guesser no more attempts;
/// while Redis does not answer, this node's own counts stand in.
/// </summary>
public sealed class LoginThrottle(TimeProvider time, int freePerLogin, int freePerAddress, IDatabase? shared = null)
{
    /// <summary>Keys of the shared counts start with this, then <c>l:</c> and the login key or <c>a:</c> and the address.</summary>
    public const string SharedKeyPrefix = "quorvane:throttle:";

    // One attempt's start for both counts at once: the wait, or 0 when it may go on (counted as a failure).
    private const string BeginScript = """
        local now = tonumber(ARGV[1])
        local wait = 0
        for i = 1, 2 do
          local b = tonumber(redis.call('hget', KEYS[i], 'b') or '0')
          if b - now > wait then wait = b - now end
        end
        if wait > 0 then return wait end
        for i = 1, 2 do
          local f = redis.call('hincrby', KEYS[i], 'f', 1)
          local over = f - tonumber(ARGV[1 + i]) + 1
          if over > 0 then
            local d = tonumber(ARGV[4]) * 2 ^ math.min(over - 1, 30)
            if d > tonumber(ARGV[5]) then d = tonumber(ARGV[5]) end
            redis.call('hset', KEYS[i], 'b', math.floor(now + d))
          end
          redis.call('pexpire', KEYS[i], ARGV[6])
        end
        return 0
        """;
    private const string SucceededScript = """
        redis.call('del', KEYS[1])
        local f = tonumber(redis.call('hget', KEYS[2], 'f') or '0')
        if f > 0 then f = redis.call('hincrby', KEYS[2], 'f', -1) end
        if f < tonumber(ARGV[1]) then redis.call('hdel', KEYS[2], 'b') end
        return 0
        """;
    private const string GiveBackScript = """
        for i = 1, 2 do
          if tonumber(redis.call('hget', KEYS[i], 'f') or '0') > 0 then redis.call('hincrby', KEYS[i], 'f', -1) end
        end
        return 0
        """;
    private static readonly TimeSpan SharedLimit = TimeSpan.FromSeconds(1);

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
                if (a.Failures < freePerAddress) a.BlockedUntil = DateTimeOffset.MinValue;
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

    /// <summary>Like <see cref="TryBegin"/>, on the cluster's counts when they are shared.</summary>
    public async Task<TimeSpan?> TryBeginAsync(string loginKey, IPAddress? address)
    {
        if (shared is null) return TryBegin(loginKey, address);
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var answer = await SharedAsync(BeginScript, loginKey, address,
            [now, freePerLogin, freePerAddress, (long)FirstDelay.TotalMilliseconds, (long)MaxDelay.TotalMilliseconds, (long)ForgetAfter.TotalMilliseconds])
            .ConfigureAwait(false);
        if (answer is not { } waitMs) return TryBegin(loginKey, address);
        return waitMs > 0 ? TimeSpan.FromMilliseconds(waitMs) : null;
    }

    /// <summary>Like <see cref="Succeeded"/>, on the cluster's counts when they are shared.</summary>
    public async Task SucceededAsync(string loginKey, IPAddress? address)
    {
        if (shared is null || await SharedAsync(SucceededScript, loginKey, address, [freePerAddress]).ConfigureAwait(false) is null)
            Succeeded(loginKey, address);
    }

    /// <summary>Like <see cref="GiveBack"/>, on the cluster's counts when they are shared.</summary>
    public async Task GiveBackAsync(string loginKey, IPAddress? address)
    {
        if (shared is null || await SharedAsync(GiveBackScript, loginKey, address, []).ConfigureAwait(false) is null)
            GiveBack(loginKey, address);
    }

    // The script's answer, or null when Redis did not answer in time (this node's counts are used then).
    private async Task<long?> SharedAsync(string script, string loginKey, IPAddress? address, RedisValue[] args)
    {
        try
        {
            var result = await shared!.ScriptEvaluateAsync(script,
                [SharedKeyPrefix + "l:" + loginKey, SharedKeyPrefix + "a:" + AddressKey(address)], args).WaitAsync(SharedLimit).ConfigureAwait(false);
            return (long)result;
        }
        catch (Exception ex) when (ex is RedisException or TimeoutException)
        {
            return null;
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
        // The last free failure already makes the next attempt wait.
        int over = e.Failures - free + 1;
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
