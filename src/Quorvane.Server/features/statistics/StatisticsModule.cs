using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Game;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Statistics;

/// <summary>The statistics service: "getStats" with its four requests, answered from the live world and its past.</summary>
public sealed partial class StatisticsModule : IGameModule
{
    private StatsService? _stats;

    public string Name => "statistics";
    public IReadOnlyList<Migration> Migrations => [];

    public StatsService Stats => _stats ?? throw new InvalidOperationException("The statistics are not registered.");

    /// <summary>The generated earlier seasons.</summary>
    public SeasonHistory? History { get; private set; }

    public Task RegisterAsync(GameServices services, CancellationToken cancellationToken)
    {
        var sportsbook = services.GetModule<SportsbookModule>();
        var catalogue = sportsbook.Catalogue;
        History = new SeasonHistory(catalogue.Competitions, catalogue.Options.Seed, sportsbook.WorldStart);
        // The live catalogue first: it knows the current state of every offered match.
        _stats = new StatsService([new SportsbookWorld(catalogue), new StoredWorld(services.Database, catalogue), History]);
        // The whole event: unknown or unreadable requests still get an answer the client can parse.
        services.Dispatcher.On(WireEvents.GetStats, HandleAsync);
        return Task.CompletedTask;
    }
}
