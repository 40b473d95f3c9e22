/*
 * Checks how WireJson turns JSON text or UTF-8 bytes into records: which names match, what a
 * missing, null or oddly typed value becomes, and which input is refused. The tests read small
 * literals and compare members; one also writes its record back. Leniency and refusal sit side by
 * side: a null scalar or an unreadable date falls back to a default, while a fraction for an
 * integer, a number out of range or broken JSON throws WireFormatException, which TryDeserialize
 * reports as false.
 */
using System.Text.Json;

namespace Quorvane.Protocol.Tests;

public class WireJsonReadTests
{
    /// <summary>
    /// CaseTwins has both Id and id. An exact name goes to its own member in either order, and a
    /// variant that matches neither exactly lands in Id, so {"iD":7,"id":3} gives Id 7 and id 3.
    /// </summary>
    [Theory]
    [InlineData("""{"Id":1,"id":2}""", 1, 2)]
    [InlineData("""{"id":2,"Id":1}""", 1, 2)]
    [InlineData("""{"ID":7}""", 7, 0)]
    [InlineData("""{"iD":7,"id":3}""", 7, 3)]
    public void ExactNameWinsOverACaseVariant(string json, int upper, int lower)
    {
        var twins = WireJson.Deserialize<CaseTwins>(json)!;
        Assert.Equal(upper, twins.Id);
        Assert.Equal(lower, twins.id);
    }

    [Theory]
    [InlineData("""{"TEAMNAME":"Ajax","teamid":5,"isHOME":true}""")]
    [InlineData("""{"teamName":"Ajax","TeamId":5,"IsHome":true}""")]
    [InlineData("""{"IsHome":true,"TeamId":5,"TeamName":"Ajax"}""")]
    public void NamesMatchIgnoringCaseInAnyOrder(string json)
    {
        var member = WireJson.Deserialize<matchMember>(json)!;
        Assert.Equal(("Ajax", 5, true), (member.TeamName, member.TeamId, member.IsHome));
    }

    [Fact]
    public void UnknownMembersOfAnyShapeAreSkipped()
    {
        // The values of extra and more nest objects and arrays ahead of info, so info reads
        // correctly only if each is skipped up to its matching end.
        const string json = """{"score":"1:0","extra":{"a":[1,{"b":null}]},"more":[[]],"info":"HT","last":true}""";
        var stats = WireJson.Deserialize<Statistics>(json)!;
        Assert.Equal(("1:0", "HT"), (stats.score, stats.info));
    }

    /// <summary>
    /// An absent member keeps the record's initial value (claim -1, title "none"), but an explicit
    /// null replaces it: the last case ends with a null title.
    /// </summary>
    [Theory]
    [InlineData("{}", -1, "none", 0)]
    [InlineData("""{"count":4}""", -1, "none", 4)]
    [InlineData("""{"claim":2,"title":null}""", 2, null, 0)]
    public void MissingMembersKeepTheirDefaults(string json, int claim, string? title, int count)
    {
        var record = WireJson.Deserialize<WithDefaults>(json)!;
        Assert.Equal((claim, title, count), (record.claim, record.title, record.count));
    }

    /// <summary>
    /// Null stays null for this nullable member, where the plain int in Scalars turns it into 0.
    /// </summary>
    [Theory]
    [InlineData("null", null)]
    [InlineData("7", 7)]
    [InlineData("\"7\"", 7)]
    public void IntOrNullAcceptsNullAndNumbers(string value, int? expected)
    {
        var selection = WireJson.Deserialize<Selection>($$"""{"id":3,"price":1.5,"selectionTypeId":{{value}}}""")!;
        Assert.Equal(expected, selection.selectionTypeId);
        Assert.Equal((3, 1.5f), (selection.id, selection.price));
    }

    [Fact]
    public void MapMembersKeepTheJsonOrderOfTheirValues()
    {
        // Neither the keys nor the ids nor the order members are sorted here, so a map that sorts,
        // even by number-like keys such as "9", "1", "5", would fail the checks below.
        const string json = """
            {"id":9,"markets":{
              "z":{"id":30,"marketTypeId":2,"selections":{"9":{"id":3,"order":2},"1":{"id":1,"order":1},"5":{"id":2,"order":3}}},
              "a":{"id":10,"marketTypeId":1,"selections":{}},
              "m":{"id":20,"marketTypeId":1}}}
            """;
        var match = WireJson.Deserialize<Match>(json)!;
        Assert.Equal([30, 10, 20], match.markets!.Values.Select(m => m.id));
        Assert.Equal(["z", "a", "m"], match.markets.Keys);
        Assert.Equal([3, 1, 2], match.markets["z"].selections!.Values.Select(s => s.id));
        // An empty object gives an empty map, an absent member gives null; code that walks the
        // markets has to expect both.
        Assert.Empty(match.markets["a"].selections!);
        Assert.Null(match.markets["m"].selections);
        Assert.Null(match.matchMembers);
    }

