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

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
