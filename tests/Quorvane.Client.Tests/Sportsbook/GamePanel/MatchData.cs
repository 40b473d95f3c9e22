using Quorvane.Protocol;

namespace Quorvane.Client.Tests.Sportsbook.GamePanel;

/// <summary>Matches and markets written for the tests.</summary>
public static class TestMatches
{
    public static Protocol.Match Create(int id, params Market[] markets)
    {
        var m = new Protocol.Match
        {
            id = id,
            date = new DateTime(2025, 1, 1, 18, 0, 0, DateTimeKind.Utc),
            isLive = true,
            room = "match:" + id,
            statistics = new Statistics { score = "1:0" },
            matchMembers = [],
            markets = [],
        };
        // Away side first: the home side must still be shown first.
        m.matchMembers["b"] = new matchMember { TeamName = "Away FC", TeamId = 2, IsHome = false };
        m.matchMembers["a"] = new matchMember { TeamName = "Home United", TeamId = 1, IsHome = true };
        foreach (var market in markets) m.markets["m" + market.id] = market;
        return m;
    }

    /// <summary>A visible market with the given prices; selection ids are market id × 100 + position.</summary>
    public static Market Market(int id, int kind, params float[] prices)
    {
        var market = new Market { id = id, marketTypeId = kind, name = "Kind " + kind, isVisible = true, selections = [] };
        for (var i = 0; i < prices.Length; i++)
            market.selections["s" + i] = new Selection { id = id * 100 + i, name = "Pick " + i, price = prices[i], order = i };
        return market;
    }

    public static MatchUpdateData Update(int matchId, params Market[] markets) => new() { matchId = matchId, markets = [.. markets] };
}
