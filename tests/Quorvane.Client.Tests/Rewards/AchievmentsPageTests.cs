/*
 * Checks the achievements page both against the service's own answer and against records handed
 * straight to OnAchievmentsCallBack. Tests that supply their own records first go through Open,
 * which waits for the service's list, so a late answer cannot replace the test data. Because of
 * that wait the page already holds items when the test's records arrive, and the assertions
 * therefore cover reused items too.
 */
using Quorvane.Client.State;
using Quorvane.Protocol;

namespace Quorvane.Client.Tests.Rewards;

public sealed class AchievmentsPageTests : RewardsTestBase
{
    [Fact]
    public void TheTopBarTrophyOpensTheServicesAchievementsAndAClaimUpdatesTheBadge()
    {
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
        // The balance is read before the click, so the check holds for any starting balance and
        // pins only the 100 that the claim adds.
        var before = BettingManagerScript.balance;

        Host.Click(first.btnClaim.Element);
        Until(() => first.btnClaimText.Text == "Done", "the claim");

        Assert.False(first.imgRate.ActiveSelf);
        Assert.Equal(before + 100, BettingManagerScript.balance);
        Assert.Equal(0, BettingManagerScript.user.statusesCount);
        // One frame runs between the count reaching 0 and the icon check, which allows the icon to
        // follow the count a frame late.
        Host.Step();
        Assert.False(Host.IsVisible("iconAchievment"));
    }

    /// <summary>
    /// The fill is current / target capped at 1, so 7 of 5 fills to 1 while the text still says
    /// 7/5, and 2.5 of 10 gives 0.25.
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
        var record = Quiz("a", conditions: [("winSumAll", target)]);
        // The helper does not set this counter. It has to be the one named by the condition type,
        // since that is the value measured against the target.
        record.winSumAll = current;

        Achievments.OnAchievmentsCallBack(new QuizCallBack { statuses = [record] });

        var item = Achievments.listAchievments[0];
        Assert.Equal(fill, item.imgIconFill.FillAmount, 3);
        Assert.Equal(fill, item.loadSlider.Value, 3);
        Assert.Equal(text, item.txtAlreadyDone.Text);
        Assert.Equal(current, item.condValue);
    }

    /// <summary>
    /// The helper's betCountDay of 2 already passes the threshold of 1 in each row, so the
    /// differences come from the claim value alone: -1 shows the reward on a disabled button, 0 can
    /// be claimed, and 1 is done and hides the badge.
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

    [Fact]
    public void ItemsAreReusedInOrderAndTheSurplusGoesFromTheEnd()
    {
        LogInWithoutOffers();
        Open(Menu.achievmentsScriptState);
        Achievments.OnAchievmentsCallBack(new QuizCallBack
        {
            statuses = [Quiz("a", 1, conditions: [("betCountDay", 1)]), Quiz("b", 1, conditions: [("betCountDay", 1)]), Quiz("c", 1, conditions: [("betCountDay", 1)])],
        });
        // Copied, so the three items stay reachable after the page drops two of them from its
        // list.
        var before = Achievments.listAchievments.ToList();

        Achievments.OnAchievmentsCallBack(new QuizCallBack { statuses = [Quiz("x", 0, conditions: [("betCountDay", 9)])] });
        Host.Step();

        var item = Assert.Single(Achievments.listAchievments);
        Assert.Same(before[0], item);
        Assert.True(before[1].IsDestroyed && before[2].IsDestroyed);
        // A reused item keeps what the new record does not set: the hidden badge and the "Done" label.
        Assert.False(item.imgRate.ActiveSelf);
        Assert.Equal("Done", item.btnClaimText.Text);
        Assert.True(item.btnClaim.Interactable);
        Assert.Equal("st-x", item.achievmentID);
    }
}
