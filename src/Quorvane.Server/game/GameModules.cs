using Quorvane.Server.Features.Accounts;
using Quorvane.Server.Features.Sportsbook;

namespace Quorvane.Server.Game;

/// <summary>The modules of the standard service, in start order (core first).</summary>
public static class GameModules
{
    public static List<IGameModule> CreateDefault() =>
    [
        new AccountsModule(),
        new SportsbookModule(),
        new Features.Social.SocialModule(),
        new Features.Tournaments.TournamentsModule(),
        new Features.Statistics.StatisticsModule(),
        new Features.Rewards.RewardsModule(),
        // Feature modules go here, one line each.
        new Features.Profile.ProfileModule(),
        new Features.Shop.ShopModule(),
        new Features.News.NewsModule(),
    ];
}
