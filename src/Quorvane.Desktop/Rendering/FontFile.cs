/*
 * Reads a font's bytes to tell which glyph a code point maps to and how wide it is. Parse is the
 * way in: it cuts the first font out of a collection when needed, then the private constructor
 * checks the table directory and metrics and picks a Unicode character map. Later lookups read the
 * same byte array through the offsets stored then, so the bytes must not change while the object
 * lives. GlyphIndex serves both HasGlyph and Advance and caches its answers in a plain dictionary
 * without a lock.
 */
using System.Buffers.Binary;

namespace Quorvane.Desktop.Rendering;

/// <summary>
/// The parts of a TrueType/OpenType file that layout needs: which code points it has, advances
/// and vertical metrics. Parsing also checks the table layout, so a corrupt file is refused here
/// before the native rasteriser ever reads it.
/// </summary>
public sealed class FontFile
{
    private readonly byte[] _data;
    private readonly int _cmapOffset;
    private readonly int _cmapFormat;
    private readonly int _hmtxOffset;
    private readonly int _numberOfHMetrics;
    /// <summary>
    /// Code point to glyph index. Zero is stored too, so a miss is looked up once and
    /// MarkUndrawable can overrule the character map.
    /// </summary>
    private readonly Dictionary<int, int> _glyphCache = new();

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int GlyphCount { get; }
    /// <summary>"ttf" or "otf": the hint the native loader wants.</summary>
    public string FileType { get; }
    public ReadOnlySpan<byte> Data => _data;

    /// <summary>Line box height over the em size, as the rasteriser scales it (ascender - descender).</summary>
    public float LineFactor => (Ascender - Descender) / (float)UnitsPerEm;

