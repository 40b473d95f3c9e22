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

    public IReadOnlyList<Migration> Migrations =>
    [
        new("rewards-001-claims", """
            CREATE TABLE reward_claims (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                player_id INTEGER NOT NULL REFERENCES players(id),
                kind TEXT NOT NULL,
                reward_key TEXT NOT NULL,
                currency INTEGER NOT NULL,
                amount INTEGER NOT NULL,
                claimed_at TEXT NOT NULL,
                UNIQUE (player_id, kind, reward_key)
            );
            CREATE INDEX ix_reward_claims_player ON reward_claims(player_id, kind, claimed_at);
            """),
        ActivityReader.LedgerIndex,
    ];

    public RewardBook Book => _book ?? throw new InvalidOperationException("The rewards are not registered.");

    public async Task RegisterAsync(GameServices services, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(services);
        _services = services;
        // Counters read the sportsbook's tickets when that feature is part of this service.
        bool hasTickets = await services.Database.ReadAsync(c => Sql.TableExists(c, "sportsbook_bets")).ConfigureAwait(false);
        if (hasTickets)
            await services.Database.WriteAsync(scope =>
            {
                TicketCounters.Install(scope.Connection, scope.Transaction);
                return 0;
            }).ConfigureAwait(false);
        var activity = _options.Activity ?? await services.Database.ReadAsync(StoredActivitySource.Detect).ConfigureAwait(false);
        _book = new RewardBook(new ActivityReader(activity, hasTickets), services.Wallet);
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
        return new PlayerProgress(standing.Level, standing.Progress, statuses, quizzes);
    }

    Func<PlayerProgress> IPlayerProgress.Plan(QueryBatch batch, int playerId)
    {
        var count = Book.PlanCount(batch, playerId, _services!.Time.GetUtcNow());
        return () =>
        {
            var (standing, quizzes, statuses) = count();
            return new PlayerProgress(standing.Level, standing.Progress, statuses, quizzes);
        };
    }
}
