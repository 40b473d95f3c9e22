using Quorvane.Client.Net;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Core;

namespace Quorvane.Client.State;

/// <summary>
/// Everything the client knows while it runs (main thread only): the player and balances, badges, settings,
/// the connection, the slip, the open match, the requests in flight and the live screens. The app makes one when
/// it starts (the process's one exists from the first use) and hands it down through the scene contexts; the holders the game names
/// (<see cref="BettingManagerScript"/>, <see cref="SocketConnectionManager"/>, <see cref="StateManagerScript"/>,
/// the screens' <c>Instance</c>) forward to <see cref="Current"/>.
/// A screen that shows a value binds a label to it: <c>label.BindCount(session.Gems)</c>.
/// </summary>
public sealed class ClientSession
{
    // The app's session, and one per flow of work that started its own (each test, so tests run side by side).
    private static readonly ClientSession App = new();
    private static readonly AsyncLocal<ClientSession?> Flow = new();

    /// <summary>The session of this flow of work: one started here with <see cref="StartFresh"/>, else the app's.</summary>
    public static ClientSession Current => Flow.Value ?? App;

    /// <summary>
    /// Starts a fresh session, as a new process has it, for this flow of work and what it starts (threads, tasks);
    /// the previous one of this flow is shut down.
    /// </summary>
    public static ClientSession StartFresh()
    {
        Flow.Value?.Connection.Shutdown();
        var session = new ClientSession();
        Flow.Value = session;
        return session;
    }

    /// <summary>Shuts down this flow's session and goes back to the app's.</summary>
    public static void EndFresh()
    {
        Flow.Value?.Connection.Shutdown();
        Flow.Value = null;
    }

    public ClientSession()
    {
        Requests = new RequestsInFlight(this);
        Connection.Lost += Requests.EndAll;
        Connection.ProfilePushed += ApplyProfileUpdate;
    }

    // ---------------- player and balances ----------------

    private User? _user;

    /// <summary>The signed-in player's record as the last login answered; null before a login. Setting it takes its level, xp and badges.</summary>
    public User? User
    {
        get => _user;
        set
        {
            _user = value;
            if (value == null) return;
            Level.Value = value.level;
            Xp.Value = value.xp;
            QuizBadge.Value = value.quizzesCount;
            AchievementBadge.Value = value.statusesCount;
        }
    }

    public string? Username { get; set; }

    public int PlayerId { get; set; }

    public Bindable<int> Chips { get; } = new(500);
    public Bindable<int> Gems { get; } = new();
    public Bindable<int> VipCoins { get; } = new();
    public Bindable<int> Level { get; } = new(1);
    public Bindable<float> Xp { get; } = new();

    /// <summary>Quizzes and achievements waiting to be claimed (the badges).</summary>
    public Bindable<int> QuizBadge { get; } = new();
    public Bindable<int> AchievementBadge { get; } = new();

    /// <summary>A settled ticket the player should hear about (the newest one).</summary>
    public Bindable<SettlementNotice?> LastSettlement { get; } = new();

    /// <summary>Takes a login answer's player: record, name, id, balances, level and badges.</summary>
    public void SignIn(User user)
    {
        ArgumentNullException.ThrowIfNull(user);
        User = user;
        Username = user.nickName;
        PlayerId = user.playerId;
        Chips.Value = user.chips;
        Gems.Value = user.gems;
        VipCoins.Value = user.vipCoin;
    }

    /// <summary>Takes a player record of an answer or a push: balances, level, xp and badges follow it.</summary>
    public void Apply(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (User is { } user)
        {
            user.chips = player.chips;
            user.gems = player.gems;
            user.vipCoin = player.vipCoin;
            user.level = player.level;
            user.xp = player.xp;
            user.quizzesCount = player.quizzesCount;
            user.statusesCount = player.statusesCount;
        }
        Chips.Value = player.chips;
        Gems.Value = player.gems;
        VipCoins.Value = player.vipCoin;
        Level.Value = player.level;
        Xp.Value = player.xp;
        QuizBadge.Value = player.quizzesCount;
        AchievementBadge.Value = player.statusesCount;
        PlayerApplied?.Invoke(player);
    }

    /// <summary>Raised after <see cref="Apply"/> took a player record (the top bar's level-up and count-up follow).</summary>
    public event Action<Player>? PlayerApplied;

    // A pushed "profileUpdate" carries the whole player record; one for another player (a stale push) is left alone.
    private void ApplyProfileUpdate(string text)
    {
        if (User == null || !WireJson.TryDeserialize<Player>(text, out var player) || player == null) return;
        if (player.playerId != 0 && PlayerId != 0 && player.playerId != PlayerId) return;
        Apply(player);
    }

