/*
 * Checks that RotatingLogFile keeps each file within its size limit, shifts full files to numbered
 * names and drops those beyond the keep count. Every test case works in its own temporary
 * directory, which Dispose removes.
 */
using Quorvane.Client.Diagnostics;

namespace Quorvane.Client.Tests.Diagnostics;

public sealed class RotatingLogFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvane-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    [InlineData(0)]
    public void RotatesBySizeKeepingAFewOldFiles(int keep)
    {
        var path = Path.Combine(_dir, "client.log");
        var line = new string('x', 99); // 100 bytes with its line break
        using (var log = new RotatingLogFile(path, 1024, keep))
        {
            // The three-digit number replaces the first three characters, so each line stays at
            // 100 bytes.
            for (var i = 0; i < 100; i++) log.WriteLine(i.ToString("D3") + line[3..]);
        }

        Assert.True(new FileInfo(path).Length <= 1024);
        var files = Directory.GetFiles(_dir).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(Enumerable.Range(1, keep).Select(i => "client.log." + i).Prepend("client.log"), files);
        foreach (var f in files) Assert.True(new FileInfo(Path.Combine(_dir, f!)).Length <= 1024, f);
        // The newest line is in the current file, and the rotated ones hold the lines just before it, in order.
        var current = File.ReadAllLines(path);
        Assert.StartsWith("099", current[^1]);
        if (keep > 0)
        {
            var previous = File.ReadAllLines(path + ".1");
            // Ten lines take 1000 bytes and an eleventh would pass 1024. With full files the
            // current one starts at 090 and the one before ends at 089.
            Assert.Equal(int.Parse(current[0][..3]) - 1, int.Parse(previous[^1][..3]));
        }
    }

    [Fact]
    public void AppendsToAnExistingFileCountingItsSize()
    {
        var path = Path.Combine(_dir, "client.log");
        Directory.CreateDirectory(_dir);
        // The file starts at 1001 bytes, and 51 more would make 1052, so the old content must move
        // to .1 before the new line is written.
        File.WriteAllText(path, new string('o', 1000) + "\n");
        using (var log = new RotatingLogFile(path, 1024, 2)) log.WriteLine(new string('n', 50));

        Assert.Equal(new string('n', 50), File.ReadAllText(path).TrimEnd('\n'));
        Assert.StartsWith("ooo", File.ReadAllText(path + ".1"));
    }
}
