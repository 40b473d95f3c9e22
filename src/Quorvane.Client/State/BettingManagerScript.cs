using Quorvane.Client.Diagnostics;
using Quorvane.Protocol;
using Quorvane.Ui.Core;

namespace Quorvane.Client.State;

/// <summary>
/// The game's name for the state every screen reads and writes (main thread only): each member forwards to the
/// current <see cref="ClientSession"/>, so a fresh session is a fresh state. Also the shared number and date
/// formats. <see cref="ResetDefaults"/> runs when the main scene starts. Other parts of the client (image cache,
/// panel motions) add to this partial class.
/// </summary>
public static partial class BettingManagerScript
{
    private static ClientSession S => ClientSession.Current;

    // Player and balances.
    public static User? user { get => S.User; set => S.User = value; }
    public static string? username { get => S.Username; set => S.Username = value; }
    public static int ID { get => S.PlayerId; set => S.PlayerId = value; }
    public static int balance { get => S.Chips.Value; set => S.Chips.Value = value; }
    public static int gems { get => S.Gems.Value; set => S.Gems.Value = value; }
    public static int VIPCoins { get => S.VipCoins.Value; set => S.VipCoins.Value = value; }

    // Bet slip.
    public static int betSum { get => S.BetSum; set => S.BetSum = value; }
    public static float betCoeficent { get => S.BetCoefficient; set => S.BetCoefficient = value; }
    public static int gosNum { get => S.GosNum; set => S.GosNum = value; }

    // Navigation and screen flags.
    public static int gameMainState { get => S.GameMainState; set => S.GameMainState = value; }
    public static int activePanelsCount { get => S.ActivePanelsCount; set => S.ActivePanelsCount = value; }
    public static bool isBottomStarted { get => S.IsBottomStarted; set => S.IsBottomStarted = value; }
    public static bool isStartedSmallPanel { get => S.IsStartedSmallPanel; set => S.IsStartedSmallPanel = value; }
    public static bool isStartedEnumerator { get => S.IsStartedEnumerator; set => S.IsStartedEnumerator = value; }
    public static bool isTournamentsOpen { get => S.IsTournamentsOpen; set => S.IsTournamentsOpen = value; }
    public static bool isNotch { get => S.IsNotch.Value; set => S.IsNotch.Value = value; }
    public static bool isLoading { get => S.IsLoading; set => S.IsLoading = value; }
    public static float soundVolume { get => S.SoundVolume; set => S.SoundVolume = value; }
    public static int purchaseState { get => S.PurchaseState; set => S.PurchaseState = value; }
    public static bool isPurchaseOpen { get => S.IsPurchaseOpen; set => S.IsPurchaseOpen = value; }
    public static float tournamentconValue { get => S.TournamentConValue; set => S.TournamentConValue = value; }

    // Data shared by feature screens.
    public static SportData sportData { get => S.SportData; set => S.SportData = value; }
    public static Stats stats { get => S.Stats; set => S.Stats = value; }

    // Image cache.
    public static string sprUrl { get => S.ImageServerUrl; set => S.ImageServerUrl = value; }
    public static string baseDirectory { get => S.BaseDirectory; set => S.BaseDirectory = value; }
    public static bool isExistDirectory { get => S.IsExistDirectory; set => S.IsExistDirectory = value; }
    public static int sprAlreadyDownloadedCount { get => S.Logos.Arrived; set => S.Logos.Arrived = value; }

    /// <summary>Logos the current screen waits for; setting it restarts the arrival count (a new batch).</summary>
    public static int SprHaveToDownloadCount { get => S.Logos.Expected; set => S.Logos.Expected = value; }

    /// <summary>Environment variable that overrides the statistics image server's base URL.</summary>
    public const string ImageServerUrlVariable = "QUORVANE_IMAGES_URL";

    /// <summary>The embedded service also serves the logos.</summary>
    public const string DefaultImageServerUrl = "http://127.0.0.1:5000/images/";

    /// <summary>Source of "now" and of the local zone; the host installs the loop's clock, tests a manual one.</summary>
    public static IClock Clock
    {
        get => S.Clock;
        set => S.Clock = value;
    }

    /// <summary>Zone that <see cref="GetCorrectTime"/> shows dates in: the clock's local zone unless set.</summary>
    public static TimeZoneInfo cstZone
    {
        get => S.Zone;
        set => S.Zone = value;
    }

    /// <summary>Resets the per-scene values (bet slip, flags, logo counters, statistics query).</summary>
    public static void ResetDefaults()
    {
        betSum = 10;
        betCoeficent = 1;
        gosNum = 0;
        gameMainState = (int)EnumsHolder.BottomMenus.News;
        activePanelsCount = 0;
        isBottomStarted = false;
        isStartedSmallPanel = false;
        isStartedEnumerator = false;
        SprHaveToDownloadCount = 0;
        sprAlreadyDownloadedCount = 0;

        stats ??= new Stats();
        stats.allSeason = 2;
        stats.date = Stats.FormatDate(DateOnly.FromDateTime(TimeZoneInfo.ConvertTimeFromUtc(Clock.UtcNow, cstZone)));
        stats.sportId = 1;
        stats.take = 10;
        stats.liveStatus = 3;
        stats.skip = 0;
    }

    /// <summary>Shop prices: "K" from 1000 up (1999.9 gives 1K); below, the general decimal form.</summary>
    public static string GetBigSum(float val)
    {
        if (val >= 1000.0f) return NumberFormat.Plain(Truncated(val) / 1000) + "K";
        return NumberFormat.General(val);
    }

    /// <summary>Balances and odds: in full up to 1000999 (decimals dropped above 10000), then "K".</summary>
    public static string GetSumBig(float val)
    {
        if (val > 10000.0f)
        {
            var n = Truncated(val);
            return n > 1000999 ? NumberFormat.Plain(n / 1000) + "K" : NumberFormat.Plain(n);
        }
        return NumberFormat.General(val);
    }

    /// <summary>A UTC date-time in <see cref="cstZone"/> as "Sat, 21 December 2019 22:30".</summary>
    public static string GetCorrectTime(DateTime dTime)
    {
        var shown = DateTime.UnixEpoch;
        try
        {
            shown = TimeZoneInfo.ConvertTimeFromUtc(dTime, cstZone);
        }
        catch (ArgumentException)
        {
            // A time marked as local cannot be taken as UTC.
            ClientLog.Error("Time error", dTime.ToString("O", NumberFormat.Culture));
        }
        return shown.DayOfWeek.ToString()[..3] + ", " + shown.ToString("dd MMMM yyyy HH:mm", NumberFormat.Culture);
    }

    private static long Truncated(float val) => (long)Math.Truncate((double)val);

    internal static string ImageServerUrlFromEnvironment()
    {
        var fromEnv = Environment.GetEnvironmentVariable(ImageServerUrlVariable);
        return string.IsNullOrWhiteSpace(fromEnv) ? DefaultImageServerUrl : fromEnv.Trim();
    }
}
