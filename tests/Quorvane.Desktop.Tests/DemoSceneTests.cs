/*
 * Drives the demo betting page through a headless host, with no window, and checks it by label
 * texts, component states and recorded draw commands. Each test builds its own page through
 * StartDemo, so bets and searches don't carry over. Input is simulated by clicks, drags and
 * typing, and the host is then stepped, because animations, scrolling and filtering are checked
 * only after frames have run. The expected numbers rest on the page's opening state: a balance of
 * 12 500, two selections and a stake of 250 per bet.
 */
using Quorvane.Client.Skin;
using System.Numerics;
using Quorvane.Client;
using Quorvane.Desktop.Demo;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using Quorvane.Ui.Testing;

namespace Quorvane.Desktop.Tests;

/// <summary>Runs the demo page headless and uses it as a player would.</summary>
public class DemoSceneTests
{
    private static readonly Color32 Accent = Color32.FromHex(0xFFE107);
    private static readonly Color32 Raised = Color32.FromHex(0x232D4A);

    /// <summary>
    /// The skin is applied before the scene is built, and one second of frames runs so that tests
    /// begin on a settled page.
    /// </summary>
    private static HeadlessHost StartDemo()
    {
        var host = new HeadlessHost();
        host.App.UseGameSkin();
        host.LoadScene(DemoScene.SceneName, DemoScene.Build);
        host.StepSeconds(1);
        return host;
    }

    /// <summary>
    /// Looks for a draw command whose source is the named element, its child or its grandchild.
    /// Anything nested deeper isn't matched, so a card counts as drawn only through those three
    /// levels.
    /// </summary>
    private static bool Drawn(HeadlessHost host, string element)
    {
        foreach (var c in host.Draws.Commands)
            if (c.Source is Element e && (e.Name == element || e.Parent?.Name == element || e.Parent?.Parent?.Name == element)) return true;
        return false;
    }

    [Fact]
    public void ListHoldsAllCardsAndScrollsByDrag()
    {
        var host = StartDemo();
        var scroll = host.Get<ScrollView>("scrollMatches");
        Assert.Equal(DemoScene.MatchCount, scroll.Content!.ChildCount);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        Assert.True(Drawn(host, "card0"));
        Assert.False(Drawn(host, "card12"));

        // The drag is spread over ten steps, then a second passes so that movement after the
        // release can end before positions are read.
        host.Drag("scrollMatches", new Vector2(0, 2000), steps: 10);
        host.StepSeconds(1);

        Assert.True(scroll.VerticalNormalizedPosition < 0.95f, $"position {scroll.VerticalNormalizedPosition}");
        // Cards are 170 high with 20 between them: the one at the top of the view now is drawn, the first is not.
        var offset = scroll.Content.AnchoredPosition.Y;
        Assert.True(offset > 2000, $"offset {offset}");
        // A card and its gap take 190, so an offset of 2100 gives 2100 / 190 = 11, and card11 and
        // card14 must both be drawn.
        var top = (int)(offset / 190);
        Assert.False(Drawn(host, "card0"));
        Assert.True(Drawn(host, "card" + top));
        Assert.True(Drawn(host, "card" + (top + 3)));
        // Only the cards in view are drawn.
        Assert.False(Drawn(host, "card199"));
    }

    [Fact]
    public void PickingOddsAndPlacingTheBetTakesTheStake()
    {
        var host = StartDemo();
        Assert.Equal("2 selections", host.LabelText("txtSelections"));
        Assert.Equal("12 500", host.LabelText("txtBalance"));

        // The card is found first because odds names such as oddsX are looked up within one card.
        var odds = host.Find("card1").Find("oddsX")!.Get<Panel>()!;
        var picked = host.Find("card0").Find("odds1")!.Get<Panel>()!;
        Assert.Equal(Accent, picked.Color);
        Assert.Equal(Raised, odds.Color);
        host.Click(odds.Element);
        host.StepSeconds(0.5f);
        Assert.Equal(Accent, odds.Color);
        Assert.Equal("3 selections", host.LabelText("txtSelections"));
        // Three single bets at 250 each make 750, which leaves 12 500 - 750 = 11 750 once the bet
        // is placed.
        Assert.Equal("Place 3 bets · 750", host.Find("btnPlaceBet").Find("Text")!.Get<Label>()!.Text);

        var button = host.Find("BetButton");
        host.Click("btnPlaceBet");
        host.Step(3);
        Assert.NotEqual(Vector2.One, button.LocalScale); // the punch is running
        host.StepSeconds(1.5f);

        Assert.Equal(Vector2.One, button.LocalScale);
        Assert.Equal("11 750", host.LabelText("txtBalance"));
        Assert.Equal("0 selections", host.LabelText("txtSelections"));
        // With the selections used up there is nothing to bet on, so the button must be locked.
        Assert.False(host.Get<Button>("btnPlaceBet").IsInteractable);
        Assert.Equal(Raised, odds.Color);
        Assert.Equal(Raised, picked.Color);
    }

    [Fact]
    public void MultipleModeBetsOneStakeOnTheCombinedOdds()
    {
        var host = StartDemo();
        host.Click("toggleMultiple");
        Assert.True(host.Get<Toggle>("toggleMultiple").IsOn);
        Assert.False(host.Get<Toggle>("toggleSingle").IsOn);
        // The two opening selections become one bet, so only one stake is taken: 12 500 - 250 = 12
        // 250.
        Assert.Equal("Place bet · x6.80", host.Find("btnPlaceBet").Find("Text")!.Get<Label>()!.Text);

        host.Click("btnPlaceBet");
        host.StepSeconds(1.5f);
        Assert.Equal("12 250", host.LabelText("txtBalance"));
    }

    [Fact]
    public void SearchKeepsOnlyMatchingTeams()
    {
        var host = StartDemo();
        host.Type("inputSearch", "københavn");
        host.Step();
        var content = host.Get<ScrollView>("scrollMatches").Content!;
        var shown = 0;
        foreach (var card in content.Children)
        {
            // Filtered cards stay in the list as inactive children, so they must be skipped here.
            if (!card.ActiveSelf) continue;
            shown++;
            var teams = card.Find("txtHome")!.Get<Label>()!.Text + "|" + card.Find("txtAway")!.Get<Label>()!.Text;
            Assert.Contains("København", teams);
        }
        // The bounds prove that the search left at least one card and hid at least one; without
        // them an empty result would pass the loop.
        Assert.InRange(shown, 1, DemoScene.MatchCount - 1);

        host.Type("inputSearch", "zzz");
        host.Step();
        Assert.True(host.IsVisible("txtNoMatch"));
    }
}
