using Quorvane.Ui.Rendering;
using StbImageSharp;

namespace Quorvane.Desktop.Rendering;

/// <summary>A decoded RGBA picture; a failed load gives an empty placeholder that draws as a box.</summary>
public sealed class Picture : ITextureHandle
{
    private byte[] _pixels;

    public Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _pixels = rgba;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public ReadOnlyMemory<byte> Pixels => _pixels;
    public int Version { get; private set; } = 1;
    public bool IsPlaceholder => _pixels.Length == 0;

    public static Picture Placeholder(int width = 64, int height = 64) => new(width, height, Array.Empty<byte>());

    /// <summary>Replaces the pixels (the renderer re-uploads them).</summary>
    public void Set(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _pixels = rgba;
        Version++;
    }

    /// <summary>Decodes PNG or JPEG bytes; bad data is logged and gives a placeholder.</summary>
    public static Picture Decode(byte[] data, string what)
    {
        try
        {
            var img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (img.Width <= 0 || img.Height <= 0) throw new InvalidDataException("empty picture");
            return new Picture(img.Width, img.Height, img.Data);
        }
        catch (Exception ex) when (ex is InvalidOperationException or InvalidDataException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            DesktopLog.Error($"picture {what} could not be decoded ({ex.Message}); using a placeholder");
            return Placeholder();
        }
    }

    /// <summary>Reads and decodes a picture file; a missing or corrupt file is logged and gives a placeholder.</summary>
    public static Picture Load(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            DesktopLog.Error($"picture {path} could not be read ({ex.Message}); using a placeholder");
            return Placeholder();
        }
        return Decode(data, path);
    }
}
