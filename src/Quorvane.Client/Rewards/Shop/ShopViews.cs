using Quorvane.Client.Skin;
using System.Numerics;
using Quorvane.Client.Shell;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.Rewards.Shop.ShopPalette;

namespace Quorvane.Client.Rewards.Shop;

using Ui = Quorvane.Ui.UI;

/// <summary>The prize shop page, its item template, the purchase window and the VIP page.</summary>
public static class ShopViews
{
    public const float HeaderHeight = 232;
    private const int ShopIcon = 0xF049A;

    public static RealShopScript BuildShop(Element subPages, IMainScreen? screen = null)
    {
        ArgumentNullException.ThrowIfNull(subPages);
        var root = Ui.Panel(subPages, "realShopPage", P.Background).Element.Stretch();
        Header(root, ShopIcon, P.Gem, "PRIZE SHOP", "Real prizes for your winnings");
        var scroll = Ui.ScrollView(root, "scrollShop", vertical: true, spacing: 20, padding: new Padding(24, 0, 24, 40));
        scroll.Element.Stretch(0, HeaderHeight + 24, 0, 0);
        var page = root.Add(new RealShopScript
        {
            screen = screen,
            parentShopItem = scroll.Content!,
            prefShopItem = new Template<RealShopButtonScript>(ShopItem),
        });
        root.SetActive(false);
        return page;
    }

    private static void Header(Element root, int glyph, Color32 colour, string caption, string title)
    {
        var header = Ui.Panel(root, "pageHeader", P.Card, P.CardRadius).Element;
        header.Place(Anchor.StretchTop, 0, -16, -48, HeaderHeight - 16);
        var stripe = Ui.Panel(header, "accentStripe", colour, 3);
        stripe.RaycastTarget = false;
        stripe.Element.Place(Anchor.BottomLeft, 32, 0, 140, 6);
        var badge = Ui.Panel(header, "badge", colour.WithAlpha(0.18f), 56).Element;
        badge.Place(Anchor.Left, 32, 0, 112, 112);
        Ui.Icon(badge, "icon", glyph, colour).Element.Stretch(22, 22, 22, 22);
        Ui.Label(header, "txtCaption", caption, 30, P.Secondary).Element.Place(Anchor.TopLeft, 172, -54, 760, 44);
        Ui.Label(header, "txtTitle", title, 50, P.Text).Element.Place(Anchor.TopLeft, 172, -100, 820, 70);
    }

    /// <summary>A price: the currency's icon and the amount.</summary>
    private static Label Price(Element parent, string name, int glyph, Color32 colour, float x)
    {
        var chip = Ui.Panel(parent, name + "Chip", P.Raised, 26).Element;
        chip.Place(Anchor.BottomLeft, x, 30, 200, 56);
        Ui.Icon(chip, "icon", glyph, colour).Element.Place(Anchor.Left, 12, 0, 36, 36);
        var label = Ui.Label(chip, name, "0", 32, P.Text);
        label.Element.Stretch(56, 0, 10, 0);
        return label;
    }

