/*
 * Checks the offers shown at login: the order in which the overlay takes them, the welcome, daily
 * and free bet panels, and the wheel that turns to the drawn prize. Tests either log in as a
 * guest, which brings offers 10, 6 and 9 from the service, or pass hand-made ones to Overlay.Set.
 * The offer with the highest priority is the current one, and finishing or closing it lets the
 * next take its turn. The free bet, offer 9, hides the overlay and waits behind the btnFreeBet
 * entry on the main screen. Claim buttons come up after a delay, so tests step time before
 * pressing them.
 */
using Quorvane.Client.State;
using Quorvane.Client.Rewards;
using Quorvane.Client.Net;
using Quorvane.Protocol;
using Quorvane.Ui.Input;

namespace Quorvane.Client.Tests.Rewards;

public sealed class BonusOverlayTests : RewardsTestBase
{
    [Fact]
    public void LoginOffersShowWelcomeThenDailyCollectingPaysAndCountsTheBalanceUp()
    {
        LogInAsGuest();
        Assert.True(Host.IsVisible("panelWelcome"));
        Assert.Equal([10, 6, 9], Overlay.bonuses.Select(b => b.id));
        // The overlay works on the user's own list, not on a copy, so an offer removed by one is
        // gone for the other.
        Assert.Same(BettingManagerScript.user!.bonuses, Overlay.bonuses);
        var welcome = Overlay.welcomeBonus!;
        Assert.Equal("Let's Play", welcome.btnClaimText.Text);
        Host.StepSeconds(0.6f);
        Assert.True(welcome.btnClaim.Element.ActiveSelf && welcome.btnClaim.Interactable);

        Host.Click(welcome.btnClaim.Element);
        // The pushed profile update may bring the balance before the answer: wait for the answer's own effect too.
        Until(() => BettingManagerScript.balance == 1500 && !Host.IsVisible("panelWelcome"), "the welcome gift");
        // The balance is already 1500 here, but the label counts up to it, so time must pass
        // before its text is compared.
        Host.StepSeconds(1.2f);
        Assert.Equal("1500", Host.LabelText("txtBalance"));
        Host.StepSeconds(0.5f);

        Assert.False(Host.IsVisible("panelWelcome"));
        Assert.True(Host.IsVisible("panelDaily"));
        Assert.Equal([6, 9], Overlay.bonuses.Select(b => b.id));
        var daily = Overlay.dailyBonus!;
        Assert.Equal("6", daily.txtDay.Text);
        Assert.Equal("100", daily.txtCoins.Text);
        Host.StepSeconds(0.6f);

        Host.Click(daily.btnClaim.Element);
        Until(() => BettingManagerScript.balance == 1600 && daily.anim.CurrentState != null, "the daily prize");
        Assert.Equal("Coin", daily.anim.CurrentState);
        Host.StepSeconds(0.6f);
        // The countdown starts just under a full day once the prize is collected, and each further
        // second takes one off the text.
        Assert.Equal("23:59:59", daily.txtCountDown.Text);
        Host.StepSeconds(1);
        Assert.Equal("23:59:58", daily.txtCountDown.Text);
        // About 3.7 seconds after the collection (0.6 + 1 + 2.1) the overlay has put itself away
        // without another press.
        Host.StepSeconds(2.1f);
        Assert.False(Overlay.Element.ActiveSelf);
        // The free bet is still waiting: its entry shows on the sportsbook tab.
        Host.Step(2);
        Assert.True(Host.IsVisible("btnFreeBet"));
    }

