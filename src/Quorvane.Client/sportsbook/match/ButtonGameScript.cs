using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Sportsbook;

/// <summary>What an odds button does when pressed: the selection, the button and its match.</summary>
public delegate void OddPressed(Selection selection, ButtonOddScript button, Match match);

/// <summary>A two- or three-selection market row: a title and a fixed row of odds buttons.</summary>
#pragma warning disable IDE1006 // member names are the game's own
public sealed class ButtonGameScript : Component
{
    public Label txtMain = null!;
    public ButtonOddScript[] btns = [];
    public Match match = null!;
    public int marketId;
    public OddPressed? onOdd;
    public Shell.ISlipService? slip;

    public void Set(Market market, Match m, bool isContains)
    {
        ArgumentNullException.ThrowIfNull(market);
        match = m;
        marketId = market.id;
        txtMain.Text = isContains ? "" : market.name ?? "";
        txtMain.Element.SetActive(!isContains);
        var height = MarketLayout.RowHeight(btns.Length == 3 ? MarketRowKind.Three : MarketRowKind.Two, btns.Length, !isContains);
        Element.SizeDelta = Element.SizeDelta with { Y = height };
        InitOdds(market);
    }

    /// <summary>Selections by order fill the buttons in turn; extra selections are not shown, extra buttons keep what they showed.</summary>
    public void InitOdds(Market market)
    {
        ArgumentNullException.ThrowIfNull(market);
        var selections = MarketLayout.OrderedSelections(market);
        var suspended = market.isSuspended;
        for (var i = 0; i < btns.Length && i < selections.Count; i++)
        {
            var selection = selections[i];
            var button = btns[i];
            button.slip = slip;
            button.Set(selection, suspended, () => onOdd?.Invoke(selection, button, match));
        }
    }
}

/// <summary>A market row with any other number of selections: one stacked odds button per selection.</summary>
public sealed class ButtonGameUndefinedScript : Component
{
    public Label txtMain = null!;
    public Template<ButtonOddScript> prefButton = null!;
    public Element parent = null!;
    public Match match = null!;
    public int marketId;
    public OddPressed? onOdd;
    public Shell.ISlipService? slip;
    public List<ButtonOddScript> buttons = [];

    public void Set(Market market, Match m, bool isContains)
    {
        ArgumentNullException.ThrowIfNull(market);
        match = m;
        marketId = market.id;
        txtMain.Text = isContains ? "" : market.name ?? "";
        txtMain.Element.SetActive(!isContains);
        var count = MarketLayout.SelectionCount(market);
        Element.SizeDelta = Element.SizeDelta with { Y = MarketLayout.RowHeight(MarketRowKind.Many, count, !isContains) };
        InitOdds(market);
    }

    /// <summary>Creates one odds button per selection, in order.</summary>
    public void InitOdds(Market market)
    {
        ArgumentNullException.ThrowIfNull(market);
        var suspended = market.isSuspended;
        foreach (var selection in MarketLayout.OrderedSelections(market))
        {
            var button = prefButton.Instantiate(parent);
            buttons.Add(button);
            button.slip = slip;
            button.Set(selection, suspended, () => onOdd?.Invoke(selection, button, match));
        }
    }
}
#pragma warning restore IDE1006
