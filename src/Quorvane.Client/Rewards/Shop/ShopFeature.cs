using Quorvane.Client.Shell;

namespace Quorvane.Client.Rewards.Shop;

/// <summary>The prize shop and VIP pages of the profile tab, and the purchase window.</summary>
public sealed class ShopFeature : IMainScreenFeature
{
    public void Build(MainScreenContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var shop = ShopViews.BuildShop(context.SubPages, context.Screen);
        var vip = ShopViews.BuildVip(context.SubPages, context.Screen);
        var purchase = ShopViews.BuildPurchase(context.Root, context.Menu);
        context.Menu.realShopState = shop;
        context.Menu.vipState = vip;
        context.Purchase = purchase;
        context.Menu.BindPages();
    }
}
