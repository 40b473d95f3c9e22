using System.Buffers.Binary;
using System.IO.Compression;
using StbImageSharp;
using StbImageWriteSharp;

namespace Quorvane.Server.Features.Profile;

/// <summary>An avatar that passed the checks, re-encoded, or the reason it was refused.</summary>
public sealed record AvatarCheckResult(byte[]? Png, int Width, int Height, string? Refusal)
{
    public bool IsAccepted => Png is not null;

    public static AvatarCheckResult Refuse(string why) => new(null, 0, 0, why);
}

/// <summary>
/// Checks an avatar text ("data:image/png;base64," + Base64 of a PNG) step by step, each before anything
/// larger is allocated: prefix, text length, Base64, PNG signature, the declared size in the header, and only
/// then the decode. An accepted picture is encoded afresh, so nothing but its pixels is kept.
/// </summary>
public static class AvatarCheck
{
    public const string Prefix = "data:image/png;base64,";

    public const string NoPicture = "No picture was sent";
    public const string NoPrefix = "The picture must be sent as \"data:image/png;base64,\" followed by its data";
    public const string BadBase64 = "The picture is not valid Base64";
    public const string NotPng = "The picture is not a PNG file";
    public const string Unreadable = "The picture could not be read";

    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static string TooManyBytes(int maxBytes) => $"The picture is too large (at most {maxBytes / 1024} KB)";

    public static string TooManyPixels(int maxSide) => $"The picture is too large (at most {maxSide} x {maxSide} pixels)";

    public static AvatarCheckResult Check(string? encoded, ProfileOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (string.IsNullOrEmpty(encoded)) return AvatarCheckResult.Refuse(NoPicture);
        if (!encoded.StartsWith(Prefix, StringComparison.Ordinal)) return AvatarCheckResult.Refuse(NoPrefix);
        var base64 = encoded.AsSpan(Prefix.Length);
        // Base64 holds 3 bytes in 4 characters: the text length bounds the bytes before any decoding.
        var maxChars = (options.MaxAvatarBytes + 2) / 3 * 4;
        if (base64.Length > maxChars) return AvatarCheckResult.Refuse(TooManyBytes(options.MaxAvatarBytes));
        var buffer = new byte[base64.Length / 4 * 3 + 3];
        if (!Convert.TryFromBase64Chars(base64, buffer, out var length) || length == 0) return AvatarCheckResult.Refuse(BadBase64);
        if (length > options.MaxAvatarBytes) return AvatarCheckResult.Refuse(TooManyBytes(options.MaxAvatarBytes));
        var png = buffer.AsSpan(0, length);
        if (!TryReadHeader(png, out var width, out var height)) return AvatarCheckResult.Refuse(NotPng);
        if (width <= 0 || height <= 0 || width > options.MaxAvatarSide || height > options.MaxAvatarSide)
            return AvatarCheckResult.Refuse(TooManyPixels(options.MaxAvatarSide));
        // The pixel data must inflate to about what the header promises: a small file that inflates to far
        // more (a compression bomb) is refused before the decoder would grow its buffers for it.
        if (!InflatesWithin(png, width, height)) return AvatarCheckResult.Refuse(Unreadable);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(png.ToArray(), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is InvalidOperationException or InvalidDataException or ArgumentException or IndexOutOfRangeException
            or OverflowException or NullReferenceException or NotSupportedException)
        {
            return AvatarCheckResult.Refuse(Unreadable);
        }
        if (image.Width != width || image.Height != height || image.Data is null || image.Data.Length != width * height * 4)
            return AvatarCheckResult.Refuse(Unreadable);
        using var output = new MemoryStream();
        new ImageWriter().WritePng(image.Data, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return new AvatarCheckResult(output.ToArray(), width, height, null);
    }

    /// <summary>The PNG signature followed by an IHDR chunk; its width and height as declared.</summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length < 33 || !data[..8].SequenceEqual(Signature)) return false;
        if (BinaryPrimitives.ReadUInt32BigEndian(data[8..]) != 13) return false;
        if (!data.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        var w = BinaryPrimitives.ReadUInt32BigEndian(data[16..]);
        var h = BinaryPrimitives.ReadUInt32BigEndian(data[20..]);
        width = (int)Math.Min(w, int.MaxValue);
        height = (int)Math.Min(h, int.MaxValue);
        return true;
    }

    /// <summary>
    /// Walks the chunks (each inside the file), joins the IDAT data and inflates it, reading at most a little
    /// more than the largest size the header allows (16-bit RGBA, interlaced); false when it would be larger,
    /// the chunks are broken or the data does not inflate.
    /// </summary>
    public static bool InflatesWithin(ReadOnlySpan<byte> png, int width, int height)
    {
        var limit = ((long)width * 8 + 1) * height + height * 7L * 8 + 1024;
        using var idat = new MemoryStream();
        var at = 8;
        while (at + 12 <= png.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            if (length > png.Length - at - 12) return false;
            var type = png.Slice(at + 4, 4);
            if (type.SequenceEqual("IDAT"u8)) idat.Write(png.Slice(at + 8, (int)length));
            at += 12 + (int)length;
            if (type.SequenceEqual("IEND"u8)) break;
        }
        if (idat.Length == 0) return false;
        idat.Position = 0;
        try
        {
            using var inflate = new ZLibStream(idat, CompressionMode.Decompress);
            var buffer = new byte[16 * 1024];
            long total = 0;
            int read;
            while ((read = inflate.Read(buffer, 0, buffer.Length)) > 0)
            {
                total += read;
                if (total > limit) return false;
            }
            return true;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }
}
