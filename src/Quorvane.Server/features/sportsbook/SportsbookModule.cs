using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Quorvane.Protocol;
using Quorvane.Server.Game;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Sportsbook;

/// <summary>The sportsbook: catalogue browsing, match rooms with live pushes, bets, settlement, history and logos.</summary>
public sealed partial class SportsbookModule(SportsbookOptions? options = null) : IGameModule, IDisposable
{
    public const string MatchRoomPrefix = "match:";

    private GameServices? _services;
    private SportsbookCatalogue? _catalogue;
    private BetService? _bets;
    private CashOutService? _cashOut;
    private Settlement? _settlement;
    private SimulationLoop? _loop;
    private ILogger? _logger;

    public string Name => "sportsbook";
    public IReadOnlyList<Migration> Migrations => [BetStore.Schema, WorldStore.Schema, WorldStore.Terms];

    public SportsbookCatalogue Catalogue => _catalogue ?? throw new InvalidOperationException("The sportsbook is not registered.");
    public SimulationLoop Loop => _loop ?? throw new InvalidOperationException("The sportsbook is not registered.");
    public Settlement Settlement => _settlement ?? throw new InvalidOperationException("The sportsbook is not registered.");
    public CashOutService CashOut => _cashOut ?? throw new InvalidOperationException("The sportsbook is not registered.");

    /// <summary>Completes when a new world's past has been played and stored.</summary>
    public Task PastPlayed { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Completes when the start-up settlement is done (matches that ended while the service was down, and
    /// tickets of matches it never held); it runs in the background while players are served.
    /// </summary>
    public Task Resumed { get; private set; } = Task.CompletedTask;

    /// <summary>When this world began (the past seasons end before it).</summary>
    public DateTime WorldStart { get; private set; }

    /// <summary>The generated logos; served under "/images/" (see <see cref="MapEndpoints"/>).</summary>
    public LogoStore? Logos { get; private set; }

    public void MapEndpoints(IEndpointRouteBuilder endpoints) =>
        endpoints.MapSportsbookLogos(Logos ?? throw new InvalidOperationException("The sportsbook is not registered."));

    public async Task RegisterAsync(GameServices services, CancellationToken cancellationToken)
    {
        _services = services;
        _logger = services.Loggers.CreateLogger<SportsbookModule>();
        // New match ids start above every stored match's and bet's, so old tickets never name a new match.
        int firstMatchId = Math.Max(await services.Database.ReadAsync(BetStore.MaxMatchId).ConfigureAwait(false),
            await services.Database.ReadAsync(WorldStore.MaxMatchId).ConfigureAwait(false)) + 1;
        var settings = options ?? new SportsbookOptions { Speed = services.Options.SimulationSpeed };
        settings = settings with { FirstMatchId = Math.Max(settings.FirstMatchId, firstMatchId) };
        if (!services.Cluster.IsLeader) await WaitForWorldAsync(cancellationToken).ConfigureAwait(false);
        _catalogue = await OpenWorldAsync(services, settings, cancellationToken).ConfigureAwait(false);
        var (teams, competitions, regions) = _catalogue.Names();
        Logos = new LogoStore(teams, competitions, regions);
        _bets = new BetService(services.Database, services.Wallet, services.Profiles, services.Time, _catalogue,
            services.Cluster.IsClustered ? WorldStore.IsFinished : null) { TakesBetsOn = services.Cluster.IsClustered ? TakesBetsOn : null };
        _settlement = new Settlement(services.Database, services.Wallet, services.Time, settings.MaxPayout)
        {
            ChunkSize = settings.SettlementChunk,
            Fence = services.Cluster.Fence,
        };
        // A lost ticket moves no chips, yet the player's profile (open bets) changed.
        _settlement.TicketSettled += (scope, ticket) => scope.PushProfileUpdate(ticket.PlayerId);
        _cashOut = new CashOutService(services.Database, services.Wallet, services.Profiles, services.Time, _catalogue, _settlement,
            services.Options.CashOutMargin, settings.MaxPayout);
        _loop = new SimulationLoop(_catalogue, services.Time, PublishAsync, SettlementOf, _logger, PublishWorldAsync);
        await RegisterReplicationAsync().ConfigureAwait(false);

        var d = services.Dispatcher;
        d.On(WireEvents.GetData, WireRequests.GetSport, GetSportAsync);
        d.On(WireEvents.GetData, WireRequests.GetRegion, GetRegionAsync);
        d.On(WireEvents.GetData, WireRequests.GetCompetition, GetCompetitionAsync);
        d.On(WireEvents.GetData, WireRequests.GetMatches, GetMatchesAsync);
        d.On(WireEvents.GetData, WireRequests.GetMatch, GetMatchAsync);
        d.On(WireEvents.Leave, LeaveAsync, requiresLogin: false);
        d.On(WireEvents.Action, WireRequests.DoBet, DoBetAsync);
        d.On(WireEvents.Action, WireRequests.BetHistory, BetHistoryAsync);
        d.On(WireEvents.Action, WireRequests.CashOutQuote, CashOutQuoteAsync);
        d.On(WireEvents.Action, WireRequests.CashOut, CashOutAsync);
    }

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        // Only the leader plays, saves and settles; on a single node that is this one, at once.
        _leaderWork = Cluster.WhileLeading(Name, LeadAsync);
        if (Cluster.IsLeader) await _firstLead.Task.WaitAsync(cancellationToken).ConfigureAwait(false);
        if (!Cluster.IsClustered) return;
        _ = Task.Run(() => WatchFeedAsync(cancellationToken), CancellationToken.None);
        if (!Cluster.IsLeader) await FirstSyncAsync(cancellationToken).ConfigureAwait(false);
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        if (_leaderWork is null) return;
        await _leaderWork.StopAsync().WaitAsync(cancellationToken).ConfigureAwait(false);
        // A node that lost the lease must not write the world over its successor's.
        if (Cluster.IsLeader && !_following) await SaveWorldAsync(CancellationToken.None).ConfigureAwait(false);
    }

    public void Dispose()
    {
        _loop?.Dispose();
        _publishGate.Dispose();
    }

    private async ValueTask PublishAsync(SportsbookMatch m)
    {
        var services = _services!;
        // Watchers may be on other nodes: the adapter answers for all of them.
        bool watched = services.Namespace.RoomSize(m.Room) > 0 || await services.Namespace.MayHaveMembersAsync(m.Room).ConfigureAwait(false);
        var (markets, stats) = Catalogue.TakeUpdate(m, watched);
        if (markets is { markets.Count: > 0 }) await services.Pushes.ToRoomAsync(m.Room, WireEvents.MarketsChanged, markets).ConfigureAwait(false);
        if (stats is not null) await services.Pushes.ToRoomAsync(m.Room, WireEvents.StatsChanged, stats).ConfigureAwait(false);
    }

    /// <summary>Settles the tickets of an ended match (also called again for bets that raced with its end).</summary>
    public Task SettleAsync(SportsbookMatch m) => SettleEndedAsync(m.Id);
}
