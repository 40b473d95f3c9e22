/*
 * Keeps one GPU texture per picture handle for the drawing code. Get uploads through Upload when a
 * handle is new or its version has moved, and marks the entry as used in the current frame.
 * EndFrame is to be called once per frame, since its counter is the clock by which unused entries
 * are evicted. Dispose releases what is left.
 */
using Quorvane.Ui.Rendering;
using Raylib_cs;

namespace Quorvane.Desktop.Rendering;

/// <summary>GPU copies of the pictures in use; uploaded on first draw, re-uploaded when a picture's version moves, dropped when unused for a while.</summary>
public sealed unsafe class TextureCache : IDisposable
{
    private const long EvictAfterFrames = 600;

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
        public bool Valid;
    }

    private readonly Dictionary<ITextureHandle, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>The texture for a handle, or null when the picture has no usable pixels (draw a placeholder).</summary>
    public Texture2D? Get(ITextureHandle handle)
    {
        if (!_entries.TryGetValue(handle, out var e))
        {
            // One version behind on purpose, so the comparison below differs and the first Get
            // uploads.
            e = new Entry { Version = handle.Version - 1 };
            _entries[handle] = e;
        }
        e.LastUsed = _frame;
        if (e.Version != handle.Version)
        {
            // Recorded before the upload, so a picture that fails is not retried or logged again
            // until its version moves.
            e.Version = handle.Version;
            Upload(handle, e);
        }
        return e.Valid ? e.Texture : null;
    }

    private static void Upload(ITextureHandle handle, Entry e)
    {
        if (e.Valid) Raylib.UnloadTexture(e.Texture);
        e.Valid = false;
        var pixels = handle.Pixels;
        int w = handle.Width, h = handle.Height;
        if (pixels.IsEmpty) return;
        // With both sides at most 8192, w * h * 4 peaks at 268435456 and cannot overflow an int.
        if (w <= 0 || h <= 0 || w > 8192 || h > 8192 || pixels.Length != w * h * 4)
        {
            DesktopLog.Error($"picture {w}x{h} with {pixels.Length} bytes is not RGBA8; drawing a placeholder");
            return;
        }
        fixed (byte* p = pixels.Span)
        {
            var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image);
            if (tex.Id == 0) { DesktopLog.Error("picture upload failed; drawing a placeholder"); return; }
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            e.Texture = tex;
            e.Valid = true;
        }
    }

    /// <summary>Ends a frame: forgets pictures not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        // Scanning only each 120th frame means an entry goes 601 to 720 frames after its last use:
        // last drawn in frame 0, it survives the scan at 600 and goes at 720.
        if (_frame % 120 != 0) return;
        List<ITextureHandle>? stale = null;
        foreach (var (k, e) in _entries)
            if (_frame - e.LastUsed > EvictAfterFrames) (stale ??= new()).Add(k);
        if (stale == null) return;
        foreach (var k in stale)
        {
            if (_entries[k].Valid) Raylib.UnloadTexture(_entries[k].Texture);
            _entries.Remove(k);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) if (e.Valid) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }
}
