using Quorvane.Protocol;

namespace Quorvane.Server.Tests.Sportsbook;

public sealed class HistoryPagingTests : SportsbookService
{
    private static async Task<List<int>> PageAsync(Support.TestClient client, int page) =>
        WireJson.Deserialize<List<HistoryResponseData>>(await client.EmitRawAsync(WireEvents.Action,
            Envelope(WireRequests.BetHistory, "{\"type\":1,\"page\":" + page + "}")))!.Select(t => t.id).ToList();

    private static async Task BetAsync(Support.TestClient client, int count, Selection pick)
    {
        for (int i = 0; i < count; i++) Assert.Equal(0, WireJson.Deserialize<BetResponse>(await DoBetAsync(client, Slip(1, pick)))!.code);
    }

    [Fact]
    public async Task PagesForwardEqualPagesCountedFromTheNewestAndKeepTheirListWhenTicketsArrive()
    {
        var (client, _) = await GuestAsync();
        await using var _c = client;
        var pick = ResultMarket(LiveFootball(1)[0]).selections!.Values.First();
        await BetAsync(client, 45, pick);

        // Backwards, every page is a jump and counted from the newest ticket.
        var counted = new[] { await PageAsync(client, 3), await PageAsync(client, 2), await PageAsync(client, 1), await PageAsync(client, 0) }
            .Reverse().ToList();
        var forward = new List<List<int>>();
        for (int p = 0; p < 4; p++) forward.Add(await PageAsync(client, p));
        Assert.Equal([20, 20, 5, 0], forward.Select(p => p.Count).ToArray());
        Assert.Equal(counted, forward);
        var all = forward.SelectMany(p => p).ToList();
        Assert.Equal(all.OrderByDescending(id => id), all);
        Assert.Equal(45, all.Distinct().Count());

        // Tickets placed between pages: "More" goes on with the list as it was shown, no repeat, no gap.
        Assert.Equal(forward[0], await PageAsync(client, 0));
        Assert.Equal(forward[1], await PageAsync(client, 1));
        await BetAsync(client, 3, pick);
        Assert.Equal(forward[2], await PageAsync(client, 2));

        // Starting again shows the new tickets first; its next page follows on from it.
        var fresh = await PageAsync(client, 0);
        Assert.Equal(3, fresh.Count(id => id > all.Max()));
        Assert.Equal(all.Take(17), fresh.Skip(3));
        Assert.Equal(all.Skip(17).Take(20), await PageAsync(client, 1));

        // With no new tickets, going on by key and jumping back by count agree with the list as it now is.
        var now = fresh.Concat(all.Skip(17)).ToList();
        Assert.Equal(now.Skip(40), await PageAsync(client, 2));
        Assert.Equal(now.Skip(20).Take(20), await PageAsync(client, 1));
        Assert.Equal(now.Take(20), await PageAsync(client, 0));
        Assert.Empty(await PageAsync(client, 5));
    }
}