    /// <summary>
    /// In the last row the offers are 100, 101 and 102 with priorities 1, 9 and 9. Offer 101 comes
    /// first, 102 follows because ties keep list order, and 100 is last, which gives the indexes 1,
    /// 2, 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 5, 1 }, new[] { 5, 3, 1 }, new[] { 1, 0, 2 })]
    [InlineData(new[] { 4, 4, 4 }, new[] { 4, 4, 4 }, new[] { 0, 1, 2 })]
    [InlineData(new[] { 1, 9, 9 }, new[] { 9, 9, 1 }, new[] { 1, 2, 0 })]
    public void OffersShowByPriorityAndEqualPrioritiesKeepListOrder(int[] priorities, int[] shownPriorities, int[] shownOffers)
    {
        LogInWithoutOffers();
        // Kinds the overlay does not draw still take their turn, so the order shows without panels.
        var offers = priorities.Select((p, i) => Offer(100 + i, p)).ToList();
        var shown = new List<(int Priority, int Offer)>();

        Overlay.Set(offers);
        for (int i = 0; i < priorities.Length; i++)
        {
            // Priority and ID must be read before BonusDone, which removes the current offer and
            // moves both on to the next.
            shown.Add((Overlay.priority, Overlay.ID - 100));
            Overlay.BonusDone(Overlay.ID);
        }

        Assert.Equal(shownPriorities.Zip(shownOffers), shown.Select(s => (s.Priority, s.Offer)));
        Assert.Empty(Overlay.bonuses);
    }

    [Fact]
    public void AFreeBetOnTopHidesTheOverlayAndBlocksTheOffersBelow()
    {
        LogInWithoutOffers();
        // The free bet has the top priority, 8, so the offers with 5 and 2 do not get their turn
        // while it waits. All three stay in the list.
        Overlay.Set([Offer(10, 2), Offer(9, 8), Offer(6, 5)]);
        Host.Step();

        Assert.False(Overlay.Element.ActiveSelf);
        Assert.Equal(9, Overlay.ID);
        Assert.Equal(3, Overlay.bonuses.Count);
    }

    [Fact]
    public void AnUnknownOfferKindStaysInTheListAndShowsNothing()
    {
        LogInWithoutOffers();
        Overlay.Set([Offer(42, 9)]);
        Host.Step();
        Assert.False(Overlay.Element.ActiveSelf);
        Assert.Single(Overlay.bonuses);
    }

    /// <summary>
    /// The coins are 100 times the flag. The day is the flag less one, as in 2 giving 1 and 7
    /// giving 6, except that flag 1 also shows 6.
    /// </summary>
    [Theory]
    [InlineData(1, "6", "100")]
    [InlineData(2, "1", "200")]
    [InlineData(7, "6", "700")]
    public void DailyShowsTheDayOfItsFlag(int flag, string day, string coins)
    {
        LogInWithoutOffers();
        Overlay.Set([Offer(6, 5, flag)]);
        Assert.Equal(day, Overlay.dailyBonus!.txtDay.Text);
        Assert.Equal(coins, Overlay.dailyBonus.txtCoins.Text);
        Assert.False(Overlay.dailyBonus.btnClaim.Element.ActiveSelf);
        Host.StepSeconds(0.6f);
        Assert.True(Overlay.dailyBonus.btnClaim.Interactable);
    }

    [Fact]
    public void PressingTheDailyButtonAfterCollectionOnlyCloses()
    {
        LogInAsGuest();
        var welcome = Overlay.welcomeBonus!;
        welcome.Close();
        var daily = Overlay.dailyBonus!;
        Host.StepSeconds(0.6f);
        daily.Claim();
        // Both signs are awaited, the changed label and the visible countdown, so the second Claim
        // surely meets a panel that has finished collecting.
        Until(() => daily.btnClaimText.Text != "Claim" && daily.txtCountDown.Element.ActiveSelf, "the collection");
        var balance = BettingManagerScript.balance;
        // The number of sent requests is kept to prove that the second press asks the service for
        // nothing, beyond leaving the balance alone.
        var sent = Sent.Count;

        daily.Claim();
        Host.StepSeconds(0.5f);

        Assert.False(daily.Element.ActiveSelf);
        Assert.Equal(sent, Sent.Count);
        Assert.Equal(balance, BettingManagerScript.balance);
    }

