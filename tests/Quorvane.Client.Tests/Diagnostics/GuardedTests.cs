/*
 * Checks which exceptions the guarded runners absorb. A bad item in a list is logged and skipped,
 * a KeyNotFoundException becomes a false result, and an exception type private to the test passes
 * through to the caller.
 */
using Quorvane.Client.Diagnostics;

namespace Quorvane.Client.Tests.Diagnostics;

public sealed class GuardedTests
{
    private sealed class Unexpected : Exception;

    [Fact]
    public void AnItemThatFailsIsLoggedAndTheOthersAreStillBuilt()
    {
        var built = new List<int>();
        var lines = new List<string>();
        // The log event is static, so lines from other threads can arrive here too; hence the
        // lock, and a search below instead of an exact list.
        void Capture(LogLevel level, string line) { lock (lines) lines.Add(line); }
        ClientLog.LineWritten += Capture;
        try
        {
            // "1" and "3" parse; "x" throws FormatException and null throws ArgumentNullException,
            // which leaves a count of 2.
            var count = Guarded.Each<string>(["1", "x", null, "3"], "test list " + Guid.NewGuid(), s => built.Add(int.Parse(s, System.Globalization.CultureInfo.InvariantCulture)));

            Assert.Equal(2, count);
            Assert.Equal([1, 3], built);
            lock (lines) Assert.Contains(lines, l => l.Contains("FormatException", StringComparison.Ordinal));
        }
        finally
        {
            ClientLog.LineWritten -= Capture;
        }
    }

    [Fact]
    public void AFaultThatNoRecordCanCauseIsNotSwallowed()
    {
        Assert.Throws<Unexpected>(() => Guarded.Run("test", () => throw new Unexpected()));
        Assert.False(Guarded.Run("test", () => throw new KeyNotFoundException()));
    }
}
