/*
 * Checks the bet history page: what a ticket row shows, how pages follow one another, how a row
 * unfolds its legs, and the way from a real bet back to its match's statistics. A new guest has no
 * tickets, so most tests open the page, wait for its real empty answer, then hand built tickets to
 * History.OnHistoryCallBack. This order matters, as a late answer would otherwise mix with the
 * tickets handed in. The last test uses the running service throughout, from picking a match to
 * placing the bet and reading it back.
 */
using Quorvane.Client.Sportsbook.GamePanel;
using Quorvane.Client.Betting.History;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Client.StatisticsTab;
using Quorvane.Protocol;

namespace Quorvane.Client.Tests.StatisticsTab;

/// <summary>The bet history page on the real main screen: rows, outcomes, paging and legs; a real bet from the statistics page.</summary>
public sealed class HistoryTests : StatisticsHarness
{
    /// <summary>
    /// One ticket together with the texts and pictures its row must show. RowPicture belongs to the
    /// whole ticket, LegPictures to its legs in order.
    /// </summary>
    public sealed record Case(string Name, int BetType, int? Amount, (BetStatus Status, float Price)[] Legs,
        string Type, string Stake, string Win, int RowPicture, int[] LegPictures)
    {
        /// <summary>
        /// Gives the test runner the short name in place of the record's full member list.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The possible win is the stake times all prices, cut down to whole chips: 50 x 2 x 1.5 x 2 is
    /// 300, 10 x 1.85 x 1.87 is 34.595 and shows 34, and 99 x 1.37 is 135.63 and shows 135. A
    /// multiple shows picture 2 as soon as one leg is lost, even with others pending, and picture 1
    /// only when all are won. MWon and MLost count like Won and Lost. A cancelled single shows 2 on
    /// its row but 0 on its leg.
    /// </summary>
    public static TheoryData<Case> Tickets => new()
    {
        new("single won", 1, 50, [(BetStatus.Won, 2.2f)], "Single", "50", "110", 1, [1]),
        new("single pending", 1, 50, [(BetStatus.Pending, 2.2f)], "Single", "50", "110", 0, [0]),
        new("single cancelled", 1, 20, [(BetStatus.Caneled, 1.5f)], "Single", "20", "30", 2, [0]),
        new("single not resulted yet", 1, 20, [(BetStatus.NotResulted, 1.5f)], "Single", "20", "30", 0, [0]),
        new("multi won won pending", 2, 50, [(BetStatus.Won, 2), (BetStatus.Won, 1.5f), (BetStatus.Pending, 2)], "Multi 3", "50", "300", 0, [1, 1, 0]),
        new("multi all won", 2, 50, [(BetStatus.Won, 2), (BetStatus.Won, 1.5f), (BetStatus.Won, 2)], "Multi 3", "50", "300", 1, [1, 1, 1]),
        new("multi one lost", 2, 50, [(BetStatus.Won, 2), (BetStatus.Lost, 1.5f), (BetStatus.Pending, 2)], "Multi 3", "50", "300", 2, [1, 2, 0]),
        new("multi one MLost", 2, 10, [(BetStatus.Won, 2), (BetStatus.MLost, 3)], "Multi 2", "10", "60", 2, [1, 2]),
        new("multi won and MWon", 2, 10, [(BetStatus.Won, 2), (BetStatus.MWon, 3)], "Multi 2", "10", "60", 1, [1, 1]),
        new("single without a stake", 1, null, [(BetStatus.Won, 2)], "Single", "", "", 1, [1]),
        new("multi without a stake", 2, null, [(BetStatus.Won, 2), (BetStatus.Pending, 3)], "Multi 2", "", "", 0, [1, 0]),
        new("multi paid in whole chips", 2, 10, [(BetStatus.Pending, 1.85f), (BetStatus.Pending, 1.87f)], "Multi 2", "10", "34", 0, [0, 0]),
        new("single paid in whole chips", 1, 99, [(BetStatus.Pending, 1.37f)], "Single", "99", "135", 0, [0]),
    };

    /// <summary>
    /// Builds a ticket whose legs have match ids from 700 upwards. The away team is put in before
    /// the home team, so a row that went by position instead of IsHome would show them the wrong
    /// way round.
    /// </summary>
    private static HistoryResponseData Ticket(int id, int betType, int? amount, params (BetStatus Status, float Price)[] legs) => new()
    {
        id = id,
        betType = betType,
        betDate = "2026-12-18 14:05",
        betAmount = amount,
        bets = legs.Select((l, i) => new HistoryResponseBets
        {
            matchId = 700 + i,
            price = l.Price,
            status = l.Status,
            compName = "Premier League",
            marketName = "Match result",
            selName = "Home",
            startDate = new DateTime(2026, 12, 18, 14, 5, 0, DateTimeKind.Utc),
            matchMembers = new OrderedDictionary<string, matchMember>
            {
                ["a"] = new matchMember { TeamName = "Away " + i, IsHome = false },
                ["h"] = new matchMember { TeamName = "Home " + i, IsHome = true },
            },
        }).ToList(),
    };

    /// <summary>
    /// Opens the page and returns once its first request is answered. The count taken beforehand
    /// keeps the answer of an earlier visit from ending the wait.
    /// </summary>
    private void OpenHistory()
    {
        Until(() => !Quorvane.Client.Shell.MainMenuManager.Instance!.shell.IsLoadingShowing, "the loading indicator to close");
        var before = Histories().Count;
        Menu.setMenuState(Menu.historyScriptState, Menu.currentState);
        Until(() => Histories().Count > before && Histories()[^1].Answered, "the first history page");
        Settle(3);
    }

    /// <summary>
    /// Picks out history requests by the quoted name in their raw text, as the Action event carries
    /// other requests too, such as placing a bet.
    /// </summary>
    private List<Login.RecordingTransport.Exchange> Histories() =>
        Sent.Where(e => e.EventName == WireEvents.Action && e.Text.Contains("\"betHistory\"", StringComparison.Ordinal)).ToList();

    [Theory]
    [MemberData(nameof(Tickets))]
    public void ATicketRowShowsItsTypeStakePossibleWinAndOutcomes(Case c)
    {
        SignIn();
        OpenHistory();
        // The real first page was empty, so the ticket handed in is the only one listed.
        History.OnHistoryCallBack([Ticket(41, c.BetType, c.Amount, c.Legs)]);
        var row = Assert.Single(History.listTickets);

        Assert.Equal(("41", "2026-12-18 14:05", c.Type, c.Stake, c.Win),
            (row.txtTicketID.Text, row.txtDate.Text, row.txtType.Text, row.txtAmount.Text, row.txtWinSum.Text));
        Assert.Equal(c.RowPicture, row.imgStatus.picture);
        Assert.True(row.imgStatus.Element.ActiveSelf);
        // Leg details are read after the row has been unfolded.
        row.Enlarge();
        Assert.Equal(c.LegPictures, row.listLegs.Select(l => l.imgStatus.picture));
        Assert.Equal(("Home 0", "Away 0"), (row.listLegs[0].txtHomeTeam.Text, row.listLegs[0].txtAwayTeam.Text));
        // The leg's date is formatted from a DateTime, whereas the ticket's own date above is text
        // shown as received.
        Assert.Equal("Fri, 18 December 2026 14:05", row.listLegs[0].txtDate.Text);
        Assert.Equal(NumberFormat.General(c.Legs[0].Price), row.listLegs[0].txtOdd.Text);
    }

    [Fact]
    public void AMultipleShowsTheWonPictureOnceItsLastPendingLegIsWon()
    {
        SignIn();
        OpenHistory();
        History.OnHistoryCallBack([Ticket(1, 2, 50, (BetStatus.Won, 2), (BetStatus.Won, 1.5f), (BetStatus.Pending, 2))]);
        var row = History.listTickets[0];
        Assert.Equal(0, row.imgStatus.picture);
        Assert.Equal(BetStatus.Pending, row.betStatus);
        // Binds the same row again with its last leg won, so its outcome has to be worked out
        // anew.
        row.Set(Ticket(1, 2, 50, (BetStatus.Won, 2), (BetStatus.Won, 1.5f), (BetStatus.Won, 2)));
        Assert.Equal(1, row.imgStatus.picture);
        // The count must restart on each binding: adding to the two wins of the first one would
        // give 5 and not 3.
        Assert.Equal((BetStatus.Won, 3), (row.betStatus, row.wonCount));
    }

    [Fact]
    public void MoreFollowsTwoFullPagesAtChild41AndHidesAfterAnEmptyPage()
    {
        SignIn();
        OpenHistory();
        // A new guest has no tickets: the service's own pages are empty; the full pages are handed in.
        Assert.False(History.btnMore.Element.ActiveSelf);
        Assert.True(History.panelEmpty!.ActiveSelf);
        // Twenty tickets make a full page and bring the More button back. It stands at index 21,
        // behind the 20 rows and one other child.
        History.OnHistoryCallBack(Enumerable.Range(1, 20).Select(i => Ticket(i, 1, 10, (BetStatus.Pending, 2))).ToList());
        Assert.Equal(21, History.btnMore.Element.SiblingIndex);

        var before = Histories().Count;
        History.btnMore.Click();
        Until(() => Histories().Count > before && Histories()[^1].Answered, "the second page");
        Settle(3);
        // Pages count from 0, so the second page is asked for as 1.
        Assert.Equal(1, (int)Data(Histories()[^1])["page"]!);
        Assert.Equal(1, (int)Data(Histories()[^1])["type"]!);
        // The service's own second page was empty, so a full one is handed in, which must show the
        // button again behind 40 rows.
        History.OnHistoryCallBack(Enumerable.Range(21, 20).Select(i => Ticket(i, 1, 10, (BetStatus.Pending, 2))).ToList());
        Assert.True(History.btnMore.Element.ActiveSelf);
        Assert.Equal(41, History.btnMore.Element.SiblingIndex);
        Assert.Equal(40, History.listTickets.Count);

        History.MoreTickets();
        // Also checks the page number, since the answered request for page 1 would otherwise
        // satisfy the wait at once.
        Until(() => Histories()[^1].Answered && (int)Data(Histories()[^1])["page"]! == 2, "the third page");
        Settle(3);
        // The empty third page hides the button and leaves the 40 tickets in place.
        Assert.False(History.btnMore.Element.ActiveSelf);
        Assert.Equal(40, History.listTickets.Count);

        // Opening the page again starts at page 0 with an empty list.
        Menu.goBack();
        OpenHistory();
        Assert.Equal(0, (int)Data(Histories()[^1])["page"]!);
        Assert.Empty(History.listTickets);
    }

    [Fact]
    public void UnfoldingFoldingAndUnfoldingShowsTheLegsOnce()
    {
        SignIn();
        OpenHistory();
        History.OnHistoryCallBack([Ticket(7, 2, 10, (BetStatus.Won, 2), (BetStatus.Pending, 3), (BetStatus.Lost, 1.2f))]);
        var row = History.listTickets[0];
        // A folded row is 170 high. Unfolding adds the 320 of the enlarged part, which makes 490.
        Assert.Equal((170f, false), (row.Element.SizeDelta.Y, row.imgEnlarged.ActiveSelf));

        Host.StepSeconds(0.5f);
        Host.Click(row.Element.Find("summary")!);
        Host.Step();
        Assert.Equal((490f, true), (row.Element.SizeDelta.Y, row.imgEnlarged.ActiveSelf));
        Assert.Equal(320, row.imgEnlarged.Height);
        row.Enlarge();
        Assert.Equal((170f, false), (row.Element.SizeDelta.Y, row.imgEnlarged.ActiveSelf));
        row.Enlarge();
        Host.Step();

        Assert.Equal(3, row.listLegs.Count);
        // Counts live children only. Unfolding a second time must not add another set of legs,
        // which would make six.
        Assert.Equal(3, row.parent.Children.Count(c => !c.IsDestroyed));
        Assert.Equal([700, 701, 702], row.listLegs.Select(l => l.matchID));
    }

    /// <summary>
    /// Allows half a unit on each edge, so that rounding in the layout does not fail a part that
    /// touches the border.
    /// </summary>
    private static bool Inside(Quorvane.Ui.Rect outer, Quorvane.Ui.Rect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.X + inner.Width <= outer.X + outer.Width + 0.5f
        && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

    [Fact]
    public void EveryLegOfAnUnfoldedMultipleCanBeDraggedIntoViewWithItsPriceOnItsOwnCard()
    {
        SignIn();
        OpenHistory();
        History.OnHistoryCallBack([Ticket(9, 2, 10, (BetStatus.Won, 2), (BetStatus.Pending, 3.45f), (BetStatus.Pending, 1.2f), (BetStatus.Lost, 7.5f))]);
        var row = History.listTickets[0];
        Host.StepSeconds(0.5f);
        Host.Click(row.Element.Find("summary")!);
        Host.Step(2);
        var strip = row.imgEnlarged.Find("legs")!;
        var viewport = strip.Find("Viewport")!;
        foreach (var leg in row.listLegs)
        {
            // Each price lies on its own card, clear of every other card.
            Assert.True(Inside(leg.Element.WorldRect, leg.txtOdd.Element.WorldRect), "price outside its card");
            // ...and nearer its own pick than any other card.
            var price = leg.txtOdd.Element.WorldRect;
            // The distance from the right edge of the pick's text to the left edge of its price.
            var gapToPick = price.X - leg.txtEvent.Element.WorldRect.XMax;
            foreach (var other in row.listLegs.Where(o => o != leg))
            {
                var card = other.Element.WorldRect;
                Assert.False(card.Overlaps(price), "price over another card");
                // Measures on the side where the other card lies. For a price from 300 to 340, a
                // card starting at 360 is 20 away, and one ending at 270 is 30 away.
                var gap = card.X >= price.XMax ? card.X - price.XMax : price.X - card.XMax;
                Assert.True(gapToPick < gap, $"price {gapToPick} from its pick but {gap} from another card");
            }
        }
        // A finger drags the strip leftwards until the last leg shows in full.
        var last = row.listLegs[^1];
        // Stops as soon as the last leg is in full view, and after eight drags at the latest, so a
        // strip that does not move fails the check below instead of looping forever.
        for (var i = 0; i < 8 && !Inside(viewport.WorldRect, last.Element.WorldRect); i++)
        {
            // Takes only the height from the first leg, since that leg may have left the view by
            // now. The drag starts at 80 percent of the viewport's width and moves left by 60
            // percent, so it ends at 20 percent, still inside.
            Host.DragAt(Host.CenterOf(row.listLegs[0].txtMarketName.Element) with { X = viewport.WorldRect.X + viewport.WorldRect.Width * 0.8f },
                new System.Numerics.Vector2(-viewport.WorldRect.Width * 0.6f, 0));
            // Gives the strip time to come to rest before its position is read again.
            Host.StepSeconds(0.5f);
        }
        Assert.True(Inside(viewport.WorldRect, last.Element.WorldRect), "the last leg is not fully in view");
    }

    [Fact]
    public void ARealBetPlacedFromAMatchPageIsListedAndItsLegLeadsBackToTheStatistics()
    {
        SignIn();
        OpenTab();
        Until(() => Start.listStatsMatches.Count > 0, "today's matches");
        // The first match of the day that can still be bet on, opened from its statistics page.
        StatsMatchCallBackExample? open = null;
        // Works on a copy of the ids, as the loop opens matches while it runs. It ends at the
        // first match that still takes bets; if there is none, the check below fails.
        foreach (var id in Start.listStatsMatches.Select(r => r.ID).ToList())
        {
            Answered(WireRequests.GetMatchById, () => Statistics.GetMatchById(id));
            if (MatchPage.match is { BetAvailable: true } m) { open = m; break; }
        }
        Assert.NotNull(open);
        Until(() => !Quorvane.Client.Shell.MainMenuManager.Instance!.shell.IsLoadingShowing, "the loading indicator to close");
        MatchPage.GotToBetting();
        Until(() => GamePanelScript.Instance?.match?.id == open!.Id, "the match in the sportsbook");
        // Relies on the wait above, which has made sure that the view exists and holds the chosen
        // match.
        var view = GamePanelScript.Instance!;
        // The header names the opened match's own sport, region and competition.
        var catalogue = Service!.Services.GetModule<Quorvane.Server.Features.Sportsbook.SportsbookModule>().Catalogue;
        string region, competition;
        int sport;
        // Reads the service's catalogue while holding its lock and copies the names out, so that
        // the lock is not held during the waits that follow.
        lock (catalogue.Gate)
        {
            var entry = catalogue.Find(open!.Id)!;
            (region, competition, sport) = (entry.Competition.Region.Name, entry.Competition.Name, entry.Sport.SportId);
        }
        Until(() => view.txtCompetition!.Text == region + " >> " + competition, "the match's own region and competition");
        // A sport id missing from the picture index falls back to the index's default value, and
        // the same lookup must explain the picture shown.
        Assert.Equal(SportPictures.sprSports[SportPictures.CreateIndex().GetValueOrDefault(sport)], view.imgSport!.Glyph);
        Until(() => view.panelMore.listGOs.OfType<ButtonGameScript>().SelectMany(r => r.btns).Any(b => b.buttonThis.Interactable && b.selection != null), "an open price");
        // Repeats the search of the wait above, which reports only that an open price exists and
        // not which one.
        var odd = view.panelMore.listGOs.OfType<ButtonGameScript>().SelectMany(r => r.btns).First(b => b.buttonThis.Interactable && b.selection != null);
        odd.buttonThis.Click();
        Host.Step();
        // Sets the stake in the shared state before confirming; the same 20 must come back in the
        // history row.
        BettingManagerScript.betSum = 20;
        view.BetConfirm();
        Until(() => Sent.Any(e => e.Text.Contains("\"doBet\"", StringComparison.Ordinal) && e.Answered), "the bet");
        Settle(5);

        OpenHistory();
        var row = Assert.Single(History.listTickets);
        Assert.Equal(("Single", "20"), (row.txtType.Text, row.txtAmount.Text));
        // Works out the possible win from the price that was pressed, in decimal and cut down to
        // whole chips: a price of 1.37 would give 27, from 27.4.
        Assert.Equal(NumberFormat.Plain((long)Math.Floor(20 * (decimal)odd.price)), row.txtWinSum.Text);
        Assert.Equal(0, row.imgStatus.picture);
        row.Enlarge();
        var leg = Assert.Single(row.listLegs);
        // The leg must carry the id under which the match was opened in the statistics, because
        // its button uses that id to lead back there.
        Assert.Equal(open!.Id, leg.matchID);
        Assert.Equal((open.HomeTeam![0].name, open.AwayTeam![0].name), (leg.txtHomeTeam.Text, leg.txtAwayTeam.Text));

        var ask = Answered(WireRequests.GetMatchById, () => leg.btnStatistic!.Click());
        Assert.Equal(open.Id, (int)Data(ask)["matchId"]!);
        Until(() => ReferenceEquals(Menu.currentState, MatchPage), "the statistics page");
    }
}