    private FontFile(byte[] data)
    {
        _data = data;
        if (data.Length < 12) throw new InvalidDataException("file too short for a font header");
        var version = U32(0);
        FileType = version switch
        {
            0x00010000 or 0x74727565 => "ttf",
            0x4F54544F => "otf",
            _ => throw new InvalidDataException("not a TrueType or OpenType font"),
        };
        var numTables = U16(4);
        // The directory is a 12-byte header plus 16 bytes per table, so 10 tables need 172 bytes.
        if (numTables == 0 || 12 + numTables * 16 > data.Length) throw new InvalidDataException("bad table directory");
        var tables = new Dictionary<string, (int Offset, int Length)>();
        for (var i = 0; i < numTables; i++)
        {
            var rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            var off = U32(rec + 8);
            var len = U32(rec + 12);
            // Compared by subtraction because off + len can wrap in 32 bits: 0xFFFFFFF0 + 0x20
            // gives 0x10, which would pass. Past this check both values fit an int.
            if (off > (uint)data.Length || len > (uint)data.Length - off) throw new InvalidDataException($"table '{tag}' lies outside the file");
            tables[tag] = ((int)off, (int)len);
        }
        foreach (var need in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
            if (!tables.ContainsKey(need)) throw new InvalidDataException($"missing table '{need}'");
        // Tags are four characters long, hence the trailing space in "CFF ".
        if (!tables.ContainsKey("glyf") && !tables.ContainsKey("CFF ")) throw new InvalidDataException("no glyph outlines");

        var head = Need(tables["head"], 54);
        UnitsPerEm = U16(head + 18);
        // The lower bound also rules out zero, by which LineFactor and Advance would divide.
        if (UnitsPerEm is < 16 or > 16384) throw new InvalidDataException("bad units per em");
        var hhea = Need(tables["hhea"], 36);
        Ascender = I16(hhea + 4);
        Descender = I16(hhea + 6);
        // Descender is usually negative, so subtracting it adds: 1900 - (-500) = 2400, a
        // LineFactor of 1.2 at 2000 units per em.
        if (Ascender - Descender <= 0) throw new InvalidDataException("bad vertical metrics");
        _numberOfHMetrics = U16(hhea + 34);
        GlyphCount = U16(Need(tables["maxp"], 6) + 4);
        if (_numberOfHMetrics == 0) throw new InvalidDataException("no horizontal metrics");
        _hmtxOffset = Need(tables["hmtx"], _numberOfHMetrics * 4);
        (_cmapOffset, _cmapFormat) = PickCmap(tables["cmap"]);
    }

    /// <summary>Parses a font file's bytes; throws <see cref="InvalidDataException"/> when they are not a usable font.</summary>
    public static FontFile Parse(byte[] data)
    {
        // Reads past the end throw range exceptions, which become InvalidDataException here so
        // that callers handle one type for a bad font.
        try { return new FontFile(IsCollection(data) ? FirstOfCollection(data) : data); }
        catch (IndexOutOfRangeException) { throw new InvalidDataException("font data is truncated"); }
        catch (ArgumentOutOfRangeException) { throw new InvalidDataException("font data is truncated"); }
    }

    /// <summary>The bytes as the native loader wants them (no copy).</summary>
    internal byte[] RawData => _data;

    private static bool IsCollection(byte[] data) => data.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(data) == 0x74746366; // "ttcf"

    /// <summary>
    /// The first font of a collection (.ttc) as a standalone file: the native loader reads single fonts
    /// only, and system CJK fonts ship as collections. Tables are copied and their offsets rewritten.
    /// </summary>
    private static byte[] FirstOfCollection(byte[] data)
    {
        var fonts = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8, 4));
        if (fonts == 0) throw new InvalidDataException("empty font collection");
        var start = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12, 4));
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(start + 4, 2));
        var headerSize = 12 + numTables * 16;
        long total = headerSize;
        for (var i = 0; i < numTables; i++)
        {
            var len = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(start + 12 + i * 16 + 12, 4));
            // Rounds each table up to a multiple of four bytes: 10 becomes 12, 12 stays 12.
            total += (len + 3) & ~3u;
        }
        // Refused before allocating, so the copy is never larger than the input.
        if (total > data.Length) throw new InvalidDataException("font collection tables lie outside the file");
        var output = new byte[total];
        // Copies the header and directory as they are; the loop then rewrites only the offset in
        // each record.
        data.AsSpan(start, headerSize).CopyTo(output);
        var at = headerSize;
        for (var i = 0; i < numTables; i++)
        {
            var rec = 12 + i * 16;
            // Offsets in a collection count from the start of the whole file, so start is added to
            // reach the record but not the table.
            var off = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(start + rec + 8, 4));
            var len = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(start + rec + 12, 4));
            if (off > (uint)data.Length || len > data.Length - (int)off) throw new InvalidDataException("font collection table lies outside the file");
            data.AsSpan((int)off, len).CopyTo(output.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(rec + 8, 4), (uint)at);
            at += (len + 3) & ~3;
        }
        return output;
    }

    /// <summary>Glyph index of a code point, 0 when the font lacks it.</summary>
    public int GlyphIndex(int codePoint)
    {
        if (_glyphCache.TryGetValue(codePoint, out var g)) return g;
        // A malformed map can point outside the data; during layout that counts as a missing glyph
        // instead of an exception.
        try { g = _cmapFormat == 12 ? Lookup12(codePoint) : Lookup4(codePoint); }
        catch (ArgumentOutOfRangeException) { g = 0; }
        if (g >= GlyphCount) g = 0;
        _glyphCache[codePoint] = g;
        return g;
    }

    public bool HasGlyph(int codePoint) => GlyphIndex(codePoint) != 0;

    /// <summary>Forgets a glyph the rasteriser failed to draw, so <see cref="HasGlyph"/> says no from now on.</summary>
    public void MarkUndrawable(int codePoint) => _glyphCache[codePoint] = 0;

    /// <summary>Advance width of a code point in em units (1 = the em size).</summary>
    public float Advance(int codePoint)
    {
        var g = GlyphIndex(codePoint);
        // Glyphs past the last metric share its advance: with 3 metrics, glyph 10 reads record 2.
        // A missing code point gets the advance of glyph 0.
        var m = Math.Min(g, _numberOfHMetrics - 1);
        return U16(_hmtxOffset + m * 4) / (float)UnitsPerEm;
    }

    private (int Offset, int Format) PickCmap((int Offset, int Length) cmap)
    {
        var baseOff = Need(cmap, 4);
        var count = U16(baseOff + 2);
        Need((baseOff, cmap.Length), 4 + count * 8);
        int best = -1, bestFormat = 0, bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            var rec = baseOff + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            var sub = baseOff + (int)U32(rec + 4);
            if (sub + 4 > _data.Length) continue;
            var format = U16(sub);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // Format 12 wins because it reaches beyond 0xFFFF, where format 4 stops. Other formats
            // rank 0 and can't beat the initial bestRank; on a tie the first subtable stays.
            var rank = format == 12 ? 2 : format == 4 ? 1 : 0;
            if (rank > bestRank) { best = sub; bestFormat = format; bestRank = rank; }
        }
        if (best < 0) throw new InvalidDataException("no Unicode character map");
        return (best, bestFormat);
    }

    /// <summary>
    /// Segments are ordered by end code, so the first one ending at or after c is the only
    /// candidate; if it starts after c, the code point falls in a gap.
    /// </summary>
    private int Lookup4(int c)
    {
        if (c > 0xFFFF) return 0;
        var segX2 = U16(_cmapOffset + 6);
        var ends = _cmapOffset + 14;
        // The extra 2 skips a padding word between the end and start codes.
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var ranges = deltas + segX2;
        for (var i = 0; i < segX2 / 2; i++)
        {
            if (U16(ends + i * 2) < c) continue;
            var start = U16(starts + i * 2);
            if (start > c) return 0;
            var delta = U16(deltas + i * 2);
            var rangeAt = ranges + i * 2;
            var range = U16(rangeAt);
            // The delta works modulo 65536, so large values act as negative ones: 65 + 65506 =
            // 65571, masked to 35.
            if (range == 0) return (c + delta) & 0xFFFF;
            // The range value is a byte offset counted from its own position in the file, not from
            // the start of the table.
            var g = U16(rangeAt + range + 2 * (c - start));
            // Zero means missing and must stay zero; adding the delta would turn it into some
            // other glyph.
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    /// <summary>
    /// Binary search, which relies on groups sorted by start code. A group from 0x1F600 whose first
    /// glyph is 500 maps 0x1F602 to 502.
    /// </summary>
    private int Lookup12(int c)
    {
        var groups = U32(_cmapOffset + 12);
        var first = _cmapOffset + 16;
        // Dividing the remaining bytes avoids the overflow that groups * 12 could cause. With zero
        // groups hi is -1 and the loop is skipped.
        if (groups > (uint)(_data.Length - first) / 12) return 0;
        int lo = 0, hi = (int)groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var rec = first + mid * 12;
            var start = U32(rec);
            var end = U32(rec + 4);
            if (c < start) hi = mid - 1;
            else if (c > end) lo = mid + 1;
            else return (int)(U32(rec + 8) + (uint)c - start);
        }
        return 0;
    }

    /// <summary>
    /// Checks the table's declared length only; the directory check has already placed that whole
    /// length inside the file.
    /// </summary>
    private static int Need((int Offset, int Length) table, int bytes)
    {
        if (table.Length < bytes) throw new InvalidDataException("table too short");
        return table.Offset;
    }

    /// <summary>
    /// Font files are big-endian. AsSpan throws ArgumentOutOfRangeException outside the data, which
    /// Parse and GlyphIndex rely on catching.
    /// </summary>
    private ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));
    private short I16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));
}
