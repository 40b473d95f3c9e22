/*
 * Signs and checks access tokens without storing them: validity rests on the signature, the expiry
 * and the user id alone. Issue and Verify both sign the prefix and encoded payload through Sign,
 * so a change to that text must be made in both. LoadOrCreateKey has to yield the same bytes after
 * a restart, or tokens issued earlier stop verifying.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Quorvane.Protocol;

namespace Quorvane.Server.Features.Accounts;

/// <summary>
/// The Facebook stand-in: issues access tokens "fb1.{payload}.{HMAC-SHA256}" over the user id and
/// expiry, and verifies them. A token with a bad signature, an expiry in the past, or another
/// user id than the record names is refused.
/// </summary>
public sealed partial class FacebookStandIn(byte[] key, TimeProvider time, TimeSpan lifetime)
{
    private const string Prefix = "fb1";
    public const int MaxTokenLength = 1024;

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex UserIdPattern();

    public static bool IsValidUserId(string? userId) => userId is not null && UserIdPattern().IsMatch(userId);

    public FbToken Issue(string userId)
    {
        if (!IsValidUserId(userId)) throw new ArgumentException("Invalid stand-in user id.", nameof(userId));
        var expires = time.GetUtcNow() + lifetime;
        // User "bob" expiring at Unix second 1000 gives "bob|1000". The id pattern does not admit
        // '|', so Verify can split this into exactly two parts.
        var payload = userId + "|" + expires.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        var payloadText = LoginTokens.Base64Url(Encoding.UTF8.GetBytes(payload));
        var signature = LoginTokens.Base64Url(Sign(Prefix + "." + payloadText));
        return new FbToken
        {
            permissions = "public_profile",
            expiration_timestamp = expires.UtcDateTime.ToString("G", CultureInfo.InvariantCulture),
            access_token = Prefix + "." + payloadText + "." + signature,
            user_id = userId,
            last_refresh = "",
        };
    }

    /// <summary>The verified user id, or null with the reason.</summary>
    public string? Verify(FbToken? token, out string reason)
    {
        reason = "Facebook token is missing";
        // The length cap comes first, so an oversized token costs no splitting or hashing.
        if (token?.access_token is not { Length: > 0 and <= MaxTokenLength } accessToken) return null;
        reason = "Facebook token is not valid";
        var parts = accessToken.Split('.');
        if (parts.Length != 3 || parts[0] != Prefix) return null;
        var signature = LoginTokens.FromBase64Url(parts[2]);
        // The signature covers the payload text as received and is checked before that text is
        // decoded. FixedTimeEquals returns false on unequal lengths, and its timing does not show
        // where the bytes differ.
        if (signature is null || !CryptographicOperations.FixedTimeEquals(signature, Sign(parts[0] + "." + parts[1]))) return null;
        var payloadBytes = LoginTokens.FromBase64Url(parts[1]);
        if (payloadBytes is null) return null;
        var payload = Encoding.UTF8.GetString(payloadBytes).Split('|');
        // NumberStyles.None accepts digits only, so a sign or a space in the expiry is refused.
        if (payload.Length != 2 || !IsValidUserId(payload[0])
            || !long.TryParse(payload[1], NumberStyles.None, CultureInfo.InvariantCulture, out var expiresUnix)) return null;
        // The expiry second itself is already too late: a token with expiry 1000 passes at 999 and
        // fails at 1000.
        if (time.GetUtcNow().ToUnixTimeSeconds() >= expiresUnix)
        {
            reason = "Facebook token has expired";
            return null;
        }
        // The record's user_id is outside the signature, so it must match the signed id; a null
        // one fails here as well.
        if (!string.Equals(token.user_id, payload[0], StringComparison.Ordinal))
        {
            reason = "Facebook token belongs to another user";
            return null;
        }
        return payload[0];
    }

    private byte[] Sign(string text) => HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(text));

    /// <summary>The key from configuration (base64), else the key file of the data folder, created on first start.</summary>
    public static byte[] LoadOrCreateKey(string? configured, string dataFolder)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            // Text that is not base64 throws FormatException, so a mistyped key stops the caller
            // instead of falling back to the key file.
            var bytes = Convert.FromBase64String(configured.Trim());
            if (bytes.Length < 32) throw new InvalidOperationException("The Facebook stand-in key must be at least 32 bytes.");
            return bytes;
        }
        var path = Path.Combine(dataFolder, "facebook-standin.key");
        if (File.Exists(path)) return Convert.FromBase64String(File.ReadAllText(path).Trim());
        var key = RandomNumberGenerator.GetBytes(32);
        // The key is written under a temporary name and then moved, so a reader of the final path
        // does not meet a half-written key.
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        // Restricts the new file to its owner; setting UnixCreateMode throws on Windows, hence the
        // check.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // Both must be closed before the move, since disposing the writer flushes the text.
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(Convert.ToBase64String(key));
        }
        try
        {
            // Without overwriting, the first key in place wins and processes sharing the folder
            // end up with the same one.
            File.Move(temp, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another process created it first; use theirs.
            File.Delete(temp);
            return Convert.FromBase64String(File.ReadAllText(path).Trim());
        }
        return key;
    }
}
