using System.Security.Cryptography;
using System.Text;

namespace Quorvane.Server.Features.Accounts;

/// <summary>PBKDF2-SHA256 with a per-user salt; the iteration count is stored with each hash.</summary>
public static class PasswordHasher
{
    public const int Iterations = 100_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public static (byte[] Hash, byte[] Salt, int Iterations) Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (Derive(password, salt, Iterations), salt, Iterations);
    }

    public static bool Verify(string password, byte[] hash, byte[] salt, int iterations) =>
        CryptographicOperations.FixedTimeEquals(Derive(password, salt, iterations), hash);

    /// <summary>Spends the same time as a real check, so an unknown login is not told apart by timing.</summary>
    public static void VerifyDummy(string password) => Derive(password, DummySalt, Iterations);

    private static readonly byte[] DummySalt = RandomNumberGenerator.GetBytes(SaltBytes);

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
