/*
 * Checks how the tournaments tab turns the service's answers into items, and how joining and
 * leaving run from the button to the service and back. Most tests sign in, pass made-up
 * tournaments through Show and read the resulting items; the last two use the programme the real
 * service sends. Items request their own players, so Show waits for those answers before a test
 * puts its own players in. Expanding an item builds its player rows from that data, which
 * therefore has to be set before OpenTournament is called.
 */
using Quorvane.Client.Skin;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Client.Tournaments;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Tests.Competitive;

/// <summary>The tournaments tab on the real main screen against the real service.</summary>
public sealed class TournamentsTabTests : CompetitiveTestBase
{
    /// <summary>
    /// Needs a signed-in main screen, as Menu comes from the main menu's instance. Looked up afresh
    /// on each use, so it follows the current session.
    /// </summary>
    private static TournamentsPanelScript Panel => ((TournamentsTabPage)Menu.tournamentsState!).panel!;

    /// <summary>
    /// The defaults describe a joinable tournament: status 1, not joined, a fee of 10 chips, an
    /// hour and a half long and without prizes. Tests override just the part they are about.
    /// </summary>
    private static Tournament Item(int id, int status = 1, bool joined = false, string start = "2025-03-05T14:30:00Z",
        string end = "2025-03-05T16:00:00Z", string currency = "chips", int fee = 10, params BalanceValue[] prizes) => new()
    {
        id = id, name = "Cup " + id, entryFee = fee, entryFeeCurrency = currency, startDate = start, endDate = end,
        status = status, isJoined = joined, winnerScheme = prizes.ToList(),
    };

    /// <summary>Builds the list from an answer, as if the service had sent it.</summary>
    private List<TournamentsNameScript> Show(params Tournament[] tournaments)
    {
        // Bypasses the tournaments request, but the items built here still send real players
        // requests. An answer landing after Show returned would overwrite the
        // tournamentPlayersData a test has just assigned.
        Panel.OnTournaments(new TounramentsCallBack { tournaments = tournaments.ToList() });
        // The items' own players requests go to the service; let their answers land first.
        Until(() => SentOf(WireRequests.GetTournamentPlayers).All(e => e.Answered), "the players answers");
        Host.Step(2);
        return Panel.listTournaments;
    }

    /// <summary>
    /// Keeps the order given, which the rows and their numbers follow; a test that needs a leader
    /// puts the highest score first.
    /// </summary>
    private static TournamentPlayersData Players(params (int Id, float Score)[] players) => new()
    {
        players = players.Select(p => new TournamentPlayer { playerId = p.Id, conValue = p.Score, nickName = "P" + p.Id }).ToList(),
    };

    /// <summary>
    /// Times show in the zone SignIn sets, UTC, so 23:05 at +02:00 reads 21:05. Durations stay in
    /// hours: 45 minutes gives 0.75h and a full day 24h, not one day.
    /// </summary>
    [Theory]
    [InlineData("2025-03-05T14:30:00Z", "2025-03-05T16:00:00Z", "Start Mar 5, 14:30", "Duration 1.5h")]
    [InlineData("2025-03-05T09:05:00Z", "2025-03-05T10:05:00Z", "Start Mar 5, 09:05", "Duration 1h")]
    [InlineData("2025-03-05T21:05:00Z", "2025-03-06T21:05:00Z", "Start Mar 5, 21:05", "Duration 24h")]
    [InlineData("2025-03-05T23:05:00+02:00", "2025-03-05T23:50:00+02:00", "Start Mar 5, 21:05", "Duration 0.75h")]
    public void StartAndDurationTexts(string start, string end, string startText, string durationText)
    {
        SignIn();
        var item = Assert.Single(Show(Item(7, start: start, end: end)));
        Assert.Equal(startText, item.txtStartDate.Text);
        Assert.Equal(durationText, item.txtEndtDate.Text);
        Assert.Equal("Tour ID: 7", item.txtTournamentID.Text);
        Assert.Equal("Cup 7", item.txtName.Text);
    }

