using System.Numerics;
using Quorvane.Ui.Core;
using Quorvane.Ui.Input;
using Quorvane.Ui.Rendering;

namespace Quorvane.Desktop;

/// <summary>What the window runs: one call a frame that takes the input and fills the draw list.</summary>
public interface IDesktopApp
{
    void Frame(InputSnapshot input, DrawList output);

    /// <summary>False while the screen is still on its way somewhere (screenshots wait for true).</summary>
    bool IsSettled => true;

    /// <summary>Shift of the whole canvas this frame, in canvas units (the vibration shake).</summary>
    Vector2 CanvasOffset => Vector2.Zero;

    /// <summary>True when the last frame's picture differs from the one shown (the window draws only then).</summary>
    bool FrameChanged => true;

    /// <summary>Where the last frame's picture changed (canvas draw space, y down); null when all of it may have.</summary>
    Quorvane.Ui.Rect? ChangedArea => null;

    /// <summary>True when the next frame is wanted at once; false lets the window wait for input or posted work.</summary>
    bool IsActive => true;

    /// <summary>Seconds until a frame is due without input or posted work (when not active); infinity for none.</summary>
    double NextFrameIn => 0;
}

/// <summary>What the window gives the app it starts: the real text measurer, the frame clock and the main-thread queue.</summary>
public sealed record HostContext(ITextMeasurer Measurer, ManualClock Clock, MainThreadQueue Queue, DesktopOptions Options);
