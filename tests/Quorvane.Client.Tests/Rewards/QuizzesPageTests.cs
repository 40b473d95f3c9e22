/*
 * Checks the quizzes page: its cards, their condition lines, countdowns, claim buttons and reward
 * icons. Two tests wait for the service's own list, while the others pass prepared records to
 * OnQuizCallBack and read the cards it fills. That callback puts claimable quizzes first, reuses
 * the existing cards from the front, builds more if needed and removes the surplus at the end.
 * Tests that send a second list rely on this order to know which card received which record.
 */
using Quorvane.Client.Skin;
using Quorvane.Client.State;
using Quorvane.Client.Rewards;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Tests.Rewards;

public sealed class QuizzesPageTests : RewardsTestBase
{
    [Fact]
    public void OpeningThePageShowsThePlayersQuizzesFromTheServiceClaimableFirstAndClaimPaysThroughTheTopBar()
    {
        LogInWithoutOffers();
        Open(Menu.quizzesScriptState);

        Until(() => Quizzes.listQuizBigScripts.Count > 0, "the quizzes");
        var cards = Quizzes.listQuizBigScripts;
        Assert.True(Host.IsVisible("quizzesPage"));
        Assert.Equal(5, cards.Count);
        var checkIn = cards[0];
        Assert.Equal("Daily check-in", checkIn.txtHeader.Text);
        Assert.True(checkIn.btnClaim.Interactable);
        Assert.Equal("Played games of day more than 1", checkIn.listQuizzes[0].txtName.Text);
        Assert.True(checkIn.listQuizzes[0].imgDone.ActiveSelf);
        var before = BettingManagerScript.balance;

        Host.Click(checkIn.btnClaim.Element);
        Until(() => checkIn.btnClaimText.Text == "Done", "the claim");

        Assert.False(checkIn.btnClaim.Interactable);
        // The claim pays 50 and clears the count of waiting quizzes. The card also keeps first
        // place: claimed quizzes sort last when a list arrives, but a claim alone does not reorder
        // the cards.
        Assert.Equal(before + 50, BettingManagerScript.balance);
        Assert.Equal(0, BettingManagerScript.user!.quizzesCount);
        Assert.Same(checkIn, Quizzes.listQuizBigScripts[0]);
    }

    /// <summary>
    /// Up to two conditions fit the smallest height, 506. Each further one adds 104, giving 610 for
    /// three and 714 for four.
    /// </summary>
    [Theory]
    [InlineData(0, 506)]
    [InlineData(1, 506)]
    [InlineData(2, 506)]
    [InlineData(3, 610)]
    [InlineData(4, 714)]
    public void CardHeightFollowsTheConditions(int conditions, float height)
    {
        LogInWithoutOffers();
        Open(Menu.quizzesScriptState);
        var quiz = Quiz("q", 0, conditions: Enumerable.Repeat(("betCountDay", 1), conditions).ToArray());

        Quizzes.OnQuizCallBack(new QuizCallBack { quizzes = [quiz] });
        Host.Step();

        var card = Assert.Single(Quizzes.listQuizBigScripts);
        Assert.Equal(height, card.Element.Size.Y);
        Assert.Equal(conditions, card.listQuizzes.Count);
        // Destroyed children are left out of the count, since they may still be listed under the
        // parent.
        Assert.Equal(conditions, card.parent.Children.Count(c => !c.IsDestroyed));
    }

