using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quorvane.Desktop.Platform;

/// <summary>
/// Lets go of the resident pages of native code the game no longer runs. Mesa's software renderer
/// pulls most of LLVM (tens of megabytes) into memory to compile its shaders at start, and those pages
/// then stay counted against the game although nothing executes them until a new shader is needed.
/// Only pages that are still the file's own bytes are dropped (read-only segments, and of those only the
/// pages the kernel reports as file pages: code patched in place, such as the runtime's write barrier,
/// lives in private copies and is kept), so a later call simply reads them back from the page cache.
/// </summary>
public static unsafe partial class IdleCode
{
    private const uint PtLoad = 1;
    private const uint PfW = 2;
    private const int MadvDontNeed = 4;
    private const int ORdOnly = 0;
    private const int Chunk = 512;
    // /proc/self/pagemap, one 64-bit entry a page: present, swapped, file page (or shared anonymous).
    private const ulong Present = 1UL << 63;
    private const ulong Swapped = 1UL << 62;
    private const ulong FilePage = 1UL << 61;

    [StructLayout(LayoutKind.Sequential)]
    private struct DlPhdrInfo
    {
        public nuint Addr;
        public byte* Name;
        public ProgramHeader* Phdr;
        public ushort PhNum;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ProgramHeader
    {
        public uint Type;
        public uint Flags;
        public ulong Offset;
        public ulong VAddr;
        public ulong PAddr;
        public ulong FileSize;
        public ulong MemSize;
        public ulong Align;
    }

    private struct Walk
    {
        public int PageMap;
        public long Bytes;
    }

    /// <summary>Drops the resident file pages of every loaded library's read-only segments; returns the bytes advised.</summary>
    public static long Release()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture is not (Architecture.X64 or Architecture.Arm64)) return 0;
        // The runtime's paths are worked out here, not first inside the callback under the loader's lock.
        if (s_runtimeFolder.Length == 0) return 0;
        var walk = new Walk { PageMap = OpenPageMap() };
        // Without the page map nothing tells a file page from a patched copy: nothing is dropped.
        if (walk.PageMap < 0) return 0;
        try
        {
            // The loader's lock is held during each callback, so no library can be unmapped while it is advised.
            _ = dl_iterate_phdr(&Visit, &walk);
        }
        finally
        {
            _ = close(walk.PageMap);
        }
        return walk.Bytes;
    }

    /// <summary>
    /// Drops the resident pages of [<paramref name="from"/>, <paramref name="to"/>) (page aligned) that are
    /// file pages; pages that are private copies (written, patched) or swapped are kept. Returns the bytes advised.
    /// </summary>
    public static long ReleaseFilePages(nuint from, nuint to)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        var pageMap = OpenPageMap();
        if (pageMap < 0) return 0;
        try
        {
            return ReleaseFilePages(pageMap, from, to);
        }
        finally
        {
            _ = close(pageMap);
        }
    }

    private static int OpenPageMap()
    {
        fixed (byte* path = "/proc/self/pagemap\0"u8) return open(path, ORdOnly);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Visit(DlPhdrInfo* info, nuint size, void* data)
    {
        // Named files only: not the vDSO, not the main program.
        if (info->Name == null || info->Name[0] != (byte)'/') return 0;
        if (IsRuntimeFile(info->Name)) return 0;
        var walk = (Walk*)data;
        var page = (ulong)Environment.SystemPageSize;
        for (var i = 0; i < info->PhNum; i++)
        {
            var h = info->Phdr[i];
            // Writable segments hold relocated pointers and data that exist nowhere else.
            if (h.Type != PtLoad || (h.Flags & PfW) != 0) continue;
            var start = info->Addr + (nuint)h.VAddr;
            var end = start + (nuint)Math.Min(h.FileSize, h.MemSize);
            // Whole pages inside the segment only, so a page shared with a writable neighbour is never touched.
            var from = (start + (nuint)page - 1) & ~((nuint)page - 1);
            var to = end & ~((nuint)page - 1);
            if (to <= from) continue;
            walk->Bytes += ReleaseFilePages(walk->PageMap, from, to);
        }
        return 0;
    }

    // Reads the page map a chunk at a time (no allocation: this runs under the loader's lock) and advises each
    // run of pages that may go: file pages and pages not in memory, never a private copy or a swapped page.
    private static long ReleaseFilePages(int pageMap, nuint from, nuint to)
    {
        var page = (nuint)Environment.SystemPageSize;
        var entries = stackalloc ulong[Chunk];
        long advised = 0;
        for (var at = from; at < to;)
        {
            var count = (int)Math.Min((ulong)Chunk, (ulong)((to - at) / page));
            var want = (nint)(count * sizeof(ulong));
            if (pread(pageMap, entries, want, (long)(at / page) * sizeof(ulong)) != want) return advised;
            nuint run = 0;
            for (var i = 0; i <= count; i++)
            {
                var keep = i == count || (entries[i] & Swapped) != 0 || ((entries[i] & Present) != 0 && (entries[i] & FilePage) == 0);
                if (!keep)
                {
                    run++;
                    continue;
                }
                if (run > 0)
                {
                    var runStart = at + ((nuint)i - run) * page;
                    if (madvise((void*)runStart, run * page, MadvDontNeed) == 0) advised += (long)(run * page);
                    run = 0;
                }
            }
            at += (nuint)count * page;
        }
        return advised;
    }

    // The .NET runtime's own libraries are left alone: it patches some of its code in place (the GC's write
    // barrier), and a test host came down in its next full collection when those libraries were advised
    // before the page check existed.
    private static readonly byte[] s_runtimeFolder = System.Text.Encoding.UTF8.GetBytes(
        Path.TrimEndingDirectorySeparator(RuntimeEnvironment.GetRuntimeDirectory()) + "/");
    private static readonly byte[] s_hostFxr = "/libhostfxr"u8.ToArray();

    private static bool IsRuntimeFile(byte* name)
    {
        var path = MemoryMarshal.CreateReadOnlySpanFromNullTerminated(name);
        var slash = path.LastIndexOf((byte)'/');
        return path.StartsWith(s_runtimeFolder) || path[slash..].StartsWith(s_hostFxr);
    }

    [LibraryImport("libc.so.6", EntryPoint = "dl_iterate_phdr")]
    private static partial int dl_iterate_phdr(delegate* unmanaged[Cdecl]<DlPhdrInfo*, nuint, void*, int> callback, void* data);

    [LibraryImport("libc.so.6", EntryPoint = "madvise")]
    private static partial int madvise(void* addr, nuint length, int advice);

    [LibraryImport("libc.so.6", EntryPoint = "open")]
    private static partial int open(byte* path, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int close(int fd);

    [LibraryImport("libc.so.6", EntryPoint = "pread")]
    private static partial nint pread(int fd, void* buffer, nint count, long offset);
}
