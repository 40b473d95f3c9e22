using Quorvane.Client.Shell;

namespace Quorvane.Client.Rewards.Shop;

/// <summary>The prize shop and VIP pages of the profile tab, and the purchase window.</summary>
public sealed class ShopFeature : IMainScreenFeature
{
    public void Build(MainScreenContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var shop = ShopViews.BuildShop(context.SubPages);
        var vip = ShopViews.BuildVip(context.SubPages);
        var purchase = ShopViews.BuildPurchase(context.Root);
        purchase.menuManager = context.Menu;
        context.Menu.realShopState = shop;
        context.Menu.vipState = vip;
        shop.screen = context.Screen;
        vip.screen = context.Screen;
        context.Purchase = purchase;
        context.Menu.BindPages();
    }
}
