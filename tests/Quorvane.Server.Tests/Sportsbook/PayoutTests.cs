/*
 * Checks how Payout.Of turns a stake and its legs into a ticket status and a whole number of
 * chips. One lost leg loses the ticket even while another is pending, and a void leg counts as
 * price 1.
 */
using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;

namespace Quorvane.Server.Tests.Sportsbook;

public class PayoutTests
{
    // Legs as "price:status" with W won, L lost, V void, P pending.
    [Theory]
    [InlineData(50, "2.2:W", BetStatus.Won, 110)]
    [InlineData(50, "2.2:L", BetStatus.Lost, 0)]
    [InlineData(50, "2.2:V", BetStatus.Caneled, 50)]
    [InlineData(50, "2.2:P", BetStatus.Pending, 0)]
    [InlineData(10, "1.85:W 2.1:W", BetStatus.Won, 38)]
    [InlineData(10, "1.85:W 2.1:V", BetStatus.Won, 18)]
    [InlineData(10, "1.85:V 2.1:V", BetStatus.Caneled, 10)]
    [InlineData(10, "1.85:W 2.1:P", BetStatus.Pending, 0)]
    [InlineData(10, "1.85:P 2.1:L", BetStatus.Lost, 0)]
    [InlineData(1000, "50:W 50:W 50:W", BetStatus.Won, 1000)]
    public void TicketsEndFromTheirLegs(int stake, string legs, BetStatus status, int paid)
    {
        // The payout is cut to whole chips: 10 * 1.85 * 2.1 = 38.85 pays 38. Prices are parsed
        // with the invariant culture so that "2.2" reads alike on every machine.
        var parsed = legs.Split(' ').Select(l => l.Split(':')).Select(p => (double.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), p[1] switch
        {
            "W" => BetStatus.Won,
            "L" => BetStatus.Lost,
            "V" => BetStatus.Caneled,
            _ => BetStatus.Pending,
        })).ToList();
        // The last case is capped at a payout of 1000.
        Assert.Equal((status, paid), Payout.Of(stake, parsed, maxPayout: stake == 1000 ? 1000 : 100_000_000));
    }
}
