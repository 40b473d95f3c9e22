using Quorvane.Client.Diagnostics;
using Quorvane.Protocol;
using Quorvane.Ui.Core;

namespace Quorvane.Client.State;

/// <summary>
/// The app-wide state every screen reads and writes (main thread only), and the shared number and
/// date formats. Values below are those at process start; <see cref="ResetDefaults"/> runs when the
/// main scene starts. Other parts of the client (image cache, panel motions) add to this partial class.
/// </summary>
public static partial class BettingManagerScript
{
    // Player and balances.
    public static User? user;
    public static string? username;
    public static int ID;
    public static int balance = 500;
    public static int gems;
    public static int VIPCoins;

    // Bet slip.
    public static int betSum = 1;
    public static float betCoeficent = 1;
    public static int gosNum;

    // Navigation and screen flags.
    public static int gameMainState = (int)EnumsHolder.BottomMenus.News;
    public static int activePanelsCount;
    public static bool isBottomStarted;
    public static bool isStartedSmallPanel;
    public static bool isStartedEnumerator;
    public static bool isTournamentsOpen;
    public static bool isNotch = true;
    public static bool isLoading;
    public static float soundVolume = 1;
    public static int purchaseState = (int)PurchaseWindowState.None;
    public static bool isPurchaseOpen;
    public static float tournamentconValue;

    // Data shared by feature screens.
    public static SportData sportData = new();
    public static Stats stats = new();

    // Image cache.
    public static string sprUrl = ImageServerUrlFromEnvironment();
    public static string baseDirectory = "";
    public static bool isExistDirectory;
    public static int sprAlreadyDownloadedCount;
    private static int _sprHaveToDownloadCount;

    /// <summary>Logos the current screen waits for; setting it restarts the arrival count.</summary>
    public static int SprHaveToDownloadCount
    {
        get => _sprHaveToDownloadCount;
        set
        {
            _sprHaveToDownloadCount = value;
            sprAlreadyDownloadedCount = 0;
        }
    }

    /// <summary>Environment variable that overrides the statistics image server's base URL.</summary>
    public const string ImageServerUrlVariable = "QUORVANE_IMAGES_URL";

    /// <summary>The embedded service also serves the logos.</summary>
    public const string DefaultImageServerUrl = "http://127.0.0.1:5000/images/";

    private static IClock? _clock;
    private static TimeZoneInfo? _cstZone;

    /// <summary>Source of "now" and of the local zone; the host installs the loop's clock, tests a manual one.</summary>
    public static IClock Clock
    {
        get => _clock ??= new DeviceClock();
        set => _clock = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Zone that <see cref="GetCorrectTime"/> shows dates in: the clock's local zone unless set.</summary>
    public static TimeZoneInfo cstZone
    {
        get => _cstZone ?? Clock.LocalZone;
        set => _cstZone = value;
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

    private static string ImageServerUrlFromEnvironment()
    {
        var fromEnv = Environment.GetEnvironmentVariable(ImageServerUrlVariable);
        return string.IsNullOrWhiteSpace(fromEnv) ? DefaultImageServerUrl : fromEnv.Trim();
    }

    /// <summary>Wall clock and device zone, for when no loop clock has been installed.</summary>
    private sealed class DeviceClock : IClock
    {
        private readonly long _start = Environment.TickCount64;
        public double Time => (Environment.TickCount64 - _start) / 1000.0;
        public float DeltaTime => 0;
        public long FrameCount => 0;
        public DateTime UtcNow => DateTime.UtcNow;
        public TimeZoneInfo LocalZone => TimeZoneInfo.Local;
    }
}