    public static RealShopButtonScript ShopItem(Element parent)
    {
        var back = Ui.Panel(parent, "shopItem", P.Card, P.CardRadius);
        var root = back.Element.SetSize(0, RealShopButtonScript.CollapsedHeight);
        root.ClipChildren = true;
        var top = Ui.Element(root, "top").Place(Anchor.StretchTop, 0, 0, 0, RealShopButtonScript.CollapsedHeight);
        var tile = Ui.Panel(top, "tile", P.Raised, 20).Element;
        tile.Place(Anchor.Left, 24, 0, 176, 176);
        var emblem = Ui.Icon(tile, "emblem", ShopIcon, P.Secondary);
        emblem.Element.Stretch(44, 44, 44, 44);
        var img = Ui.Image(tile, "imgItem", null, P.Raised.WithAlpha(0));
        img.CornerRadius = 20;
        img.Element.Stretch();
        tile.Add<State.RoundedPictureSlot>().Bind(img, emblem.Element, 20f / 176);
        var name = Ui.Label(top, "txtItemName", "", 42, P.Text);
        name.Element.Place(Anchor.TopLeft, 228, -34, 720, 56);
        name.Overflow = TextOverflow.Ellipsis;
        var chips = Price(top, "txtChips", Icons.Coin, ShellPalette.CoinColors[0], 228);
        var gems = Price(top, "txtGems", Icons.Gem, ShellPalette.CoinColors[1], 444);
        var vip = Price(top, "txtVIP", Icons.VipCrown, ShellPalette.CoinColors[2], 660);
        var footer = Ui.Icon(top, "imgFooter", Icons.ChevronDown, P.Secondary);
        footer.Element.Place(Anchor.TopRight, -28, -34, 56, 56);

        var panel = Ui.Element(root, "panelGet").Place(Anchor.StretchTop, 0, -RealShopButtonScript.CollapsedHeight, 0, RealShopButtonScript.PanelHeight);
        var large = Ui.Image(panel, "imgItemPanel", null, Color32.White);
        large.CornerRadius = 24;
        large.PreserveAspect = true;
        large.Element.Place(Anchor.Top, 0, 0, 340, 340);
        var info = Ui.Label(panel, "txtPanelInfo", "", 32, P.Secondary, TextAlign.TopLeft);
        info.Wrap = true;
        info.Overflow = TextOverflow.Ellipsis;
        info.Element.Place(Anchor.StretchTop, 0, -364, -64, 196);
        var get = Ui.Button(panel, "btnGet", "Get", P.Accent, P.ButtonRadius, 38, P.OnAccent);
        get.Element.Place(Anchor.BottomLeft, 32, 24, 300, 100);
        var order = Ui.Button(panel, "btnOrder", "Order", P.Raised, P.ButtonRadius, 38, P.Text);
        order.Element.Place(Anchor.BottomLeft, 356, 24, 300, 100);
        var cancel = Ui.Button(panel, "btnCancel", "Close", P.Raised, P.ButtonRadius, 38, P.Text);
        cancel.Element.Place(Anchor.BottomRight, -32, 24, 280, 100);

        var item = root.Add(new RealShopButtonScript
        {
            imgItem = img,
            txtItemName = name,
            txtChips = chips,
            txtGems = gems,
            txtVIP = vip,
            imgFooter = footer.Element,
            panelGet = panel,
            imgItemPanel = large,
            txtPanelInfo = info,
            btnGet = get,
            btnOrder = order,
            btnCancel = cancel,
        });
        var button = root.Add(new Button
        {
            TargetGraphic = back,
        });
        return item;
    }

    public static PurchaseScript BuildPurchase(Element root, MenuManager? menuManager = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var panel = Ui.Panel(root, "panelPurchase", P.Dim).Element.Stretch();
        var card = Ui.Panel(panel, "purchaseCard", P.Card, P.CardRadius).Element;
        card.Place(Anchor.Center, 0, 0, 1000, 1460);
        var header = Ui.Element(card, "header").Place(Anchor.StretchTop, 0, -40, -96, 110);
        var disc = Ui.Panel(header, "disc", P.Accent.WithAlpha(0.16f), 50).Element;
        disc.Place(Anchor.Left, 0, 0, 100, 100);
        Ui.Icon(disc, "icon", Icons.Coins, P.Accent).Element.Stretch(20, 20, 20, 20);
        Ui.Label(header, "txtTitle", "Get more coins", 54, P.Text).Element.Place(Anchor.TopLeft, 124, -4, 620, 64);
        Ui.Label(header, "txtSubtitle", "Packs of chips, gems and VIP coins", 30, P.Secondary).Element.Place(Anchor.TopLeft, 124, -68, 680, 40);
        var close = Ui.Button(header, "btnClosePurchase", null, P.Raised, P.ButtonRadius);
        close.Element.Place(Anchor.Right, 0, 0, 96, 96);
        Ui.Icon(close.Element, "icon", Icons.Close, P.Text).Element.Stretch(22, 22, 22, 22);
        var grid = Ui.Element(card, "offers").Place(Anchor.StretchTop, 0, -180, -64, 1240);
        Ui.Grid(grid, new Vector2(456, 400), new Vector2(24, 24), columns: 2);

        var script = panel.Add(new PurchaseScript
        {
            menuManager = menuManager,
            sprIcons = [Icons.Coin, Icons.Gem, Icons.VipCrown],
            prefPurchaseButton = new Template<PurchaseButtonScript>(Offer),
            parent = grid,
            btnClose = close,
        });
        panel.SetActive(false);
        return script;
    }

    private static PurchaseButtonScript Offer(Element parent)
    {
        var back = Ui.Panel(parent, "purchaseButton", P.Raised, P.CardRadius).Element;
        var chips = Amount(back, "imgChips", "txtChips", Icons.Coin, ShellPalette.CoinColors[0], -40);
        var gems = Amount(back, "imgGems", "txtGems", Icons.Gem, ShellPalette.CoinColors[1], -120);
        var vip = Amount(back, "imgVIP", "txtVIP", Icons.VipCrown, ShellPalette.CoinColors[2], -200);
        var banner = Ui.Panel(back, "imgBaner", P.Sale, 20).Element;
        banner.Place(Anchor.TopRight, -20, -24, 120, 52);
        var bannerText = Ui.Label(banner, "txtBaner", "", 30, P.Text, TextAlign.Center);
        bannerText.Element.Stretch();
        var buy = Ui.Button(back, "btnBuy", PurchaseScript.TextNotAvailable, P.Accent, P.ButtonRadius, 34, P.OnAccent);
        buy.Element.Place(Anchor.StretchBottom, 0, 24, -48, 96);
        var offer = back.Add(new PurchaseButtonScript
        {
            btnBuy = buy,
            txtBuy = buy.Element.Find("Text")!.Get<Label>()!,
            imgBaner = banner,
            txtBaner = bannerText,
            imgChips = chips.Element.Parent!,
            txtChips = chips,
            imgGems = gems.Element.Parent!,
            txtGems = gems,
            imgVIP = vip.Element.Parent!,
            txtVIP = vip,
        });
        return offer;
    }

