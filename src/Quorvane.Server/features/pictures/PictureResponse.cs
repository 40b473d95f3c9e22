/*
 * Serves PNG bytes held in memory over HTTP and parses the numbers in picture file names. A route
 * turns its file name into a number with TryPngNumber, looks up a ServedPicture and passes it, or
 * null, to Write. Write sets the shared headers, then settles the conditional request before the
 * byte range, so a client whose copy is current gets 304 even if it also asked for a range.
 * RangeOf only computes the slice; Write turns its answer into status, headers and body.
 */
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Http.Headers;
using Microsoft.Net.Http.Headers;

namespace Quorvane.Server.Features.Pictures;

/// <summary>A PNG with its entity tag, as served.</summary>
public sealed record ServedPicture(byte[] Png, string ETag)
{
    public static ServedPicture Of(byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        // The tag is the first 12 bytes of the SHA-256 as 24 hex digits, so equal bytes give equal
        // tags on any node. The quotes belong to the value: Write parses it as an entity tag,
        // which must be quoted.
        return new ServedPicture(png, "\"" + Convert.ToHexString(SHA256.HashData(png), 0, 12).ToLowerInvariant() + "\"");
    }
}

/// <summary>
/// Writes pictures as a static file server does: GET and HEAD, a long public lifetime, the entity tag
/// (If-None-Match by weak comparison, "*" included, answers 304), one byte range (206, or 416 when it
/// lies past the end; If-Range must name the current tag), the content type and "nosniff".
/// </summary>
public static class PictureResponse
{
    /// <summary>
    /// Suits only an address whose bytes never change, because a client may keep the picture for
    /// 365 days without asking again.
    /// </summary>
    public const string LongCache = "public, max-age=31536000, immutable";
    public const string DayCache = "public, max-age=86400";

    /// <summary>The methods the picture routes answer.</summary>
    public static readonly string[] Methods = [HttpMethods.Get, HttpMethods.Head];

    public static Task Write(HttpContext http, ServedPicture? picture, string cacheControl = DayCache) =>
        picture is null ? NotFound(http) : Write(http, picture.Png, picture.ETag, cacheControl);

    public static Task NotFound(HttpContext http, int status = StatusCodes.Status404NotFound)
    {
        ArgumentNullException.ThrowIfNull(http);
        http.Response.StatusCode = status;
        // Keeps a miss out of caches, so a picture that becomes available later is found at the
        // same address.
        http.Response.Headers.CacheControl = "no-store";
        return Task.CompletedTask;
    }

    public static Task Write(HttpContext http, byte[] png, string etag, string cacheControl)
    {
        ArgumentNullException.ThrowIfNull(http);
        ArgumentNullException.ThrowIfNull(png);
        var response = http.Response;
        response.Headers.CacheControl = cacheControl;
        response.Headers.ETag = etag;
        response.Headers.XContentTypeOptions = "nosniff";
        response.Headers.AcceptRanges = "bytes";
        var request = http.Request.GetTypedHeaders();
        var tag = EntityTagHeaderValue.Parse(etag);
        if (request.IfNoneMatch is { Count: > 0 } noneMatch && noneMatch.Any(t => t.Equals(EntityTagHeaderValue.Any) || t.Compare(tag, useStrongComparison: false)))
        {
            response.StatusCode = StatusCodes.Status304NotModified;
            return Task.CompletedTask;
        }
        response.ContentType = "image/png";
        int start = 0, count = png.Length;
        // For a whole answer RangeOf sets start to 0 and count to the full length, so the code
        // after the switch serves both cases.
        switch (RangeOf(request, tag, png.Length, out start, out count))
        {
            case RangeAnswer.Unsatisfiable:
                response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                response.Headers.ContentRange = "bytes */" + png.Length.ToString(CultureInfo.InvariantCulture);
                response.ContentLength = 0;
                return Task.CompletedTask;
            case RangeAnswer.Partial:
                response.StatusCode = StatusCodes.Status206PartialContent;
                response.Headers.ContentRange = string.Create(CultureInfo.InvariantCulture, $"bytes {start}-{start + count - 1}/{png.Length}");
                break;
            default:
                response.StatusCode = StatusCodes.Status200OK;
                break;
        }
        response.ContentLength = count;
        // HEAD gets the same status and headers as GET, Content-Length included, but no body.
        return HttpMethods.IsHead(http.Request.Method) ? Task.CompletedTask : response.Body.WriteAsync(png.AsMemory(start, count)).AsTask();
    }

    private enum RangeAnswer { Whole, Partial, Unsatisfiable }

    // One byte range is served; several, other units, a malformed header or an If-Range that no longer holds get the whole picture.
    private static RangeAnswer RangeOf(RequestHeaders request, EntityTagHeaderValue tag, int length, out int start, out int count)
    {
        start = 0;
        count = length;
        if (request.Range is not { } range || !string.Equals(range.Unit.Value, "bytes", StringComparison.OrdinalIgnoreCase) || range.Ranges.Count != 1)
            return RangeAnswer.Whole;
        // A date in If-Range leaves EntityTag null and so also gets the whole picture.
        if (request.IfRange is { } ifRange && (ifRange.EntityTag is not { } condition || !condition.Compare(tag, useStrongComparison: true)))
            return RangeAnswer.Whole;
        var r = range.Ranges.First();
        long from, to;
        if (r.From is null)
        {
            // The last N bytes.
            if (r.To is not > 0 || length == 0) return RangeAnswer.Unsatisfiable;
            // A suffix longer than the picture is cut to all of it: "bytes=-500" of 200 bytes
            // gives 0 to 199, still answered with 206.
            from = Math.Max(0, length - r.To.Value);
            to = length - 1;
        }
        else
        {
            if (r.From.Value >= length) return RangeAnswer.Unsatisfiable;
            from = r.From.Value;
            // Both ends are inclusive and an open or too large end stops at the last byte:
            // "bytes=150-999" of 200 bytes gives 150 to 199, a count of 50.
            to = Math.Min(r.To ?? length - 1, length - 1);
        }
        start = (int)from;
        count = (int)(to - from + 1);
        return RangeAnswer.Partial;
    }

    /// <summary>Plain decimal digits (no sign, at most nine) followed by ".png".</summary>
    public static bool TryPngNumber(string? file, out int value)
    {
        value = 0;
        if (file is null || !file.EndsWith(".png", StringComparison.Ordinal)) return false;
        return TryDigits(file.AsSpan(0, file.Length - 4), out value);
    }

    public static bool TryDigits(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        // Nine digits reach at most 999,999,999, so the sum below cannot overflow an int. Leading
        // zeros pass: "007" gives 7.
        if (text.IsEmpty || text.Length > 9) return false;
        foreach (var c in text)
        {
            // On failure value keeps the digits read so far ("12a" leaves 12), so callers must
            // check the result first.
            if (c is < '0' or > '9') return false;
            value = value * 10 + (c - '0');
        }
        return true;
    }
}
