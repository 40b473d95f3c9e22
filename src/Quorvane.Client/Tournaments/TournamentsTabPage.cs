using Quorvane.Client.Shell;

namespace Quorvane.Client.Tournaments;

/// <summary>The tournaments tab root: opening it moves the strip to its tab and asks for the programme again.</summary>
#pragma warning disable IDE1006 // member names are the game's own
public sealed class TournamentsTabPage : TournamentPage
{
    public TournamentsPanelScript? panel;

    public override void openThisPage()
    {
        base.openThisPage();
        panel?.Set();
    }
}
#pragma warning restore IDE1006
