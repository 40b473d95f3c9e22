/*
 * Checks the reader that finds functions in an ELF library, using the Linux x64 raylib file in the
 * test output directory. Read takes a path and Parse takes bytes, both with the wanted names, and
 * Function then gives a value or null for a name. Input that is no complete ELF file makes the
 * whole result null.
 */
using Quorvane.Desktop.Input;

namespace Quorvane.Desktop.Tests;

public class ElfSymbolsTests
{
    private static readonly string Raylib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void TheShippedRaylibNamesItsGlfwCallbackSetterAndItsExports()
    {
        var symbols = ElfSymbols.Read(Raylib, ["glfwSetMouseButtonCallback", "GetWindowHandle", "noSuchFunction"]);

        Assert.NotNull(symbols);
        var setter = symbols.Function("glfwSetMouseButtonCallback");
        var export = symbols.Function("GetWindowHandle");
        // Two different positive values rule out a lookup that gives the same answer for both
        // names.
        Assert.True(setter > 0 && export > 0 && setter != export, $"{setter} {export}");
        Assert.Null(symbols.Function("noSuchFunction"));
        // Not asked for, not kept.
        Assert.Null(symbols.Function("InitWindow"));
    }

    public static TheoryData<byte[]> NotElf => new()
    {
        Array.Empty<byte>(),
        "#!/bin/sh\necho hello, this is not a library at all, but long enough to be read as one\n"u8.ToArray(),
        BadSectionTable(),
    };

    /// <summary>A 64-bit ELF header whose section headers would lie far past the end of the file.</summary>
    private static byte[] BadSectionTable()
    {
        var b = new byte[64];
        b[0] = 0x7F; b[1] = (byte)'E'; b[2] = (byte)'L'; b[3] = (byte)'F'; b[4] = 2; b[5] = 1;
        // In the ELF64 header these fields are the section table's offset, entry size and entry
        // count: nine entries of 64 bytes at 16,777,215, in a file of only 64 bytes.
        BitConverter.TryWriteBytes(b.AsSpan(0x28), 0xFFFFFFUL);
        BitConverter.TryWriteBytes(b.AsSpan(0x3A), (ushort)64);
        BitConverter.TryWriteBytes(b.AsSpan(0x3C), (ushort)9);
        return b;
    }

    [Theory]
    [MemberData(nameof(NotElf))]
    public void OtherFilesGiveNoSymbols(byte[] file) => Assert.Null(ElfSymbols.Parse(file, ["glfwSetMouseButtonCallback"]));

    [Fact]
    public void ACutOffCopyOfTheLibraryGivesNoSymbols()
    {
        // The first half still starts with a valid header, so checking the magic bytes alone would
        // not refuse it.
        var bytes = File.ReadAllBytes(Raylib);
        Assert.Null(ElfSymbols.Parse(bytes.AsSpan(0, bytes.Length / 2), ["glfwSetMouseButtonCallback"]));
    }
}