    [Fact]
    public void ADoubledTitleGrowsTheQuizCardAndOverlapsNothing()
    {
        LogInWithoutOffers();
        Open(Menu.quizzesScriptState);
        const string title = "Weekend warm-up";
        var quiz = Quiz(title, 0, conditions: [("betCountDay", 1), ("betCountDay", 1), ("betCountDay", 1)]);
        Quizzes.OnQuizCallBack(new QuizCallBack { quizzes = [quiz, Quiz("Next", 0, conditions: [("betCountDay", 1)])] });
        Host.Step();
        var card = Quizzes.listQuizBigScripts.Single(c => c.txtHeader.Text == title);
        var other = Quizzes.listQuizBigScripts.Single(c => c != card);
        var otherY = other.Element.WorldRect.Y;
        var height = card.Element.Size.Y;
        Assert.Equal(QuizBigScript.HeightFor(3), height);
        var titleHeight = card.txtHeader.Element.Size.Y;
        // The row that grows is two levels above the label, so its height is measured apart from
        // the title's own.
        var titleRow = card.txtHeader.Element.Parent!.Parent!;
        var rowHeight = titleRow.Size.Y;

        card.txtHeader.Text = title + " " + title;
        Host.Step();

        // The title wraps to more lines and its row grows (less what the row's smallest height already held); the card
        // grows by exactly that, and the other card keeps clear of it.
        Assert.True(card.txtHeader.LineCount > 1, $"{card.txtHeader.LineCount} lines");
        var grown = titleRow.Size.Y - rowHeight;
        // The row needs the title's height plus 12, and any spare room is used up before it grows.
        // For example, a title of 40 in a row of 60 leaves 8 spare; if the title doubles to 80 the
        // row needs 92 and grows by 32, which is 40 - 8.
        Assert.Equal(card.txtHeader.Element.Size.Y - titleHeight - (rowHeight - titleHeight - 12), grown, 0.01f);
        Assert.True(grown > 0);
        Assert.Equal(height + grown, card.Element.Size.Y, 0.01f);
        Assert.False(other.Element.WorldRect.Overlaps(card.Element.WorldRect), "the other card overlaps the grown one");
        // Y rises upwards and marks a rectangle's bottom edge, so a card below moves down by the
        // growth. If the other card stands above, only the overlap check applies.
        if (otherY < card.Element.WorldRect.Y) Assert.Equal(otherY - grown, other.Element.WorldRect.Y, 0.01f);

        // Inside the card, top to bottom: title, condition lines, reward row; none overlaps another or leaves the card.
        var box = card.Element.WorldRect;
        var parts = new[] { card.txtHeader.Element }.Concat(card.listQuizzes.Select(l => l.Element))
            .Append(card.btnClaim.Element.Parent!).Select(e => e.WorldRect).ToList();
        for (var i = 0; i < parts.Count; i++)
        {
            Assert.True(parts[i].Y >= box.Y && parts[i].YMax <= box.YMax && parts[i].X >= box.X && parts[i].XMax <= box.XMax, $"part {i} leaves the card");
            // Each part's top edge must be at or below the bottom edge of the part before it.
            if (i > 0) Assert.True(parts[i].YMax <= parts[i - 1].Y, $"part {i} overlaps part {i - 1}");
        }
        Assert.True(card.txtTime.Element.WorldRect.X >= card.txtHeader.Element.WorldRect.XMax, "the countdown overlaps the title");
    }

    [Theory]
    // Counter betCountDay is 2 in every record.
    [InlineData("betCountDay", 2, true, "Bets count of day more than 2")]
    [InlineData("betCountDay", 3, false, "Bets count of day more than 3")]
    [InlineData("winSumDay", 0, true, "Win sum of day more than  0")]
    [InlineData("win", 5, false, "Win 5")]
    public void ConditionLineShowsItsExactTextAndTheDoneMarkAtTheThreshold(string type, int value, bool done, string text)
    {
        LogInWithoutOffers();
        Open(Menu.quizzesScriptState);

        Quizzes.OnQuizCallBack(new QuizCallBack { quizzes = [Quiz("q", conditions: [(type, value)])] });

        var line = Quizzes.listQuizBigScripts[0].listQuizzes[0];
        Assert.Equal(text, line.txtName.Text);
        // Lines are numbered from 1, not from 0.
        Assert.Equal("1", line.textNumber.Text);
        Assert.Equal(done, line.imgDone.ActiveSelf);
    }

    /// <summary>
    /// Raw JSON is used so that the claim field can be left out altogether. An absent claim must
    /// not be read as 0, which would make the quiz claimable, and a value outside the known ones,
    /// such as 7, also counts as in progress.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"a","bonuses":[{"bonusType":"chips","bonusValue":5}],"conditions":[]}""", false, "In progress")]
    [InlineData("""{"name":"a","claim":0,"bonuses":[{"bonusType":"chips","bonusValue":5}],"conditions":[]}""", true, "Claim")]
    [InlineData("""{"name":"a","claim":1,"bonuses":[{"bonusType":"chips","bonusValue":5}],"conditions":[]}""", false, "Done")]
    [InlineData("""{"name":"a","claim":7,"bonuses":[{"bonusType":"chips","bonusValue":5}],"conditions":[]}""", false, "In progress")]
    public void ClaimButtonFollowsTheClaimStateAnAbsentClaimIsNotYetEarned(string json, bool pressable, string label)
    {
        LogInWithoutOffers();
        Open(Menu.quizzesScriptState);

        Quizzes.OnQuizCallBack(new QuizCallBack { quizzes = [WireJson.Deserialize<QuizCallBackData>(json)!] });

        var card = Quizzes.listQuizBigScripts[0];
        Assert.Equal(pressable, card.btnClaim.Interactable);
        Assert.Equal(label, card.btnClaimText.Text);
    }

