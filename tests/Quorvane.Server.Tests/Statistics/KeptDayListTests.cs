using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Features.Statistics;
using Quorvane.Server.Tests.Sportsbook;
using Quorvane.TestSupport;

namespace Quorvane.Server.Tests.Statistics;

/// <summary>Day lists answered from the days kept in memory agree with the lists read from the stored world.</summary>
public sealed class KeptDayListTests : SportsbookService
{
    private static readonly TimeSpan[] Zones =
        [TimeSpan.FromHours(-12), TimeSpan.FromMinutes(-210), TimeSpan.Zero, TimeSpan.FromMinutes(330), TimeSpan.FromHours(14)];

    private StatisticsModule Statistics => Service.Host.Services.GetModule<StatisticsModule>();

    /// <summary>The lists as the stored world answers them: every source asked on every request.</summary>
    private StatsService FromStore() =>
        new([new SportsbookWorld(Catalogue), new StoredWorld(Service.Host.Services.Database, Catalogue), Statistics.History!]);

    /// <summary>Days, zones, sports and pages whose answers differ between the two paths; also counts the non-empty ones.</summary>
    private (List<string> Differences, int Listed) Compare(int dayFrom, int dayTo)
    {
        var store = FromStore();
        var kept = Statistics.Stats;
        var differences = new List<string>();
        int listed = 0;
        var today = DateOnly.FromDateTime(Clock.GetUtcNow().UtcDateTime);
        foreach (var sport in Catalogue.Sports)
            foreach (var zone in Zones)
                for (int d = dayFrom; d <= dayTo; d++)
                    foreach (var (skip, take) in new[] { (0, 100), (3, 5) })
                    {
                        var q = new Stats
                        {
                            date = Stats.FormatDate(today.AddDays(d)), sportId = sport.SportId, timeZone = Stats.FormatTimeZone(zone),
                            skip = skip, take = take, liveStatus = 3,
                        };
                        string expected = WireJson.Serialize(store.ByDate(q));
                        // The list, and the answer as sent (written once, then shared).
                        string listed1 = WireJson.Serialize(kept.ByDate(q)), sent = Text(kept.ByDateAnswer(q)), again = Text(kept.ByDateAnswer(q));
                        if (expected != listed1 || expected != sent || expected != again) differences.Add($"{q.date} {q.timeZone} sport {q.sportId} skip {skip}");
                        else if (expected != "[]") listed++;
                    }
        return (differences, listed);
    }

    private static string Text(object answer) => answer is Server.Game.PreparedAnswer prepared ? prepared.Text : WireJson.Serialize(answer);

    private async Task AssertSameAsync(int dayFrom, int dayTo)
    {
        // A save may be committing in the background; both sides agree once it has.
        (List<string> Differences, int Listed) result = ([], 0);
        bool same = await Polling.TryUntilAsync(() => (result = Compare(dayFrom, dayTo)).Differences.Count == 0, pollMilliseconds: 50);
        Assert.True(same, "different answers: " + string.Join(", ", result.Differences.Take(10)));
        Assert.True(result.Listed > 20, "too few non-empty lists compared: " + result.Listed);
    }

    [Fact]
    public async Task KeptDaysAnswerAsTheStoredWorldAcrossZonesDayBoundariesAndPlay()
    {
        await Module.PastPlayed;
        await Module.Resumed;
        Assert.NotNull(Statistics.KeptDays);
        Assert.True(Statistics.KeptDays!.Count > 0);
        await AssertSameAsync(-2, 2);

        // Play moves on: matches kick off, score, end and leave the catalogue; the stored rows follow.
        List<int> live;
        lock (Catalogue.Gate) live = Catalogue.Competitions.SelectMany(c => c.Matches).Where(m => m.Phase == MatchPhase.Live).Select(m => m.Id).ToList();
        await RunAsync(TimeSpan.FromSeconds(20), 40);
        lock (Catalogue.Gate) Assert.Contains(live, id => Catalogue.Find(id) is not { IsOpen: true });
        await Module.SaveWorldAsync();
        await AssertSameAsync(-2, 2);

        // Days before the kept ones come from the store, as before.
        Assert.True(Statistics.KeptDays.Floor > Clock.GetUtcNow().UtcDateTime.AddDays(-3));
        await AssertSameAsync(-40, -3);
    }
}
