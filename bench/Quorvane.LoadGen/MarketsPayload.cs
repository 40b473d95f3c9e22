using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;

namespace Quorvane.LoadGen;

/// <summary>
/// A real "MARKETS_CHANGED" text: a live football match of the generated catalogue right after a goal,
/// when every market changes at once (the largest push the service sends).
/// </summary>
internal static class MarketsPayload
{
    public static string Text { get; } = Build();

    private static string Build()
    {
        var catalogue = new SportsbookCatalogue(new SportsbookOptions(), new DateTime(2025, 3, 14, 18, 30, 0, DateTimeKind.Utc));
        lock (catalogue.Gate)
        {
            var m = catalogue.Competitions.Where(c => c.Sport.SportId == (int)SportType.Football)
                .SelectMany(c => c.Matches).First(x => x.Phase == MatchPhase.Live);
            var wire = catalogue.ToWire(m, withMarkets: true);
            var markets = wire.markets!.Values.ToList();
            foreach (var market in markets) market.isSuspended = true;
            return WireJson.Serialize(new MatchUpdateData { matchId = m.Id, markets = markets });
        }
    }
}
