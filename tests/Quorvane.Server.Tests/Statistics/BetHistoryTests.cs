/*
 * Follows tickets from placing to settlement through the bet history request. One guest places
 * single bets and a double on two live matches, reads the history in pages and compares each leg
 * with the live match and with the statistics answer for the same id. The clock then runs until
 * both matches have ended, and the same pages must show settled statuses.
 */
using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Tests.Sportsbook;

namespace Quorvane.Server.Tests.Statistics;

public sealed class BetHistoryTests : SportsbookService
{
    /// <summary>
    /// The page number counts from 0.
    /// </summary>
    private static async Task<List<HistoryResponseData>> PageAsync(Support.TestClient client, int page) =>
        WireJson.Deserialize<List<HistoryResponseData>>(await client.EmitRawAsync(WireEvents.Action,
            Envelope(WireRequests.BetHistory, "{\"type\":1,\"page\":" + page + "}")))!;

    [Fact]
    public async Task TicketsPageNewestFirstWithLegsThatOpenTheirMatchAndStatusesThatFollowTheWorld()
    {
        var (client, _) = await GuestAsync();
        await using var _c = client;
        var live = LiveFootball(2);
        var a = ResultMarket(live[0]).selections!.Values.First();
        var b = ResultMarket(live[1]).selections!.Values.First();
        // Alternates the two picks: 11 singles on a and 10 on b. With the double below that makes
        // 22 tickets, two more than a page holds. Code 0 is required each time, as a refused bet
        // would upset the page counts.
        for (int i = 0; i < 21; i++) Assert.Equal(0, WireJson.Deserialize<BetResponse>(await DoBetAsync(client, Slip(1, i % 2 == 0 ? a : b)))!.code);
        Assert.Equal(0, WireJson.Deserialize<BetResponse>(await DoBetAsync(client, Slip(2, a, b)))!.code);

        var first = await PageAsync(client, 0);
        var second = await PageAsync(client, 1);
        Assert.Equal(20, first.Count);
        Assert.Equal(2, second.Count);
        var all = first.Concat(second).ToList();
        // Ids must fall across both pages, so the order has to hold over the page break as well.
        Assert.Equal(all.OrderByDescending(t => t.id).Select(t => t.id), all.Select(t => t.id));
        // The double was placed last, so it comes first.
        Assert.Equal(2, first[0].betType);
        Assert.All(all, t => Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}$", t.betDate));

        foreach (var leg in first[0].bets!)
        {
            var match = live.Single(m => m.id == leg.matchId);
            Assert.Equal(match.date, leg.startDate);
            Assert.Equal("Match Result", leg.marketName);
            Assert.Equal(BetStatus.Pending, leg.status);
            Assert.Equal(match.matchMembers!.Values.Single(m => m.IsHome).TeamName, leg.matchMembers!.Values.Single(m => m.IsHome).TeamName);
            // Uses the leg's own match id for the statistics request, to prove that a history
            // entry leads to the right match.
            var stats = WireJson.Deserialize<StatsMatchByIDCallBackExample>(await client.EmitRawAsync(WireEvents.GetStats,
                Envelope(WireRequests.GetMatchById, "{\"matchId\":" + leg.matchId + "}")))!.Match!;
            Assert.Equal(leg.matchId, stats.Id);
            Assert.Equal(leg.compName, stats.competitionName);
            Assert.Equal(leg.matchMembers.Values.Single(m => !m.IsHome).TeamName, stats.AwayTeam![0].name);
            Assert.True(stats.BetAvailable);
        }

        await RunUntilEndedAsync(live[0].id, live[1].id);
        // Read again after the end, since the first pages hold the statuses from before
        // settlement.
        var settled = (await PageAsync(client, 0)).Concat(await PageAsync(client, 1)).ToList();
        foreach (var t in settled)
        {
            // Legs of a double use their own set of end statuses (MWon, MLost, MCaneled), not
            // those of a single.
            var expect = t.bets!.Count == 1 ? new[] { BetStatus.Won, BetStatus.Lost, BetStatus.Caneled } : [BetStatus.MWon, BetStatus.MLost, BetStatus.MCaneled];
            Assert.All(t.bets, l => Assert.Contains(l.status, expect));
        }
        // Singles on one selection end alike.
        Assert.Single(settled.Where(t => t.bets!.Count == 1 && t.bets[0].eventId == a.id).Select(t => t.bets![0].status).Distinct());
        var ended = WireJson.Deserialize<StatsMatchByIDCallBackExample>(await client.EmitRawAsync(WireEvents.GetStats,
            Envelope(WireRequests.GetMatchById, "{\"matchId\":" + live[0].id + "}")))!.Match!;
        Assert.False(ended.BetAvailable);
    }
}
