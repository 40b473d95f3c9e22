using System.Runtime.InteropServices;
using Quorvane.Desktop.Platform;

namespace Quorvane.Desktop.Tests;

public unsafe partial class IdleCodeTests
{
    [Fact]
    public void NativeCodeRunsOnAfterItsIdlePagesAreLetGo()
    {
        if (!OperatingSystem.IsLinux()) return;
        // libc, libssl and the other libraries of the test host hold megabytes of code.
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

    [Fact]
    public void APageWrittenInAPrivateMappingKeepsWhatWasWritten()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Code patched in place lives in a private copy of its page, which only the process holds: dropping it
        // would bring the file's bytes back. Three pages of a file, the middle one written.
        var page = Environment.SystemPageSize;
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(file, Enumerable.Repeat((byte)'f', 3 * page).ToArray());
            using var handle = File.OpenHandle(file);
            var map = (byte*)mmap(null, (nuint)(3 * page), ProtRead | ProtWrite, MapPrivate, (int)handle.DangerousGetHandle(), 0);
            Assert.True(map != (byte*)-1);
            try
            {
                _ = map[0] + map[2 * page];
                map[page] = (byte)'w';
                var advised = IdleCode.ReleaseFilePages((nuint)map, (nuint)(map + 3 * page));
                Assert.Equal((byte)'w', map[page]);
                Assert.Equal((byte)'f', map[0]);
                Assert.Equal((byte)'f', map[2 * page]);
                Assert.Equal(2L * page, advised);
            }
            finally
            {
                _ = munmap(map, (nuint)(3 * page));
            }
        }
        finally
        {
            File.Delete(file);
        }
    }

    private const int ProtRead = 1, ProtWrite = 2, MapPrivate = 2;

    [LibraryImport("libc.so.6", EntryPoint = "mmap")]
    private static partial void* mmap(void* addr, nuint length, int prot, int flags, int fd, long offset);

    [LibraryImport("libc.so.6", EntryPoint = "munmap")]
    private static partial int munmap(void* addr, nuint length);
}
