using Quorvane.Desktop.Platform;

namespace Quorvane.Desktop.Tests;

public class IdleCodeTests
{
    [Fact]
    public void NativeCodeRunsOnAfterItsIdlePagesAreLetGo()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The runtime's own libraries alone hold megabytes of code.
        Assert.True(IdleCode.Release() > 1 << 20);

        // Native code of the runtime, the JIT and libc is read back from the files as it runs again.
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "still running");
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            Assert.Equal("still running", File.ReadAllText(file));
            Assert.Matches(new System.Text.RegularExpressions.Regex("^s[a-z]+ r", System.Text.RegularExpressions.RegexOptions.Compiled), File.ReadAllText(file));
        }
        finally
        {
            File.Delete(file);
        }
        Assert.True(IdleCode.Release() > 1 << 20);
    }
}
