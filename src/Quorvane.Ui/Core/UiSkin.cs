using Quorvane.Ui.Rendering;

namespace Quorvane.Ui;

/// <summary>
/// The colours the builders give their controls when the caller names none. An app sets its own on
/// <see cref="UiApp.Skin"/>; <see cref="Neutral"/> is a plain grey look.
/// </summary>
public sealed record UiSkin
{
    /// <summary>Button, toggle box, slider track and input field background.</summary>
    public Color32 Surface { get; init; } = Color32.FromHex(0x3A3D44);

    /// <summary>Toggle checkmark, slider fill, spinner.</summary>
    public Color32 Accent { get; init; } = Color32.FromHex(0x5B8DEF);

    /// <summary>Button label, typed text and the caret.</summary>
    public Color32 Text { get; init; } = Color32.White;

    /// <summary>An input field's placeholder.</summary>
    public Color32 MutedText { get; init; } = Color32.FromHex(0xA0A4AC);

    public static UiSkin Neutral { get; } = new();

    /// <summary>The skin of the app <paramref name="parent"/> lives in (else of the current app), or <see cref="Neutral"/>.</summary>
    public static UiSkin Of(Element? parent) => (parent?.App ?? UiApp.Current)?.Skin ?? Neutral;
}
