/*
 * Reads literal JSON for login, bets, markets, match pushes, history and bonuses through WireJson,
 * and checks the values that land in the records. A few tests also write records, to fix the
 * member order or to show that a second pass gives the same text. Members whose shape varies stay
 * raw JSON elements until a caller interprets them, which is why System.Text.Json is needed here.
 * The tests share no state, and each carries its own input.
 */
using System.Text.Json;

namespace Quorvane.Protocol.Tests;

public class RecordReadTests
{
    [Fact]
    public void LoginAnswerFillsTheUserAndItsBonusOffers()
    {
        const string json = """
            {"login":null,"code":0,"data":{"playerId":77,"token":"g-1","aliensId":3,"chips":1500,"gems":4,"vipCoin":1,
             "nickName":"Zoë","level":2,"xp":0.25,"picture":"http://p/a.png","sessionToken":"s","statusesCount":1,"quizzesCount":2,
             "todayDailyBonus":{"day":2},"fortuneSpin":[1,2],"vipExpDay":"2024-06-01","vipStatus":0,
             "bonuses":[{"id":6,"type":1,"priority":5,"name":"daily","flag":2,"dataJson":[{"chips":100,"gems":0,"vipCoin":0},{"chips":200,"gems":1,"vipCoin":0}]}]},
             "message":null,"description":null}
            """;
        var answer = WireJson.Deserialize<LogInData>(json)!;
        var user = answer.data!;
        Assert.Equal((0, 77, "g-1", 1500, 4, 1, "Zoë", 2, 0.25f), (answer.code, user.playerId, user.token, user.chips, user.gems, user.vipCoin, user.nickName, user.level, user.xp));
        // The daily bonus is held as an unparsed JSON element, so its raw text comes back exactly
        // as sent. The fortuneSpin member is handled the same way and here holds an array.
        Assert.Equal("""{"day":2}""", user.todayDailyBonus!.Value.GetRawText());
        Assert.Equal(JsonValueKind.Array, user.fortuneSpin!.Value.ValueKind);
        var bonus = Assert.Single(user.bonuses!);
        Assert.Equal((6, 5, 2), (bonus.id, bonus.priority, bonus.flag));
        Assert.Equal([100, 200], bonus.dataJson!.Select(d => d.chips));
    }

    /// <summary>
    /// An absent data member and an explicit null both read as null. The second case has code 0
    /// without data, so a zero code alone does not promise a user.
    /// </summary>
    [Theory]
    [InlineData("""{"code":1}""", 1)]
    [InlineData("""{"code":0,"data":null}""", 0)]
    public void RefusedLoginReadsItsCode(string json, int code)
    {
        var answer = WireJson.Deserialize<LogInData>(json)!;
        Assert.Equal(code, answer.code);
        Assert.Null(answer.data);
    }

    [Fact]
    public void AcceptedBetAnswerReadsAsBetResponseAndAsPlayer()
    {
        const string json = """
            {"error":null,"code":0,"player":null,"description":null,"playerId":77,"chips":1490,"gems":4,"vipCoin":1,
             "level":3,"xp":0.5,"statusesCount":2,"quizzesCount":1,
             "bonuses":[{"id":"10","type":"2","priority":1,"name":"w","flag":0,"dataJson":[{"chips":"1500","gems":null}]}]}
            """;
        // One flat text has to serve two types: BetResponse supplies the code, and Player takes
        // the new balances from the same top level.
        Assert.Equal(0, WireJson.Deserialize<BetResponse>(json)!.code);
        var player = WireJson.Deserialize<Player>(json)!;
        Assert.Equal((1490, 4, 1, 3, 0.5f, 2, 1), (player.chips, player.gems, player.vipCoin, player.level, player.xp, player.statusesCount, player.quizzesCount));
        var amount = player.bonuses![0].dataJson![0];
        // Ids and amounts in these bonuses are text, while the login answer's bonuses use numbers.
        // Both the explicit null for gems and the absent vipCoin read as null.
        Assert.Equal(("10", "1500", null, null), (player.bonuses[0].id, amount.chips, amount.gems, amount.vipCoin));
    }

    [Fact]
    public void ErrorWithOnlyADescriptionParses()
    {
        var answer = WireJson.Deserialize<BetResponse>("""{"code":1,"error":{"description":"Odds changed"}}""")!;
        // The error has no code or data of its own, so these read as 0 and null. The inner 0 is
        // therefore no sign of success; the outer code is still 1.
        Assert.Equal((1, "Odds changed", 0, null), (answer.code, answer.error!.description, answer.error.code, answer.error.data));
        // The error record is also read on its own here, with data typed to give the event id and
        // the price.
        var withData = WireJson.Deserialize<BetResponseError>("""{"name":"PRICE","code":4,"data":{"event_id":90011,"price":1.9}}""")!;
        Assert.Equal((90011, 1.9f), (withData.data!.event_id, withData.data.price));
    }

    [Fact]
    public void CompetitionsCarryTheSportsMembersFirst()
    {
        // The expected text starts with name, nameId, langId and count, whatever the order in this
        // initialiser. The unset nameId and langId are still written, as 0 and null.
        var json = WireJson.Serialize(new Competitions { name = "Premier League", count = 10, id = 5, sportId = 1, regionId = 2, isTeamsReversed = true });
        Assert.Equal("""{"name":"Premier League","nameId":0,"langId":null,"count":10,"id":5,"sportId":1,"regionId":2,"isTeamsReversed":true}""", json);
        // Wrapping the object in brackets checks that the same record also reads as an element of
        // a bare array.
        var back = WireJson.Deserialize<List<Competitions>>($"[{json}]")!;
        Assert.Equal(("Premier League", 5, 2, true), (back[0].name, back[0].id, back[0].regionId, back[0].isTeamsReversed));
    }

