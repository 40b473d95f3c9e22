using Quorvane.Client.State;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Shell;

/// <summary>A tab header with a title and a counter; the tab can be pressed only while the counter is above 0.</summary>
public sealed class LeaderBoardHeaderScript : Behaviour
{
    public Label txtHeader { get; private set; } = null!;
    public Label txtCount { get; private set; } = null!;
    public Color32 colorPasiive { get; private set; } = ShellPalette.Raised;
    public Color32 colorActive { get; private set; } = ShellPalette.Accent;

    /// <summary>Takes the header's labels (and, when given, its two background colours), once, as the view builds them.</summary>
    public LeaderBoardHeaderScript Bind(Label txtHeader, Label txtCount, Color32? colorPasiive = null, Color32? colorActive = null)
    {
        this.txtHeader = txtHeader;
        this.txtCount = txtCount;
        if (colorPasiive is { } passive) this.colorPasiive = passive;
        if (colorActive is { } active) this.colorActive = active;
        return this;
    }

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
