/*
 * Creates and checks the salted PBKDF2 hash that stands in for the admin password in the settings.
 * Hash and Verify share Derive, and a stored text is accepted only through TryParse, which IsHash
 * also uses to test a setting without a password.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Quorvane.Server.Admin;

/// <summary>
/// The admin password's hash as a setting: <c>pbkdf2-sha256$iterations$salt$hash</c> (salt and hash in
/// base64). Only the hash is configured; the password itself is never stored or logged.
/// </summary>
public static class AdminPassword
{
    public const string Scheme = "pbkdf2-sha256";
    /// <summary>
    /// Applies to new hashes only. Verify uses the count written in the stored text, so changing
    /// this leaves existing hashes valid.
    /// </summary>
    public const int Iterations = 210_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public static string Hash(string password)
    {
        ArgumentException.ThrowIfNullOrEmpty(password);
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Derive(password, salt, Iterations);
        return string.Join('$', Scheme, Iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    public static bool IsHash(string text) => TryParse(text, out _, out _, out _);

    public static bool Verify(string password, string storedHash)
    {
        if (!TryParse(storedHash, out int iterations, out var salt, out var hash) || string.IsNullOrEmpty(password)) return false;
        // Compares in fixed time, so the duration doesn't show how many bytes matched.
        return CryptographicOperations.FixedTimeEquals(Derive(password, salt, iterations), hash);
    }

    private static bool TryParse(string text, out int iterations, out byte[] salt, out byte[] hash)
    {
        iterations = 0;
        salt = hash = [];
        var parts = (text ?? "").Trim().Split('$');
        if (parts.Length != 4 || parts[0] != Scheme) return false;
        // Both bounds are allowed; the upper one limits how long a single check can take.
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out iterations) || iterations is < 10_000 or > 10_000_000) return false;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            hash = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        // The hash must have the 32 bytes that Derive produces, or no password could ever match.
        return salt.Length >= 8 && hash.Length == HashBytes;
    }

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}

/// <summary>How console log lines are written.</summary>
public enum LogFormat
{
    Simple,
    Json,
}
