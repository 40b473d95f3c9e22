using Quorvane.Client.State;
using Quorvane.Ui;

namespace Quorvane.Client.Shell;

/// <summary>A numeric badge: visible only for a count above 0, "99" for anything above 98.</summary>
#pragma warning disable IDE1006 // member names are the game's own
public sealed class NotificationIconScript : Behaviour
{
    public Label txtCount = null!;

    public void Set(int val)
    {
        txtCount.Text = val > 98 ? "99" : NumberFormat.Plain(val);
        Element.SetActive(val > 0);
    }
}
#pragma warning restore IDE1006
