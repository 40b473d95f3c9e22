using Quorvane.Ui.Core;
using Quorvane.Ui.Input;
using Quorvane.Ui.Rendering;

namespace Quorvane.Desktop;

/// <summary>What the window runs: one call a frame that takes the input and fills the draw list.</summary>
public interface IDesktopApp
{
    void Frame(InputSnapshot input, DrawList output);
}

/// <summary>What the window gives the app it starts: the real text measurer, the frame clock and the main-thread queue.</summary>
public sealed record HostContext(ITextMeasurer Measurer, ManualClock Clock, MainThreadQueue Queue, DesktopOptions Options);
