using Quorvane.Client.Shell;

namespace Quorvane.Client.Tournaments;

/// <summary>The tournaments tab root: opening it moves the strip to its tab and asks for the programme again.</summary>
public sealed class TournamentsTabPage : TournamentPage
{
    public TournamentsPanelScript? panel { get; private set; }

    /// <summary>Takes the tournaments panel the page shows, once, as the tab is built.</summary>
    public void Bind(TournamentsPanelScript panel) => this.panel = panel;

    public override void openThisPage()
    {
        base.openThisPage();
        panel?.Set();
    }
}
