using Quorvane.Client.Betting;
using Quorvane.Client.Shell;

namespace Quorvane.Client.Sportsbook.GamePanel;

/// <summary>The match view and the bet slip pages of the main screen.</summary>
public sealed class MatchFeature : IMainScreenFeature
{
    /// <summary>The match view built last (tests and tools read it).</summary>
    public GamePanelScript? View { get; private set; }

    public PanelBettingScript? Slip { get; private set; }

    public void Build(MainScreenContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        using var scope = Ui.BuildScope.Begin();
        var view = GamePanelView.Build(context.SubPages, context);
        context.Slip = new SlipContents();
        var slip = BetSlipView.Build(context.Overlays, view);
        context.Menu.gameCoefPanelState = view;
        context.Menu.betSlipPanelState = slip;
        view.menuManager = context.Menu;
        slip.menuManager = context.Menu;
        view.Bind();
        View = view;
        Slip = slip;
    }
}