    private static Label Amount(Element parent, string name, string labelName, int glyph, Color32 colour, float y)
    {
        var row = Ui.Element(parent, name).Place(Anchor.TopLeft, 28, y, 280, 64);
        Ui.Icon(row, "icon", glyph, colour).Element.Place(Anchor.Left, 0, 0, 52, 52);
        var label = Ui.Label(row, labelName, "", 42, P.Text);
        label.Element.Stretch(68, 0, 0, 0);
        return label;
    }

    public static VIPScript BuildVip(Element subPages, IMainScreen? screen = null)
    {
        ArgumentNullException.ThrowIfNull(subPages);
        var root = Ui.Panel(subPages, "vipPage", P.Background).Element.Stretch();
        var scroll = Ui.ScrollView(root, "scrollVip", vertical: true, spacing: 24, padding: new Padding(24, 16, 24, 40));
        scroll.Element.Stretch();
        var content = scroll.Content!;

        var hero = Ui.Panel(content, "vipHero", P.VipDeep, P.CardRadius).Element.SetSize(0, 420);
        var glow = Ui.Panel(hero, "glow", P.Vip.WithAlpha(0.12f), 150);
        glow.RaycastTarget = false;
        glow.Element.Place(Anchor.Top, 0, -30, 300, 300);
        Ui.Icon(hero, "crown", Icons.VipCrown, P.Vip).Element.Place(Anchor.Top, 0, -70, 200, 200);
        Ui.Label(hero, "txtVipTitle", "VIP CLUB", 64, P.Text, TextAlign.Center).Element.Place(Anchor.StretchBottom, 0, 90, -40, 80);
        Ui.Label(hero, "txtVipTagline", "More prizes, more chips, more of the game", 32, P.Vip, TextAlign.Center).Element.Place(Anchor.StretchBottom, 0, 40, -40, 44);

        Perk(content, "perkDaily", Icons.Gift, "A bigger daily prize", "Every daily prize is doubled while you are VIP.");
        Perk(content, "perkCoins", Icons.VipCrown, "VIP coins on every win", "One VIP coin for every 1000 chips a winning ticket pays.");
        Perk(content, "perkShop", 0xF049A, "Members' prizes", "The most wanted prizes of the shop are kept for VIP players.");
        Perk(content, "perkTournaments", Icons.Trophy, "VIP tournaments", "Weekly tournaments with larger prize pools and fewer players.");
        Perk(content, "perkFrame", Icons.Star, "A golden frame", "Your avatar shines in every list of players.");

        var offer = Ui.Panel(content, "vipOffer", P.Card, P.CardRadius).Element.SetSize(0, 280);
        Ui.Label(offer, "txtVipPeriod", "30 days of VIP", 44, P.Text).Element.Place(Anchor.TopLeft, 40, -36, 600, 56);
        Ui.Label(offer, "txtVipNote", "Membership cannot be bought yet.", 30, P.Secondary).Element.Place(Anchor.TopLeft, 40, -96, 800, 40);
        var buy = Ui.Button(offer, "btnBuy", "Become VIP", P.Vip, P.ButtonRadius, 40, P.OnAccent);
        buy.Element.Place(Anchor.StretchBottom, 0, 32, -80, 104);
        var page = root.Add(new VIPScript
        {
            screen = screen,
            btnBuy = buy,
        });
        root.SetActive(false);
        return page;
    }

    private static void Perk(Element content, string name, int glyph, string title, string text)
    {
        var row = Ui.Panel(content, name, P.Card, P.CardRadius).Element.SetSize(0, 168);
        var disc = Ui.Panel(row, "disc", P.Vip.WithAlpha(0.16f), 44).Element;
        disc.Place(Anchor.Left, 32, 0, 88, 88);
        Ui.Icon(disc, "icon", glyph, P.Vip).Element.Stretch(18, 18, 18, 18);
        Ui.Label(row, "txtTitle", title, 40, P.Text).Element.Place(Anchor.TopLeft, 152, -30, 820, 52);
        var body = Ui.Label(row, "txtText", text, 30, P.Secondary, TextAlign.TopLeft);
        body.Wrap = true;
        body.Element.Place(Anchor.TopLeft, 152, -86, 820, 76);
    }
}
