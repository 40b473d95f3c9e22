using Quorvane.Ui;

namespace Quorvane.Client;

/// <summary>
/// The game's measures, in canvas units: the design canvas, the main screen's bars, the page area
/// between them and the insets that pages and sheets share. Views take their measures from here.
/// </summary>
public static class Metrics
{
    public const float CanvasWidth = 1080;
    public const float CanvasHeight = 1920;

    public const float TopBarHeight = 230;
    public const float BottomBarHeight = 200;

    /// <summary>The sub-page area between the top and the bottom bar on the design canvas.</summary>
    public const float PageHeight = CanvasHeight - TopBarHeight - BottomBarHeight;

    /// <summary>The side inset of cards on a page.</summary>
    public const float PageInset = 24;

    /// <summary>The side padding of a bottom sheet's content.</summary>
    public const float SheetPadding = 40;

    /// <summary>The distance of a floating button from the screen's edge and from the bottom bar.</summary>
    public const float FloatingMargin = 40;

    /// <summary>The height of a control row (stake buttons, inputs).</summary>
    public const float ControlHeight = 110;

    /// <summary>The screen width of the app that runs <paramref name="element"/>; the design width outside one.</summary>
    public static float ScreenWidth(Element? element = null) => (element?.App ?? UiApp.Current)?.Width ?? CanvasWidth;

    /// <summary>The screen height of the app that runs <paramref name="element"/>; the design height outside one.</summary>
    public static float ScreenHeight(Element? element = null) => (element?.App ?? UiApp.Current)?.Height ?? CanvasHeight;
}
