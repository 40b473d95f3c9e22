using Quorvane.Client.Diagnostics;
using Quorvane.Ui;
using StbImageSharp;
using StbImageWriteSharp;

namespace Quorvane.Client.State;

/// <summary>A decoded picture: RGBA8 rows from the top. Made on the thread pool, shown on the main thread.</summary>
public sealed record DecodedPicture(int Width, int Height, byte[] Rgba)
{
    public Texture ToTexture() => new(Width, Height, Rgba);
}

/// <summary>PNG/JPEG decoding and PNG encoding with bounds, so a hostile file cannot exhaust memory.</summary>
public static class PictureCodec
{
    /// <summary>Largest picture accepted, in pixels (4096 x 4096).</summary>
    public const long MaxPixels = 4096L * 4096L;

    /// <summary>Decodes PNG or JPEG bytes; null when they are not a picture or too large.</summary>
    public static DecodedPicture? Decode(byte[]? data, string what)
    {
        if (data is not { Length: > 0 }) return null;
        try
        {
            // Read the header first: a tiny file may claim a huge size.
            using (var head = new MemoryStream(data, writable: false))
            {
                var info = ImageInfo.FromStream(head);
                if (info is not { Width: > 0, Height: > 0 } i || (long)i.Width * i.Height > MaxPixels)
                {
                    ClientLog.Error("picture not decoded", what);
                    return null;
                }
            }
            var img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (img.Width <= 0 || img.Height <= 0 || img.Data.Length != img.Width * img.Height * 4) return null;
            return new DecodedPicture(img.Width, img.Height, img.Data);
        }
        catch (Exception ex) when (ex is InvalidOperationException or InvalidDataException or ArgumentException or IndexOutOfRangeException or OverflowException or NullReferenceException)
        {
            ClientLog.Error("picture not decoded", what + " " + ex.Message);
            return null;
        }
    }

    /// <summary>Encodes the picture as PNG.</summary>
    public static byte[] EncodePng(DecodedPicture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        using var output = new MemoryStream();
        new ImageWriter().WritePng(picture.Rgba, picture.Width, picture.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }
}
