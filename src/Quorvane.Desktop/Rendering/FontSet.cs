using Quorvane.Ui.Rendering;

namespace Quorvane.Desktop.Rendering;

/// <summary>The font files the client draws with, read and checked before any window exists.</summary>
public sealed class FontSet
{
    public const string TextFontFile = "Inter-SemiBold.otf";
    public const string FallbackFontFile = "DejaVuSans.ttf";
    public const string IconFontFile = "MaterialDesignIcons.ttf";

    public FontSet(FontChain text, FontFile? icons)
    {
        Text = text;
        Icons = icons;
    }

    /// <summary>Text fonts, main first; empty when none could be read (the built-in font is used).</summary>
    public FontChain Text { get; }
    /// <summary>The icon font; null when it could not be read (icons draw as placeholder boxes).</summary>
    public FontFile? Icons { get; }

    public ITextMeasurer Measurer => Text;

    /// <summary>Reads the fonts from <paramref name="fontDir"/>; a missing or corrupt file is logged and left out.</summary>
    public static FontSet Load(string fontDir)
    {
        var text = new List<FontFile>();
        foreach (var name in new[] { TextFontFile, FallbackFontFile })
            if (TryRead(Path.Combine(fontDir, name)) is { } f) text.Add(f);
        if (text.Count == 0) DesktopLog.Error("no text font could be loaded; using the built-in font");
        return new FontSet(new FontChain(text, new SystemFonts().Find), TryRead(Path.Combine(fontDir, IconFontFile)));
    }

    /// <summary>Reads one font file, or logs why not and returns null.</summary>
    public static FontFile? TryRead(string path, bool quiet = false)
    {
        try
        {
            return FontFile.Parse(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            if (quiet) DesktopLog.Info($"font {path} not usable ({ex.Message})");
            else DesktopLog.Error($"font {path} not usable ({ex.Message}); using a fallback");
            return null;
        }
    }
}
