/*
 * Pins down the pure layout rules of the match view: which markets get a row, in what order, with
 * which title and height, and how tall the panel is. Markets are written as short strings that M
 * turns into objects, and the planned rows are turned back into strings, so each case reads as
 * input and output on one line. No scene or client state is needed.
 */
using Quorvane.Client.Sportsbook.GamePanel;
using Quorvane.Client.Sportsbook;
using Quorvane.Protocol;

namespace Quorvane.Client.Tests.Sportsbook.GamePanel;

public class MarketLayoutTests
{
    /// <summary>A market written as "id:kind:selections[:hidden]".</summary>
    internal static Market M(string shape)
    {
        // The fourth part is optional, and a market without it is visible. Selection ids are
        // market id × 100 + position, so market 10 gets 1000, 1001 and so on.
        var p = shape.Split(':');
        var market = new Market
        {
            id = int.Parse(p[0]),
            marketTypeId = int.Parse(p[1]),
            name = "Market " + p[0],
            isVisible = !(p.Length > 3 && p[3] == "hidden"),
            selections = [],
        };
        for (var i = 0; i < int.Parse(p[2]); i++)
            market.selections["s" + i] = new Selection { id = market.id * 100 + i, name = "S" + i, price = 1.5f + i, order = i };
        return market;
    }

    /// <summary>
    /// A row of two or three selections is 72 high, or 162.73 with a title. Larger markets fit 165
    /// for each pair plus 40 for the title: six titled selections give 3 × 165 + 40 = 535. A hidden
    /// or one-selection market gets no row but still uses up its kind's title, so the next market
    /// of that kind comes out untitled.
    /// </summary>
    [Theory]
    // JSON order in, rows out as "id:titled:height".
    [InlineData("10:7:2 11:1:3 12:7:2", "11:T:162.73 10:T:162.73 12:-:72")]
    [InlineData("10:7:2:hidden 12:7:3", "12:-:72")]
    [InlineData("10:3:1 11:3:2", "11:-:72")]
    [InlineData("10:5:4", "10:T:370")]
    [InlineData("10:5:2 11:5:4", "10:T:162.73 11:-:330")]
    [InlineData("10:5:0", "10:T:40")]
    [InlineData("10:9:6 11:2:2 12:9:2 13:2:3", "11:T:162.73 13:-:72 10:T:535 12:-:72")]
    public void RowsAreSortedByKindAndTitledOncePerKind(string markets, string expected)
    {
        var plan = MarketLayout.Plan(markets.Split(' ').Select(M));
        var got = string.Join(' ', plan.Select(r => r.Market.id + ":" + (r.Titled ? "T" : "-") + ":" +
            r.Height.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(expected, got);
    }

    [Theory]
    [InlineData(2, MarketRowKind.Two)]
    [InlineData(3, MarketRowKind.Three)]
    [InlineData(0, MarketRowKind.Many)]
    [InlineData(4, MarketRowKind.Many)]
    [InlineData(12, MarketRowKind.Many)]
    public void SelectionCountPicksTheRowKind(int count, MarketRowKind kind) => Assert.Equal(kind, MarketLayout.KindFor(count));

    [Fact]
    public void OneSelectionGetsNoRow() => Assert.Null(MarketLayout.KindFor(1));

    [Fact]
    public void SelectionsFollowTheirOrderAndTiesKeepJsonOrder()
    {
        var market = new Market { selections = [] };
        market.selections["a"] = new Selection { id = 1, order = 2 };
        market.selections["b"] = new Selection { id = 2, order = 1 };
        market.selections["c"] = new Selection { id = 3, order = 2 };
        // The orders are 2, 1, 2. Selection 2 moves to the front, while 1 and 3 tie and stay as
        // they were added.
        Assert.Equal([2, 1, 3], MarketLayout.OrderedSelections(market).Select(s => s.id));
    }

    /// <summary>
    /// The panel changes by the difference from a screen height of 1920, in both directions: 2340
    /// adds 420 and 1600 takes away 320.
    /// </summary>
    [Theory]
    [InlineData(1000, 1920, 1000)]
    [InlineData(1000, 2340, 1420)]
    [InlineData(1000, 1600, 680)]
    public void MarketPanelGrowsWithTheScreen(float designed, float screen, float expected) =>
        Assert.Equal(expected, MarketLayout.PanelHeight(designed, screen));
}