    [Fact]
    public void MarketsPushCarriesAnArrayOfMarketsWithSelectionMaps()
    {
        const string json = """{"matchId":812,"markets":[{"id":1,"isSuspended":true,"selections":{"a":{"id":5,"price":2.1,"selectionTypeId":null}}}]}""";
        var update = WireJson.Deserialize<MatchUpdateData>(json)!;
        var market = Assert.Single(update.markets!);
        Assert.Equal((812, 1, true), (update.matchId, market.id, market.isSuspended));
        // Selections form a map, so they are found by key and not by position. A null
        // selectionTypeId stays null and does not turn into 0.
        Assert.Equal((5, 2.1f, (int?)null), (market.selections!["a"].id, market.selections["a"].price, market.selections["a"].selectionTypeId));
    }

    [Fact]
    public void StatsPushAndMatchStatisticsParse()
    {
        var push = WireJson.Deserialize<StatsUpdateData>("""{"matchId":4,"stats":{"score":"2:2","info":"75'"}}""")!;
        Assert.Equal((4, "2:2", "75'"), (push.matchId, push.stats!.score, push.stats.info));
        // An explicit null for statistics must be accepted, so users of Match have to allow for
        // it.
        Assert.Null(WireJson.Deserialize<Match>("""{"statistics":null}""")!.statistics);
    }

    [Fact]
    public void HistoryAnswerIsABareArrayWithNullableAmounts()
    {
        // The root is the array itself with no envelope, so it is read as a list. The second
        // ticket leaves out its date and bets and must still parse.
        const string json = """
            [{"id":101,"betType":2,"betDate":"01.05.2024 18:30","betAmount":null,"winAmount":null,"price":3.7,
              "bets":[{"eventId":9,"startDate":"2024-05-01T19:00:00Z","matchId":812,"sportId":"1","price":1.85,"status":6,
                       "matchMembers":{"x":{"TeamName":"Away","IsHome":false},"y":{"TeamName":"Home","IsHome":true}}}]},
             {"id":102,"betType":1,"betAmount":25,"winAmount":46.25}]
            """;
        var tickets = WireJson.Deserialize<List<HistoryResponseData>>(json)!;
        // A null amount must stay distinct from zero. The win amount 46.25 has an exact float
        // value, so plain equality works.
        Assert.Equal([(101, (int?)null, (float?)null), (102, 25, 46.25f)], tickets.Select(t => (t.id, t.betAmount, t.winAmount)));
        var leg = Assert.Single(tickets[0].bets!);
        // The ticket date is kept as the text received, whereas a leg's startDate is parsed into a
        // DateTime.
        Assert.Equal("01.05.2024 18:30", tickets[0].betDate);
        // The status travels as a number, and 6 must map to BetStatus.MWon; renumbering the enum
        // would break this.
        Assert.Equal((BetStatus.MWon, "1", new DateTime(2024, 5, 1, 19, 0, 0, DateTimeKind.Utc)), (leg.status, leg.sportId, leg.startDate));
        // Members come out in written order, here the away side first. Their position does not
        // tell which team is home, so IsHome has to be used.
        Assert.Equal(["Away", "Home"], leg.matchMembers!.Values.Select(m => m.TeamName));
    }

    [Fact]
    public void CollectBonusAnswerCarriesThePlayer()
    {
        var answer = WireJson.Deserialize<ProfileObject>("""{"player":{"chips":1600},"id":2,"value":{"chips":100,"gems":0,"vipCoin":0}}""")!;
        Assert.Equal((1600, 2, 100), (answer.player!.chips, answer.id, answer.value!.chips));
    }

    [Fact]
    public void RequestEnvelopeDefersItsData()
    {
        var envelope = WireJson.Deserialize<RequestEnvelope>("""{"request":"getMatch","data":{"sportId":0,"regionId":0,"competitionId":0,"matchId":812},"description":null}""")!;
        Assert.Equal("getMatch", envelope.request);
        // The payload type depends on the request name, so data stays a JSON element until that
        // name is known. This second step bypasses WireJson's own methods and must be given its
        // Options to follow the same rules.
        var data = envelope.data!.Value.Deserialize<DataParams>(WireJson.Options)!;
        Assert.Equal(812, data.matchId);
    }

    [Fact]
    public void MatchRoundTripsThroughTheCodec()
    {
        var match = new Match
        {
            id = 812,
            date = new DateTime(2024, 5, 1, 18, 30, 0, DateTimeKind.Utc),
            isLive = true,
            matchMembers = new() { ["1"] = new matchMember { TeamName = "A", TeamId = 11, IsHome = true } },
            markets = new() { ["m"] = new Market { id = 3, handicap = -1.5f, selections = new() { ["s"] = new Selection { id = 4, price = 1.85f, selectionTypeId = 2 } } } },
            room = "r812",
        };
        var json = WireJson.Serialize(match);
        // Writing, reading and writing again must give identical text, which covers the nested
        // maps without comparing objects one by one.
        Assert.Equal(json, WireJson.Serialize(WireJson.Deserialize<Match>(json)));
        // The float must be written in its short form. Widened to double first, 1.85f would come
        // out as about 1.85000002. The comma shows that another member follows the price.
        Assert.Contains("\"price\":1.85,", json);
    }
}
