using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quorvane.Desktop.Platform;

/// <summary>
/// Lets go of the resident pages of native code the game no longer runs. Mesa's software renderer
/// pulls most of LLVM (tens of megabytes) into memory to compile its shaders at start, and those pages
/// then stay counted against the game although nothing executes them until a new shader is needed.
/// Only read-only segments of loaded libraries are dropped: their pages are the file's own bytes, so a
/// later call simply reads them back from the page cache.
/// </summary>
public static unsafe partial class IdleCode
{
    private const uint PtLoad = 1;
    private const uint PfW = 2;
    private const int MadvDontNeed = 4;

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

    /// <summary>Drops the resident pages of every loaded library's read-only segments; returns the bytes advised.</summary>
    public static long Release()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture is not (Architecture.X64 or Architecture.Arm64)) return 0;
        long bytes = 0;
        // The runtime's paths are worked out here, not first inside the callback under the loader's lock.
        if (s_runtimeFolder.Length == 0) return 0;
        // The loader's lock is held during each callback, so no library can be unmapped while it is advised.
        _ = dl_iterate_phdr(&Visit, &bytes);
        return bytes;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Visit(DlPhdrInfo* info, nuint size, void* data)
    {
        // Named files only: not the vDSO, not the main program.
        if (info->Name == null || info->Name[0] != (byte)'/') return 0;
        if (IsRuntimeFile(info->Name)) return 0;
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
            if (madvise((void*)from, to - from, MadvDontNeed) == 0) *(long*)data += (long)(to - from);
        }
        return 0;
    }

    // The .NET runtime's own libraries are left alone: with their pages dropped, the next full collection
    // brought a test host down (the game itself ran on), so the runtime must keep something there.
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
}
