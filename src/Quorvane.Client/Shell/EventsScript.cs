using Quorvane.Client.State;
using Quorvane.Ui;

namespace Quorvane.Client.Shell;

/// <summary>Closes a panel that came up from below: it leaves downward and its cover fades out.</summary>
public sealed class EventsScript : Behaviour
{
    public Element? imgCover { get; private set; }

    /// <summary>Takes the cover that fades with the panel.</summary>
    public void Bind(Element? imgCover) => this.imgCover = imgCover;

    public void Close()
    {
        StartRoutine(BettingManagerScript.SlideUp(Element, 1));
        BettingManagerScript.activePanelsCount -= 1;
        if (imgCover != null) imgCover.StartRoutine(BettingManagerScript.ColorPanel(imgCover, true));
    }
}

/// <summary>Fades its own element out (a dimming cover).</summary>
public sealed class CoverScript : Behaviour
{
    public void Close() => StartRoutine(BettingManagerScript.ColorPanel(Element, true));
}
