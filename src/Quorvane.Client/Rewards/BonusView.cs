/*
 * Builds the element trees of the bonus overlay and the free-bet panel and attaches the scripts
 * that run them. Build is the way in: it creates the overlay, passes it to the panel builders so
 * that their scripts can report back, then binds the welcome and daily panels to it. Sheet,
 * CardButtons, CoinAmount and Burst hold layout that more than one panel uses. Each panel builder
 * creates its elements first, hands them to its script through an object initializer and leaves
 * the panel hidden. Offsets from a top anchor are negative to go down; offsets from a bottom
 * anchor are positive to go up.
 */
using Quorvane.Client.Skin;
using System.Numerics;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.Rewards.RewardsPalette;

using Animations = Quorvane.Client.Skin.Animations;

namespace Quorvane.Client.Rewards;

using Ui = Quorvane.Ui.UI;

/// <summary>The bonus overlay with its welcome and daily panels, the free-bet panel with its prize wheel, and the free-bet entry.</summary>
public static class BonusView
{
    /// <summary>
    /// The overlay, the free-bet panel and the entry come back hidden. BonusScript.Set brings up
    /// the overlay when an offer of id 10 or 6 ranks first; the other two have to be shown by
    /// whoever holds this record.
    /// </summary>
    public sealed record Parts(BonusScript Overlay, WelcomeBonus Welcome, DailyBonusScript Daily, FreeBetBonusScript FreeBet,
        Button FreeBetEntry);

    /// <summary>The overlay and its panels; a prize paid is handed to <paramref name="applyPlayer"/>.</summary>
    public static Parts Build(Element parent, Action<Player>? applyPlayer = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var entry = FreeBetEntry(parent);
        var host = new Element("panelBonus", parent).Stretch();
        var overlay = host.Add<BonusScript>();
        var welcome = Welcome(host, overlay, applyPlayer);
        var daily = Daily(host, overlay, applyPlayer);
        // Has to come before the overlay's first Set: until then its panel list is empty and its
        // calls to the panels' SetParams do nothing. ShowPanel picks by position, welcome at 0 and
        // daily at 1.
        overlay.Bind(welcome, daily);
        host.SetActive(false);
        // Hangs from the parent, not from the host: the overlay hides its own element when a free
        // bet ranks first, and would take this panel with it.
        var freeBet = FreeBet(parent, overlay, applyPlayer);
        return new Parts(overlay, welcome, daily, freeBet, entry);
    }

    /// <summary>A dimmed panel with a ringed card in its middle, the ribbon across the card's top edge.</summary>
    private static (Element Panel, Element Card) Sheet(Element parent, string name, float height, string ribbon)
    {
        // Both elements are returned because they serve different ends: the panel carries the
        // script and is switched on and off, dim backdrop included, while the content hangs from
        // the card.
        var panel = Ui.Panel(parent, name, P.Dim).Element.Stretch();
        var card = Ui.Panel(panel, "card", P.Card, 56).Element.Place(Anchor.Center, 0, 40, 940, height);
        var ring = card.Get<Panel>()!;
        ring.OutlineWidth = 4;
        ring.OutlineColor = P.Accent.WithAlpha(0.55f);
        Ribbon(card, ribbon, -60);
        return (panel, card);
    }

    /// <summary>The claim button at the foot of a card and the close button in its corner.</summary>
    private static (Button Claim, Label ClaimText, Button Close) CardButtons(Element card, string claimName, string claimText,
        float claimY, float claimWidth, string closeName)
    {
        // The starting text matters beyond its looks. The daily and free-bet scripts compare the
        // label with RewardTexts to decide whether a press collects or only closes, so changing
        // the text changes what the button does.
        var claim = Ui.Button(card, claimName, claimText, P.Accent, 44, 54, P.OnAccent);
        claim.Element.Place(Anchor.Bottom, 0, claimY, claimWidth, 150);
        var close = CloseButton(card, closeName);
        // Relies on Ui.Button naming its label element "Text"; the lookup has no fallback, so a
        // renamed label fails here while the panel is built.
        return (claim, claim.Element.Find("Text")!.Get<Label>()!, close);
    }

