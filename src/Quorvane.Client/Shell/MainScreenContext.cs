using Quorvane.Client.Sportsbook.GamePanel;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Ui;

namespace Quorvane.Client.Shell;

/// <summary>
/// What a feature gets when the main screen is built: where its pages go, the screen itself, and the
/// services features offer each other. A feature registers its own service here when it is built;
/// until then the service does nothing (nothing opens, the slip is empty).
/// </summary>
public sealed class MainScreenContext
{
    /// <summary>The scene root.</summary>
    public required Element Root { get; init; }

    /// <summary>The five tab pages' bodies, in strip order (Sportsbook, Statistics, News, Tournaments, Profile).</summary>
    public required Element[] TabRoots { get; init; }

    /// <summary>The layer for sub-pages: over the page strip, under the top and bottom bars.</summary>
    public required Element SubPages { get; init; }

    /// <summary>The layer above everything but the popups, for floating buttons and sheets.</summary>
    public required Element Overlays { get; init; }

    public required MenuManager Menu { get; init; }

    /// <summary>Loading indicator, popup, balances, tabs and the way back to the login.</summary>
    public required IMainScreen Screen { get; init; }

    /// <summary>
    /// The client's state: player, balances and badges (observable: bind a label with
    /// <c>label.BindCount(context.Session.Gems)</c>), settings, connection, slip, open match, requests in flight.
    /// </summary>
    public ClientSession Session { get; init; } = ClientSession.Current;

    /// <summary>
    /// Popups and panels over the pages. A feature's sheet or popup pushes itself when it shows and removes itself
    /// when it hides; the back key then closes it before the page behind it changes.
    /// </summary>
    public BackLayers Layers { get; init; } = new();

    /// <summary>The connection came back, balances changed.</summary>
    public MainScreenEvents Events => Screen.Events;

    /// <summary>Opens a match in the sportsbook (the sportsbook registers it).</summary>
    public IMatchesService Matches { get; set; } = new Unregistered();

    /// <summary>Opens statistics (the statistics feature registers it).</summary>
    public IStatisticsService Statistics { get; set; } = new Unregistered();

    /// <summary>Whether a selection stands in the bet slip (the match feature registers it).</summary>
    public ISlipService Slip { get; set; } = new Unregistered();

    /// <summary>The purchase window (the shop registers it).</summary>
    public IPurchaseService Purchase { get; set; } = new Unregistered();

    /// <summary>The body of a tab on the page strip.</summary>
    public Element TabRoot(EnumsHolder.BottomMenus tab) => TabRoots[(int)tab];
}

/// <summary>A feature that builds its views, fills its page manager slots and registers its services.</summary>
public interface IMainScreenFeature
{
    void Build(MainScreenContext context);
}

/// <summary>The features of the main screen, in build order.</summary>
public static class MainScreenFeatures
{
    public static List<IMainScreenFeature> CreateDefault() =>
    [
        // One line per feature.
        new SportsbookFeature(),
        new MatchFeature(),
        new StatisticsTab.StatisticsFeature(),
        new Betting.History.HistoryFeature(),
        new Tournaments.TournamentsFeature(),
        new Social.Friends.FriendsFeature(),
        new Social.Profile.ProfileFeature(),
        new Rewards.Shop.ShopFeature(),
        new News.NewsFeature(),
        new Rewards.RewardsFeature(),
    ];
}
