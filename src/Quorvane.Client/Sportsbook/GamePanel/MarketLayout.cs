using Quorvane.Protocol;

namespace Quorvane.Client.Sportsbook.GamePanel;

/// <summary>The row kinds of the market panel.</summary>
public enum MarketRowKind
{
    /// <summary>A row of two odds buttons side by side.</summary>
    Two,

    /// <summary>A row of three odds buttons side by side.</summary>
    Three,

    /// <summary>One odds button per selection, stacked (any count but 1, 2 and 3).</summary>
    Many,
}

/// <summary>One market row as the panel will build it.</summary>
public readonly record struct MarketRowPlan(Market Market, MarketRowKind Kind, bool Titled, float Height);

/// <summary>Which markets get a row, in which order, with or without a title, and how tall.</summary>
public static class MarketLayout
{
    public const float TitledHeight = 162.73f;
    public const float UntitledHeight = 72f;
    public const float PerSelection = 82.5f;
    public const float TitleExtra = 40f;

    /// <summary>Markets in JSON order, sorted by kind (stable: equal kinds keep their order).</summary>
    public static List<Market> Sorted(IEnumerable<Market> markets)
    {
        ArgumentNullException.ThrowIfNull(markets);
        // OrderBy is stable; List.Sort is not.
        return markets.OrderBy(m => m.marketTypeId).ToList();
    }

    /// <summary>Selections of a market by <c>order</c> (stable).</summary>
    public static List<Selection> OrderedSelections(Market market)
    {
        ArgumentNullException.ThrowIfNull(market);
        return market.selections is { } map ? map.Values.OrderBy(s => s.order).ToList() : [];
    }

    public static int SelectionCount(Market market) => market.selections?.Count ?? 0;

    /// <summary>The row kind for a number of selections; null for one selection (never shown).</summary>
    public static MarketRowKind? KindFor(int selections) => selections switch
    {
        1 => null,
        2 => MarketRowKind.Two,
        3 => MarketRowKind.Three,
        _ => MarketRowKind.Many,
    };

    public static float RowHeight(MarketRowKind kind, int selections, bool titled) => kind switch
    {
        MarketRowKind.Many => selections * PerSelection + (titled ? TitleExtra : 0f),
        _ => titled ? TitledHeight : UntitledHeight,
    };

    /// <summary>
    /// The rows of a match: sorted by kind; the first market of each kind (visible or not) carries the
    /// kind's title, so a later market of that kind is untitled; invisible and one-selection markets get no row.
    /// </summary>
    public static List<MarketRowPlan> Plan(IEnumerable<Market?> markets)
    {
        ArgumentNullException.ThrowIfNull(markets);
        var rows = new List<MarketRowPlan>();
        var kindsMet = new HashSet<int>();
        foreach (var market in Sorted(markets.OfType<Market>()))
        {
            var isContains = !kindsMet.Add(market.marketTypeId);
            if (!market.isVisible) continue;
            var count = SelectionCount(market);
            if (KindFor(count) is not { } kind) continue;
            rows.Add(new MarketRowPlan(market, kind, !isContains, RowHeight(kind, count, !isContains)));
        }
        return rows;
    }

    /// <summary>The market panel's height on a screen of <paramref name="screenHeight"/> pixels: taller screens show more rows.</summary>
    public static float PanelHeight(float designedHeight, float screenHeight) => designedHeight + (screenHeight - Metrics.CanvasHeight);
}
