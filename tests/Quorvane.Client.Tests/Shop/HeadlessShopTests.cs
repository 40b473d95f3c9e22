/*
 * Builds the shop page, the purchase window and the VIP page straight from their view builders and
 * hands them data without a connection. Shop answers go into OnRealShopCallBack, which fills
 * listItems; clicks on an item's top area then fold and unfold it. The purchase window draws its
 * offers from its own random source on each opening and mirrors its state in static fields of
 * BettingManagerScript. A frame is stepped after most changes so that layout and visibility are up
 * to date before they are read.
 */
using Quorvane.Client.Rewards.Shop;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Client.Tests.Net;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Testing;

namespace Quorvane.Client.Tests.Shop;

/// <summary>The shop items, the purchase window and the VIP page on a headless host.</summary>
public sealed class HeadlessShopTests : IDisposable
{
    private readonly ClientSession _session = ClientState.ResetForTests();

    private readonly HeadlessHost _host = new();

    public void Dispose() => ClientState.End();

    /// <summary>
    /// The values cover the price formats: 45000 is shortened to 45K, while 120 and 0 are written
    /// out in full.
    /// </summary>
    private static RealShopProduct Ball() => new()
    {
        id = 1, name = "Match Ball", info = "A size 5 ball.", chips = 45000, gems = 120, vipCoin = 0, image = null,
    };

    [Fact]
    public void AnItemShowsItsPricesThroughGetBigSumAndPressesToggleBetween935And223Point67()
    {
        RealShopScript page = null!;
        _host.LoadScene("Shop", root => page = ShopViews.BuildShop(new Element("sub", root).Stretch()));
        page.Element.SetActive(true);
        _host.Step();
        // The second product probes the edge of shortening: 999 stays as it is, 1000 becomes 1K,
        // and 1999 is cut down to 1K, not rounded up to 2K.
        page.OnRealShopCallBack(new RealShop { products = [Ball(), new RealShopProduct { name = "Cap", chips = 999, gems = 1999, vipCoin = 1000 }] });
        _host.Step();

        var item = page.listItems[0];
        Assert.Equal(("Match Ball", "45K", "120", "0"), (item.txtItemName.Text, item.txtChips.Text, item.txtGems.Text, item.txtVIP.Text));
        Assert.Equal(("999", "1K", "1K"), (page.listItems[1].txtChips.Text, page.listItems[1].txtGems.Text, page.listItems[1].txtVIP.Text));
        Assert.False(item.btnGet.Interactable);
        Assert.False(item.btnOrder.Interactable);
        // The folded height is compared to two decimals because it is fractional; the unfolded
        // heights below are whole numbers and are compared exactly.
        Assert.Equal(223.67f, item.Element.SizeDelta.Y, 2);
        Assert.False(item.panelGet.ActiveSelf);

        // The same area opens and closes the item. Unfolding swaps the footer for the detail
        // panel, and the second click has to restore both the height and the footer.
        _host.Click(item.Element.Find("top")!);
        _host.Step();
        Assert.True(item.isEnlarged);
        Assert.Equal(935f, item.Element.SizeDelta.Y);
        Assert.Equal(700f, item.panelGet.SizeDelta.Y);
        Assert.True(item.panelGet.ActiveInHierarchy && item.imgItemPanel.Element.ActiveInHierarchy);
        Assert.False(item.imgFooter.ActiveSelf);
        Assert.Equal("A size 5 ball.", item.txtPanelInfo.Text);

        _host.Click(item.Element.Find("top")!);
        _host.Step();
        Assert.False(item.isEnlarged);
        Assert.Equal(223.67f, item.Element.SizeDelta.Y, 2);
        Assert.True(item.imgFooter.ActiveSelf);
    }

    [Fact]
    public void ARefusedAnswerLeavesTheItems()
    {
        RealShopScript page = null!;
        _host.LoadScene("Shop", root => page = ShopViews.BuildShop(new Element("sub", root).Stretch()));
        _host.Step();
        page.OnRealShopCallBack(new RealShop { products = [Ball()] });
        var first = page.listItems[0];
        // An answer with a description and no products must not be taken for an empty shop.
        // Comparing by reference shows that the old item was kept, not rebuilt with the same data.
        page.OnRealShopCallBack(new RealShop { products = [], description = "Not signed in" });
        Assert.Same(first, Assert.Single(page.listItems));
    }

    [Fact]
    public void ThePurchaseWindowIsRedrawnWithNewValuesOnEveryOpeningAndTracksItsState()
    {
        PurchaseScript window = null!;
        _host.LoadScene("Purchase", root => window = ShopViews.BuildPurchase(root));
        _host.Step();
        // A fixed seed makes each run draw the same numbers, so the comparison at the end cannot
        // fail by a chance repeat.
        window.random = new Random(12);
        // Both fields are static, so they are set to the closed state first; otherwise a value
        // left from elsewhere could satisfy the checks after opening.
        BettingManagerScript.purchaseState = (int)PurchaseWindowState.None;
        BettingManagerScript.isPurchaseOpen = false;

        window.Purchase(1);
        _host.Step();
        // The list and the drawn values are copied now, because the next opening destroys these
        // offers and fills the window with new ones.
        var first = window.listPurchase.ToList();
        var firstValues = first.Select(o => (o.discount, o.chips, o.gems, o.vip)).ToList();
        Assert.True(BettingManagerScript.isPurchaseOpen);
        Assert.Equal((int)PurchaseWindowState.Chips, BettingManagerScript.purchaseState);
        Assert.True(window.Element.ActiveSelf);
        Assert.Equal(6, first.Count);
        foreach (var offer in first)
        {
            Assert.Equal("Not available", offer.txtBuy.Text);
            Assert.False(offer.btnBuy.Interactable);
            // Discounts are whole tens from 10 to 90 and the banner prints them directly, so 30
            // reads "30%". Amounts run from 1000 to 5000 in hundreds.
            Assert.InRange(offer.discount, 10, 90);
            Assert.Equal(0, offer.discount % 10);
            Assert.Equal(offer.discount + "%", offer.txtBaner.Text);
            foreach (var amount in new[] { offer.chips, offer.gems, offer.vip })
            {
                Assert.InRange(amount, 1000, 5000);
                Assert.Equal(0, amount % 100);
            }
        }

        _host.Click("btnClosePurchase");
        _host.Step();
        Assert.False(window.Element.ActiveSelf);
        Assert.False(BettingManagerScript.isPurchaseOpen);
        Assert.Equal((int)PurchaseWindowState.None, BettingManagerScript.purchaseState);

        // Reopening must replace the six offers, not add six more. The old elements are checked as
        // destroyed, and the child count skips destroyed ones so that it measures only live
        // offers.
        window.Purchase(1);
        _host.Step();
        Assert.Equal(6, window.listPurchase.Count);
        Assert.All(first, o => Assert.True(o.Element.IsDestroyed));
        Assert.Equal(6, window.parent.Children.Count(c => !c.IsDestroyed));
        Assert.NotEqual(firstValues, window.listPurchase.Select(o => (o.discount, o.chips, o.gems, o.vip)).ToList());
    }

    [Fact]
    public void TheVipPageHasItsBuyButtonDisabled()
    {
        VIPScript page = null!;
        _host.LoadScene("Vip", root => page = ShopViews.BuildVip(new Element("sub", root).Stretch()));
        page.Element.SetActive(true);
        _host.Step();
        Assert.False(page.btnBuy.Interactable);
        Assert.Contains("VIP", _host.LabelText("txtVipTitle"));
    }
}
