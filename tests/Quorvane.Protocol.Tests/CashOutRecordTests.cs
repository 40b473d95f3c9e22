/*
 * Pins the JSON text of the cash-out request, quote and response records, then reads history
 * tickets back to check the cash-out amount and leg statuses. The writing cases compare whole
 * strings, so member order and written nulls count as much as the names.
 */
namespace Quorvane.Protocol.Tests;

public class CashOutRecordTests
{
    /// <summary>
    /// Members left unset are still written, as null or 0: the third case sets neither amount nor
    /// player, yet both stand in its text.
    /// </summary>
    public static TheoryData<object, string> Records => new()
    {
        {
            new CashOutRequest { request = WireRequests.CashOut, data = new CashOutData { betId = 41, amount = 123 } },
            """{"request":"cashOut","data":{"betId":41,"amount":123},"description":null}"""
        },
        {
            new CashOutQuote { betId = 41, available = true, amount = 123 },
            """{"betId":41,"available":true,"amount":123,"reason":null}"""
        },
        {
            new CashOutResponse { code = 3, betId = 41, description = "The cash-out value has fallen.", quote = new CashOutQuote { betId = 41, available = true, amount = 97 } },
            """{"code":3,"betId":41,"amount":0,"player":null,"description":"The cash-out value has fallen.","quote":{"betId":41,"available":true,"amount":97,"reason":null}}"""
        },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void CashOutRecordsTravelWithTheirWireNames(object record, string json) => Assert.Equal(json, WireJson.Serialize(record));

    [Fact]
    public void ACashedOutTicketCarriesItsAmountAndTheCashedOutLegStatus()
    {
        // Leg statuses travel as numbers: 6 must read as MWon and 8 as CashedOut.
        var ticket = WireJson.Deserialize<HistoryResponseData>("""{"id":7,"winAmount":123,"cashOut":123,"bets":[{"status":6},{"status":8}]}""")!;
        Assert.Equal((123f, 123), (ticket.winAmount, ticket.cashOut));
        Assert.Equal([BetStatus.MWon, BetStatus.CashedOut], ticket.bets!.Select(l => l.status));
        // Without the member it is 0, as for every ticket that was not cashed out.
        Assert.Equal(0, WireJson.Deserialize<HistoryResponseData>("""{"id":8}""")!.cashOut);
        Assert.Equal(8, (int)BetStatus.CashedOut);
    }
}