    // ---------------- settings ----------------

    private IClock? _clock;
    private TimeZoneInfo? _zone;

    /// <summary>Source of "now" and of the local zone; the host installs the loop's clock, tests a manual one.</summary>
    public IClock Clock
    {
        get => _clock ??= new DeviceClock();
        set => _clock = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Zone dates show in: the clock's local zone unless set.</summary>
    public TimeZoneInfo Zone
    {
        get => _zone ?? Clock.LocalZone;
        set => _zone = value;
    }

    public float SoundVolume { get; set; } = 1;

    /// <summary>Plays the game's sounds; the host installs a real one where audio exists.</summary>
    public Shell.ISoundPlayer? SoundPlayer { get; set; }
    public Bindable<bool> IsNotch { get; } = new(true);
    public string ImageServerUrl { get; set; } = BettingManagerScript.ImageServerUrlFromEnvironment();

    /// <summary>Platform services, paths and picture files of this session.</summary>
    public Platform.PlatformState Platform { get; } = new();

    // ---------------- connection and requests ----------------

    public ConnectionHub Connection { get; } = new();

    /// <summary>Requests sent and not yet answered; they end when the connection drops or the player signs in again.</summary>
    public RequestsInFlight Requests { get; }

    /// <summary>The indicator armed by requests sent with a loader; the main screen sets it while it lives.</summary>
    public ILoadingIndicator? LoadingIndicator { get; set; }

    // ---------------- slip, match, navigation ----------------

    public int BetSum { get; set; } = 1;
    public float BetCoefficient { get; set; } = 1;
    public int GosNum { get; set; }
    public List<Element>? BetObjects { get; set; }
    public List<Element>? BetButtons { get; set; }

    /// <summary>The match open in the match view; 0 when none.</summary>
    public Bindable<int> OpenMatch { get; } = new();

    public int GameMainState { get; set; } = (int)EnumsHolder.BottomMenus.News;
    public int ActivePanelsCount { get; set; }
    public bool IsBottomStarted { get; set; }
    public bool IsStartedSmallPanel { get; set; }
    public bool IsStartedEnumerator { get; set; }
    public bool IsTournamentsOpen { get; set; }
    public bool IsLoading { get; set; }
    public int PurchaseState { get; set; } = (int)PurchaseWindowState.None;
    public bool IsPurchaseOpen { get; set; }
    public float TournamentConValue { get; set; }
    public string Scene { get; set; } = StateManagerScript.EmptyScene;

    public SportData SportData { get; set; } = new();
    public Stats Stats { get; set; } = new();

    /// <summary>The sports wheel's angle and whether it turns now.</summary>
    public float WheelAngle { get; set; }
    public bool WheelTurning { get; set; }

    // ---------------- logos ----------------

    public string BaseDirectory { get; set; } = "";
    public bool IsExistDirectory { get; set; }

    /// <summary>Logos the current screen waits for, and how many arrived.</summary>
    public LogoWait Logos { get; } = new();

    public int PicturesInFlight { get; set; }

    /// <summary>The HTTP client for pictures, when this session has its own.</summary>
    public HttpClient? PictureClient { get; set; }

    // ---------------- live screens ----------------

    /// <summary>The one live screen (or last chosen item) of each kind: what the screens' <c>Instance</c> members return.</summary>
    public SessionScreens Screens { get; } = new();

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

/// <summary>One live object per kind (a screen's controller, the last chosen item of a list).</summary>
public sealed class SessionScreens
{
    private readonly Dictionary<Type, object> _live = [];

    public T? Get<T>() where T : class => _live.TryGetValue(typeof(T), out var o) ? (T)o : null;

    /// <summary>Makes <paramref name="value"/> the live one of its kind (null forgets it).</summary>
    public void Set<T>(T? value) where T : class
    {
        if (value == null) _live.Remove(typeof(T));
        else _live[typeof(T)] = value;
    }

    /// <summary>Forgets <paramref name="value"/> if it is still the live one of its kind.</summary>
    public void Clear<T>(T value) where T : class
    {
        if (ReferenceEquals(Get<T>(), value)) _live.Remove(typeof(T));
    }
}

/// <summary>The logos a screen waits for before its loader closes.</summary>
public sealed class LogoWait
{
    private int _expected;

    public int Arrived { get; set; }

    /// <summary>Setting it starts counting again from none arrived.</summary>
    public int Expected
    {
        get => _expected;
        set
        {
            _expected = value;
            Arrived = 0;
        }
    }
}

/// <summary>What a settled ticket shows on any screen.</summary>
public sealed record SettlementNotice(int TicketId, bool Won, int Amount, string Text);