    /// <summary>
    /// All five texts name the same instant. One without an offset is taken as UTC, not as local
    /// time; 20:30 at +02:00 and 13:30 at -05:00 both shift to 18:30.
    /// </summary>
    [Theory]
    [InlineData("\"2024-05-01T18:30:00Z\"")]
    [InlineData("\"2024-05-01T18:30:00.000Z\"")]
    [InlineData("\"2024-05-01T18:30:00\"")]
    [InlineData("\"2024-05-01T20:30:00+02:00\"")]
    [InlineData("\"2024-05-01T13:30:00-05:00\"")]
    public void IsoDatesReadAsUtc(string value)
    {
        var match = WireJson.Deserialize<Match>($$"""{"date":{{value}}}""")!;
        // DateTime equality compares ticks and ignores Kind, so the next assertion alone would let
        // a local or unspecified time through.
        Assert.Equal(DateTimeKind.Utc, match.date.Kind);
        Assert.Equal(new DateTime(2024, 5, 1, 18, 30, 0, DateTimeKind.Utc), match.date);
    }

    [Theory]
    [InlineData("null")]
    [InlineData("\"\"")]
    [InlineData("\"not a date\"")]
    public void MissingOrUnreadableDatesKeepTheDefault(string value)
    {
        var bet = WireJson.Deserialize<HistoryResponseBets>($$"""{"startDate":{{value}},"matchId":4}""")!;
        Assert.Equal(default, bet.startDate);
        // matchId comes after the date in the text, so this shows that a bad date does not stop
        // the rest of the record from being read.
        Assert.Equal(4, bet.matchId);
    }

    [Fact]
    public void AnyJsonValueIsCarriedUnparsedAndWrittenBackAsIs()
    {
        // The 2.50 is the telling part: parsed to a double and written again it would come out as
        // 2.5, and the round trip would no longer match.
        const string json = """{"payload":{"day":3,"list":[1,2.50,"x"],"n":null},"after":"ok"}""";
        var carrier = WireJson.Deserialize<Carrier>(json)!;
        Assert.Equal(JsonValueKind.Object, carrier.payload!.Value.ValueKind);
        Assert.Equal(json, WireJson.Serialize(carrier));
    }

    /// <summary>
    /// A JSON null counts as absent: payload has no value, rather than holding an element of kind
    /// Null.
    /// </summary>
    [Theory]
    [InlineData("""{"payload":null}""", false)]
    [InlineData("""{}""", false)]
    [InlineData("""{"payload":17}""", true)]
    public void AnyJsonValueMayBeNullOrAbsent(string json, bool present)
    {
        var carrier = WireJson.Deserialize<Carrier>(json)!;
        Assert.Equal(present, carrier.payload.HasValue);
    }

    [Fact]
    public void RenamedMemberReadsFromItsAttributeNameOnly()
    {
        // The attribute replaces the member's own name, so "Media" is an unknown name here and
        // must not overwrite a.png, although it comes later. TITLE still finds title, which
        // ignores case as usual.
        var renamed = WireJson.Deserialize<Renamed>("""{"wp:featuredmedia":"a.png","Media":"ignored","TITLE":"t"}""")!;
        Assert.Equal(("a.png", "t"), (renamed.Media, renamed.title));
    }

    /// <summary>
    /// Null leaves numbers at 0, b false, s null and e NotResulted. Text converts to numbers and
    /// numbers to text (812 to "812"), and 5.0 or 1e3 fits an integer because its value is whole.
    /// Text that is no number or truth value, such as "n/a" or "no", gives 0 or false instead of an
    /// error.
    /// </summary>
    [Theory]
    [InlineData("""{"i":null,"l":null,"f":null,"b":null,"s":null,"e":null,"d":null}""", 0, 0L, 0f, false, null, BetStatus.NotResulted)]
    [InlineData("""{"i":"12","l":"9000000000","f":"1.85","b":"true","s":812,"e":"3"}""", 12, 9000000000L, 1.85f, true, "812", BetStatus.Won)]
    [InlineData("""{"i":5.0,"l":1e3,"f":2,"b":1,"s":1.5,"e":"Lost"}""", 5, 1000L, 2f, true, "1.5", BetStatus.Lost)]
    [InlineData("""{"i":"","l":"n/a","f":"","b":"no","s":true,"e":6}""", 0, 0L, 0f, false, "true", BetStatus.MWon)]
    public void ScalarsTolerateNullAndCrossedNumberAndText(string json, int i, long l, float f, bool b, string? s, BetStatus e)
    {
        var r = WireJson.Deserialize<Scalars>(json)!;
        Assert.Equal((i, l, f, b, s, e), (r.i, r.l, r.f, r.b, r.s, r.e));
    }

