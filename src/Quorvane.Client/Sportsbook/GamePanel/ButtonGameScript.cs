using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Sportsbook.GamePanel;

/// <summary>What an odds button does when pressed: the selection, the button and its match.</summary>
public delegate void OddPressed(Selection selection, ButtonOddScript button, Match match);

/// <summary>A market row: its title, its market and match, and what its odds buttons do.</summary>
public abstract class MarketRowScript : Component
{
    public Label txtMain { get; init; } = null!;
    /// <summary>The line that holds the title, shown and hidden with it (null: the title alone).</summary>
    public Element? titleBar { get; init; }
    public Match match { get; private set; } = null!;
    public int marketId { get; private set; }
    public OddPressed? onOdd { get; set; }

    /// <summary>Tells new odds buttons which selections stand in the slip.</summary>
    public Shell.ISlipService? slip { get; set; }

    /// <summary>Shows the market (its title unless the row continues the one above) and fills the odds.</summary>
    public void Set(Market market, Match m, bool isContains)
    {
        ArgumentNullException.ThrowIfNull(market);
        match = m;
        marketId = market.id;
        marketTypeId = market.marketTypeId;
        shownMarket = market;
        txtMain.Text = isContains ? "" : market.name ?? "";
        SetTitleShown(!isContains);
        Element.SizeDelta = Element.SizeDelta with { Y = RowHeight(market, !isContains) };
        InitOdds(market);
    }

    /// <summary>The kind of the market shown (rows of one kind share the first one's title).</summary>
    public int marketTypeId { get; private set; }

    /// <summary>The market as the row was built from it.</summary>
    public Market? shownMarket { get; private set; }

    public bool HasTitle => txtMain.Element.ActiveSelf;

    /// <summary>Takes over the title of its kind (the titled row above it was closed).</summary>
    public void ShowTitle()
    {
        if (shownMarket == null || HasTitle) return;
        txtMain.Text = shownMarket.name ?? "";
        SetTitleShown(true);
        Element.SizeDelta = Element.SizeDelta with { Y = RowHeight(shownMarket, true) };
    }

    private void SetTitleShown(bool shown)
    {
        txtMain.Element.SetActive(shown);
        titleBar?.SetActive(shown);
    }

    protected abstract float RowHeight(Market market, bool withTitle);

    public abstract void InitOdds(Market market);

    /// <summary>Fills one odds button from a selection of this row's market.</summary>
    protected void Fill(ButtonOddScript button, Selection selection, bool suspended)
    {
        button.slip = slip;
        button.Set(selection, suspended, () => onOdd?.Invoke(selection, button, match));
    }
}

/// <summary>A two- or three-selection market row: a title and a fixed row of odds buttons.</summary>
public sealed class ButtonGameScript : MarketRowScript
{
    public ButtonOddScript[] btns { get; init; } = [];

    protected override float RowHeight(Market market, bool withTitle) =>
        MarketLayout.RowHeight(btns.Length == 3 ? MarketRowKind.Three : MarketRowKind.Two, btns.Length, withTitle);

    /// <summary>Selections by order fill the buttons in turn; extra selections are not shown, extra buttons keep what they showed.</summary>
    public override void InitOdds(Market market)
    {
        ArgumentNullException.ThrowIfNull(market);
        var selections = MarketLayout.OrderedSelections(market);
        for (var i = 0; i < btns.Length && i < selections.Count; i++) Fill(btns[i], selections[i], market.isSuspended);
    }
}

/// <summary>A market row with any other number of selections: one stacked odds button per selection.</summary>
public sealed class ButtonGameUndefinedScript : MarketRowScript
{
    public Template<ButtonOddScript> prefButton { get; init; } = null!;
    public Element parent { get; init; } = null!;
    public List<ButtonOddScript> buttons { get; private set; } = [];

    protected override float RowHeight(Market market, bool withTitle) =>
        MarketLayout.RowHeight(MarketRowKind.Many, MarketLayout.SelectionCount(market), withTitle);

    /// <summary>Creates one odds button per selection, in order.</summary>
    public override void InitOdds(Market market)
    {
        ArgumentNullException.ThrowIfNull(market);
        foreach (var selection in MarketLayout.OrderedSelections(market))
        {
            var button = prefButton.Instantiate(parent);
            buttons.Add(button);
            Fill(button, selection, market.isSuspended);
        }
    }
}