    /// <summary>
    /// Places are split by semicolons, and each holds chips, gems and vipCoin in that order. Sums
    /// run over the places: 100 and 50 chips give one field of 150. A currency whose sum is zero
    /// gets no field, so the all-zero scheme shows nothing.
    /// </summary>
    [Theory]
    [InlineData("100,0,0;50,0,0;0,5,0", "150 chips|5 gems")]
    [InlineData("0,0,0;0,0,0", "")]
    [InlineData("0,0,7;10,0,3", "10 chips|10 vipCoin")]
    public void PrizeFieldsSumEachCurrency(string scheme, string expected)
    {
        SignIn();
        var prizes = scheme.Split(';').Select(l => l.Split(',').Select(int.Parse).ToArray())
            .Select(v => new BalanceValue { chips = v[0], gems = v[1], vipCoin = v[2] }).ToArray();
        var item = Assert.Single(Show(Item(1, prizes: prizes)));
        string[] names = ["chips", "gems", "vipCoin"];
        int[] glyphs = [Icons.Coin, Icons.Gem, Icons.VipCrown];
        // The icon is the sole sign of the currency on a prize field, so its glyph is mapped back
        // to a name. A glyph outside the three gives index -1 and fails the test.
        var shown = item.listPrizes.Select(p => p.txtValue.Text + " " + names[Array.IndexOf(glyphs, p.imgCoin.Glyph)]);
        Assert.Equal(expected, string.Join("|", shown));
        // The parent element must hold exactly the listed fields, with no leftover template or
        // stray child.
        Assert.Equal(item.listPrizes.Count, item.parentPrize.Children.Count);
    }

