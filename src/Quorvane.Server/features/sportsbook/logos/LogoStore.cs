using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Quorvane.Server.Features.Sportsbook;

/// <summary>One encoded logo with its entity tag.</summary>
public sealed record LogoImage(byte[] Png, string ETag);

/// <summary>Generated logos by kind and id, encoded once and kept.</summary>
public sealed class LogoStore(IReadOnlyDictionary<int, string> teams, IReadOnlyDictionary<int, string> competitions,
    IReadOnlyDictionary<int, string> regions)
{
    private readonly ConcurrentDictionary<(LogoKind, int), LogoImage> _cache = new();

    /// <summary>The logo, or null when no entity of that kind has this id.</summary>
    public LogoImage? Get(LogoKind kind, int id)
    {
        var names = kind switch
        {
            LogoKind.Team => teams,
            LogoKind.Competition => competitions,
            _ => regions,
        };
        if (!names.TryGetValue(id, out var name)) return null;
        return _cache.GetOrAdd((kind, id), static (key, n) =>
        {
            var png = LogoRenderer.RenderPng(key.Item1, key.Item2, n);
            var tag = "\"" + Convert.ToHexString(SHA256.HashData(png), 0, 8).ToLowerInvariant() + "\"";
            return new LogoImage(png, tag);
        }, name);
    }
}

/// <summary>Reads the image-server paths "e/b/{id / 2000}/{id}.png", "c/b/..." and "r/m/{id / 20000000}/{id}.png".</summary>
public static class LogoPath
{
    public enum Result { Ok, BadRequest, NotFound }

    public static Result Parse(string? kind, string? size, string? folder, string? file, out LogoKind logoKind, out int id)
    {
        id = 0;
        logoKind = default;
        int divisor;
        switch (kind, size)
        {
            case ("e", "b"): logoKind = LogoKind.Team; divisor = 2000; break;
            case ("c", "b"): logoKind = LogoKind.Competition; divisor = 2000; break;
            case ("r", "m"): logoKind = LogoKind.Region; divisor = 20_000_000; break;
            default: return Result.NotFound;
        }
        if (file is null || !file.EndsWith(".png", StringComparison.Ordinal)) return Result.BadRequest;
        if (!TryDigits(file.AsSpan(0, file.Length - 4), out id) || !TryDigits(folder, out int folderNo)) return Result.BadRequest;
        // The folder is part of the address: a logo lives in exactly one.
        return folderNo == id / divisor ? Result.Ok : Result.NotFound;
    }

    /// <summary>Plain decimal digits only (no sign, no dots, no separators), at most nine.</summary>
    private static bool TryDigits(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        if (text.IsEmpty || text.Length > 9) return false;
        foreach (char c in text)
        {
            if (c is < '0' or > '9') return false;
            value = value * 10 + (c - '0');
        }
        return true;
    }
}
