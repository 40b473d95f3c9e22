using Quorvane.Client.Diagnostics;
using Quorvane.Client.State;

namespace Quorvane.Client.Social.Profile;

/// <summary>Loads a picture file (PNG or JPEG) no larger than a given size on its longer side. Thread pool safe.</summary>
public static class PictureLoader
{
    /// <summary>Largest file read, in bytes.</summary>
    public const long MaxFileBytes = 40L * 1024 * 1024;

    public static readonly string[] Extensions = [".png", ".jpg", ".jpeg"];

    /// <summary>True for a file name the chooser offers.</summary>
    public static bool IsPictureName(string path) =>
        Extensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    public const string MissingText = "There is no file at this path.";
    public const string NotPictureText = "This file is not a PNG or JPEG picture.";
    public const string TooLargeText = "This file is larger than 40 MB.";
    public const string UnreadableText = "This file cannot be read.";

    /// <summary>The picture at <paramref name="path"/>, shrunk to <paramref name="maxSize"/> on its longer side; null when it cannot be loaded.</summary>
    public static DecodedPicture? Load(string path, int maxSize) => Load(path, maxSize, out _);

    /// <summary>As <see cref="Load(string, int)"/>; when it cannot be loaded, <paramref name="refusal"/> says why, for the player.</summary>
    public static DecodedPicture? Load(string path, int maxSize, out string? refusal)
    {
        refusal = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Fail(path, MissingText, out refusal);
            if (info.Length > MaxFileBytes) return Fail(path, TooLargeText, out refusal);
            if (info.Length == 0) return Fail(path, NotPictureText, out refusal);
            var picture = PictureCodec.Decode(File.ReadAllBytes(path), path);
            return picture == null ? Fail(path, NotPictureText, out refusal) : Limit(picture, maxSize);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ClientLog.Error("picture file", ex.Message);
            return Fail(path, ex is ArgumentException or NotSupportedException ? MissingText : UnreadableText, out refusal);
        }
    }

    private static DecodedPicture? Fail(string path, string why, out string refusal)
    {
        ClientLog.Error("Couldn't load texture from " + path);
        refusal = why;
        return null;
    }

    /// <summary>Shrinks by averaging the source pixels each destination pixel covers; a smaller picture is kept as it is.</summary>
    public static DecodedPicture Limit(DecodedPicture picture, int maxSize)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var longer = Math.Max(picture.Width, picture.Height);
        if (maxSize <= 0 || longer <= maxSize) return picture;
        var scale = (double)maxSize / longer;
        var w = Math.Max(1, (int)Math.Round(picture.Width * scale));
        var h = Math.Max(1, (int)Math.Round(picture.Height * scale));
        var output = new byte[w * h * 4];
        var src = picture.Rgba;
        Span<long> sum = stackalloc long[4];
        for (var y = 0; y < h; y++)
        {
            var sy0 = (int)((long)y * picture.Height / h);
            var sy1 = Math.Max(sy0 + 1, (int)((long)(y + 1) * picture.Height / h));
            for (var x = 0; x < w; x++)
            {
                var sx0 = (int)((long)x * picture.Width / w);
                var sx1 = Math.Max(sx0 + 1, (int)((long)(x + 1) * picture.Width / w));
                sum.Clear();
                for (var sy = sy0; sy < sy1; sy++)
                {
                    var row = sy * picture.Width * 4;
                    for (var sx = sx0; sx < sx1; sx++)
                    {
                        var p = row + sx * 4;
                        sum[0] += src[p]; sum[1] += src[p + 1]; sum[2] += src[p + 2]; sum[3] += src[p + 3];
                    }
                }
                long n = (long)(sy1 - sy0) * (sx1 - sx0);
                var o = (y * w + x) * 4;
                for (var c = 0; c < 4; c++) output[o + c] = (byte)(sum[c] / n);
            }
        }
        return new DecodedPicture(w, h, output);
    }

    /// <summary>The region (x, y, width, height in pixels, from the top-left) copied out of <paramref name="picture"/>.</summary>
    public static DecodedPicture Crop(DecodedPicture picture, int x, int y, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(picture);
        x = Math.Clamp(x, 0, picture.Width - 1);
        y = Math.Clamp(y, 0, picture.Height - 1);
        width = Math.Clamp(width, 1, picture.Width - x);
        height = Math.Clamp(height, 1, picture.Height - y);
        var output = new byte[width * height * 4];
        for (var row = 0; row < height; row++)
            Array.Copy(picture.Rgba, ((y + row) * picture.Width + x) * 4, output, row * width * 4, width * 4);
        return new DecodedPicture(width, height, output);
    }
}
