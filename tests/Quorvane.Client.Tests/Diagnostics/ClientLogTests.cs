/*
 * Checks what ClientLog puts in the log file: ordinary lines appear with level and label but
 * without secret values, and live pushes shrink to one line with name, match and size. The file is
 * shared by all writers in the process, so each test that reads it looks for its own random marker
 * or id.
 */
using Quorvane.Client.Diagnostics;

namespace Quorvane.Client.Tests.Diagnostics;

public sealed class ClientLogTests
{
    [Theory]
    [InlineData(LogLevel.Info, "INFO")]
    [InlineData(LogLevel.Error, "ERROR")]
    public void LinesReachTheFileScrubbed(LogLevel level, string levelText)
    {
        var marker = Guid.NewGuid().ToString("N");
        var secret = "pw-" + Guid.NewGuid().ToString("N");
        ClientLog.Write(level, "answer action", $"{{\"marker\":\"{marker}\",\"password\":\"{secret}\"}}");

        var content = ReadShared(ClientLog.FilePath);
        var line = Assert.Single(content.Split('\n'), l => l.Contains(marker, StringComparison.Ordinal));
        Assert.Contains(levelText, line);
        Assert.Contains("answer action", line);
        Assert.DoesNotContain(secret, content);
    }

    /// <summary>
    /// The size counts UTF-8 bytes, not characters: the second text has 31 characters, but é takes
    /// two bytes, which gives 32. A null text counts as 0.
    /// </summary>
    [Theory]
    [InlineData("MARKETS_CHANGED", 42, "{\"matchId\":42,\"markets\":[]}", "push MARKETS_CHANGED match 42, 27 bytes")]
    [InlineData("STATS_CHANGED", 7, "{\"matchId\":7,\"stats\":{\"x\":\"é\"}}", "push STATS_CHANGED match 7, 32 bytes")]
    [InlineData("profileUpdate", null, null, "push profileUpdate, 0 bytes")]
    public void PushesAreOneShortLine(string eventName, int? matchId, string? text, string expected) =>
        Assert.Equal(expected, ClientLog.PushLine(eventName, matchId, text));

    [Fact]
    public void LivePushesAreLoggedWithoutTheirText()
    {
        var marker = Guid.NewGuid().ToString("N");
        var id = Random.Shared.Next(1_000_000, 2_000_000);
        var text = $"{{\"matchId\":{id},\"markets\":[{{\"name\":\"{marker}\"}}]}}";
        Quorvane.Client.Sportsbook.SportBookScript.OnMarketsChanged(text);

        var content = ReadShared(ClientLog.FilePath);
        // The text is plain ASCII, so its length equals its byte count.
        Assert.Contains($"push MARKETS_CHANGED match {id}, {text.Length} bytes", content);
        Assert.DoesNotContain(marker, content);
    }

    private static string ReadShared(string path)
    {
        // Sharing for read and write lets the file be opened while the logger still holds it for
        // writing.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
