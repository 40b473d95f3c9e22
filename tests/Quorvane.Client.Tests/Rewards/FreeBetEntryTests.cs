/*
 * Walks from the sports down to one match on the full main screen and checks that the free bet
 * entry lies over nothing drawn there. The steps must run in this order, since each list is
 * awaited after pressing an item of the level above. At the match list and the match view, Covered
 * searches the page area and the top bar and returns the names it finds, so a failure tells what
 * is hidden.
 */
using Quorvane.Client.Sportsbook.GamePanel;
using Quorvane.Client.Rewards;
using Quorvane.Client.Shell;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Client.Tests.Shell;
using Quorvane.Ui;

namespace Quorvane.Client.Tests.Rewards;

/// <summary>The waiting free bet's entry on the full main screen against the real service.</summary>
public sealed class FreeBetEntryTests : ShellTestBase
{
    protected override IReadOnlyList<IMainScreenFeature> Features => MainScreenFeatures.CreateDefault();

    /// <summary>
    /// The entry shows only while the free bet is waiting, so this test needs the login's offers
    /// kept.
    /// </summary>
    protected override bool KeepLoginOffers => true;

    private static SportBookScript Book => SportBookScript.Instance ?? throw new InvalidOperationException("no sportsbook");

    /// <summary>
    /// Counts only what a player would see or press; plain containers and empty labels may lie
    /// under the entry.
    /// </summary>
    private static bool Draws(Element e) => e.Get<Label>() is { Text.Length: > 0 } || e.Get<Image>() is not null || e.Get<IconGlyph>() is not null
                                            || e.Get<Button>() is not null;

    /// <summary>Shown things (prices, logos, names, buttons) under <paramref name="root"/> that the entry covers.</summary>
    private static List<string> Covered(Element root, Element entry)
    {
        var rect = entry.WorldRect;
        var hits = new List<string>();
        void Walk(Element e)
        {
            // An inactive element ends the walk for its whole subtree, and the entry is skipped
            // because it would overlap itself.
            if (!e.ActiveSelf || ReferenceEquals(e, entry)) return;
            if (Draws(e) && e.WorldRect.Width > 0 && e.WorldRect.Overlaps(rect)) hits.Add(e.Name);
            // Children are visited even when their parent draws nothing or lies clear of the
            // entry, as a child may reach outside its parent.
            foreach (var c in e.Children) Walk(c);
        }
        Walk(root);
        return hits;
    }

    private void WhenIdle(Action action)
    {
        Until(() => !Main.shell.IsLoadingShowing, "the loading indicator to close");
        action();
    }

    [Fact]
    public void TheFreeBetEntryCoversNoPriceLogoOrControlOnTheSportsbookScreens()
    {
        LogInAsGuest();
        var overlay = Host.Find("panelBonus").Get<BonusScript>()!;
        overlay.welcomeBonus!.Close();
        overlay.dailyBonus!.Close();
        overlay.Element.SetActive(false);
        Host.Step(2);
        var entry = Host.Find("btnFreeBet");
        Assert.True(entry.ActiveInHierarchy);
        var pages = Host.Find("pagesArea");
        var top = Host.Find("panelTop");

        // The match list of the first competition, then one match's prices.
        Until(() => BettingManagerScript.sportData.sports is { Count: > 0 }, "the sports");
        WhenIdle(() => Book.SportClick(BettingManagerScript.sportData.sports![0].id));
        Until(() => Book.listTournaments.Count > 0 && Menu.currentState is RegionalPage, "the regions");
        WhenIdle(() => Book.listTournaments[0].button.Click());
        Until(() => Book.listCompetition.Count > 0 && Menu.currentState is CompetitionPage, "the competitions");
        WhenIdle(() => Book.listCompetition[0].button.Click());
        Until(() => Book.listGames.Count > 0 && Menu.currentState is GamesPage, "the match list");
        // Overlaps are measured from current positions, so the page change gets time to settle
        // first.
        Host.StepSeconds(0.7f);
        Assert.True(entry.ActiveInHierarchy);
        Assert.Empty(Covered(pages, entry));
        Assert.Empty(Covered(top, entry));

        WhenIdle(() => Book.listGames[0].button.Click());
        Until(() => GamePanelScript.Instance is { match: not null } v && ReferenceEquals(Menu.currentState, v), "the match view");
        Host.StepSeconds(0.7f);
        Assert.True(entry.ActiveInHierarchy);
        Assert.Empty(Covered(pages, entry));
        Assert.Empty(Covered(top, entry));

        // It still opens the free bet.
        Host.Click(entry);
        Host.Step();
        Assert.True(Host.Find("panelFreeBet").ActiveSelf);
    }
}