    /// <summary>A coin beside a large amount, centred in a row.</summary>
    private static Label CoinAmount(Element parent, string name, float y, float coinX, float coinSize, string labelName, float fontSize, float labelWidth)
    {
        // coinX is the coin's offset from the row's middle, while the label sits 60 to the right
        // of it. For the daily prize the coin ends at -230 + 55 = -175 and the label starts at 60
        // - 230 = -170, so a wider label or coin needs a new coinX.
        var row = new Element(name, parent).Place(Anchor.Top, 0, y, 860, 150);
        Ui.Icon(row, "coin", Icons.Coin, P.Accent).Element.Place(Anchor.Center, coinX, 0, coinSize, coinSize);
        var amount = Ui.Label(row, labelName, "0", fontSize, P.Accent, TextAlign.Center);
        amount.Element.Place(Anchor.Center, 60, 0, labelWidth, 150);
        return amount;
    }

    private static Button CloseButton(Element card, string name)
    {
        // Built without text, so the icon is the button's content; the inset of 20 on each side
        // leaves 48 of the 88 units for it.
        var close = Ui.Button(card, name, null, P.Raised, 40);
        close.Element.Place(Anchor.TopRight, -28, -28, 88, 88);
        Ui.Icon(close.Element, "icon", Icons.Close, P.Secondary).Element.Stretch(20, 20, 20, 20);
        return close;
    }

    private static void Ribbon(Element card, string text, float y)
    {
        var ribbon = Ui.Panel(card, "ribbon", P.Accent, 36).Element.Place(Anchor.Top, 0, y, 560, 92);
        Ui.Label(ribbon, "txtRibbon", text, 44, P.OnAccent, TextAlign.Center).Element.Stretch();
    }

    private static Element Burst(Element card, float y, float size, int glyph, Color32 color)
    {
        // Each layer is a fraction of size, with a corner radius of half its own width, which
        // makes it a circle. The inner glow is 1 - 2 × 0.14 = 0.72 of size, hence radius 0.36; the
        // disc is 0.52, hence 0.26. At size 440 the disc is 228.8 wide and its icon 228.8 - 2 ×
        // 26.4 = 176. Change an inset and its radius together.
        var holder = new Element("burst", card).Place(Anchor.Top, 0, y, size, size);
        Ui.Panel(holder, "glowOuter", P.Glow.WithAlpha(0.07f), size / 2).Element.Stretch();
        Ui.Panel(holder, "glowInner", P.Glow.WithAlpha(0.12f), size * 0.36f).Element.Stretch(size * 0.14f, size * 0.14f, size * 0.14f, size * 0.14f);
        var disc = Ui.Panel(holder, "disc", P.Accent, size * 0.26f).Element.Stretch(size * 0.24f, size * 0.24f, size * 0.24f, size * 0.24f);
        Ui.Icon(disc, "icon", glyph, color).Element.Stretch(size * 0.06f, size * 0.06f, size * 0.06f, size * 0.06f);
        return holder;
    }

    private static WelcomeBonus Welcome(Element host, BonusScript overlay, Action<Player>? applyPlayer)
    {
        var (panel, card) = Sheet(host, "panelWelcome", 1180, "WELCOME GIFT");
        // The card's 1180 units are shared out by hand: the burst runs from 170 to 610 below the
        // top, the texts from 640 to 890, and the claim button starts at 1180 - 70 - 150 = 960.
        // Making one taller means moving those below it.
        var burst = Burst(card, -170, 440, Icons.Gift, P.OnAccent);
        var coins = Animations.CoinBurst(burst, "coins", 440);
        coins.Element.Stretch();

        var texts = new Element("panelTexts", card).Place(Anchor.Top, 0, -640, 860, 250);
        Ui.Label(texts, "txtCaption", "Your starting bonus", 40, P.Secondary, TextAlign.Center).Element.Place(Anchor.Top, 0, 0, 860, 56);
        var money = CoinAmount(texts, "amount", -70, -215, 120, "textMoney", 130, 500);
        Ui.Label(texts, "txtChips", "CHIPS", 34, P.Text, TextAlign.Center).Element.Place(Anchor.Top, 0, -214, 860, 40);

        var (claim, claimText, close) = CardButtons(card, "btnWelcomeClaim", RewardTexts.LetsPlay, 70, 640, "btnWelcomeClose");

        // The initializer fills the properties before Add attaches the script, so its button
        // handlers have their targets from the start.
        var script = panel.Add(new WelcomeBonus
        {
            panelBonus = overlay,
            applyPlayer = applyPlayer,
            btnClaim = claim,
            btnClaimText = claimText,
            panelTexts = texts,
            textMoney = money,
            coins = coins,
            btnClose = close,
        });
        panel.SetActive(false);
        return script;
    }

