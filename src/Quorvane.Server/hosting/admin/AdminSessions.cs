using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Quorvane.Server.Admin;

/// <summary>One signed-in operator: the cookie's secret (kept hashed), the token changes must carry, and its end.</summary>
public sealed record AdminSession(string Actor, string CsrfToken, DateTimeOffset ExpiresAt);

/// <summary>
/// Console logins: sessions that end after a fixed time, a token against cross-site changes, and a
/// per-address limit on wrong passwords. Sessions live in this process: a restart signs everyone out.
/// </summary>
public sealed class AdminSessions(string passwordHash, TimeProvider time, TimeSpan lifetime, int failuresPerMinute)
{
    public const string CookieName = "quorvane_admin";
    public const string CsrfHeader = "X-CSRF-TOKEN";

    private readonly ConcurrentDictionary<string, AdminSession> _sessions = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Queue<DateTimeOffset>> _failures = new(StringComparer.Ordinal);
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    // Every address together may not try more than this many times the per-address limit a minute.
    private int GlobalLimit => failuresPerMinute * 20;

    public enum LoginResult { Ok, Wrong, Throttled }

    /// <summary>Checks the password (on a pool thread: the hash is slow on purpose); on success a new session and its cookie value.</summary>
    public async Task<(LoginResult Result, string? Cookie, AdminSession? Session)> LoginAsync(string? password, IPAddress? address)
    {
        string key = address?.ToString() ?? "?";
        if (IsThrottled(key)) return (LoginResult.Throttled, null, null);
        bool ok = password is { Length: > 0 and <= 1024 } && await Task.Run(() => AdminPassword.Verify(password, passwordHash)).ConfigureAwait(false);
        if (!ok)
        {
            NoteFailure(key);
            return (LoginResult.Wrong, null, null);
        }
        _failures.TryRemove(key, out _);
        RemoveExpired();
        string cookie = Token();
        var session = new AdminSession("admin@" + key, Token(), time.GetUtcNow() + lifetime);
        _sessions[HashOf(cookie)] = session;
        return (LoginResult.Ok, cookie, session);
    }

    /// <summary>The live session of the request's cookie, or null.</summary>
    public AdminSession? Find(HttpContext http)
    {
        ArgumentNullException.ThrowIfNull(http);
        if (!http.Request.Cookies.TryGetValue(CookieName, out var cookie) || cookie is not { Length: > 0 and < 200 }) return null;
        var key = HashOf(cookie);
        if (!_sessions.TryGetValue(key, out var session)) return null;
        if (session.ExpiresAt > time.GetUtcNow()) return session;
        _sessions.TryRemove(key, out _);
        return null;
    }

    /// <summary>True when the request carries the session's token in <see cref="CsrfHeader"/>.</summary>
    public static bool HasToken(HttpContext http, AdminSession session)
    {
        ArgumentNullException.ThrowIfNull(http);
        ArgumentNullException.ThrowIfNull(session);
        string? sent = http.Request.Headers[CsrfHeader];
        return sent is { Length: > 0 } && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(sent), Encoding.UTF8.GetBytes(session.CsrfToken));
    }

    public void Logout(HttpContext http)
    {
        ArgumentNullException.ThrowIfNull(http);
        if (http.Request.Cookies.TryGetValue(CookieName, out var cookie) && cookie is { Length: > 0 }) _sessions.TryRemove(HashOf(cookie), out _);
    }

    public static CookieOptions CookieOptions(HttpContext http) => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        Secure = http?.Request.IsHttps ?? false,
        Path = "/",
        // A browser-session cookie: the server ends the session itself (its clock, not the browser's, decides).
    };

    private bool IsThrottled(string key)
    {
        var now = time.GetUtcNow();
        int total = 0;
        foreach (var (k, q) in _failures)
        {
            lock (q)
            {
                while (q.Count > 0 && now - q.Peek() > Window) q.Dequeue();
                total += q.Count;
                if (q.Count == 0) _failures.TryRemove(k, out _);
            }
        }
        if (total >= GlobalLimit) return true;
        if (!_failures.TryGetValue(key, out var mine)) return false;
        lock (mine) return mine.Count >= failuresPerMinute;
    }

    private void NoteFailure(string key)
    {
        var q = _failures.GetOrAdd(key, _ => new Queue<DateTimeOffset>());
        lock (q) q.Enqueue(time.GetUtcNow());
    }

    private void RemoveExpired()
    {
        var now = time.GetUtcNow();
        foreach (var (k, s) in _sessions)
            if (s.ExpiresAt <= now) _sessions.TryRemove(k, out _);
    }

    private static string Token() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static string HashOf(string cookie) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(cookie)));
}
