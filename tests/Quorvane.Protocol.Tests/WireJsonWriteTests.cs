/*
 * Pins the text WireJson writes by comparing it whole or by fragment: member order, number and
 * date forms, names, and what is left out. The Requests table pairs records with their full JSON
 * and feeds one theory, while the other tests take one formatting rule each. Nothing is kept
 * between tests, and a further request record is covered by adding a row to the table.
 */
using System.Text.Json;

namespace Quorvane.Protocol.Tests;

public class WireJsonWriteTests
{
    /// <summary>
    /// Each row pairs a record, typed as object, with its complete JSON. Members left unset appear
    /// with their defaults, null for references and 0 for numbers and enums, so a row with only
    /// matchId 812 still writes three zero ids.
    /// </summary>
    public static TheoryData<object, string> Requests => new()
    {
        {
            new BettingData { request = WireRequests.GetRegion, data = new DataParams { sportId = 1 } },
            """{"request":"getRegion","data":{"sportId":1,"regionId":0,"competitionId":0,"matchId":0},"description":null}"""
        },
        {
            new BettingData { request = WireRequests.GetSport },
            """{"request":"getSport","data":null,"description":null}"""
        },
        {
            new BettingData { request = WireRequests.GetMatch, data = new DataParams { matchId = 812 } },
            """{"request":"getMatch","data":{"sportId":0,"regionId":0,"competitionId":0,"matchId":812},"description":null}"""
        },
        {
            new LogInData(),
            """{"login":null,"password":null,"nickName":null,"provider":0,"fbToken":null,"guestToken":null,"udid":null,"platform":0,"language":0,"logInType":0,"data":null,"name":null,"code":0,"message":null,"description":null}"""
        },
        {
            new BetData
            {
                // The initializer sets amount before bets, but the text has bets first: order
                // comes from the record's declaration. A price of 2f is written as 2, without a
                // decimal point.
                request = WireRequests.DoBet,
                data = new Params
                {
                    type = 2,
                    amount = 10,
                    bets = [new Bet { matchId = 812, event_id = 90011, price = 1.85f }, new Bet { matchId = 813, event_id = 90020, price = 2f }],
                },
            },
            """{"request":"doBet","data":{"type":2,"bets":[{"matchId":812,"event_id":90011,"price":1.85},{"matchId":813,"event_id":90020,"price":2}],"amount":10},"description":null}"""
        },
        {
            new LogInData { login = "", password = "", provider = Providers.GUEST, guestToken = "", udid = "dev-1" },
            """{"login":"","password":"","nickName":null,"provider":4,"fbToken":null,"guestToken":"","udid":"dev-1","platform":0,"language":0,"logInType":0,"data":null,"name":null,"code":0,"message":null,"description":null}"""
        },
        {
            new LoginSerializer { provider = Providers.FACEBOOK, fbToken = new FbToken { permissions = "public_profile", access_token = "t", user_id = "u", expiration_timestamp = "x", last_refresh = "" } },
            """{"login":null,"password":null,"provider":2,"fbToken":{"permissions":"public_profile","expiration_timestamp":"x","access_token":"t","user_id":"u","last_refresh":""},"udid":null,"platform":0,"language":0,"logInType":0,"guestToken":null}"""
        },
        {
            new History { request = WireRequests.BetHistory, data = new HistoryData { type = 1, page = 3 } },
            """{"request":"betHistory","data":{"type":1,"page":3},"description":null}"""
        },
        {
            new LeaveData { data = new LeaveRoom { room = "match_812" } },
            """{"data":{"room":"match_812"}}"""
        },
        {
            new CollectBonus { request = WireRequests.CollectBonus, data = new BonusData { bonusId = 6 } },
            """{"request":"collectBonus","data":{"bonusId":6},"description":null}"""
        },
        {
            new DeviceInfoData { request = WireRequests.DeviceInfo, data = new DeviceInfo { token = "fcm", udid = "d", platform = 11 } },
            """{"request":"deviceInfo","data":{"token":"fcm","udid":"d","platform":11},"description":null}"""
        },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void RequestRecordsWriteEveryMemberInDeclarationOrder(object record, string expected)
    {
        // The static type here is object, so the record's members appear only if the serializer
        // goes by the runtime type. The byte form must decode to the same text as the string form.
        Assert.Equal(expected, WireJson.Serialize(record));
        Assert.Equal(expected, System.Text.Encoding.UTF8.GetString(WireJson.SerializeToUtf8Bytes(record)));
    }

    /// <summary>
    /// Seven digits in all, not seven decimals: 1234567.9 rounds to 1234568, and 38.85 shows none
    /// of the stray digits that its nearest binary value has.
    /// </summary>
    [Theory]
    [InlineData(1.85f, "1.85")]
    [InlineData(2f, "2")]
    [InlineData(38.85f, "38.85")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1234567.9f, "1234568")]
    [InlineData(-3.5f, "-3.5")]
    public void FloatsUseTheGeneralFormWithSevenSignificantDigits(float value, string expected)
    {
        var json = WireJson.Serialize(new Bet { price = value });
        Assert.Equal($$"""{"matchId":0,"event_id":0,"price":{{expected}}}""", json);
    }

