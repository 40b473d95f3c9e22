using Quorvane.Client.State;
using Quorvane.Protocol;

namespace Quorvane.Client.Social.Profile;

/// <summary>The avatar's way from a cropped picture to the "editProfile" request text.</summary>
public static class AvatarEncoding
{
    public const int Size = 128;
    public const string Prefix = "data:image/png;base64,";

    /// <summary>
    /// A <paramref name="targetWidth"/> x <paramref name="targetHeight"/> copy of <paramref name="source"/>:
    /// destination pixel i (row by row) takes the source sampled bilinearly at (x / W, y / H), x = i mod W,
    /// y = i div W, with no half-pixel offset; neighbours past the edge repeat the edge.
    /// </summary>
    public static DecodedPicture ScaleTexture(DecodedPicture source, int targetWidth, int targetHeight)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentOutOfRangeException.ThrowIfLessThan(targetWidth, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(targetHeight, 1);
        var output = new byte[targetWidth * targetHeight * 4];
        var count = targetWidth * targetHeight;
        for (var i = 0; i < count; i++)
        {
            var x = i % targetWidth;
            var y = i / targetWidth;
            SampleBilinear(source, (float)x / targetWidth, (float)y / targetHeight, output.AsSpan(i * 4, 4));
        }
        return new DecodedPicture(targetWidth, targetHeight, output);
    }

    /// <summary>Writes the colour at normalised (u, v) into <paramref name="rgba"/>.</summary>
    public static void SampleBilinear(DecodedPicture source, float u, float v, Span<byte> rgba)
    {
        ArgumentNullException.ThrowIfNull(source);
        var fx = u * source.Width;
        var fy = v * source.Height;
        var x0 = Math.Clamp((int)MathF.Floor(fx), 0, source.Width - 1);
        var y0 = Math.Clamp((int)MathF.Floor(fy), 0, source.Height - 1);
        var x1 = Math.Min(x0 + 1, source.Width - 1);
        var y1 = Math.Min(y0 + 1, source.Height - 1);
        var tx = Math.Clamp(fx - MathF.Floor(fx), 0, 1);
        var ty = Math.Clamp(fy - MathF.Floor(fy), 0, 1);
        var px = source.Rgba;
        var w = source.Width;
        for (var c = 0; c < 4; c++)
        {
            float a = px[(y0 * w + x0) * 4 + c], b = px[(y0 * w + x1) * 4 + c];
            float d = px[(y1 * w + x0) * 4 + c], e = px[(y1 * w + x1) * 4 + c];
            var top = a + (b - a) * tx;
            var bottom = d + (e - d) * tx;
            rgba[c] = (byte)Math.Clamp(MathF.Round(top + (bottom - top) * ty), 0, 255);
        }
    }

    /// <summary>"data:image/png;base64," and the padded Base64 of the PNG of a 128 x 128 copy.</summary>
    public static string EncodeAvatar(DecodedPicture cropped)
    {
        var scaled = ScaleTexture(cropped, Size, Size);
        var png = PictureCodec.EncodePng(scaled);
        return Prefix + Convert.ToBase64String(png);
    }

    /// <summary>The JSON text of the "editProfile" request; the pixel buffers and the PNG are dropped once it is built.</summary>
    public static string BuildRequestText(DecodedPicture cropped, string? nickName)
    {
        var record = new EditAvatar
        {
            request = WireRequests.EditProfile,
            data = new EditAvatar.Data { encodedAvatarData = EncodeAvatar(cropped), nickName = nickName },
        };
        return WireJson.Serialize(record);
    }
}
