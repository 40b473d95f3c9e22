using Quorvane.Client.Skin;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Tournaments;

/// <summary>The list of tournaments: asks the service for the programme and builds one item per tournament.</summary>
public sealed class TournamentsPanelScript : Behaviour
{
    public Element? panelPopup { get; private set; }
    public Element? panelExact { get; private set; }
    public Template<TournamentsNameScript> prefTournament { get; private set; } = null!;
    public Element parent { get; private set; } = null!;
    public List<TournamentsNameScript> listTournaments { get; } = [];

    /// <summary>Popup, loader and balances of the main screen.</summary>
    public IMainScreen? Screen { get; private set; }

    /// <summary>Connects the list to the main screen (loader, popup, balances).</summary>
    public void Connect(IMainScreen screen) => Screen = screen;

    /// <summary>The list panel (hidden by <see cref="Close"/>).</summary>
    public Element? panelList { get; private set; }

    /// <summary>Shown while the list is empty.</summary>
    public Element? emptyNotice { get; private set; }

    /// <summary>Takes its elements, once, as the view builds them.</summary>
    public void Bind(Element parent, Template<TournamentsNameScript> prefTournament, Element? panelPopup, Element? panelExact,
        Element? panelList, Element? emptyNotice)
    {
        this.parent = parent;
        this.prefTournament = prefTournament;
        this.panelPopup = panelPopup;
        this.panelExact = panelExact;
        this.panelList = panelList;
        this.emptyNotice = emptyNotice;
    }

    /// <summary>The currency pictures: the main screen's when it lives, else the game's own.</summary>
    public int? CoinGlyph(int index)
    {
        var coins = MainMenuManager.Instance?.sprCoins ?? [Icons.Coin, Icons.Gem, Icons.VipCrown];
        return index >= 0 && index < coins.Length ? coins[index] : null;
    }

    public Color32 CoinColor(int index)
    {
        var colors = MainMenuManager.Instance?.sprCoinColors ?? ShellPalette.CoinColors;
        return index >= 0 && index < colors.Length ? colors[index] : Theme.Accent;
    }

    /// <summary>Loads the list: "getTournaments", then one item per tournament in the order received.</summary>
    public void Set()
    {
        if (panelPopup is { ActiveSelf: true }) panelPopup.SetActive(false);
        ServiceRequest.Send<TounramentsCallBack>(WireEvents.Action, new Tounraments { request = WireRequests.GetTournaments },
            RefusalRule.Error, OnTournaments, _ => BettingManagerScript.isLoading = false);
    }

    public void OnTournaments(TounramentsCallBack answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        try
        {
            if (answer.error != null) return;
            if (listTournaments.Contains(TournamentsNameScript._lastChoosedItem!)) TournamentsNameScript._lastChoosedItem = null;
            Templates.ClearList(listTournaments);
            TournamentsNameScript? building = null;
            try
            {
                foreach (var tournament in answer.tournaments ?? [])
                {
                    if (tournament == null) continue;
                    building = prefTournament.Instantiate(parent);
                    building.Set(tournament, this);
                    listTournaments.Add(building);
                    building = null;
                }
            }
            catch (Exception e) when (Guarded.IsItemFault(e))
            {
                // Keep the items built so far; the half-built one goes.
                ClientLog.Error("tournaments", e.Message);
                building?.Element.Destroy();
            }
            emptyNotice?.SetActive(listTournaments.Count == 0);
        }
        finally
        {
            BettingManagerScript.isLoading = false;
        }
    }

    public void DisablePanel()
    {
        panelPopup?.SetActive(false);
        panelExact?.SetActive(false);
    }

    public void Close() => (panelList ?? Element).SetActive(false);
}
