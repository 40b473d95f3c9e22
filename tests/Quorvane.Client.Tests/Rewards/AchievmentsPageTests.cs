/*
 * Drives the achievements page in the test host and checks what its list items show and how they
 * react. Two paths feed the page: some tests click the top-bar trophy and wait with Until for the
 * service's list, while others open the page and hand a made-up QuizCallBack straight to
 * OnAchievmentsCallBack, so the record is known exactly. A record's claim value decides the item's
 * button: 0 is claimable, 1 is done and -1 is still in progress. Items are reused from one
 * callback to the next, so several tests send two lists and compare the old item with its new
 * record or with a newly built item.
 */
using Quorvane.Client.Skin;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Client.Rewards;
using Quorvane.Ui;

namespace Quorvane.Client.Tests.Rewards;

public sealed class AchievmentsPageTests : RewardsTestBase
{
    [Fact]
    public void TheTopBarTrophyOpensTheServicesAchievementsAndAClaimUpdatesTheBadge()
    {
        // This login already leaves one claimable achievement, days-1, which lights the trophy
        // badge. Claiming it below takes statusesCount from 1 to 0, and the badge must go out with
        // it.
        LogInWithoutOffers();
        Assert.Equal(1, BettingManagerScript.user!.statusesCount);
        Assert.True(Host.IsVisible("iconAchievment"));

        Host.Click("btnAchievments");
        Host.StepSeconds(0.7f);
        Until(() => Achievments.listAchievments.Count > 0, "the achievements");

        Assert.Same(Achievments, Menu.currentState);
        var first = Achievments.listAchievments[0];
        Assert.Equal("days-1", first.achievmentID);
        Assert.Equal("Total played games more than 1", first.txtName.Text);
        Assert.Equal("1/1", first.txtAlreadyDone.Text);
        Assert.True(first.btnClaim.Interactable);
        var before = BettingManagerScript.balance;

        Host.Click(first.btnClaim.Element);
        // The label turning to Done is the sign that the service's answer has been applied, so the
        // balance and count are compared only after it.
        Until(() => first.btnClaimText.Text == "Done", "the claim");

        Assert.False(first.imgRate.ActiveSelf);
        Assert.Equal(before + 100, BettingManagerScript.balance);
        Assert.Equal(0, BettingManagerScript.user.statusesCount);
        // One more frame runs before the badge is checked, so it need not vanish in the same frame
        // in which the count drops.
        Host.Step();
        Assert.False(Host.IsVisible("iconAchievment"));
    }

