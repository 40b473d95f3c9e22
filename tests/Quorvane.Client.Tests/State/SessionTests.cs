/*
 * Checks that the static game names, the match view and an applied player all end up in the
 * session that ResetForTests made for the running test. Each test keeps that session in a field,
 * changes state through one of these routes and reads the session's values back; Dispose ends it
 * afterwards.
 */
using Quorvane.Client.State;
using Quorvane.Client.Tests.Sportsbook.GamePanel;
using Quorvane.Protocol;
using Quorvane.Ui.Testing;

namespace Quorvane.Client.Tests.State;

/// <summary>The session holds what the game's static names show, one per test, and its values can be followed.</summary>
public sealed class SessionTests : IDisposable
{
    private readonly ClientSession _session = ClientState.ResetForTests();

    public void Dispose() => ClientState.End();

    [Fact]
    public async Task TheGamesNamesForwardToTheSessionOfThisTest()
    {
        BettingManagerScript.balance = 1234;
        BettingManagerScript.gems = 7;
        StateManagerScript.SetScene("SportBookScene");

        Assert.Equal(1234, _session.Chips.Value);
        Assert.Equal(7, _session.Gems.Value);
        Assert.Equal("SportBookScene", _session.Scene);
        // Work this test starts (a socket thread, a download) sees the same session.
        Assert.Equal(1234, await Task.Run(() => BettingManagerScript.balance));
    }

    [Fact]
    public void TheMatchViewTellsTheSessionWhichMatchIsOpen()
    {
        var h = MatchHarness.Build(new HeadlessHost());
        // Show switches to the match page and then calls SetParams with match 5, which is enough
        // to set the id without any press.
        h.Show(TestMatches.Create(5, TestMatches.Market(1, 1, 1.5f, 2.5f)));

        Assert.Equal(5, _session.OpenMatch.Value);
    }

    [Fact]
    public void ApplyingAPlayerMovesTheBoundValuesAndTheUserRecord()
    {
        _session.SignIn(new User { playerId = 3, chips = 100, gems = 1, level = 2, statusesCount = 1 });
        var seen = new List<(int, int)>();
        // Bound after SignIn, so the single pair (100, 160) shows that SignIn had stored 100 and
        // that Apply raised one change.
        _session.Chips.BindValueChanged(null, e => seen.Add((e.OldValue, e.NewValue)));

        _session.Apply(new Player { playerId = 3, chips = 160, gems = 4, vipCoin = 2, level = 3, xp = 0.25f, statusesCount = 5, quizzesCount = 2 });

        Assert.Equal([(100, 160)], seen);
        // The player's statusesCount of 5 arrives as the achievement badge and its quizzesCount of
        // 2 as the quiz badge.
        Assert.Equal((4, 2, 3, 5, 2), (_session.Gems.Value, _session.VipCoins.Value, _session.Level.Value, _session.AchievementBadge.Value, _session.QuizBadge.Value));
        Assert.Equal((160, 3, 5), (_session.User!.chips, _session.User.level, _session.User.statusesCount));
    }
}
