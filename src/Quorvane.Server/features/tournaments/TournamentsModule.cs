using Microsoft.Extensions.Logging;
using Quorvane.Protocol;
using Quorvane.Server.Features.Social;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Game;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Tournaments;

/// <summary>Tournaments (rolling programme, entries, scores from settled bets, prizes) and leaderboards.</summary>
public sealed class TournamentsModule(TournamentsOptions? options = null) : IGameModule
{
    private TournamentService? _tournaments;
    private LeaderBoards? _boards;
    private ILogger? _logger;
    private TimeProvider _time = TimeProvider.System;
    private Cluster.ClusterNode? _cluster;
    private Cluster.LeaderWork? _work;

    public string Name => "tournaments";

    /// <summary>Scores read the sportsbook's tickets, so this module comes after it.</summary>
    public IReadOnlyList<Migration> Migrations => [TournamentStore.Schema, BoardTotals.Schema];

    public TournamentService Tournaments => _tournaments ?? throw new InvalidOperationException("The tournaments module is not registered.");
    public LeaderBoards Boards => _boards ?? throw new InvalidOperationException("The tournaments module is not registered.");

    public Task RegisterAsync(GameServices services, CancellationToken cancellationToken)
    {
        var settings = options ?? new TournamentsOptions();
        _time = services.Time;
        _cluster = services.Cluster;
        _logger = services.Loggers.CreateLogger<TournamentsModule>();
        _tournaments = new TournamentService(services.Database, services.Wallet, services.Time, settings) { Fence = services.Cluster.Fence };
        bool social = services.Modules.OfType<SocialModule>().Any();
        _boards = new LeaderBoards(services.Database, services.Time, settings, social ? (c, id) => FriendStore.FriendIds(c, id) : null);

        // Each decided ticket joins the board totals in the write that settled it.
        if (services.Modules.OfType<SportsbookModule>().FirstOrDefault() is { } sportsbook)
            sportsbook.Settlement.TicketSettled += (scope, ticket) => BoardTotals.Count(scope, ticket.BetId);

        var handlers = new TournamentHandlers(Tournaments, Boards, services.Profiles);
        var d = services.Dispatcher;
        d.On(WireEvents.Action, WireRequests.GetTournaments, handlers.GetTournamentsAsync);
        d.On(WireEvents.Action, WireRequests.JoinTournament, handlers.JoinAsync);
        d.On(WireEvents.Action, WireRequests.UnJoinTournament, handlers.LeaveAsync);
        d.On(WireEvents.Action, WireRequests.GetTournamentPlayers, handlers.PlayersAsync);
        d.On(WireEvents.Action, WireRequests.GetLeaderBoard, handlers.GetLeaderBoardAsync);
        d.On(WireEvents.Action, WireRequests.GetLeaderBoardPlayers, handlers.GetLeaderBoardPlayersAsync);
        return Task.CompletedTask;
    }

    public Task StartAsync(CancellationToken cancellationToken)
    {
        // The programme and the prizes are written by one node of a cluster: the leader.
        _work = _cluster!.WhileLeading(Name, run => RunAsync(run.Token));
        return Task.CompletedTask;
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        if (_work is null) return;
        await _work.StopAsync().WaitAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>One round of the background work: store the programme that shows now and pay what has ended.</summary>
    public async Task<int> TickAsync()
    {
        await Tournaments.EnsureProgrammeAsync().ConfigureAwait(false);
        return await Tournaments.FinishDueAsync().ConfigureAwait(false);
    }

    private async Task RunAsync(CancellationToken ct)
    {
        using var timer = new PeriodicTimer(Tournaments.Options.TickInterval, _time);
        DateTimeOffset? last = null;
        try
        {
            do
            {
                // A test clock that jumps delivers the missed ticks at once; a round at the same instant would repeat the last.
                var now = _time.GetUtcNow();
                if (now == last) continue;
                last = now;
                try
                {
                    int paid = await TickAsync().ConfigureAwait(false);
                    if (paid > 0) _logger!.LogInformation("Paid the prizes of {Count} tournaments", paid);
                }
                catch (Exception ex) when (ex is not OperationCanceledException)
                {
                    // The next round tries again; payment is idempotent.
                    _logger!.LogError(ex, "Tournament round failed");
                }
            }
            while (await timer.WaitForNextTickAsync(ct).ConfigureAwait(false));
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }
}