    private static DailyBonusScript Daily(Element host, BonusScript overlay, Action<Player>? applyPlayer)
    {
        var (panel, card) = Sheet(host, "panelDaily", 1300, "DAILY BONUS");

        var dayDisc = Ui.Panel(card, "dayDisc", P.Raised, 70).Element.Place(Anchor.TopLeft, 48, -48, 140, 140);
        Ui.Label(dayDisc, "txtDayCaption", "DAY", 28, P.Secondary, TextAlign.Center).Element.Place(Anchor.Top, 0, -22, 140, 34);
        var txtDay = Ui.Label(dayDisc, "txtDay", "1", 60, P.Accent, TextAlign.Center);
        txtDay.Element.Place(Anchor.Bottom, 0, 16, 140, 76);

        var container = new Element("skeletonContainer", card).Place(Anchor.Top, 0, -180, 420, 420);
        var chest = Burst(container, 0, 420, RewardIcons.TreasureChest, P.OnAccent);
        chest.Name = "skeleton";
        // Written with its full namespace because the plain name Animations is aliased in this
        // file to the Skin class, which supplies CoinBurst.
        Quorvane.Ui.Animations.Reveal(chest);
        var anim = Animations.CoinBurst(container, "anim", 420);
        anim.Element.Stretch();

        var coins = CoinAmount(card, "prize", -620, -230, 110, "txtCoins", 120, 460);

        var week = new Element("week", card).Place(Anchor.Top, 0, -800, 860, 150);
        // Seven cells of 112 and six gaps of 12 take 784 + 72 = 856 of the row's 860 units, so
        // there is no room for a wider cell or gap.
        Ui.HorizontalStack(week, spacing: 12);
        var cells = new Panel[7];
        for (int i = 0; i < 7; i++)
        {
            // Names and numbers run from 1 to 7 while the array runs from 0 to 6. DailyBonusScript
            // lights the cells whose index is below the flag: flag 3 lights day1 to day3. It finds
            // the label and the icon to recolour by type, so a second one of either kind in a cell
            // could be picked instead.
            var cell = Ui.Panel(week, "day" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), P.Raised, 22);
            cell.Element.SetSize(112, 150);
            cell.RaycastTarget = false;
            Ui.Label(cell.Element, "n", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 40, P.Text, TextAlign.Center)
                .Element.Place(Anchor.Top, 0, -16, 112, 50);
            Ui.Icon(cell.Element, "coin", i == 6 ? RewardIcons.TreasureChest : Icons.Coin, P.Gold).Element.Place(Anchor.Bottom, 0, 18, 60, 60);
            cells[i] = cell;
        }

        // Sits 40 higher than on the welcome card to leave room for the countdown, whose top is at
        // 40 + 56 = 96, 14 under the button.
        var (claim, claimText, close) = CardButtons(card, "btnDailyClaim", RewardTexts.Claim, 110, 640, "btnDailyClose");
        var countdown = Ui.Label(card, "txtCountDown", "", 40, P.Secondary, TextAlign.Center);
        countdown.Element.Place(Anchor.Bottom, 0, 40, 640, 56);

