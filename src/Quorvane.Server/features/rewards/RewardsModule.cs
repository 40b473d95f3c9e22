/*
 * Plugs the rewards into the server: registration builds one RewardBook over the activity reader
 * and the wallet, offers this object to the profiles as their progress source, and binds five wire
 * requests to handlers sharing that book. Registration must come first, since the progress methods
 * use the services and book it stores. Compute counts at once on a given connection, while Plan
 * adds its queries to a batch and hands back a delegate to call once the batch has run.
 */
using Dapper;
using System.Data.Common;
using Quorvane.Protocol;
using Quorvane.Server.Domain.Players;
using Quorvane.Server.Game;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Rewards;

/// <summary>Quizzes, achievements and bonus collection, with the level and counters every player record carries.</summary>
public sealed class RewardsModule(RewardsOptions? options = null) : IGameModule, IPlayerProgress
{
    private readonly RewardsOptions _options = options ?? new RewardsOptions();
    private GameServices? _services;
    private RewardBook? _book;

    public string Name => "rewards";

    /// <summary>
    /// The ticket counter table is not listed here because it depends on the sportsbook's table;
    /// RegisterAsync installs it.
    /// </summary>
    public IReadOnlyList<Migration> Migrations =>
    [
        Migration.Embedded("rewards-001-claims"),
        ActivityReader.LedgerIndex,
    ];

    public RewardBook Book => _book ?? throw new InvalidOperationException("The rewards are not registered.");

    public async Task RegisterAsync(GameServices services, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(services);
        _services = services;
        // Counters read the sportsbook's tickets when that feature is part of this service.
        bool hasTickets = await services.Database.ReadAsync(c => Sql.TableExists(c, "sportsbook_bets")).ConfigureAwait(false);
        // Install puts triggers on sportsbook_bets, so it runs only when that table exists.
        if (hasTickets)
            await services.Database.WriteAsync(scope =>
            {
                TicketCounters.Install(scope.Connection, scope.Transaction);
                return 0;
            }).ConfigureAwait(false);
        // A configured source wins; otherwise the tables are looked up once here, so one created
        // later goes uncounted until the next registration.
        var activity = _options.Activity ?? await services.Database.ReadAsync(StoredActivitySource.Detect).ConfigureAwait(false);
        _book = new RewardBook(new ActivityReader(activity, hasTickets), services.Wallet);
        // Set after _book, because progress calls go through Book, which throws while that is
        // null.
        services.Profiles.Progress = this;
        var handlers = new RewardsHandlers(services, _book, _options);
        var d = services.Dispatcher;
        d.On(WireEvents.Action, WireRequests.PlayerQuizzes, handlers.PlayerQuizzesAsync);
        d.On(WireEvents.Action, WireRequests.ClaimQuizzes, handlers.ClaimQuizAsync);
        d.On(WireEvents.Action, WireRequests.PlayerStatuses, handlers.PlayerStatusesAsync);
        d.On(WireEvents.Action, WireRequests.ClaimStatus, handlers.ClaimStatusAsync);
        d.On(WireEvents.Action, WireRequests.CollectBonus, handlers.CollectBonusAsync);
    }

    PlayerProgress IPlayerProgress.Compute(DbConnection connection, DbTransaction? transaction, int playerId)
    {
        var (standing, quizzes, statuses) = Book.Count(connection, transaction, playerId, _services!.Time.GetUtcNow());
        // Statuses come before quizzes here, the reverse of the tuple's order.
        return new PlayerProgress(standing.Level, standing.Progress, statuses, quizzes);
    }

    Func<PlayerProgress> IPlayerProgress.Plan(QueryBatch batch, int playerId)
    {
        // The time is taken when planning, not when the delegate runs.
        var count = Book.PlanCount(batch, playerId, _services!.Time.GetUtcNow());
        return () =>
        {
            var (standing, quizzes, statuses) = count();
            return new PlayerProgress(standing.Level, standing.Progress, statuses, quizzes);
        };
    }
}