    /// <summary>
    /// Status 1 makes the button usable, 0 shows Join but disabled, and 2 shows Finished, disabled.
    /// When joined, the normal label and the fee icon are hidden and the fee text carries "Leave"
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, "Join", true, true)]
    [InlineData(1, false, true, "Join", true, true)]
    [InlineData(1, true, true, "Leave", false, false)]
    [InlineData(2, false, false, "Finished", true, true)]
    public void StatusDecidesTheButton(int status, bool joined, bool enabled, string label, bool labelShown, bool feeShown)
    {
        SignIn();
        var item = Assert.Single(Show(Item(3, status, joined, fee: 25)));
        Assert.Equal(enabled, item.btnJoin.Interactable);
        Assert.Equal(labelShown, item.btnJoinText.Element.ActiveSelf);
        Assert.Equal(feeShown, item.imgFee.Element.ActiveSelf);
        // Reads the label from whichever text holds it: the button text, or the fee text when
        // joined.
        Assert.Equal(label, labelShown ? item.btnJoinText.Text : item.txtFee.Text);
        if (feeShown) Assert.Equal("25", item.txtFee.Text);
        Assert.Equal(joined ? item.leaveColor : item.joinColor, item.btnImage.Color);
        Assert.Equal(joined, item.isStarted);
    }

    /// <summary>
    /// An unknown currency name and a missing one both fall back to the ticket icon.
    /// </summary>
    [Theory]
    [InlineData("chips", Icons.Coin)]
    [InlineData("gems", Icons.Gem)]
    [InlineData("vipCoin", Icons.VipCrown)]
    [InlineData("coins", Icons.Ticket)]
    [InlineData(null, Icons.Ticket)]
    public void FeeIconByCurrency(string? currency, int glyph)
    {
        SignIn();
        var item = Assert.Single(Show(Item(4, currency: currency!)));
        Assert.Equal(glyph, item.imgFee.Glyph);
    }

    /// <summary>
    /// A bar is the score divided by the leader's: 150 of 200 gives 0.75. Negative scores give 0,
    /// and a leader at zero or below gives 0 for the whole list, so nothing is divided by zero.
    /// </summary>
    [Theory]
    [InlineData("200,150,50", "1,0.75,0.25")]
    [InlineData("0,0", "0,0")]
    [InlineData("-10,-40", "0,0")]
    [InlineData("100,-50", "1,0")]
    public void BarsAreRelativeToTheLeader(string scores, string bars)
    {
        SignIn();
        var item = Assert.Single(Show(Item(5)));
        var values = scores.Split(',').Select(float.Parse).ToArray();
        // The second score goes to the signed-in player and the others get ids from 90,000 up.
        // Every case therefore needs at least two scores; the colour check below would also fail
        // on a negative repeat count.
        item.tournamentPlayersData = Players(values.Select((v, i) => (i == 1 ? BettingManagerScript.ID : 90_000 + i, v)).ToArray());
        item.OpenTournament();
        Host.Step();
        Assert.Equal(bars.Split(',').Select(float.Parse), item.listPlayers.Select(r => r.slider.Value));
        Assert.Equal(Enumerable.Range(1, values.Length).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            item.listPlayers.Select(r => r.txtNum.Text));
        // Only the signed-in player's row takes the own colour.
        Assert.Equal([false, true, .. Enumerable.Repeat(false, values.Length - 2)], item.listPlayers.Select(r => r.background!.Color == r.colorMine));
        Assert.Equal("Tour ID: " + BettingManagerScript.ID, item.listPlayers[1].txtID.Text);
    }

    [Fact]
    public void ExpandingAThenBLeavesACollapsed()
    {
        SignIn();
        var items = Show(Item(1), Item(2), Item(3));
        var (a, b, c) = (items[0], items[1], items[2]);
        // Set after Show, whose wait has let the service's own answers land. The third item gets
        // an empty list to cover the case without players.
        a.tournamentPlayersData = Players((90_001, 10));
        b.tournamentPlayersData = Players((90_002, 20), (90_003, 5));
        c.tournamentPlayersData = new TournamentPlayersData { players = [] };

        a.OpenTournament();
        Assert.Equal((true, 675f), (a.isEnlarged, a.thisRect.SizeDelta.Y));
        // Opening b has to collapse a by itself: 675 is the open height and 197.3 the closed one.
        b.OpenTournament();
        Host.Step();
        Assert.Equal((false, 197.3f, false), (a.isEnlarged, a.thisRect.SizeDelta.Y, a.parentTransform.ActiveSelf));
        Assert.Equal((true, 675f, true), (b.isEnlarged, b.thisRect.SizeDelta.Y, b.parentTransform.ActiveSelf));
        Assert.Equal(2, b.listPlayers.Count);
        // No players: no expanding.
        c.OpenTournament();
        Assert.Equal((false, 197.3f), (c.isEnlarged, c.thisRect.SizeDelta.Y));
        Assert.True(b.isEnlarged);
        // Tapping the open one again closes it; its rows are built once.
        b.OpenTournament();
        Assert.Equal((false, 197.3f, 2), (b.isEnlarged, b.thisRect.SizeDelta.Y, b.listPlayers.Count));
    }

    [Fact]
    public void TwelveTournamentsSendTwelvePlayerRequestsAndABadDateStopsTheList()
    {
        SignIn();
        // Counted first because requests may already have gone out since sign-in; the checks below
        // look at the new ones.
        int before = SentOf(WireRequests.GetTournamentPlayers).Count;
        Show(Enumerable.Range(1, 12).Select(i => Item(i)).ToArray());
        Assert.Equal(12, Panel.listTournaments.Count);
        Assert.Equal(12, SentOf(WireRequests.GetTournamentPlayers).Count - before);
        // Cuts each request from the tournamentId key up to the next comma, so ids compare whole
        // and 1 is not taken for 12. The order must match the list.
        Assert.Equal(Enumerable.Range(1, 12).Select(i => $"\"tournamentId\":{i}"),
            SentOf(WireRequests.GetTournamentPlayers).Skip(before).Select(e => e.Text[e.Text.IndexOf("\"tournamentId\"", StringComparison.Ordinal)..].Split(',')[0]));

        // The second item's date cannot be read, so building ends there: item 1 stays, item 3 is
        // not reached, and the bad one leaves neither a list entry nor an element. The twelve
        // earlier items are gone.
        Show(Item(1), Item(2, start: "not a date"), Item(3));
        Assert.Single(Panel.listTournaments);
        Assert.Single(Panel.parent.Children);
        // An answer with an error changes nothing.
        Panel.OnTournaments(new TounramentsCallBack { error = new BetResponseError { description = "no" } });
        Assert.Single(Panel.listTournaments);
    }

    [Fact]
    public void TheTabAndTheBottomPanelAskForTheProgrammeAndJoinAndLeaveRunAgainstTheService()
    {
        SignIn();
        int lists = SentOf(WireRequests.GetTournaments).Count;
        Host.Click("tournamentButton");
        Until(() => Panel.listTournaments.Count > 0, "the tournaments");
        Assert.Same(Menu.tournamentsState, Menu.currentState);
        Assert.Equal(lists + 1, SentOf(WireRequests.GetTournaments).Count);
        MainMenuManager.Instance!.panelBottom.SwipeTournaments();
        Assert.Equal(lists + 2, SentOf(WireRequests.GetTournaments).Count);
        // Both answers must be in before an item is picked, because an answer rebuilds the list
        // and would leave the test holding an old item.
        WaitAnswered(WireRequests.GetTournaments, lists + 2);
        Host.Step(2);
        Assert.NotEmpty(Panel.listTournaments);

        // Open and free, so the new guest's balance plays no part in the join. The service's
        // programme has to contain such a tournament.
        var item = Panel.listTournaments.First(t => t.tournament!.status == 1 && t.tournament.entryFee == 0);
        item.btnJoin.Click();
        WaitPopup(TournamentsNameScript.JoinedText);
        Assert.True(item.isStarted);
        Assert.Equal("Leave", item.txtFee.Text);
        Assert.False(item.imgFee.Element.ActiveSelf);
        // Joining makes the item fetch its players again. Expanding before that answer would build
        // rows without the signed-in player.
        Until(() => item.tournamentPlayersData?.players?.Any(p => p.playerId == BettingManagerScript.ID) == true, "the new players answer");
        item.OpenTournament();
        Assert.True(item.isEnlarged);
        Assert.Equal(item.listPlayers[0].colorMine, item.listPlayers.Single(r => r.player!.playerId == BettingManagerScript.ID).background!.Color);

        var popup = MainMenuManager.Instance!.panelPopup;
        popup.btnOK.Click();
        // On a joined item the button asks first; the leave request goes out when the popup is
        // confirmed.
        item.btnJoin.Click();
        Host.Step();
        Assert.Equal(TournamentsNameScript.LeaveWarning, popup.txtInfo.Text);
        Assert.Equal("Leave", popup.ButtonLabel!.Text);
        // Taken while the warning is up, as the baseline for showing that cancelling sends nothing
        // and confirming sends one request.
        int leaves = SentOf(WireRequests.UnJoinTournament).Count;
        // Cancel changes nothing.
        Assert.True(Host.IsVisible("btnCancel"));
        Host.Click(popup.btnCancel!.Element);
        Settle(20);
        Assert.False(popup.IsShown);
        Assert.True(item.isStarted);
        Assert.Equal(leaves, SentOf(WireRequests.UnJoinTournament).Count);
        item.btnJoin.Click();
        Host.Step();
        Assert.Equal(TournamentsNameScript.LeaveWarning, popup.txtInfo.Text);
        popup.btnOK.Click();
        WaitPopup(TournamentsNameScript.LeftText);
        // The popup is reused, so the cancel button from the warning must be hidden again for the
        // plain notice.
        Assert.False(popup.btnCancel.Element.ActiveSelf);
        Assert.Equal(leaves + 1, SentOf(WireRequests.UnJoinTournament).Count);
        Assert.False(item.isStarted);
        Assert.Equal("Join", item.btnJoinText.Text);
        Assert.Equal("0", item.txtFee.Text);
        Assert.False(item.isEnlarged);
        // The popup's button only closes it now.
        popup.btnOK.Click();
        // Gives the closing popup time to finish, and a leave request still tied to the button
        // time to show up in the count.
        Settle(20);
        Assert.Equal(leaves + 1, SentOf(WireRequests.UnJoinTournament).Count);
        Assert.False(popup.IsShown);
    }

    [Fact]
    public void ARefusedJoinShowsTheServicesTextAndStaysNotJoined()
    {
        SignIn();
        Open(Menu.tournamentsState);
        Until(() => Panel.listTournaments.Count > 0, "the tournaments");
        // A new guest has no VIP standing, so the service turns down a join on an open tournament
        // with vipStatus above 0.
        var vip = Panel.listTournaments.First(t => t.tournament!.status == 1 && t.tournament.vipStatus > 0);
        vip.btnJoin.Click();
        WaitPopup("This tournament is for VIP players");
        Assert.False(vip.isStarted);
        Assert.Equal("Join", vip.btnJoinText.Text);
        // A refusal uses the plain popup, whose button reads OK and not the Leave of the warning.
        Assert.Equal("OK", MainMenuManager.Instance!.panelPopup.ButtonLabel!.Text);
    }
}
