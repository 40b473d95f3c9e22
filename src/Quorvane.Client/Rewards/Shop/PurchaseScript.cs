using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Ui;

namespace Quorvane.Client.Rewards.Shop;

/// <summary>The purchase window: six offers of chips, gems and VIP coins, drawn afresh on every opening; buying is not open.</summary>
public sealed class PurchaseScript : Behaviour, IPurchaseService
{
    public const string TextNotAvailable = "Not available";
    public const int OfferCount = 6;

    public int[] sprIcons { get; init; } = [];
    public required Template<PurchaseButtonScript> prefPurchaseButton { get; init; }
    public required Element parent { get; init; }
    public List<PurchaseButtonScript> listPurchase { get; } = [];
    public Button? btnClose { get; init; }

    /// <summary>The window's panel (this element) and the VIP page it hands over to on index 3.</summary>
    public MenuManager? menuManager { get; init; }

    public bool IsAvailable => !IsDestroyed;

    /// <summary>Random source of the offers; tests may seed it.</summary>
    public Random random { get; set; } = Random.Shared;

    protected override void Awake() => btnClose?.OnClick.Set(() => Purchase(0));

    /// <summary>Destroys the offers and makes six new ones.</summary>
    public void SetParams(int ind)
    {
        foreach (var offer in listPurchase) if (!offer.Element.IsDestroyed) offer.Element.Destroy();
        listPurchase.Clear();
        for (var i = 0; i < OfferCount; i++)
        {
            var offer = prefPurchaseButton.Instantiate(parent);
            offer.Set(random);
            listPurchase.Add(offer);
        }
    }

    /// <summary>
    /// Index 0 closes the window (state back to none); 1 opens it on the offers, 3 hands over to the VIP page.
    /// The first opening from closed raises <see cref="BettingManagerScript.isPurchaseOpen"/>.
    /// </summary>
    public void Purchase(int ind)
    {
        if (ind == (int)PurchaseWindowState.None)
        {
            Element.SetActive(false);
            BettingManagerScript.isPurchaseOpen = false;
            BettingManagerScript.purchaseState = (int)PurchaseWindowState.None;
            return;
        }
        if (BettingManagerScript.purchaseState == (int)PurchaseWindowState.None) BettingManagerScript.isPurchaseOpen = true;
        SetParams(ind);
        BettingManagerScript.purchaseState = ind;
        if (ind == (int)PurchaseWindowState.VIPCons)
        {
            Element.SetActive(false);
            VIP();
            return;
        }
        Element.SetAsLastSibling();
        Element.SetActive(true);
        Shell.BackLayer.Shown(this, () => Purchase((int)PurchaseWindowState.None));
    }

    /// <summary>Opens the VIP page and records the window as open on VIP.</summary>
    public void VIP()
    {
        if (menuManager is { vipState: { } vip } m) m.setMenuState(vip, m.currentState);
        BettingManagerScript.isPurchaseOpen = true;
        BettingManagerScript.purchaseState = (int)PurchaseWindowState.VIPCons;
    }
}
