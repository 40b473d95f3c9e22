/*
 * Builds the element trees of the prize shop page, the purchase window and the VIP page, and hands
 * their parts to the scripts that run them. ShopFeature.Build calls the three public Build methods
 * once the main screen's context exists, and each returns its script with the root inactive until
 * that script opens it. ShopItem and Offer are templates: RealShopScript and PurchaseScript run
 * them again for each item they create. Many sizes depend on one another or on constants of the
 * scripts, so a change to one usually needs its sums checked again.
 */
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
    /// <summary>
    /// BuildVip writes the same glyph number out for its "Members' prizes" perk, so a new icon has
    /// to be changed there too.
    /// </summary>
    private const int ShopIcon = 0xF049A;

    public static RealShopScript BuildShop(Element subPages, IMainScreen? screen = null)
    {
        ArgumentNullException.ThrowIfNull(subPages);
        var root = Ui.Panel(subPages, "realShopPage", P.Background).Element.Stretch();
        // The header stacks in the page's padding; the list fills the rest below the space kept for it.
        var top = Ui.Element(root, "pageTop").Stretch();
        Ui.VerticalStack(top, padding: new Padding(24, 16, 24, 0), grow: false);
        RewardPageParts.Header(top, ShopIcon, P.Gem.WithAlpha(0.18f), P.Gem, P.Gem, "PRIZE SHOP", "Real prizes for your winnings", 50);
        var scroll = Ui.ScrollView(root, "scrollShop", vertical: true, spacing: 20, padding: new Padding(24, 0, 24, 40));
        // The list starts 232 + 24 = 256 below the top of the page; the header is a sibling, not
        // part of the scrolled content, so it stays put while the list moves.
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

    /// <summary>A price: the currency's icon and the amount.</summary>
    private static Label Price(Element line, string name, int glyph, Color32 colour)
    {
        var chip = Ui.Panel(line, name + "Chip", P.Raised, 26).Element.SetSize(200, 56);
        Ui.Icon(chip, "icon", glyph, colour).Element.Place(Anchor.Left, 12, 0, 36, 36);
        var label = Ui.Label(chip, name, "0", 32, P.Text);
        // The left inset clears the icon, 12 + 36 plus a gap of 8; with 10 kept at the right, the
        // amount has 200 - 56 - 10 = 134 of width.
        label.Element.Stretch(56, 0, 10, 0);
        return label;
    }

    /// <summary>
    /// Builds one row in its collapsed size with the detail panel already in place beneath it;
    /// RealShopButtonScript.Apply then only resizes the root and switches parts on or off.
    /// </summary>
    public static RealShopButtonScript ShopItem(Element parent)
    {
        var back = Ui.Panel(parent, "shopItem", P.Card, P.CardRadius);
        var root = back.Element.SetSize(0, RealShopButtonScript.CollapsedHeight);
        // The detail panel lies below the collapsed height, so clipping keeps it inside the row's
        // bounds and off the next item.
        root.ClipChildren = true;
        // The collapsed row keeps the height the list expects: the tile, then the name above the three prices.
        var topRow = Ui.ListRow(root, "top", RealShopButtonScript.CollapsedHeight, new Padding(24, 34, 112, 0), spacing: 28, grow: false);
        topRow.ChildAlignment = TextAlign.TopLeft;
        var top = topRow.Element;
        // The top part has its own fixed height and hangs from the upper edge, so the name and
        // prices do not move when the root grows to 935.
        top.Place(Anchor.StretchTop, 0, 0, 0, RealShopButtonScript.CollapsedHeight);
        var tileSlot = topRow.SetLeading("tileSlot", 176, RealShopButtonScript.CollapsedHeight - 2 * 34);
        var tile = Ui.Panel(tileSlot, "tile", P.Raised, 20).Element.SetSize(176, 176);
        var emblem = Ui.Icon(tile, "emblem", ShopIcon, P.Secondary);
        emblem.Element.Stretch(44, 44, 44, 44);
        // The picture starts fully transparent and lies over the emblem, which therefore shows
        // until a picture is there.
        var img = Ui.Image(tile, "imgItem", null, P.Raised.WithAlpha(0));
        img.CornerRadius = 20;
        img.Element.Stretch();
        // The slot gets the corner radius as a fraction of the tile's side, 20 / 176 or about
        // 0.11, so both numbers must follow the tile's size and radius.
        tile.Add<State.RoundedPictureSlot>().Bind(img, emblem.Element, 20f / 176);
        // Name, gap and prices take 56 + 48 + 56 = 160; with the top padding of 34 they end at
        // 194, inside the collapsed 223.67.
        topRow.Column.Get<VerticalLayout>()!.Spacing = 48;
        var name = Ui.Label(topRow.Column, "txtItemName", "", 42, P.Text);
        name.Element.SetSize(0, 56);
        name.Overflow = TextOverflow.Ellipsis;
        // Three chips of 200 and two gaps of 16 need 632 of width.
        var prices = Ui.Line(topRow.Column, "prices", 56, spacing: 16).Element;
        var chips = Price(prices, "txtChips", Icons.Coin, ShellPalette.CoinColors[0]);
        var gems = Price(prices, "txtGems", Icons.Gem, ShellPalette.CoinColors[1]);
        var vip = Price(prices, "txtVIP", Icons.VipCrown, ShellPalette.CoinColors[2]);
        // The chevron sits in the corner the padding keeps free.
        var footer = Ui.Icon(top, "imgFooter", Icons.ChevronDown, P.Secondary);
        // The chevron uses 28 + 56 = 84 of the 112 padding at the right, which leaves 28 between
        // it and the texts.
        footer.Element.Place(Anchor.TopRight, -28, -34, 56, 56);

        // The negative offset puts the panel's upper edge exactly at the lower edge of the
        // collapsed row. Its content takes 348 + 16 + 196 + 16 + 100 = 676 of the 700 it has.
        var panel = Ui.Element(root, "panelGet").Place(Anchor.StretchTop, 0, -RealShopButtonScript.CollapsedHeight, 0, RealShopButtonScript.PanelHeight);
        // The expanded part keeps the height the item expects: the picture, the description (cut to its box) and the
        // actions, Get and Order at the left, Close at the right.
        Ui.VerticalStack(panel, spacing: 16, padding: new Padding(32, 0, 32, 0), grow: false);
        var pictureLine = Ui.Line(panel, "pictureLine", 348);
        pictureLine.ChildAlignment = TextAlign.Top;
        var large = Ui.Image(pictureLine.Element, "imgItemPanel", null, Color32.White);
        large.CornerRadius = 24;
        // Prize pictures can have different proportions, so each is fitted into the 340 square
        // without being distorted.
        large.PreserveAspect = true;
        large.Element.SetSize(340, 340);
        var info = Ui.Label(panel, "txtPanelInfo", "", 32, P.Secondary, TextAlign.TopLeft);
        info.Wrap = true;
        info.Overflow = TextOverflow.Ellipsis;
        info.Element.SetSize(0, 196);
        var actions = Ui.ListRow(panel, "actions", 100, spacing: 24, grow: false);
        var pair = Ui.Line(actions.Element, "getOrder", 100, spacing: 24);
        // The fitter makes the pair as wide as its buttons, 300 + 24 + 300 = 624, so the row can
        // treat both as one leading element.
        pair.Element.Add<ContentSizeFitter>().Horizontal = FitMode.PreferredSize;
        actions.Leading = pair.Element;
        var get = Ui.Button(pair.Element, "btnGet", "Get", P.Accent, P.ButtonRadius, 38, P.OnAccent);
        get.Element.SetSize(300, 100);
        var order = Ui.Button(pair.Element, "btnOrder", "Order", P.Raised, P.ButtonRadius, 38, P.Text);
        order.Element.SetSize(300, 100);
        var cancel = Ui.Button(actions.Element, "btnCancel", "Close", P.Raised, P.ButtonRadius, 38, P.Text);
        cancel.Element.SetSize(280, 100);
        actions.Trailing = cancel.Element;

        // The script gets direct references to the parts it changes, so the element names can
        // change without breaking it.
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

    /// <summary>
    /// The menu manager is only stored here and its vipState is read when the VIP page is asked
    /// for, so ShopFeature may set that page afterwards. Without a manager, the VIP step records
    /// its state but opens no page.
    /// </summary>
    public static PurchaseScript BuildPurchase(Element root, MenuManager? menuManager = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var panel = Ui.Panel(root, "panelPurchase", P.Dim).Element.Stretch();
        var card = Ui.Panel(panel, "purchaseCard", P.Card, P.CardRadius).Element;
        // The inner width is 1000 - 2 * 32 = 936. In height, 40 of padding, a header of 110, a gap
        // of 30 and the grid's 1248 make 1428, which leaves 32 at the bottom while the header
        // keeps its minimum height.
        card.Place(Anchor.Center, 0, 0, 1000, 1460);
        // The card's content stacks in its padding: the header row, then the grid of offers.
        Ui.VerticalStack(card, spacing: 30, padding: new Padding(32, 40, 32, 0), grow: false);
        var header = Ui.SectionHeader(card, "header", "Get more coins", 54, P.Text, minHeight: 110, padding: new Padding(16, 0, 16, 0));
        header.Spacing = 24;
        Ui.Text(header.Column, "txtSubtitle", "Packs of chips, gems and VIP coins", 30, P.Secondary);
        var disc = Ui.Panel(header.SetLeading("disc", 100, 100), "back", P.Accent.WithAlpha(0.16f), 50).Element.Stretch();
        Ui.Icon(disc, "icon", Icons.Coins, P.Accent).Element.Stretch(20, 20, 20, 20);
        var close = Ui.Button(header.Element, "btnClosePurchase", null, P.Raised, P.ButtonRadius);
        close.Element.SetSize(96, 96);
        header.Trailing = close.Element;
        Ui.Icon(close.Element, "icon", Icons.Close, P.Text).Element.Stretch(22, 22, 22, 22);
        var grid = Ui.Element(card, "offers");
        // Two columns fill the card exactly: 2 * 456 + 24 = 936. The six offers make three rows, 3
        // * 400 + 2 * 24 = 1248 high; a larger PurchaseScript.OfferCount would need a taller card
        // or smaller cells.
        Ui.Grid(grid, new Vector2(456, 400), new Vector2(24, 24), columns: 2);

        // The script sits on the dimmed panel, not on the card, so hiding its element removes the
        // backdrop together with the window.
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

    /// <summary>
    /// Builds one empty offer; PurchaseScript.SetParams calls Set on it straight after, which fills
    /// the amounts and the banner.
    /// </summary>
    private static PurchaseButtonScript Offer(Element parent)
    {
        // A grid cell: the three amounts and the buy button stack down its middle; the sale badge sits in its corner.
        var back = Ui.Panel(parent, "purchaseButton", P.Raised, P.CardRadius).Element;
        // The stack fills the 400 high cell with nothing to spare: padding 40 + 24, three rows of
        // 64, a button of 96 and three gaps of 16.
        Ui.VerticalStack(back, spacing: 16, padding: new Padding(24, 40, 24, 24), grow: false);
        var chips = Amount(back, "imgChips", "txtChips", Icons.Coin, ShellPalette.CoinColors[0]);
        var gems = Amount(back, "imgGems", "txtGems", Icons.Gem, ShellPalette.CoinColors[1]);
        var vip = Amount(back, "imgVIP", "txtVIP", Icons.VipCrown, ShellPalette.CoinColors[2]);
        var banner = Ui.Panel(back, "imgBaner", P.Sale, 20).Element;
        // The banner is a child of the stacked element; without this it would take a place between
        // the amounts and the button and push the button out of the cell.
        banner.IgnoreLayout = true;
        banner.Place(Anchor.TopRight, -20, -24, 120, 52);
        var bannerText = Ui.Label(banner, "txtBaner", "", 30, P.Text, TextAlign.Center);
        bannerText.Element.Stretch();
        var buy = Ui.Button(back, "btnBuy", PurchaseScript.TextNotAvailable, P.Accent, P.ButtonRadius, 34, P.OnAccent);
        buy.Element.SetSize(0, 96);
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

    /// <summary>
    /// Makes one currency row and returns its label; the text stays empty until Set writes the
    /// amount.
    /// </summary>
    private static Label Amount(Element parent, string name, string labelName, int glyph, Color32 colour)
    {
        var row = Ui.Line(parent, name, 64, spacing: 16);
        row.Padding = new Padding(4, 0, 0, 0);
        Ui.Icon(row.Element, "icon", glyph, colour).Element.SetSize(52, 52);
        var label = Ui.Text(row.Element, labelName, "", 42, P.Text, wrap: false);
        return label;
    }

    /// <summary>
    /// The texts are fixed when the page is built; the script receives only the screen, for the tab
    /// switch, and the buy button.
    /// </summary>
    public static VIPScript BuildVip(Element subPages, IMainScreen? screen = null)
    {
        ArgumentNullException.ThrowIfNull(subPages);
        var root = Ui.Panel(subPages, "vipPage", P.Background).Element.Stretch();
        var scroll = Ui.ScrollView(root, "scrollVip", vertical: true, spacing: 24, padding: new Padding(24, 16, 24, 40));
        scroll.Element.Stretch();
        var content = scroll.Content!;

        var hero = Ui.Panel(content, "vipHero", P.VipDeep, P.CardRadius).Element.SetSize(0, 420);
        // A radius of 150 on a side of 300 makes the panel a circle.
        var glow = Ui.Panel(hero, "glow", P.Vip.WithAlpha(0.12f), 150);
        // The glow is decoration, so it is kept out of pointer hits.
        glow.RaycastTarget = false;
        glow.Element.Place(Anchor.Top, 0, -30, 300, 300);
        Ui.Icon(hero, "crown", Icons.VipCrown, P.Vip).Element.Place(Anchor.Top, 0, -70, 200, 200);
        // The title stands 90 to 170 above the lower edge and the tagline 40 to 84, so 6 separates
        // them; the width of -40 makes both narrower than the hero by 40.
        Ui.Label(hero, "txtVipTitle", "VIP CLUB", 64, P.Text, TextAlign.Center).Element.Place(Anchor.StretchBottom, 0, 90, -40, 80);
        Ui.Label(hero, "txtVipTagline", "More prizes, more chips, more of the game", 32, P.Vip, TextAlign.Center).Element.Place(Anchor.StretchBottom, 0, 40, -40, 44);

        Perk(content, "perkDaily", Icons.Gift, "A bigger daily prize", "Every daily prize is doubled while you are VIP.");
        Perk(content, "perkCoins", Icons.VipCrown, "VIP coins on every win", "One VIP coin for every 1000 chips a winning ticket pays.");
        Perk(content, "perkShop", 0xF049A, "Members' prizes", "The most wanted prizes of the shop are kept for VIP players.");
        Perk(content, "perkTournaments", Icons.Trophy, "VIP tournaments", "Weekly tournaments with larger prize pools and fewer players.");
        Perk(content, "perkFrame", Icons.Star, "A golden frame", "Your avatar shines in every list of players.");

        var offer = Ui.Card(content, "vipOffer", P.Card, P.CardRadius, new Padding(40, 36, 40, 32), spacing: 8);
        offer.AddTitle("txtVipPeriod", "30 days of VIP", 44, P.Text);
        offer.AddText("txtVipNote", "Membership cannot be bought yet.", 30, P.Secondary);
        // The button is built enabled; VIPScript.Start disables it.
        var buy = Ui.Button(offer.Body, "btnBuy", "Become VIP", P.Vip, P.ButtonRadius, 40, P.OnAccent);
        buy.Element.SetSize(0, 104);
        var page = root.Add(new VIPScript
        {
            screen = screen,
            btnBuy = buy,
        });
        root.SetActive(false);
        return page;
    }

    /// <summary>A perk: the icon disc, the title and the text below it; a longer text makes the row taller.</summary>
    private static void Perk(Element content, string name, int glyph, string title, string text)
    {
        // The bottom padding is small: a two-line text still fits the smallest height.
        var row = Ui.ListRow(content, name, 168, new Padding(32, 32, 32, 8), spacing: 32);
        // The disc and texts line up at the top, so the icon stays beside the title when a longer
        // text makes the row taller.
        row.ChildAlignment = TextAlign.TopLeft;
        // The background is added to the row's own element, so it grows with the row.
        var back = row.Element.Add<Panel>();
        back.Color = P.Card;
        back.CornerRadius = P.CardRadius;
        // The slot is 168 - 64 = 104 high, and a radius of 44 on a side of 88 makes the disc a
        // circle.
        var disc = Ui.Panel(row.SetLeading("discSlot", 88, 168 - 64), "disc", P.Vip.WithAlpha(0.16f), 44).Element.SetSize(88, 88);
        Ui.Icon(disc, "icon", glyph, P.Vip).Element.Stretch(18, 18, 18, 18);
        row.AddText("txtTitle", title, 40, P.Text);
        row.AddText("txtText", text, 30, P.Secondary);
    }
}
