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

    /// <summary>The stored days kept in memory, or null where another node may write the world (a cluster).</summary>
    public StoredDays? KeptDays { get; private set; }

    public async Task RegisterAsync(GameServices services, CancellationToken cancellationToken)
    {
        var sportsbook = services.GetModule<SportsbookModule>();
        var catalogue = sportsbook.Catalogue;
        History = new SeasonHistory(catalogue.Competitions, catalogue.Options.Seed, sportsbook.WorldStart);
        var stored = new StoredWorld(services.Database, catalogue);
        DayLists? days = null;
        if (!services.Cluster.IsClustered)
        {
            // Every change of the stored world is written here, so its recent days can be answered from memory.
            var world = services.Options.World;
            // Never further back than the retention: older finished matches may be removed from the store.
            var kept = TimeSpan.FromDays(Math.Clamp(Math.Min(world.RetentionDays, world.DaysBack + 1), 0, 60));
            var floor = services.Time.GetUtcNow().UtcDateTime - kept;
            var rows = await services.Database.ReadAsync(c => WorldStore.Since(c, floor)).ConfigureAwait(false);
            KeptDays = new StoredDays(rows, stored.Summary, services.Time, kept);
            sportsbook.WorldStored += KeptDays.Apply;
            days = new DayLists(catalogue, KeptDays, History);
        }
        // The live catalogue first: it knows the current state of every offered match.
        _stats = new StatsService([new SportsbookWorld(catalogue), stored, History], days);
        // The whole event: unknown or unreadable requests still get an answer the client can parse.
        services.Dispatcher.On(WireEvents.GetStats, HandleAsync);
    }
}
