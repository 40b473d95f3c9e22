using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Quorvane.Desktop.Rendering;

/// <summary>
/// Finds an installed font for a letter the shipped fonts lack (Japanese, Chinese, Korean, emoji, ...)
/// by asking fontconfig's <c>fc-list</c>. Each letter is asked about once and its answer kept; a lookup that
/// timed out is asked again a little later rather than taken as "no font". Of the files named, the first
/// that still draws the letter serves it (one the rasteriser failed on gives way to the next). A machine
/// without fontconfig or without a fitting font gets null, and the text shows a replacement glyph instead.
/// </summary>
public sealed class SystemFonts
{
    private const int LookupTimeoutMs = 3000;

    /// <summary>How long after a lookup timed out the next one may run (so a slow fontconfig does not stall every frame).</summary>
    public static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(5);

    private readonly Func<int, IReadOnlyList<string>> _candidates;
    private readonly Func<string, FontFile?> _read;
    private readonly Dictionary<string, FontFile?> _files = new(StringComparer.Ordinal);
    private readonly Action<string> _log;
    private readonly Dictionary<int, string[]> _named = new();
    private readonly TimeSpan _retryDelay;
    private long _retryAt;
    private bool _unavailable, _timeoutNoted;

    /// <param name="candidates">Font files that may draw a code point (fontconfig by default).</param>
    /// <param name="read">Reads a font file, null when unusable (<see cref="FontSet.TryRead"/> by default).</param>
    /// <param name="log">Where notes go (<see cref="DesktopLog.Info"/> by default).</param>
    /// <param name="retryDelay">Wait after a timed-out lookup (<see cref="RetryDelay"/> by default).</param>
    public SystemFonts(Func<int, IReadOnlyList<string>>? candidates = null, Func<string, FontFile?>? read = null, Action<string>? log = null,
        TimeSpan? retryDelay = null)
    {
        _candidates = candidates ?? FontconfigCandidates;
        _read = read ?? (path => FontSet.TryRead(path, quiet: true));
        _log = log ?? DesktopLog.Info;
        _retryDelay = retryDelay ?? RetryDelay;
    }

    /// <summary>Lookups made so far (tests check that letters are not asked about twice).</summary>
    public int Lookups { get; private set; }

    /// <summary>A font that draws <paramref name="codePoint"/>, or null when the system has none.</summary>
    public FontFile? Find(int codePoint)
    {
        if (_unavailable) return null;
        if (!_named.TryGetValue(codePoint, out var files))
        {
            if (Environment.TickCount64 < _retryAt) return null;
            Lookups++;
            try { files = [.. _candidates(codePoint).OrderBy(Preference).ThenBy(p => p, StringComparer.Ordinal)]; }
            catch (TimeoutException)
            {
                // Slow, not absent: the letter is asked about again later.
                _retryAt = Environment.TickCount64 + (long)_retryDelay.TotalMilliseconds;
                if (!_timeoutNoted) _log($"system font lookup for U+{codePoint:X4} timed out; asked again in {_retryDelay.TotalSeconds:0} s");
                _timeoutNoted = true;
                return null;
            }
            catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
            {
                // No fontconfig here: the shipped fonts and the replacement glyph must do.
                _unavailable = true;
                _log($"system fonts not available ({ex.Message}); letters the shipped fonts lack show a replacement glyph");
                return null;
            }
            _named[codePoint] = files;
        }
        foreach (var path in files)
        {
            if (!_files.TryGetValue(path, out var font))
            {
                font = _read(path);
                _files[path] = font;
                if (font != null) _log($"system font {path} draws letters the shipped fonts lack");
            }
            if (font != null && font.HasGlyph(codePoint)) return font;
        }
        return null;
    }

    /// <summary>Lower is better: upright regular sans faces first, then anything else that draws the letter.</summary>
    public static int Preference(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var rank = 0;
        foreach (var word in new[] { "Bold", "Italic", "Oblique", "Light", "Thin", "Black", "Medium", "Mono", "Condensed", "Serif", "Heavy", "ExtraLight" })
            if (name.Contains(word, StringComparison.OrdinalIgnoreCase)) rank += 2;
        if (!name.Contains("Sans", StringComparison.OrdinalIgnoreCase)) rank += 1;
        // TrueType outlines first: the rasteriser fails on some glyphs of large CFF collections.
        if (!path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)) rank += 1;
        // Colour emoji fonts hold bitmaps the rasteriser cannot draw.
        if (name.Contains("Color", StringComparison.OrdinalIgnoreCase)) rank += 10;
        return rank;
    }

    /// <summary>Asks fontconfig for the font files that hold a code point.</summary>
    public static IReadOnlyList<string> FontconfigCandidates(int codePoint)
    {
        var start = new ProcessStartInfo("fc-list")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("--format=%{file}\\n");
        start.ArgumentList.Add(":charset=" + codePoint.ToString("x", CultureInfo.InvariantCulture));
        using var process = Process.Start(start) ?? throw new InvalidOperationException("fc-list did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(LookupTimeoutMs))
        {
            try { process.Kill(); } catch (InvalidOperationException) { }
            throw new TimeoutException($"fc-list gave no answer within {LookupTimeoutMs} ms");
        }
        return output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(p => p.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || p.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) || p.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase))
            .Distinct(StringComparer.Ordinal)
            .ToArray();
    }
}
