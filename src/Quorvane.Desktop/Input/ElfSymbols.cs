/*
 * Finds function addresses by name in an ELF image, going from its section headers to the symbol
 * table and that table's names. Read loads the file and hands the bytes to Parse, which collects
 * the wanted functions into a dictionary and wraps it in an instance. Function answers from that
 * dictionary alone, so a name not passed in at parse time gives null even if the file defines it.
 */
using System.Buffers.Binary;

namespace Quorvane.Desktop.Input;

/// <summary>
/// Reads function addresses from the full symbol table (.symtab) of a 64-bit little-endian ELF shared
/// library, which also names the functions the library does not export.
/// </summary>
public sealed class ElfSymbols
{
    private const int SymTab = 2, FuncType = 2;
    private readonly Dictionary<string, ulong> _functions;

    private ElfSymbols(Dictionary<string, ulong> functions) => _functions = functions;

    /// <summary>Addresses, relative to the load base, of the named functions the file defines.</summary>
    public ulong? Function(string name) => _functions.TryGetValue(name, out var v) ? v : null;

    /// <summary>Reads the named functions from the file; null when it is not such an ELF file or has no symbol table.</summary>
    public static ElfSymbols? Read(string path, IReadOnlyCollection<string> names)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        return Parse(file, names);
    }

    public static ElfSymbols? Parse(ReadOnlySpan<byte> file, IReadOnlyCollection<string> names)
    {
        // e_ident: magic, 64-bit class, little-endian data.
        if (file.Length < 64 || file[0] != 0x7F || file[1] != 'E' || file[2] != 'L' || file[3] != 'F' || file[4] != 2 || file[5] != 1)
            return null;
        var shoff = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        var shentsize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        var shnum = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        // A zero offset means there is no section header table. Entries may be longer than 64
        // bytes, since SectionAt steps by the file's own entry size.
        if (shentsize < 64 || shoff == 0 || shoff + (ulong)shentsize * shnum > (ulong)file.Length) return null;

        static Section SectionAt(ReadOnlySpan<byte> file, ulong shoff, int shentsize, int index)
        {
            var h = file.Slice((int)shoff + index * shentsize, 64);
            return new Section(
                BinaryPrimitives.ReadUInt32LittleEndian(h[4..]),
                BinaryPrimitives.ReadUInt64LittleEndian(h[0x18..]),
                BinaryPrimitives.ReadUInt64LittleEndian(h[0x20..]),
                BinaryPrimitives.ReadUInt32LittleEndian(h[0x28..]),
                BinaryPrimitives.ReadUInt64LittleEndian(h[0x38..]));
        }

        for (var i = 0; i < shnum; i++)
        {
            var symtab = SectionAt(file, shoff, shentsize, i);
            // Link is the index of the section holding this table's names. The minimum entry size
            // also keeps the symbol loop advancing.
            if (symtab.Type != SymTab || symtab.Link >= shnum || symtab.EntrySize < 24) continue;
            var strtab = SectionAt(file, shoff, shentsize, (int)symtab.Link);
            if (!Fits(symtab, file.Length) || !Fits(strtab, file.Length)) return null;
            var strings = file.Slice((int)strtab.Offset, (int)strtab.Size);
            var wanted = new HashSet<string>(names, StringComparer.Ordinal);
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            // A trailing partial entry is left out: size 50 with 24-byte entries reads those at 0
            // and 24.
            for (var at = symtab.Offset; at + symtab.EntrySize <= symtab.Offset + symtab.Size; at += symtab.EntrySize)
            {
                var sym = file.Slice((int)at, 24);
                // The low four bits hold the type, the high four the binding: 0x12, a global
                // function, gives 2 and passes.
                if ((sym[4] & 0xF) != FuncType) continue;
                var value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                // A zero value marks a function that is imported, not defined here.
                if (value == 0 || nameAt >= strings.Length) continue;
                var rest = strings[(int)nameAt..];
                var end = rest.IndexOf((byte)0);
                if (end <= 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(rest[..end]);
                // When a name occurs twice, the first address stays.
                if (wanted.Contains(name)) found.TryAdd(name, value);
            }
            // Names not found are simply absent, so a non-null result may hold no functions.
            return new ElfSymbols(found);
        }
        return null;
    }

    /// <summary>
    /// Subtracting avoids the overflow that Offset + Size could hit: length 100, offset 90, size 20
    /// fails as 20 &gt; 10.
    /// </summary>
    private static bool Fits(Section s, int length) => s.Offset <= (ulong)length && s.Size <= (ulong)length - s.Offset;

    private readonly record struct Section(uint Type, ulong Offset, ulong Size, uint Link, ulong EntrySize);
}
