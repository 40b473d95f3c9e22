using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Rewards.Shop;

/// <summary>A sub-page of the profile tab: opening it moves the strip to the profile tab and shows the page.</summary>
public abstract class ProfileSubPage : SubAbstractPages
{
    public override void openThisPage()
    {
        MainMenuManager.Instance?.ShowTab(EnumsHolder.BottomMenus.Profile);
        Element.Parent?.SetActive(true);
        Element.SetActive(true);
    }

    public override void closeThisPage() => Element.SetActive(false);
}

/// <summary>The prize shop: the service's prizes with their prices; ordering is not open, so its buttons stay disabled.</summary>
#pragma warning disable IDE1006 // member names are the game's own
public sealed class RealShopScript : ProfileSubPage
{
    public Element parentShopItem = null!;
    public Template<RealShopButtonScript> prefShopItem = null!;
    public Element? panelLoading;
    public readonly List<RealShopButtonScript> listItems = [];

    public override void openThisPage()
    {
        base.openThisPage();
        Set();
    }

    /// <summary>Arms the loading indicator and asks for the products.</summary>
    public void Set()
    {
        ServiceRequest.Send<RealShop>(WireEvents.Action,
            new RealShop { request = WireRequests.GetShopProducts, products = null, description = null },
            RefusalRule.None, OnRealShopCallBack, showLoader: true);
    }

    /// <summary>Replaces the items with the answer's products; a refusal leaves the page as it was.</summary>
    public void OnRealShopCallBack(RealShop answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (!string.IsNullOrEmpty(answer.description)) return;
        foreach (var item in listItems) if (!item.Element.IsDestroyed) item.Element.Destroy();
        listItems.Clear();
        try
        {
            foreach (var product in answer.products ?? [])
            {
                var item = prefShopItem.Instantiate(parentShopItem);
                item.Set(product);
                listItems.Add(item);
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            // The items built so far stay.
            ClientLog.Error("shop list", ex.Message);
        }
    }
}

/// <summary>One prize: collapsed it shows the picture, name and prices; pressed, it opens to the large picture and the description.</summary>
public sealed class RealShopButtonScript : Behaviour
{
    public const float ExpandedHeight = 935f;
    public const float CollapsedHeight = 223.67f;
    public const float PanelHeight = 700f;

    public Image imgItem = null!;
    public Label txtItemName = null!;
    public Label txtChips = null!;
    public Label txtGems = null!;
    public Label txtVIP = null!;
    public Element imgFooter = null!;
    public Element panelGet = null!;
    public Image imgItemPanel = null!;
    public Label txtPanelInfo = null!;
    public Button btnGet = null!;
    public Button btnOrder = null!;
    public Button? btnCancel;
    public bool isEnlarged;
    public RealShopProduct? product;

    protected override void Awake()
    {
        Element.GetOrAdd<Button>().OnClick.Set(Get);
        btnCancel?.OnClick.Set(Cancel);
        Apply();
    }

    public void Set(RealShopProduct item)
    {
        ArgumentNullException.ThrowIfNull(item);
        product = item;
        btnGet.Interactable = false;
        btnOrder.Interactable = false;
        txtItemName.Text = item.name ?? "";
        txtChips.Text = BettingManagerScript.GetBigSum(item.chips);
        txtGems.Text = BettingManagerScript.GetBigSum(item.gems);
        txtVIP.Text = BettingManagerScript.GetBigSum(item.vipCoin);
        txtPanelInfo.Text = item.info ?? "";
        if (!string.IsNullOrEmpty(item.image)) imgItem.Element.StartRoutine(BettingManagerScript.GetImageFromLink(imgItem, item.image));
    }

    // A picture that arrives after the item opened still reaches the large copy.
    protected override void Update()
    {
        if (isEnlarged && !ReferenceEquals(imgItemPanel.Texture, imgItem.Texture)) CopyPicture();
    }

    public void Get() => Toggle();

    public void Cancel() => Toggle();

    private void Toggle()
    {
        isEnlarged = !isEnlarged;
        Apply();
        CopyPicture();
    }

    private void CopyPicture()
    {
        imgItemPanel.Texture = imgItem.Texture;
        imgItemPanel.Color = imgItem.Texture is { Pixels.IsEmpty: false } ? Quorvane.Ui.Rendering.Color32.White : imgItemPanel.Color with { A = 0 };
    }

    private void Apply()
    {
        Element.SizeDelta = new System.Numerics.Vector2(Element.SizeDelta.X, isEnlarged ? ExpandedHeight : CollapsedHeight);
        panelGet.SizeDelta = new System.Numerics.Vector2(panelGet.SizeDelta.X, PanelHeight);
        panelGet.SetActive(isEnlarged);
        imgItemPanel.Element.SetActive(isEnlarged);
        imgFooter.SetActive(!isEnlarged);
    }
}

/// <summary>The purchase window: six offers of chips, gems and VIP coins, drawn afresh on every opening; buying is not open.</summary>
public sealed class PurchaseScript : Behaviour
{
    public const string TextNotAvailable = "Not available";
    public const int OfferCount = 6;

    public int[] sprIcons = [];
    public Template<PurchaseButtonScript> prefPurchaseButton = null!;
    public Element parent = null!;
    public readonly List<PurchaseButtonScript> listPurchase = [];
    public Button? btnClose;

    /// <summary>The window's panel (this element) and the VIP page it hands over to on index 3.</summary>
    public MenuManager? menuManager;

    /// <summary>Random source of the offers; tests may seed it.</summary>
    public Random random = Random.Shared;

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
    }

    /// <summary>Opens the VIP page and records the window as open on VIP.</summary>
    public void VIP()
    {
        if (menuManager is { vipState: { } vip } m) m.setMenuState(vip, m.currentState);
        BettingManagerScript.isPurchaseOpen = true;
        BettingManagerScript.purchaseState = (int)PurchaseWindowState.VIPCons;
    }
}

/// <summary>One pack: a discount banner shown half the time, three amounts, and a buy button that is not open.</summary>
public sealed class PurchaseButtonScript : Behaviour
{
    public Button btnBuy = null!;
    public Label txtBuy = null!;
    public Element imgBaner = null!;
    public Label txtBaner = null!;
    public Element imgChips = null!;
    public Label txtChips = null!;
    public Element imgGems = null!;
    public Label txtGems = null!;
    public Element imgVIP = null!;
    public Label txtVIP = null!;

    public int discount;
    public int chips;
    public int gems;
    public int vip;

    public void Set(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        discount = random.Next(1, 10) * 10;
        txtBaner.Text = NumberFormat.Plain(discount) + "%";
        imgBaner.SetActive(random.Next(2) == 0);
        chips = random.Next(10, 51) * 100;
        gems = random.Next(10, 51) * 100;
        vip = random.Next(10, 51) * 100;
        txtChips.Text = NumberFormat.Plain(chips);
        txtGems.Text = NumberFormat.Plain(gems);
        txtVIP.Text = NumberFormat.Plain(vip);
        txtBuy.Text = PurchaseScript.TextNotAvailable;
        btnBuy.Interactable = false;
    }
}

/// <summary>The VIP page: what the tier gives, with its buy button not open.</summary>
public sealed class VIPScript : ProfileSubPage
{
    public Button btnBuy = null!;

    protected override void Start() => btnBuy.Interactable = false;
}
#pragma warning restore IDE1006
