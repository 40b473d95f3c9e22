using Raylib_cs;

namespace Quorvane.Desktop.Rendering;

/// <summary>
/// The rasterised glyphs of one font file in a GPU atlas. Code points are added on demand; the
/// atlas is rebuilt once with the grown set when a frame asks for letters it has not got yet.
/// </summary>
public sealed unsafe class GlyphAtlas : IDisposable
{
    private readonly FontFile _file;
    private readonly string _name;
    private readonly int _baseSize;
    private readonly SortedSet<int> _wanted = new();
    private readonly Dictionary<int, int> _index = new();
    private Font _font;
    private bool _loaded;
    private bool _dirty;

    public GlyphAtlas(FontFile file, string name, int baseSize, IEnumerable<int> preload)
    {
        _file = file;
        _name = name;
        _baseSize = baseSize;
        foreach (var cp in preload) Want(cp);
        Flush();
    }

    public FontFile File => _file;
    public Font Font => _font;
    public int BaseSize => _baseSize;
    /// <summary>Atlas rebuilds so far (one at start, then one per batch of new letters).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Asks for a code point; returns false when the file has no glyph for it.</summary>
    public bool Want(int codePoint)
    {
        if (_index.ContainsKey(codePoint) || _wanted.Contains(codePoint)) return true;
        if (!_file.HasGlyph(codePoint)) return false;
        _wanted.Add(codePoint);
        _dirty = true;
        return true;
    }

    /// <summary>Rebuilds the atlas if code points were added since the last build.</summary>
    public void Flush()
    {
        if (!_dirty) return;
        _dirty = false;
        var codePoints = _wanted.ToArray();
        var font = Raylib.LoadFontFromMemory("." + _file.FileType, _file.RawData, _baseSize, codePoints, codePoints.Length);
        if (font.GlyphCount <= 0 || font.Texture.Id == 0 || font.Glyphs == null)
        {
            DesktopLog.Error($"font {_name}: the rasteriser could not build the atlas; keeping the previous glyphs");
            return;
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        if (_loaded) Raylib.UnloadFont(_font);
        _font = font;
        _loaded = true;
        _index.Clear();
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var cp = font.Glyphs[i].Value;
            // The rasteriser cannot draw some outlines (certain CFF fonts): let another font or the replacement take the letter.
            if (font.Glyphs[i].Image.Width <= 0 && !System.Text.Rune.IsWhiteSpace(new System.Text.Rune(cp)))
            {
                _file.MarkUndrawable(cp);
                DesktopLog.Info($"font {_name}: U+{cp:X4} could not be drawn; another font takes it");
                continue;
            }
            _index[cp] = i;
        }
        // Drawing reads the atlas texture and the glyph rectangles only: the glyphs' own bitmaps, kept in
        // main memory by the rasteriser, are let go (unloading the font skips the freed ones).
        long bitmaps = 0;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            ref var image = ref font.Glyphs[i].Image;
            if (image.Data == null) continue;
            bitmaps += (long)image.Width * image.Height;
            Raylib.UnloadImage(image);
            image.Data = null;
        }
        Rebuilds++;
        DesktopLog.Info($"font {_name}: {font.GlyphCount} glyphs at {_baseSize} px in a {font.Texture.Width}x{font.Texture.Height} atlas"
            + $" ({AtlasBytes(font.Texture) / 1024} KiB with mipmaps; {bitmaps / 1024} KiB of glyph bitmaps freed)");
    }

    // Gray and alpha, two bytes a texel, plus a third for the mipmap chain.
    private static long AtlasBytes(Texture2D texture) => (long)texture.Width * texture.Height * 2 * 4 / 3;

    public bool TryGlyph(int codePoint, out int index) => _index.TryGetValue(codePoint, out index);

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadFont(_font);
        _loaded = false;
    }
}