    /// <summary>
    /// Times are in milliseconds: 192,600,000 is 2 days, 5 hours and 30 minutes, and one second
    /// less drops it to 29 minutes. Parts are rounded down, so 60,500 shows 1 minute and 59,500
    /// shows 0. Exactly 0 still shows a time; only below zero is it expired.
    /// </summary>
    [Theory]
    [InlineData(0, "0Day 0h 0m", "Expired")]
    [InlineData(-1, "Expired", "Expired")]
    [InlineData(192_600_000, "2Day 5h 30m", "2Day 5h 29m")]
    [InlineData(60_500, "0Day 0h 1m", "0Day 0h 0m")]
    public void CountdownShowsDaysHoursMinutesThenExpired(int expire, string first, string afterOneSecond)
    {
        LogInWithoutOffers();
        Open(Menu.quizzesScriptState);

        Quizzes.OnQuizCallBack(new QuizCallBack { quizzes = [Quiz("q", expire: expire)] });
        var card = Quizzes.listQuizBigScripts[0];
        Assert.Equal(first, card.txtTime.Text);
        Host.StepSeconds(1.05f);
        Assert.Equal(afterOneSecond, card.txtTime.Text);
    }

    [Fact]
    public void HidingThePageStopsTheCountdowns()
    {
        LogInWithoutOffers();
        Open(Menu.quizzesScriptState);
        // With 0 left, a running countdown would read Expired after one second, so the unchanged
        // text two seconds after closing proves that it stopped.
        Quizzes.OnQuizCallBack(new QuizCallBack { quizzes = [Quiz("q", expire: 0)] });

        Quizzes.closeThisPage();
        Host.StepSeconds(2);

        Assert.Equal("0Day 0h 0m", Quizzes.listQuizBigScripts[0].txtTime.Text);
    }

    /// <summary>
    /// The rows cover a shorter list, a longer one and an empty one, which must remove all the
    /// cards.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b", "c" }, new[] { "x" })]
    [InlineData(new[] { "a" }, new[] { "x", "y", "z" })]
    [InlineData(new[] { "a", "b" }, new string[0])]
    public void RefreshReusesCardsFirstAndRemovesTheSurplus(string[] first, string[] second)
    {
        LogInWithoutOffers();
        Open(Menu.quizzesScriptState);
        Quizzes.OnQuizCallBack(new QuizCallBack { quizzes = first.Select(n => Quiz(n)).ToList() });
        // The copy keeps hold of the old cards, so that the reused and the destroyed ones can both
        // be identified after the second list.
        var before = Quizzes.listQuizBigScripts.ToList();

        Quizzes.OnQuizCallBack(new QuizCallBack { quizzes = second.Select(n => Quiz(n)).ToList() });
        Host.Step();

        var after = Quizzes.listQuizBigScripts;
        Assert.Equal(second, after.Select(c => c.txtHeader.Text));
        // Only as many cards as both lists have in common can be reused; from {a} to {x, y, z}
        // that is one, and the other two are new.
        for (int i = 0; i < Math.Min(first.Length, second.Length); i++) Assert.Same(before[i], after[i]);
        Assert.All(before.Skip(second.Length), c => Assert.True(c.IsDestroyed));
        Assert.Equal(second.Length, Quizzes.parentQuiz.Children.Count(c => !c.IsDestroyed));
    }

    [Theory]
    [InlineData(1, 0, true, "Claim")]
    [InlineData(1, -1, false, "In progress")]
    [InlineData(0, 1, false, "Done")]
    public void AReusedCardShowsItsNewClaimStateInItsOwnLook(int first, int claim, bool pressable, string label)
    {
        LogInWithoutOffers();
        Open(Menu.quizzesScriptState);
        Quizzes.OnQuizCallBack(new QuizCallBack { quizzes = [Quiz("q", first)] });
        var card = Quizzes.listQuizBigScripts[0];

        // The same record twice: the first fills the reused card, the second a new one.
        Quizzes.OnQuizCallBack(new QuizCallBack { quizzes = [Quiz("q", claim), Quiz("q", claim)] });

        Assert.Same(card, Quizzes.listQuizBigScripts[0]);
        var fresh = Quizzes.listQuizBigScripts[1];
        Assert.Equal(pressable, card.btnClaim.Interactable);
        Assert.Equal(label, card.btnClaimText.Text);
        Assert.Equal(fresh.btnClaim.Element.Get<Panel>()!.Color, card.btnClaim.Element.Get<Panel>()!.Color);
        Assert.Equal(fresh.btnClaimText.Color, card.btnClaimText.Color);
    }

