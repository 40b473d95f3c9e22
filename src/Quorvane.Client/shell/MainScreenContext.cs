using Quorvane.Client.Sportsbook;
using Quorvane.Ui;

namespace Quorvane.Client.Shell;

/// <summary>What a feature gets when the main screen is built: where its pages go and the shared services.</summary>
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

    /// <summary>Loading indicator, popup, balances and the way back to the login.</summary>
    public required ISportBookShell Shell { get; init; }
}

/// <summary>A feature that adds its pages to the main screen and fills its page manager slots.</summary>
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
        new Rewards.RewardsFeature(),
    ];
}
