/*
 * Checks the client's static shared state: the conversion of UTC times to display text, the reset
 * of the bet slip and statistics query, the picture download counters and the recorded scene name.
 * Each test case runs on its own instance, so the field initialiser calls
 * ClientState.ResetForTests before the case and Dispose calls ClientState.End after it. The cases
 * set static members directly, act, and read the same members back. Time-dependent cases first
 * replace the shared Clock with a ManualClock that carries a fixed zone.
 */
using Quorvane.Client.Diagnostics;
using Quorvane.Client.State;
using Quorvane.Ui.Core;

namespace Quorvane.Client.Tests.State;

public sealed class SharedStateTests : IDisposable
{
    private readonly ClientSession _session = ClientState.ResetForTests();

    public void Dispose() => ClientState.End();

    /// <summary>
    /// Builds a zone without adjustment rules, so its offset is the same on every date. The
    /// two-part format writes the sign in both directions: 4 gives UTC+4 and -5 gives UTC-5.
    /// </summary>
    private static TimeZoneInfo Fixed(int hours) =>
        TimeZoneInfo.CreateCustomTimeZone($"UTC{hours:+0;-0}", TimeSpan.FromHours(hours), $"UTC{hours:+0;-0}", $"UTC{hours:+0;-0}");

    /// <summary>
    /// Unspecified times are read as UTC, so both 18:30 cases give 22:30 at +4. The next two cross
    /// a date line: 22:05 on 29 February plus 3 hours is 01:05 on 1 March, and 01:00 minus 5 hours
    /// is 20:00 the day before. A Local time is not converted and yields the 1970 text.
    /// </summary>
    [Theory]
    [InlineData(2019, 12, 21, 18, 30, DateTimeKind.Utc, 4, "Sat, 21 December 2019 22:30")]
    [InlineData(2019, 12, 21, 18, 30, DateTimeKind.Unspecified, 4, "Sat, 21 December 2019 22:30")]
    [InlineData(2020, 2, 29, 22, 5, DateTimeKind.Utc, 3, "Sun, 01 March 2020 01:05")]
    [InlineData(2021, 7, 5, 1, 0, DateTimeKind.Utc, -5, "Sun, 04 July 2021 20:00")]
    [InlineData(2019, 12, 21, 18, 30, DateTimeKind.Local, 4, "Thu, 01 January 1970 00:00")]
    public void GetCorrectTime(int y, int mo, int d, int h, int mi, DateTimeKind kind, int zoneHours, string expected)
    {
        BettingManagerScript.Clock = new ManualClock(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc), Fixed(zoneHours));
        Assert.Equal(expected, BettingManagerScript.GetCorrectTime(new DateTime(y, mo, d, h, mi, 0, kind)));
    }

    [Fact]
    public void GetCorrectTimeOfALocalTimeWritesTimeError()
    {
        var lines = new List<string>();
        // A named local function gives the same handler to add and to remove. The lock guards the
        // list in case a line is written from another thread.
        void Capture(LogLevel level, string line) { if (level == LogLevel.Error) lock (lines) lines.Add(line); }
        ClientLog.LineWritten += Capture;
        try
        {
            BettingManagerScript.GetCorrectTime(new DateTime(2019, 12, 21, 18, 30, 0, DateTimeKind.Local));
        }
        finally
        {
            // The event is static, so a handler left attached would go on collecting lines during
            // later tests.
            ClientLog.LineWritten -= Capture;
        }
        lock (lines) Assert.Contains(lines, l => l.StartsWith("Time error", StringComparison.Ordinal));
    }

    /// <summary>
    /// Month and day carry no leading zero, so 5 December is written 2019-12-5.
    /// </summary>
    [Theory]
    [InlineData(2019, 12, 5, 12, 0, "2019-12-5")]
    [InlineData(2019, 12, 31, 22, 0, "2020-1-1")] // already the next day at UTC+4
    [InlineData(2026, 3, 9, 1, 0, "2026-3-9")]
    public void ResetDefaultsSetsTheSlipFlagsAndTheStatisticsQuery(int y, int mo, int d, int h, int mi, string expectedDate)
    {
        BettingManagerScript.Clock = new ManualClock(new DateTime(y, mo, d, h, mi, 0, DateTimeKind.Utc), Fixed(4));
        // Each value set here differs from the one expected after the reset, so a member that the
        // reset skips shows up.
        BettingManagerScript.betSum = 77;
        BettingManagerScript.gosNum = 3;
        BettingManagerScript.betCoeficent = 4.5f;
        BettingManagerScript.gameMainState = (int)EnumsHolder.BottomMenus.Profile;
        BettingManagerScript.activePanelsCount = 2;
        BettingManagerScript.isStartedEnumerator = true;
        BettingManagerScript.isNotch = false;
        BettingManagerScript.SprHaveToDownloadCount = 5;
        // Must follow the line above, because assigning SprHaveToDownloadCount sets this counter
        // back to zero.
        BettingManagerScript.sprAlreadyDownloadedCount = 4;
        BettingManagerScript.stats.take = 99;
        BettingManagerScript.stats.matchId = 42;

        BettingManagerScript.ResetDefaults();

        Assert.Equal(10, BettingManagerScript.betSum);
        Assert.Equal(0, BettingManagerScript.gosNum);
        Assert.Equal(1f, BettingManagerScript.betCoeficent);
        Assert.Equal((int)EnumsHolder.BottomMenus.News, BettingManagerScript.gameMainState);
        Assert.Equal(0, BettingManagerScript.activePanelsCount);
        Assert.False(BettingManagerScript.isStartedEnumerator);
        Assert.False(BettingManagerScript.isNotch); // not reset
        Assert.Equal(0, BettingManagerScript.SprHaveToDownloadCount);
        Assert.Equal(0, BettingManagerScript.sprAlreadyDownloadedCount);
        var s = BettingManagerScript.stats;
        Assert.Equal((2, expectedDate, 1, 10, 3, 0), (s.allSeason, s.date, s.sportId, s.take, s.liveStatus, s.skip));
        Assert.Equal(42, s.matchId); // other members keep their values
        // ResetDefaults leaves this static flag alone, so the test puts it back to true itself.
        BettingManagerScript.isNotch = true;
    }

    [Fact]
    public void SettingTheDownloadCountRestartsTheArrivalCount()
    {
        // Starts from 3 so that the zero read below can only come from assigning the download
        // count.
        BettingManagerScript.sprAlreadyDownloadedCount = 3;
        BettingManagerScript.SprHaveToDownloadCount = 7;
        Assert.Equal((7, 0), (BettingManagerScript.SprHaveToDownloadCount, BettingManagerScript.sprAlreadyDownloadedCount));
    }

    [Theory]
    [InlineData("LoginScene", "LoginScene", true)]
    [InlineData("LoginScene", "SportBookScene", false)]
    public void StateManagerRecordsTheScene(string set, string check, bool expected)
    {
        StateManagerScript.SetScene(set);
        Assert.Equal(expected, StateManagerScript.CheckScene(check));
        StateManagerScript.SetScene(StateManagerScript.EmptyScene);
    }
}