        // The container is the whole overlay, not this panel: when the countdown ends the script
        // hides it, and then reports the offer as done, which may bring the overlay back for the
        // next one.
        var script = panel.Add(new DailyBonusScript
        {
            panelBonus = overlay,
            applyPlayer = applyPlayer,
            container = host,
            skeleton = chest,
            skeletonContainer = container,
            btnClaim = claim,
            btnClaimText = claimText,
            txtCountDown = countdown,
            txtCoins = coins,
            txtDay = txtDay,
            anim = anim,
            dayCells = cells,
            btnClose = close,
        });
        panel.SetActive(false);
        return script;
    }

    private static FreeBetBonusScript FreeBet(Element parent, BonusScript overlay, Action<Player>? applyPlayer)
    {
        var (panel, card) = Sheet(parent, "panelFreeBet", 1400, "FREE BET");

        // A fan of seven prize slots over a needle that turns to the one drawn.
        var dial = new Element("dial", card).Place(Anchor.Top, 0, -190, 920, 560);
        // The fan is the upper half of a disc round the needle's hub.
        dial.ClipChildren = true;
        var hub = new Element("hub", dial).Place(Anchor.Bottom, 0, 40, 0, 0);
        // The disc's centre lies at -370 + 820 / 2 = 40 above the dial's bottom edge, the height
        // at which the needle is fixed. The part below the edge is cut off by the clipping. It
        // goes behind the dial's other children so that it does not cover them.
        Ui.Panel(dial, "arc", P.Raised.WithAlpha(0.6f), 410).Element.Place(Anchor.Bottom, 0, -370, 820, 820).SetAsFirstSibling();
        // One index ties everything together: slot i, its ring, its angle in
        // RotateCircleManager.Angles, its glyph and row i of the offer's dataJson are the same
        // prize. Reordering one of them alone would light or point at the wrong prize.
        var slots = new Button?[7];
        var reveals = new Element[7];
        for (int i = 0; i < 7; i++)
        {
            // Angles are in degrees, measured from straight up and growing to the left, hence the
            // minus before the sine. An angle of 0 gives (0, 420) and 90 gives (-380, 40), both
            // 380 from the needle's foot.
            float a = RotateCircleManager.Angles[i] * MathF.PI / 180f;
            var pos = new Vector2(-MathF.Sin(a) * 380, 40 + MathF.Cos(a) * 380);
            var slot = Ui.Button(dial, "buttonPlay" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), null, P.Background, 56);
            // pos is the slot's centre, but a bottom anchor places its lower edge, so half of the
            // 112 height is taken off.
            slot.Element.Place(Anchor.Bottom, pos.X, pos.Y - 56, 112, 112);
            // The drawn prize gets a bright ring.
            var glowPanel = Ui.Panel(slot.Element, "reveal", P.Accent.WithAlpha(0.2f), 68);
            glowPanel.OutlineWidth = 8;
            glowPanel.OutlineColor = P.Accent;
            glowPanel.RaycastTarget = false;
            // Reaches 12 past the slot on each side, making it 112 + 24 = 136 wide, which the
            // corner radius of 68 turns into a circle.
            var glow = glowPanel.Element.Stretch(-12, -12, -12, -12);
            glow.SetAsFirstSibling();
            glow.SetActive(false);
            reveals[i] = glow;
            var prize = BonusOffersView.PrizeGlyph(i);
            Ui.Icon(slot.Element, "icon", prize.Glyph, prize.Color).Element.Stretch(24, 24, 24, 24);
            slots[i] = slot;
        }
        var needle = new Element("fortunaTransform", dial).Place(Anchor.Bottom, 0, 40, 40, 330);
        // Moves the turning point to the middle of the needle's lower end, so that it swings round
        // the disc's centre and not round its own middle.
        needle.Pivot = new Vector2(0.5f, 0f);
        Ui.Panel(needle, "needleBody", P.Accent, 20).Element.Stretch();
        var hubDisc = Ui.Panel(dial, "hubDisc", P.Accent, 48).Element.Place(Anchor.Bottom, 0, 0, 96, 96);
        // The halo round the hub that stands for "nothing drawn yet": the script shows it for a
        // new offer and swaps it for a slot's ring when the prize arrives.
        var empty = Ui.Panel(hubDisc, "skeletonEmpty", P.Glow.WithAlpha(0.25f), 70).Element.Stretch(-22, -22, -22, -22);
        hub.SetActive(false);

        var texts = new Element("panelTexts", card).Place(Anchor.Top, 0, -790, 860, 140);
        Ui.Icon(texts, "coin", Icons.Coin, P.Accent).Element.Place(Anchor.Left, 90, 0, 96, 96);
        var txtCoins = Ui.Label(texts, "txtCoins", "0", 80, P.Accent);
        txtCoins.Element.Place(Anchor.Left, 200, 0, 260, 120);
        Ui.Icon(texts, "gem", Icons.Gem, P.Gem).Element.Place(Anchor.Left, 480, 0, 96, 96);
        var txtGems = Ui.Label(texts, "txtGems", "0", 80, P.Gem);
        txtGems.Element.Place(Anchor.Left, 590, 0, 240, 120);
        var coins = Animations.CoinBurst(card, "coins", 600);
        // Centred on the amounts: the burst's middle is 560 + 300 = 860 below the card's top, and
        // so is that of the texts, 790 + 70.
        coins.Element.Place(Anchor.Top, 0, -560, 600, 600);

        var (claim, claimText, close) = CardButtons(card, "btnFreeBetClaim", RewardTexts.Start, 200, 560, "btnFreeBetClose");
        var info = Ui.Button(card, "btnFreeBetInfo", "Prizes", P.Raised, 36, 38, P.Text);
        info.Element.Place(Anchor.Bottom, 0, 60, 300, 100);
        // Added to the card after its other content, so the open table lies over the dial and the
        // buttons.
        var infoScript = PrizeTable(card);

        var wheel = dial.Add(new RotateCircleManager
        {
            fortunaTransform = needle,
            buttonPlay = slots,
        });

        var script = panel.Add(new FreeBetBonusScript
        {
            panelBonus = overlay,
            applyPlayer = applyPlayer,
            skeletons = reveals,
            skeletonEmpty = empty,
            btnClaim = claim,
            btnClaimText = claimText,
            panelTexts = texts,
            txtCoins = txtCoins,
            txtGems = txtGems,
            panelInfo = infoScript,
            wheel = wheel,
            coins = coins,
            btnInfo = info,
            btnClose = close,
        });
        panel.SetActive(false);
        return script;
    }

    /// <summary>The chips column of the prize table, the gap to the gems column included.</summary>
    private const float ChipsColumn = 246;

    private static FreeBetInfoScript PrizeTable(Element card)
    {
        // The title and the rows stack from the top of the sheet; OK keeps its place at the sheet's foot.
        var sheet = Ui.Panel(card, "panelInfo", P.Background, 48).Element.Stretch(24, 24, 24, 24);
        Ui.VerticalStack(sheet, spacing: 41, padding: new Padding(48, 44, 48, 0), grow: false);
        var title = Ui.Text(sheet, "txtTitle", "Prizes", 54, P.Text);
        title.Alignment = TextAlign.Top;
        var rows = new Element("rows", sheet);
        Ui.VerticalStack(rows, spacing: 14);
        int n = 7;
        // The "0" in a label stays until FreeBetInfoScript.Set writes it, which it does only for
        // the rows the offer has.
        var chips = new Label[n];
        var gems = new Label[n];
        for (int i = 0; i < n; i++)
        {
            // The prize's icon, then its chips and gems in columns that line up from row to row.
            var row = Ui.ListRow(rows, "row" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), 116, new Padding(24, 0, 24, 0), spacing: 54);
            var back = row.Element.Add<Panel>();
            back.Color = P.Card;
            back.CornerRadius = 24;
            var glyph = BonusOffersView.PrizeGlyph(i);
            Ui.Icon(row.SetLeading("iconSlot", 72, 72), "icon", glyph.Glyph, glyph.Color).Element.Stretch();
            var amounts = Ui.Line(row.Column, "amounts", 80, spacing: 14).Element;
            Ui.Icon(amounts, "coin", Icons.Coin, P.Accent).Element.SetSize(56, 56);
            chips[i] = Ui.Label(amounts, "txtChips", "0", 44, P.Accent);
            chips[i].Element.SetSize(ChipsColumn, 80);
            Ui.Icon(amounts, "gem", Icons.Gem, P.Gem).Element.SetSize(56, 56);
            gems[i] = Ui.Label(amounts, "txtGems", "0", 44, P.Gem);
            // A row's amounts add up to 56 + 14 + 246 + 14 + 56 + 14 + 200 = 600 units. The fixed
            // widths keep the gem column in line however long the chips figure is.
            gems[i].Element.SetSize(200, 80);
        }
        var close = Ui.Button(sheet, "btnInfoClose", "OK", P.Accent, 36, 44, P.OnAccent);
        // Takes the button out of the vertical stack; otherwise the stack would set it under the
        // rows and the placement below would not hold.
        close.Element.IgnoreLayout = true;
        close.Element.Place(Anchor.Bottom, 0, 40, 400, 120);
        var script = sheet.Add(new FreeBetInfoScript
        {
            txtChips = chips,
            txtGems = gems,
            btnClose = close,
        });
        sheet.SetActive(false);
        return script;
    }

    /// <summary>
    /// Width and height of the docked entry, against 160 while it floats. Its content is sized to
    /// match: 8 + 52 for the icon and 28 + 6 for the text use 94 of the 96 units.
    /// </summary>
    public const float DockedEntrySize = 96;

    /// <summary>
    /// Docks the "Free bet" entry in the top bar, in the slot of the settings entry (which shows on the profile
    /// tab only, while this one shows on the sportsbook tab only): there it covers no price, logo or control.
    /// </summary>
    public static void DockFreeBetEntry(Button entry, Element topBarBody)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(topBarBody);
        var e = entry.Element;
        // The new parent comes first because the placement that follows is relative to it. Whether
        // the entry is shown is left as it was.
        e.SetParent(topBarBody);
        e.Place(Anchor.Right, -136, 0, DockedEntrySize, DockedEntrySize);
        if (e.Get<Panel>() is { } ring)
        {
            ring.CornerRadius = Theme.ButtonRadius;
            ring.OutlineWidth = 3;
        }
        e.Find("icon")?.Place(Anchor.Top, 0, -8, 52, 52);
        if (e.Find("Text") is { } text)
        {
            text.Place(Anchor.Bottom, 0, 6, 92, 28);
            if (text.Get<Label>() is { } label) label.FontSize = 20;
        }
    }

    /// <summary>The floating "Free bet" entry at the right edge, shown on the sportsbook tab while a free-bet offer waits.</summary>
    private static Button FreeBetEntry(Element parent)
    {
        var button = Ui.Button(parent, "btnFreeBet", null, P.Accent, 80);
        button.Element.Place(Anchor.Right, -24, -180, 160, 160);
        var ring = button.Element.Get<Panel>()!;
        ring.OutlineWidth = 5;
        ring.OutlineColor = P.Gold;
        Ui.Icon(button.Element, "icon", Icons.Gift, P.OnAccent).Element.Place(Anchor.Top, 0, -20, 76, 76);
        // The names "Text" and "icon" are what DockFreeBetEntry looks up to resize them; under
        // another name they would keep their floating size after docking.
        Ui.Label(button.Element, "Text", "Free bet", 28, P.OnAccent, TextAlign.Center).Element.Place(Anchor.Bottom, 0, 22, 150, 40);
        button.Element.SetActive(false);
        return button;
    }
}

/// <summary>The icon of each free-bet prize slot, from the smallest prize to the top one.</summary>
public static class BonusOffersView
{
    /// <summary>
    /// Used by both the wheel slots and the prize table, so that a prize has the same icon in each.
    /// Any index other than 3, 5 and 6, even one out of range, gives the coin.
    /// </summary>
    public static (int Glyph, Color32 Color) PrizeGlyph(int index) => index switch
    {
        3 or 5 => (Icons.Gem, P.Gem),
        6 => (Icons.Trophy, P.Gold),
        _ => (Icons.Coin, P.Accent),
    };
}