    /// <summary>
    /// Claims 1, -1, 0, -1, 1 come out as 0, -1, -1, 1, 1: zero is pulled to the front and the rest
    /// ascend. In the second row, 2 follows 0 in the same way.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, -1, 0, -1, 1 }, new[] { 0, -1, -1, 1, 1 })]
    [InlineData(new[] { 2, 0 }, new[] { 0, 2 })]
    public void ClaimableComeFirstThenAscendingClaim(int[] claims, int[] order)
    {
        LogInWithoutOffers();
        Open(Menu.quizzesScriptState);

        Quizzes.OnQuizCallBack(new QuizCallBack { quizzes = claims.Select((c, i) => Quiz("q" + i, c)).ToList() });

        // Cards are recognised by their label, so the order among equal claims is not tested. The
        // unknown claim 2 falls into the default arm and reads In progress.
        Assert.Equal(order.Select(c => c switch { 1 => "Done", 0 => "Claim", _ => "In progress" }), Quizzes.listQuizBigScripts.Select(c => c.btnClaimText.Text));
        Assert.Equal(order.Select(c => c == 0), Quizzes.listQuizBigScripts.Select(c => c.btnClaim.Interactable));
    }

    /// <summary>
    /// The first type in each row has a different icon from the second, so an icon left on the
    /// reused card would be noticed. Coupons and an unknown type share the gift.
    /// </summary>
    [Theory]
    [InlineData("gems", "vip", Icons.VipCrown)]
    [InlineData("gems", "coupons", Icons.Gift)]
    [InlineData("vip", "", Icons.Gift)]
    [InlineData("chips", "gems", Icons.Gem)]
    public void AReusedCardShowsItsOwnRewardIconAndAnUnknownTypeAPlainGift(string first, string second, int glyph)
    {
        LogInWithoutOffers();
        Open(Menu.quizzesScriptState);
        Quizzes.OnQuizCallBack(new QuizCallBack { quizzes = [Quiz("q", type: first)] });

        Quizzes.OnQuizCallBack(new QuizCallBack { quizzes = [Quiz("q", type: second, value: 42)] });

        var card = Quizzes.listQuizBigScripts[0];
        Assert.Equal(glyph, card.currencyTypeImage.Glyph);
        Assert.Equal("42", card.rewardText.Text);
    }

    [Fact]
    public void AFailureKeepsTheCardsBuiltAndSkipsTheSurplusRemoval()
    {
        LogInWithoutOffers();
        Open(Menu.quizzesScriptState);
        Quizzes.OnQuizCallBack(new QuizCallBack { quizzes = [Quiz("a"), Quiz("b"), Quiz("c")] });

        // The first card becomes x. The second already has its title, bad, when the unknown
        // condition type fails, so the callback ends before the removal step and c survives. The
        // failure does not reach the caller.
        Quizzes.OnQuizCallBack(new QuizCallBack { quizzes = [Quiz("x"), Quiz("bad", conditions: [("nosuch", 1)])] });

        Assert.Equal(["x", "bad", "c"], Quizzes.listQuizBigScripts.Select(c => c.txtHeader.Text));
    }

    [Fact]
    public void ARefusedListChangesNothing()
    {
        LogInWithoutOffers();
        Open(Menu.quizzesScriptState);
        Until(() => Quizzes.listQuizBigScripts.Count > 0, "the quizzes");
        var shown = Quizzes.listQuizBigScripts.Select(c => c.txtHeader.Text).ToList();

        // The service's own refusal of an unknown quiz claim leaves the card as it was.
        var card = Quizzes.listQuizBigScripts[^1];
        // Replacing only the card's id makes the service refuse the claim while everything the
        // card shows stays as it was.
        card.quizID = "daily-19990101-nosuch";
        var label = card.btnClaimText.Text;
        card.Claim();
        // A refusal changes nothing visible that could be waited for, so a fixed second is given
        // for the answer to arrive.
        Host.StepSeconds(1);

        Assert.Equal(label, card.btnClaimText.Text);
        Assert.Equal(shown, Quizzes.listQuizBigScripts.Select(c => c.txtHeader.Text));
    }
}