    [Theory]
    [InlineData("sportsBookButton")]
    [InlineData("statisticsButton")]
    [InlineData("newsButton")]
    [InlineData("tournamentButton")]
    [InlineData("profileButton")]
    public void TheTopBarTrophyOpensTheAchievementsFromEveryTab(string tab)
    {
        LogInWithoutOffers();
        // Going to statistics first makes the other cases a real change of tab, whichever tab the
        // login leaves open. The statisticsButton case then presses the tab that is already open.
        Host.Click("statisticsButton");
        Host.StepSeconds(0.7f);
        Host.Click(tab);
        Host.StepSeconds(0.7f);

        Host.Click("btnAchievments");
        Host.StepSeconds(1.5f);

        Assert.Same(Achievments, Menu.currentState);
        Assert.True(Host.IsVisible("achievmentsPage"));
        // Being the menu's current state does not prove the page is drawn: an inactive parent
        // would still hide it, so the whole chain of parents is checked, and for the claim button
        // below too.
        Assert.True(Achievments.Element.ActiveInHierarchy);
        Until(() => Achievments.listAchievments.Count > 0, "the achievements");
        Assert.True(Achievments.listAchievments[0].btnClaim.Element.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("statisticsButton")]
    [InlineData("sportsBookButton")]
    [InlineData("newsButton")]
    public void AQuickTapOnTheTrophyShowsTheAchievementsNotTheProfileBeneath(string tab)
    {
        LogInWithoutOffers();
        Host.Click("statisticsButton");
        Host.StepSeconds(0.7f);
        Host.Click(tab);
        Host.StepSeconds(1);

        // Press and release in one frame, as a mouse click reaches the window.
        Host.QuickTapAt(Host.CenterOf(Host.Find("btnAchievments")));
        Host.StepSeconds(2);

        Assert.Same(Achievments, Menu.currentState);
        // The page layer sits over the profile tab, not carried off with the strip.
        Assert.Equal(0f, Host.Find("subPages").AnchoredPosition.X);
        Assert.True(Achievments.Element.ActiveInHierarchy);
    }

    /// <summary>
    /// The bar is capped at full while the text is not: 7 of 5 would be 1.4, so the bar shows 1 and
    /// the text stays 7/5. Below the target it is the plain ratio, as in 2.5 / 10 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(7, 5, 1f, "7/5")]
    [InlineData(3, 5, 0.6f, "3/5")]
    [InlineData(5, 5, 1f, "5/5")]
    [InlineData(0, 5, 0f, "0/5")]
    [InlineData(2.5f, 10, 0.25f, "2.5/10")]
    public void ProgressFillsToTheThresholdAndTheTextKeepsTheRealValue(float current, int target, float fill, string text)
    {
        LogInWithoutOffers();
        Open(Menu.achievmentsScriptState);
        // The condition's type names the counter it is measured against, so the progress comes
        // from the record's winSumAll, set on the next line, and the target from the condition.
        var record = Quiz("a", conditions: [("winSumAll", target)]);
        record.winSumAll = current;

        Achievments.OnAchievmentsCallBack(new QuizCallBack { statuses = [record] });

        var item = Achievments.listAchievments[0];
        Assert.Equal(fill, item.imgIconFill.FillAmount, 3);
        Assert.Equal(fill, item.loadSlider.Value, 3);
        Assert.Equal(text, item.txtAlreadyDone.Text);
        // condValue keeps the uncapped counter, so the first row expects 7 here although its fill
        // is 1.
        Assert.Equal(current, item.condValue);
    }

    /// <summary>
    /// The condition asks for 1 in each row, so only the claim value differs between them. With -1
    /// the button carries the reward, 250, and cannot be pressed; the badge is hidden only in the
    /// claimed row.
    /// </summary>
    [Theory]
    [InlineData(-1, false, "250", true)]
    [InlineData(1, false, "Done", false)]
    [InlineData(0, true, "Claim", true)]
    public void ClaimStateShowsRewardOnADisabledButtonOrDone(int claim, bool pressable, string label, bool badge)
    {
        LogInWithoutOffers();
        Open(Menu.achievmentsScriptState);

        Achievments.OnAchievmentsCallBack(new QuizCallBack { statuses = [Quiz("a", claim, value: 250, conditions: [("betCountDay", 1)])] });

        var item = Achievments.listAchievments[0];
        Assert.Equal(pressable, item.btnClaim.Interactable);
        Assert.Equal(label, item.btnClaimText.Text);
        Assert.Equal(badge, item.imgRate.ActiveSelf);
    }

    /// <summary>
    /// Each row changes both the claim state and the currency between the two records, and the
    /// value drops from 500, so anything left over from the first record would show up in the
    /// reused item.
    /// </summary>
    [Theory]
    [InlineData(1, "chips", 0, "gems", 2, true, "Claim", Icons.Gem)]
    [InlineData(0, "gems", -1, "chips", 200, false, "200", Icons.Coin)]
    [InlineData(-1, "chips", 1, "vip", 3, false, "Done", Icons.VipCrown)]
    [InlineData(0, "chips", -1, "coupons", 5, false, "5", Icons.Gift)]
    public void AReusedItemShowsOnlyItsNewRecordsRewardCurrencyAndState(int firstClaim, string firstType, int claim, string type, int value,
        bool pressable, string label, int glyph)
    {
        LogInWithoutOffers();
        Open(Menu.achievmentsScriptState);
        Achievments.OnAchievmentsCallBack(new QuizCallBack { statuses = [Quiz("a", firstClaim, type: firstType, value: 500, conditions: [("betCountDay", 1)])] });
        var item = Achievments.listAchievments[0];

        // The same record twice: the first fills the reused item, the second a new one.
        var record = Quiz("b", claim, type: type, value: value, conditions: [("betCountDay", 9)]);
        Achievments.OnAchievmentsCallBack(new QuizCallBack { statuses = [record, record] });

        Assert.Same(item, Achievments.listAchievments[0]);
        var fresh = Achievments.listAchievments[1];
        // The reward text is filled in even in the claimed row, where it reads 3 while imgRate is
        // inactive.
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), item.txtRate!.Text);
        Assert.Equal(glyph, item.rewardIcon!.Glyph);
        Assert.Equal(glyph, item.rateIcon!.Glyph);
        Assert.Equal(claim != 1, item.imgRate.ActiveSelf);
        Assert.Equal(pressable, item.btnClaim.Interactable);
        Assert.Equal(label, item.btnClaimText.Text);
        // Colours are compared with those of the freshly built item instead of fixed values, so a
        // change of skin does not break the test but a leftover colour does.
        Assert.Equal(fresh.btnClaim.Element.Get<Panel>()!.Color, item.btnClaim.Element.Get<Panel>()!.Color);
        Assert.Equal(fresh.btnClaimText.Color, item.btnClaimText.Color);
        Assert.Equal(fresh.rewardIcon!.Color, item.rewardIcon.Color);
    }

    [Fact]
    public void ClaimableClaimedAndInProgressEachLookTheirOwn()
    {
        LogInWithoutOffers();
        Open(Menu.achievmentsScriptState);

        Achievments.OnAchievmentsCallBack(new QuizCallBack
        {
            statuses = [Quiz("a", 0, conditions: [("betCountDay", 1)]), Quiz("b", -1, conditions: [("betCountDay", 9)]), Quiz("c", 1, conditions: [("betCountDay", 1)])],
        });

        var looks = Achievments.listAchievments.Select(i => (i.btnClaim.Element.Get<Panel>()!.Color, i.btnClaimText.Color, i.btnClaimText.Text)).ToList();
        // Item1 is the button colour and Item3 the label text; three distinct values of each mean
        // that no two states can be confused.
        Assert.Equal(3, looks.Select(l => l.Item1).Distinct().Count());
        Assert.Equal(3, looks.Select(l => l.Item3).Distinct().Count());
        Assert.Equal([true, false, false], Achievments.listAchievments.Select(i => i.btnClaim.Interactable));
    }

    [Fact]
    public void TheProgressBarTakesNoInput()
    {
        LogInWithoutOffers();
        Open(Menu.achievmentsScriptState);
        // The target of 9 is not reached, which leaves the bar room to move if it did take the
        // click.
        Achievments.OnAchievmentsCallBack(new QuizCallBack { statuses = [Quiz("a", -1, conditions: [("betCountDay", 9)])] });
        Host.Step();
        var item = Achievments.listAchievments[0];
        var before = item.loadSlider.Value;

        Host.Click(item.loadSlider.Element);
        Host.Step();

        Assert.Equal(before, item.loadSlider.Value);
        Assert.False(item.btnClaim.Interactable);
    }

    [Fact]
    public void ItemsAreReusedInOrderAndTheSurplusGoesFromTheEnd()
    {
        LogInWithoutOffers();
        Open(Menu.achievmentsScriptState);
        Achievments.OnAchievmentsCallBack(new QuizCallBack
        {
            statuses = [Quiz("a", 1, conditions: [("betCountDay", 1)]), Quiz("b", 1, conditions: [("betCountDay", 1)]), Quiz("c", 1, conditions: [("betCountDay", 1)])],
        });
        // A copy is needed, because the page's own list holds a single item after the second
        // callback and the removed ones could no longer be looked up.
        var before = Achievments.listAchievments.ToList();

        Achievments.OnAchievmentsCallBack(new QuizCallBack { statuses = [Quiz("x", 0, conditions: [("betCountDay", 9)])] });
        Host.Step();

        var item = Assert.Single(Achievments.listAchievments);
        Assert.Same(before[0], item);
        Assert.True(before[1].IsDestroyed && before[2].IsDestroyed);
        // A reused item is drawn from its new record alone: claimable, with its badge.
        Assert.True(item.imgRate.ActiveSelf);
        Assert.Equal("Claim", item.btnClaimText.Text);
        Assert.True(item.btnClaim.Interactable);
        // The id is the record's name with "st-" in front, so st-x shows that the item took over
        // the new record's identity and not just its looks.
        Assert.Equal("st-x", item.achievmentID);
    }
}
