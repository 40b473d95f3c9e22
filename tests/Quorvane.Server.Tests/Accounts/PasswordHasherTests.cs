/*
 * Checks that a password verifies only in its exact form, including letter case and trailing
 * spaces, and that each hash gets its own salt.
 */
using Quorvane.Server.Features.Accounts;

namespace Quorvane.Server.Tests.Accounts;

public sealed class PasswordHasherTests
{
    [Theory]
    [InlineData("secret", "secret", true)]
    [InlineData("secret", "Secret", false)]
    [InlineData("pässwörd ✓", "pässwörd ✓", true)]
    [InlineData("secret", "secret ", false)]
    public void VerifiesOnlyTheSamePassword(string stored, string attempt, bool expected)
    {
        var (hash, salt, iterations) = PasswordHasher.Hash(stored);
        Assert.True(iterations >= 100_000);
        Assert.Equal(expected, PasswordHasher.Verify(attempt, hash, salt, iterations));
    }

    [Fact]
    public void SaltDiffersPerHash()
    {
        // Hashing one text twice leaves the salt as the only difference, so equal passwords cannot
        // be spotted by equal hashes.
        var a = PasswordHasher.Hash("same");
        var b = PasswordHasher.Hash("same");
        Assert.NotEqual(a.Salt, b.Salt);
        Assert.NotEqual(a.Hash, b.Hash);
    }
}
