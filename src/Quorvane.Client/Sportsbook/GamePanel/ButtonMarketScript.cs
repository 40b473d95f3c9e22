using Quorvane.Client.Diagnostics;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Sportsbook.GamePanel;

/// <summary>The market panel: builds the rows of a match and refreshes them from pushes.</summary>
public sealed class ButtonMarketScript : Component
{
    public Element objParent { get; init; } = null!;
    public Template<ButtonGameScript> prefx2 { get; init; } = null!;
    public Template<ButtonGameScript> prefx3 { get; init; } = null!;
    public Template<ButtonGameUndefinedScript> prefxUndefined { get; init; } = null!;
    public Match? match { get; private set; }
    public List<Component> listGOs { get; private set; } = [];
    public Component? go { get; private set; }
    public List<int> listMarketTypeID { get; private set; } = [];
    public bool isContains { get; private set; }
    public OddPressed? onOdd { get; set; }

    /// <summary>Tells new odds buttons which selections stand in the slip.</summary>
    public Shell.ISlipService? slip { get; set; }

    /// <summary>The two- and three-selection rows by market id, for pushes.</summary>
    private readonly Dictionary<int, List<ButtonGameScript>> _fixedRows = [];

    /// <summary>Rebuilds every row; throws when the match has no markets (the header is already filled then).</summary>
    public void Set(Match m)
    {
        ArgumentNullException.ThrowIfNull(m);
        ClearMarket();
        match = m;
        listGOs = [];
        listMarketTypeID = [];
        if (m.markets is null) throw new InvalidOperationException("The match has no markets.");
        foreach (var market in MarketLayout.Sorted(m.markets.Values))
        {
            isContains = listMarketTypeID.Contains(market.marketTypeId);
            if (!isContains) listMarketTypeID.Add(market.marketTypeId);
            if (!market.isVisible) continue;
            Guarded.Run("market row " + market.id, () => BuildRow(market, m));
        }
    }

    private void BuildRow(Market market, Match m)
    {
        var kind = MarketLayout.KindFor(MarketLayout.SelectionCount(market));
        switch (kind)
        {
            case null:
                return;
            case MarketRowKind.Two or MarketRowKind.Three:
                var row = (kind == MarketRowKind.Two ? prefx2 : prefx3).Instantiate(objParent);
                row.onOdd = onOdd;
                row.slip = slip;
                listGOs.Add(row);
                go = row;
                if (!_fixedRows.TryGetValue(market.id, out var same)) _fixedRows[market.id] = same = [];
                same.Add(row);
                row.Set(market, m, isContains);
                break;
            default:
                var many = prefxUndefined.Instantiate(objParent);
                many.onOdd = onOdd;
                many.slip = slip;
                listGOs.Add(many);
                go = many;
                many.Set(market, m, isContains);
                break;
        }
    }

    /// <summary>Refills the odds of the two- and three-selection rows of the changed markets; other markets are left alone.</summary>
    public void SetUpdate(MatchUpdateData update)
    {
        ArgumentNullException.ThrowIfNull(update);
        if (update.markets is null) return;
        foreach (var market in update.markets)
        {
            if (market is { isVisible: false })
            {
                CloseMarket(market.id);
                continue;
            }
            if (market is null || !_fixedRows.TryGetValue(market.id, out var rows)) continue;
            foreach (var row in rows)
                if (!row.IsDestroyed) row.InitOdds(market);
        }
    }

    /// <summary>
    /// A closed (decided) market leaves the view: its rows go, and when one of them carried its kind's title the
    /// next row of that kind takes it over.
    /// </summary>
    public void CloseMarket(int marketId)
    {
        for (var i = 0; i < listGOs.Count; i++)
        {
            if (listGOs[i] is not MarketRowScript row || row.marketId != marketId) continue;
            if (row.HasTitle)
                for (var j = i + 1; j < listGOs.Count; j++)
                    if (listGOs[j] is MarketRowScript next && next.marketTypeId == row.marketTypeId && next.marketId != marketId)
                    {
                        next.ShowTitle();
                        break;
                    }
            if (!row.Element.IsDestroyed) row.Element.Destroy();
            listGOs.RemoveAt(i);
            i--;
        }
        _fixedRows.Remove(marketId);
    }

    /// <summary>Destroys every row.</summary>
    public void ClearMarket()
    {
        foreach (var row in listGOs)
            if (row.Element is { IsDestroyed: false } e) e.Destroy();
        listGOs.Clear();
        _fixedRows.Clear();
        go = null;
    }
}
