using System.Security.Cryptography;
using System.Text;
using Dapper;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Accounts;

/// <summary>
/// Random login tokens (the guest token of the client): 32 random bytes, only their SHA-256 kept.
/// Each login issues a fresh one; the last few stay valid so a lost answer does not lock a guest out.
/// A token lapses after its lifetime without use (each login with it renews it), and a logout revokes it.
/// </summary>
public static class LoginTokens
{
    public const int MaxTokenLength = 256;
    private const int KeptPerPlayer = 10;

    /// <summary>
    /// When a token was last used (null: never since it was issued). PostgreSQL has no rowid to order tokens
    /// issued in the same instant; an identity column (seq) stands in.
    /// </summary>
    public static readonly Migration LastUse = Migration.Embedded("accounts-002-token-last-use");

    private const string KeepNewest = """
        DELETE FROM login_tokens WHERE player_id = @playerId AND token_hash NOT IN
          (SELECT token_hash FROM login_tokens WHERE player_id = @playerId ORDER BY created_at DESC, rowid DESC LIMIT @keep)
        """;

    private const string KeepNewestPostgres = """
        DELETE FROM login_tokens WHERE player_id = @playerId AND token_hash NOT IN
          (SELECT token_hash FROM login_tokens WHERE player_id = @playerId ORDER BY created_at DESC, seq DESC LIMIT @keep)
        """;

    public static byte[] HashOf(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    public static string Issue(WriteScope scope, int playerId, DateTimeOffset now)
    {
        var token = Base64Url(RandomNumberGenerator.GetBytes(32));
        scope.Connection.Execute("INSERT INTO login_tokens (token_hash, player_id, created_at) VALUES (@hash, @playerId, @at)",
            new { hash = HashOf(token), playerId, at = now.UtcDateTime.ToString("O") }, scope.Transaction);
        scope.Connection.Execute(scope.Kind == StorageKind.Postgres ? KeepNewestPostgres : KeepNewest, new { playerId, keep = KeptPerPlayer }, scope.Transaction);
        return token;
    }

    /// <summary>The player of a live token, whose lifetime starts again; null for an unknown, revoked or lapsed one.</summary>
    public static int? FindPlayer(WriteScope scope, string token, DateTimeOffset now, TimeSpan lifetime)
    {
        var hash = HashOf(token);
        var found = scope.Connection.QuerySingleOrDefault<TokenRow>(
            "SELECT player_id AS PlayerId, COALESCE(last_used_at, created_at) AS LastUse FROM login_tokens WHERE token_hash = @hash",
            new { hash }, scope.Transaction);
        if (found is null) return null;
        var lastUse = DateTimeOffset.Parse(found.LastUse, System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AssumeUniversal);
        if (now - lastUse > lifetime)
        {
            scope.Connection.Execute("DELETE FROM login_tokens WHERE token_hash = @hash", new { hash }, scope.Transaction);
            return null;
        }
        scope.Connection.Execute("UPDATE login_tokens SET last_used_at = @at WHERE token_hash = @hash",
            new { hash, at = now.UtcDateTime.ToString("O") }, scope.Transaction);
        return (int)found.PlayerId;
    }

    /// <summary>Makes the tokens with these hashes invalid; returns how many there were.</summary>
    public static int Revoke(WriteScope scope, IEnumerable<byte[]> hashes)
    {
        int revoked = 0;
        foreach (var hash in hashes)
            revoked += scope.Connection.Execute("DELETE FROM login_tokens WHERE token_hash = @hash", new { hash }, scope.Transaction);
        return revoked;
    }

    private sealed record TokenRow(long PlayerId, string LastUse);

    internal static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    internal static byte[]? FromBase64Url(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        s = s.PadRight(s.Length + (4 - s.Length % 4) % 4, '=');
        try
        {
            return Convert.FromBase64String(s);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