    [Fact]
    public void TheFreeBetEntryOpensTheRevealAndTheWheelTurnsToTheDrawnPrize()
    {
        LogInAsGuest();
        Overlay.welcomeBonus!.Close();
        Overlay.dailyBonus!.Close();
        Overlay.Element.SetActive(false);
        Host.Step(2);
        Assert.True(Host.IsVisible("btnFreeBet"));

        Host.Click("btnFreeBet");
        var free = Host.Find("panelFreeBet").Get<FreeBetBonusScript>()!;
        Assert.True(free.Element.ActiveSelf);
        Assert.Equal("Start", free.btnClaimText.Text);
        Host.StepSeconds(2.2f);
        Assert.True(free.btnClaim.Interactable);
        Assert.Equal(1f, free.btnClaim.Element.LocalScale.X);

        Host.Click(free.btnClaim.Element);
        Until(() => free.pData != null, "the draw");
        // The service picks the prize, so nothing is compared with a fixed one: the drawn id
        // indexes both the skeletons and the wheel's angles.
        int drawn = free.pData!.id;
        Assert.True(free.skeletons[drawn].ActiveSelf);
        Host.StepSeconds(0.5f);
        // The wheel's rotation is normalised first, as the raw angle may differ from the table's
        // by whole turns; zero decimals leave room for rounding.
        Assert.Equal(RotateCircleManager.Angles[drawn], RotateCircleManager.Normalised(free.wheel!.fortunaTransform.LocalRotation), 0);
        Host.StepSeconds(3.2f);
        // The new balance is checked about 3.7 seconds after the draw, and the panel has closed
        // itself after another 3.2.
        Assert.Equal(free.pData.player!.chips, BettingManagerScript.balance);
        Host.StepSeconds(3.2f);
        Assert.False(free.Element.ActiveSelf);
        Assert.DoesNotContain(Overlay.bonuses, b => b.id == 9);
        Host.Step(2);
        Assert.False(Host.IsVisible("btnFreeBet"));
    }

    /// <summary>
    /// Presses Escape, then steps 0.7 seconds so that the panel on top has closed before the caller
    /// looks.
    /// </summary>
    private void Back()
    {
        Host.Key(UiKey.Escape);
        Host.StepSeconds(0.7f);
    }

    [Fact]
    public void TheBackKeyClosesTheOfferOnTopAndLeavesThePage()
    {
        LogInAsGuest();
        Assert.True(Host.IsVisible("panelWelcome"));
        var page = Menu.currentState;

        Back();
        Assert.False(Host.IsVisible("panelWelcome"));
        Assert.True(Host.IsVisible("panelDaily"));
        Assert.Same(page, Menu.currentState);

        Back();
        Assert.False(Overlay.Element.ActiveSelf);
        Assert.Same(page, Menu.currentState);

        Host.Step(2);
        Host.Click("btnFreeBet");
        Assert.True(Host.IsVisible("panelFreeBet"));
        Host.StepSeconds(2.2f);
        // The info panel lies over the free bet, so two presses are needed: each closes only the
        // topmost panel, and the page beneath stays current.
        Host.Click("btnFreeBetInfo");
        Assert.True(Host.IsVisible("panelInfo"));
        Back();
        Assert.False(Host.IsVisible("panelInfo"));
        Assert.True(Host.IsVisible("panelFreeBet"));
        Back();
        Assert.False(Host.IsVisible("panelFreeBet"));
        Assert.Same(page, Menu.currentState);
    }

    [Fact]
    public void TheDailyPrizesXKeepsTheFreeBetEntryForTheSession()
    {
        LogInAsGuest();
        Overlay.welcomeBonus!.Close();
        Host.StepSeconds(0.6f);
        Assert.True(Host.IsVisible("panelDaily"));

        Host.Click(Overlay.dailyBonus!.btnClose!.Element);
        Host.Step(2);

        Assert.False(Overlay.Element.ActiveSelf);
        Assert.True(Host.IsVisible("btnFreeBet"));
        // Leaving the sportsbook tab and coming back checks that the entry depends on the waiting
        // offer and not on the tab having stayed open.
        Press("profileButton");
        Press("sportsBookButton");
        Host.Step(2);
        Assert.True(Host.IsVisible("btnFreeBet"));
    }

