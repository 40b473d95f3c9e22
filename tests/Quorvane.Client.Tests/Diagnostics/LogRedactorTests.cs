/*
 * Checks the two ways LogRedactor hides credentials. A label that marks login traffic replaces the
 * whole text, while under other labels only the values of secret keys are removed and the rest
 * stays readable.
 */
using Quorvane.Client.Diagnostics;

namespace Quorvane.Client.Tests.Diagnostics;

public sealed class LogRedactorTests
{
    /// <summary>
    /// The word is matched whole and within "unAuth", but "author" must not match just because it
    /// begins the same way.
    /// </summary>
    [Theory]
    [InlineData("auth", true)]
    [InlineData("send auth", true)]
    [InlineData("answer unAuth", true)]
    [InlineData("Failed to Facebook login", true)]
    [InlineData("send getData", false)]
    [InlineData("author", false)]
    [InlineData("answer action", false)]
    public void CredentialLabels(string label, bool expected) => Assert.Equal(expected, LogRedactor.IsCredentialLabel(label));

    /// <summary>
    /// Secrets must be found at any depth shown here: in objects, arrays, JSON held inside a
    /// string, text that does not parse, and under a key in other casing.
    /// </summary>
    [Theory]
    [InlineData("{\"login\":\"bob\",\"password\":\"S3cret!\"}", "S3cret!", "bob")]
    [InlineData("{\"data\":{\"token\":\"tok-123\",\"chips\":5}}", "tok-123", "chips")]
    [InlineData("[{\"guestToken\":\"g-777\"}]", "g-777", "guestToken")]
    [InlineData("{\"fbToken\":{\"access_token\":\"EAAB-1\",\"user_id\":\"9\"}}", "EAAB-1", "fbToken")]
    [InlineData("{\"inner\":\"{\\\"password\\\":\\\"nested-pw\\\"}\"}", "nested-pw", "inner")]
    [InlineData("not json password: \"x\" but \"password\":\"loose-pw\", ok", "loose-pw", "ok")]
    [InlineData("{\"broken\": \"password\":\"half-pw\"", "half-pw", "broken")]
    [InlineData("{\"Password\":\"CasePw\"}", "CasePw", "Password")]
    public void ScrubRemovesSecretValuesAndKeepsTheRest(string text, string secret, string kept)
    {
        var scrubbed = LogRedactor.Redact("answer action", text)!;
        Assert.DoesNotContain(secret, scrubbed);
        Assert.Contains(kept, scrubbed);
    }

    /// <summary>
    /// The label alone decides: neither text has a password or token, yet nothing of it is kept.
    /// </summary>
    [Theory]
    [InlineData("auth", "{\"login\":\"bob\",\"nickName\":\"Bobby\"}")]
    [InlineData("answer auth", "{\"code\":0,\"data\":{\"nickName\":\"Bobby\"}}")]
    public void LoginTrafficLosesItsWholeText(string label, string text) =>
        Assert.Equal(LogRedactor.Redacted, LogRedactor.Redact(label, text));
}
