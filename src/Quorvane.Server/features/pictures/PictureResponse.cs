/*
 * Pairs PNG bytes with a tag hashed from them and answers picture requests with 200, 304 or 404. A
 * route parses the number with TryPngNumber, looks its picture up and hands the result, or null,
 * to Write.
 */
using System.Security.Cryptography;

namespace Quorvane.Server.Features.Pictures;

/// <summary>A PNG with its entity tag, as served.</summary>
public sealed record ServedPicture(byte[] Png, string ETag)
{
    public static ServedPicture Of(byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        // The first 12 hash bytes become 24 hex digits inside the quotes that HTTP requires, so
        // equal bytes give equal tags.
        return new ServedPicture(png, "\"" + Convert.ToHexString(SHA256.HashData(png), 0, 12).ToLowerInvariant() + "\"");
    }
}

/// <summary>Writes pictures with caching headers: a long public lifetime, the tag, and 304 when the client has it.</summary>
public static class PictureResponse
{
    public const string LongCache = "public, max-age=31536000, immutable";
    public const string DayCache = "public, max-age=86400";

    public static Task Write(HttpContext http, ServedPicture? picture, string cacheControl = DayCache)
    {
        ArgumentNullException.ThrowIfNull(http);
        var response = http.Response;
        if (picture is null)
        {
            // Not stored by caches, so a picture that becomes available later can be fetched.
            response.StatusCode = StatusCodes.Status404NotFound;
            response.Headers.CacheControl = "no-store";
            return Task.CompletedTask;
        }
        response.Headers.CacheControl = cacheControl;
        response.Headers.ETag = picture.ETag;
        response.Headers.XContentTypeOptions = "nosniff";
        // Matches one identical tag only; a list of tags or a weak one gets the full picture.
        if (http.Request.Headers.IfNoneMatch.ToString() == picture.ETag)
        {
            response.StatusCode = StatusCodes.Status304NotModified;
            return Task.CompletedTask;
        }
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "image/png";
        response.ContentLength = picture.Png.Length;
        // HEAD gets the same headers, length included, without the body.
        return HttpMethods.IsHead(http.Request.Method) ? Task.CompletedTask : response.Body.WriteAsync(picture.Png).AsTask();
    }

    /// <summary>Plain decimal digits (no sign, at most nine) followed by ".png".</summary>
    public static bool TryPngNumber(string? file, out int value)
    {
        value = 0;
        if (file is null || !file.EndsWith(".png", StringComparison.Ordinal)) return false;
        // "42.png" gives 42, while ".png" leaves no digits and fails.
        return TryDigits(file.AsSpan(0, file.Length - 4), out value);
    }

    public static bool TryDigits(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        // Nine digits reach at most 999,999,999, which fits an int without overflow.
        if (text.IsEmpty || text.Length > 9) return false;
        foreach (var c in text)
        {
            // The value may hold the digits read so far, so callers must check the result first.
            if (c is < '0' or > '9') return false;
            value = value * 10 + (c - '0');
        }
        return true;
    }
}