    [Fact]
    public void ACollectedDailyPrizeDoesNotComeBackAfterTheFreeBet()
    {
        LogInAsGuest();
        Overlay.welcomeBonus!.Close();
        var daily = Overlay.dailyBonus!;
        Host.StepSeconds(0.6f);
        Host.Click(daily.btnClaim.Element);
        Until(() => !Overlay.Element.ActiveSelf, "the daily prize collected and put away");
        Host.Step(2);

        Host.Click("btnFreeBet");
        // The free bet is closed without being collected, which is the moment when a daily offer
        // still in the list would be shown again.
        Host.Click(Host.Find("btnFreeBetClose"));
        Host.StepSeconds(CloseDelaySeconds);

        Assert.False(Host.IsVisible("panelDaily"));
        Assert.False(Overlay.Element.ActiveSelf);
        Assert.DoesNotContain(Overlay.bonuses, b => b.id == BonusIds.Daily);
    }

    /// <summary>
    /// Follows the panel's own delay with half a second to spare, so the test keeps working if
    /// CloseDelay changes.
    /// </summary>
    private const float CloseDelaySeconds = BonusScript.CloseDelay + 0.5f;

    [Fact]
    public void ARefusedFreeBetCollectShowsTheServicesReasonAndNoPrize()
    {
        LogInAsGuest();
        Overlay.welcomeBonus!.Close();
        Overlay.dailyBonus!.Close();
        Host.Step(2);
        // The free bet is taken on another device first: the service refuses the second collect.
        string? first = null;
        // The request goes out directly and not through the panel, so the entry still offers the
        // free bet. Its answer must arrive before the click below, or the panel's own collect
        // could be the one accepted.
        ServiceRequest.SendText(WireEvents.Action, """{"request":"collectBonus","data":{"bonusId":9}}""", a => first = a);
        Until(() => first != null, "the first collect");
        var balance = BettingManagerScript.balance;

        Host.Click("btnFreeBet");
        var free = Host.Find("panelFreeBet").Get<FreeBetBonusScript>()!;
        Host.StepSeconds(2.2f);
        Host.Click(free.btnClaim.Element);
        Until(() => Main.panelPopup.IsShown, "the refusal");

        // The expected text is read from the answer to the last collectBonus request, so the
        // wording may change on the service without breaking the test.
        var reason = (string?)Json(Sent.Last(e => e.Text.Contains("collectBonus", StringComparison.Ordinal)).Answer!)["description"];
        Assert.False(string.IsNullOrEmpty(reason));
        Assert.Equal(reason, Main.panelPopup.txtInfo.Text);
        Assert.All(free.skeletons, s => Assert.False(s.ActiveSelf));
        Assert.Null(free.pData);
        // Four seconds is longer than the roughly 3.7 after which a successful draw has paid, so a
        // late payment would be caught.
        Host.StepSeconds(4);
        Assert.Equal(balance, BettingManagerScript.balance);
    }

    /// <summary>
    /// Half a degree already counts as arrived. The two longer turns, of about 28 and 154 degrees,
    /// take the same 13 frames, so the time does not grow with the distance.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1)]
    [InlineData(0f, 0.5f, 1)]
    // At 60 frames a second: 12 frames to arrive (0.2 s), and the frame that finds it there.
    [InlineData(0f, 28.054f, 13)]
    [InlineData(-77.107f, 76.508f, 13)]
    public void WheelTurnsToItsTargetAndATargetItIsAlreadyAtEndsOnTheFirstFrame(float from, float target, int frames)
    {
        LogInWithoutOffers();
        var wheel = Host.Find("dial").Get<RotateCircleManager>()!;
        wheel.fortunaTransform.LocalRotation = from;
        // The angle is held in two places, the transform and _startAngle; both are set so that the
        // turn truly begins at from.
        wheel._startAngle = from;

        wheel.TurnWheel(target);
        int ran = 0;
        // The wheel is stepped by hand to count its frames exactly, and the cap of 100 turns a
        // wheel that never stops into a failed assert instead of a hang.
        while (wheel._isStarted && ran < 100)
        {
            wheel.Step(1 / 60f);
            ran++;
        }

        Assert.Equal(frames, ran);
        Assert.False(wheel._isStarted);
        Assert.Equal(target, wheel._startAngle);
    }
}
