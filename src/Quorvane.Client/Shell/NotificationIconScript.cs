using Quorvane.Client.State;
using Quorvane.Ui;

namespace Quorvane.Client.Shell;

/// <summary>A numeric badge: visible only for a count above 0, "99" for anything above 98.</summary>
public sealed class NotificationIconScript : Behaviour
{
    public Label txtCount { get; private set; } = null!;

    /// <summary>Takes the badge's count label, once, as the view builds it.</summary>
    public NotificationIconScript Bind(Label txtCount)
    {
        this.txtCount = txtCount;
        return this;
    }

    public void Set(int val)
    {
        txtCount.Text = val > 98 ? "99" : NumberFormat.Plain(val);
        Element.SetActive(val > 0);
    }
}
