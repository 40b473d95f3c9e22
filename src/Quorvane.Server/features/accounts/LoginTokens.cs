using System.Security.Cryptography;
using System.Text;
using Dapper;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Accounts;

/// <summary>
/// Random login tokens (the guest token of the client): 32 random bytes, only their SHA-256 kept.
/// Each login issues a fresh one; the last few stay valid so a lost answer does not lock a guest out.
/// </summary>
public static class LoginTokens
{
    public const int MaxTokenLength = 256;
    private const int KeptPerPlayer = 10;

    public static byte[] HashOf(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    public static string Issue(WriteScope scope, int playerId, DateTimeOffset now)
    {
        var token = Base64Url(RandomNumberGenerator.GetBytes(32));
        scope.Connection.Execute("INSERT INTO login_tokens (token_hash, player_id, created_at) VALUES (@hash, @playerId, @at)",
            new { hash = HashOf(token), playerId, at = now.UtcDateTime.ToString("O") }, scope.Transaction);
        scope.Connection.Execute("""
            DELETE FROM login_tokens WHERE player_id = @playerId AND token_hash NOT IN
              (SELECT token_hash FROM login_tokens WHERE player_id = @playerId ORDER BY created_at DESC, rowid DESC LIMIT @keep)
            """, new { playerId, keep = KeptPerPlayer }, scope.Transaction);
        return token;
    }

    public static int? FindPlayer(WriteScope scope, string token) =>
        scope.Connection.QuerySingleOrDefault<int?>("SELECT player_id FROM login_tokens WHERE token_hash = @hash",
            new { hash = HashOf(token) }, scope.Transaction);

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