    /// <summary>
    /// In order: a fraction, an overflow and an object for an int, an array for a text, a cut-off
    /// string, single quotes, an array where a record is expected, and two inputs that are not
    /// JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"i":2.5}""")]
    [InlineData("""{"i":3000000000}""")]
    [InlineData("""{"i":{}}""")]
    [InlineData("""{"s":[1]}""")]
    [InlineData("""{"score":"1:0""")]
    [InlineData("""{"score":'1:0'}""")]
    [InlineData("[1,2]")]
    [InlineData("")]
    [InlineData("not json")]
    public void InvalidOrMisshapenJsonThrowsAWireFormatException(string json)
    {
        Assert.Throws<WireFormatException>(() => WireJson.Deserialize<Scalars>(json));
        Assert.False(WireJson.TryDeserialize<Scalars>(json, out var value));
        Assert.Null(value);
    }

    /// <summary>Each value read as a JSON number and as a text: the same value, or a refusal for both.</summary>
    [Theory]
    [InlineData("i", "10", 10d)]
    [InlineData("i", "-7", -7d)]
    [InlineData("i", "5.0", 5d)]
    [InlineData("i", "1e3", 1000d)]
    [InlineData("i", "10.5", null)]
    [InlineData("i", "2.5", null)]
    [InlineData("i", "3000000000", null)]
    [InlineData("l", "9000000000", 9000000000d)]
    [InlineData("l", "0.25", null)]
    [InlineData("l", "1e19", null)]
    [InlineData("f", "1.85", 1.85d)]
    [InlineData("f", "10.5", 10.5d)]
    [InlineData("f", "-3", -3d)]
    [InlineData("f", "1e39", null)]
    [InlineData("e", "3", 3d)]
    [InlineData("e", "2.5", null)]
    public void ANumberReadsTheSameAsANumberAndAsText(string member, string number, double? expected)
    {
        // Numeric text that does not fit is refused like the bare number: "10.5" for i throws,
        // whereas non-numeric text such as "n/a" reads as 0.
        foreach (var json in new[] { $"{{\"{member}\":{number}}}", $"{{\"{member}\":\"{number}\"}}" })
        {
            if (expected is null)
            {
                // Besides fractions for whole-number members, overflow lands here: 3000000000 is
                // above the int maximum of 2147483647, 1e19 above that of long, and 1e39 above
                // that of float, about 3.4e38.
                Assert.Throws<WireFormatException>(() => WireJson.Deserialize<Scalars>(json));
                continue;
            }
            var r = WireJson.Deserialize<Scalars>(json)!;
            // Widening to double lets one expected column serve all four members. The tolerance
            // below absorbs float rounding: 1.85f widens to about 1.85000002.
            double read = member switch { "i" => (double)r.i, "l" => (double)r.l, "f" => (double)r.f, _ => (double)(int)r.e };
            Assert.Equal(expected.Value, read, 1e-6);
        }
    }

    [Fact]
    public void TryDeserializeReadsValidText()
    {
        Assert.True(WireJson.TryDeserialize<LogOutData>("""{"code":0,"message":"ok"}""", out var answer));
        Assert.Equal("ok", answer!.message);
        Assert.False(WireJson.TryDeserialize<LogOutData>(null, out _));
        // The text null is valid JSON but holds no record, so it is reported as false, just like a
        // null string.
        Assert.False(WireJson.TryDeserialize<LogOutData>("null", out _));
    }

    [Fact]
    public void BareTopLevelArraysParseIntoLists()
    {
        const string json = """[{"name":"Football","nameId":1,"langId":"en","count":124,"id":1},{"name":"Tennis","count":3,"id":4}]""";
        // An array at the top is accepted because the target is a list; the same shape read into
        // the Scalars record is refused.
        var sports = WireJson.Deserialize<List<Sports>>(json)!;
        Assert.Equal([("Football", 124, 1), ("Tennis", 3, 4)], sports.Select(s => (s.name, s.count, s.id)));
        Assert.Equal("en", sports[0].langId);
    }

    [Fact]
    public void Utf8InputReadsLikeText()
    {
        // The u8 literal passes bytes, in which Ñ takes two; they must come back as one character.
        var stats = WireJson.Deserialize<Statistics>("""{"score":"0:0","info":"Ñ"}"""u8)!;
        Assert.Equal("Ñ", stats.info);
    }
}
