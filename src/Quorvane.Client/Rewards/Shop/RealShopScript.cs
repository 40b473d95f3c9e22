using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Rewards.Shop;

/// <summary>The prize shop: the service's prizes with their prices; ordering is not open, so its buttons stay disabled.</summary>
public sealed class RealShopScript : ProfileSubPage
{
    public required Element parentShopItem { get; init; }
    public required Template<RealShopButtonScript> prefShopItem { get; init; }
    public Element? panelLoading { get; private set; }
    public List<RealShopButtonScript> listItems { get; } = [];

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
        // The items built so far stay.
        Guarded.Run("shop list", () =>
        {
            foreach (var product in answer.products ?? [])
            {
                var item = prefShopItem.Instantiate(parentShopItem);
                item.Set(product);
                listItems.Add(item);
            }
        });
    }
}
