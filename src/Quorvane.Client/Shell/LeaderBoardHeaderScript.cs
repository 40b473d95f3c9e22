using Quorvane.Client.State;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Shell;

/// <summary>A tab header with a title and a counter; the tab can be pressed only while the counter is above 0.</summary>
public sealed class LeaderBoardHeaderScript : Behaviour
{
    public Label txtHeader = null!;
    public Label txtCount = null!;
    public Color32 colorPasiive = ShellPalette.Raised;
    public Color32 colorActive = ShellPalette.Accent;

    /// <summary>The tab button: the element itself.</summary>
    public Button? Button => Element.Get<Button>();

    public void Set(string header) => txtHeader.Text = header ?? "";

    public void ActivateButton(bool isActive)
    {
        var background = (Graphic?)Element.Get<Panel>() ?? Element.Get<Image>();
        if (background != null) background.Color = isActive ? colorActive : colorPasiive;
        var text = isActive ? colorPasiive : Color32.White;
        txtHeader.Color = text;
        txtCount.Color = text;
    }

    public void SetCount(int count)
    {
        txtCount.Text = NumberFormat.Plain(count);
        if (Button is { } b) b.Interactable = count > 0;
    }
}