    [Fact]
    public void FloatWrittenInExponentFormIsStillValidJsonAndReadsBack()
    {
        var json = WireJson.Serialize(new Bet { price = 1.5e-8f });
        // JsonDocument.Parse throws on malformed text, so this line is the validity check; the
        // next one shows the exponent form loses nothing for this value.
        using var doc = JsonDocument.Parse(json);
        Assert.Equal(1.5e-8f, WireJson.Deserialize<Bet>(json)!.price);
    }

    [Fact]
    public void NonFiniteFloatIsRefused()
    {
        // JSON has no literal for NaN. ThrowsAny also accepts exceptions derived from
        // JsonException, where Throws would want the exact type.
        Assert.ThrowsAny<JsonException>(() => WireJson.Serialize(new Bet { price = float.NaN }));
    }

    [Theory]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Unspecified)]
    public void DatesWriteAsIso8601Utc(DateTimeKind kind)
    {
        var match = new Match { id = 1, date = new DateTime(2024, 5, 1, 18, 30, 0, kind) };
        Assert.Contains("\"date\":\"2024-05-01T18:30:00Z\"", WireJson.Serialize(match));
    }

    [Fact]
    public void LocalDatesAreConvertedToUtcBeforeWriting()
    {
        var utc = new DateTime(2024, 5, 1, 18, 30, 0, DateTimeKind.Utc);
        // ToLocalTime keeps the instant but changes Kind, and the clock value too unless the
        // machine's zone is UTC, so writing has to convert it back.
        var json = WireJson.Serialize(new Match { date = utc.ToLocalTime() });
        Assert.Contains("\"date\":\"2024-05-01T18:30:00Z\"", json);
    }

    [Fact]
    public void RenamedMemberTravelsUnderItsAttributeName()
    {
        Assert.Equal("""{"wp:featuredmedia":"m.png","title":"t"}""", WireJson.Serialize(new Renamed { Media = "m.png", title = "t" }));
    }

    [Fact]
    public void IgnoredFieldsAndPropertiesStayOffTheWire()
    {
        // hidden holds 5 and Property 9, so either would show up if written; one is held back by
        // JsonIgnore, the other because it is a property, not a field.
        Assert.Equal("""{"shown":1}""", WireJson.Serialize(new WithHidden { shown = 1 }));
    }

    [Fact]
    public void ObjectTypedMemberWritesItsRuntimeRecord()
    {
        var json = WireJson.Serialize(new AnyData { request = "r", data = new HistoryData { type = 1, page = 2 } });
        Assert.Equal("""{"request":"r","data":{"type":1,"page":2}}""", json);
    }

    [Fact]
    public void TextsOutsideAsciiStayReadable()
    {
        var json = WireJson.Serialize(new Statistics { score = "2:1", info = "Ñandú – 90'" });
        Assert.Equal("""{"score":"2:1","info":"Ñandú – 90'"}""", json);
    }

    [Fact]
    public void EnumWritesItsIntegerEvenWhenUndefined()
    {
        var json = WireJson.Serialize(new Sports { id = 13 });
        Assert.EndsWith("\"id\":13}", json);
        // A cast puts any integer into the enum; writing the number 42 needs no matching name.
        Assert.Contains("\"e\":42", WireJson.Serialize(new Scalars { e = (BetStatus)42 }));
    }
}
