/*
 * Builds and hosts a demo betting page on a 1080 x 1920 canvas. The constructor creates the UI
 * app, registers Build as the scene and loads it; after that the host drives it through Frame and
 * reads the forwarded state properties. Build makes a DemoBoard and passes it to one method per
 * page section. Those methods lay out the elements, store in the board the ones that change later,
 * and attach its methods as listeners, so this class holds layout and the board holds behaviour.
 */
using Quorvane.Client.Skin;
using System.Globalization;
using System.Numerics;
using Quorvane.Client;
using Quorvane.Ui;
using Quorvane.Ui.Input;
using Quorvane.Ui.Rendering;
using Animations = Quorvane.Client.Skin.Animations;

namespace Quorvane.Desktop.Demo;

/// <summary>
/// Showcase of the UI toolkit: a sportsbook-like page with sport chips, a bet slip (search field,
/// toggle pair, stake slider, turning timer, punching bet button) and a scrolling list of 200 match
/// cards, in the game's style.
/// </summary>
public sealed class DemoScene : IDesktopApp
{
    public const string SceneName = "DemoScene";
    public const int MatchCount = 200;
    /// <summary>
    /// Equal to the canvas size in CanvasViewport. Many positions below are plain numbers, such as
    /// 1750 for the tab bar, so changing these constants alone does not lay the page out again.
    /// </summary>
    public const float CanvasWidth = 1080, CanvasHeight = 1920;

    /// <summary>
    /// Width of one tab: 1080 / 5 = 216. The 5 must match the number of entries in Tabs, or the bar
    /// overflows or leaves a gap.
    /// </summary>
    private const float Slot = CanvasWidth / 5;

    private DemoScene(HostContext host)
    {
        // The sink is static, so it serves the whole process. It is set before the app is created
        // so that messages logged while the page is being built reach the desktop log too.
        UiLog.Sink = static (level, message, ex) =>
        {
            var line = ex == null ? $"ui: {message}" : $"ui: {message}: {ex}";
            if (level == UiLogLevel.Error) DesktopLog.Error(line);
            else DesktopLog.Info(line);
        };
        App = new UiApp(host.Clock, host.Measurer, CanvasWidth, CanvasHeight, host.Queue).UseGameSkin();
        // The builder has to be registered under the name before that name can be loaded. Loading
        // here means the page is in place before the host asks for its first frame.
        App.Scenes.Register(SceneName, Build);
        App.Scenes.LoadSceneNow(SceneName);
    }

    public static IDesktopApp Create(HostContext host) => new DemoScene(host);

    public UiApp App { get; }

    public void Frame(InputSnapshot input, DrawList output) => App.Frame(input, output);

    public bool FrameChanged => App.FrameChanged;
    public Rect? ChangedArea => App.ChangedArea;
    public bool IsActive => App.IsActive;
    public double NextFrameIn => App.NextFrameIn;

    /// <summary>Builds the page under a scene root (1080 x 1920 canvas).</summary>
    public static void Build(Element root)
    {
        // Chip widths depend on measured text, so building stops here with an exception when
        // neither the root nor the current app can supply a measurer.
        var measurer = (root.App ?? UiApp.Current)?.Measurer ?? throw new InvalidOperationException("No UI app is running.");
        UI.Panel(root, "Background", Palette.Background).Element.Stretch();
        var board = root.Add<DemoBoard>();
        // Must come before BuildList, which makes one card per entry of board.Matches.
        board.Matches = DemoMatch.Make(MatchCount);
        BuildList(root, board);
        BuildTopBar(root, board);
        BuildSportChips(root, board, measurer);
        BuildSlip(root, board);
        BuildTabBar(root, board);
        // Built last because later siblings are drawn over earlier ones; the toast and coins have
        // to appear above the list and the top bar.
        BuildOverlay(root, board);
    }

    // ---- top bar: player, balance ----

    private static void BuildTopBar(Element root, DemoBoard board)
    {
        var bar = UI.Panel(root, "TopBar", Palette.Card).At(0, 0, CanvasWidth, 210).Element;
        UI.Panel(bar, "Line", Palette.Line).At(0, 208, CanvasWidth, 2);

        var avatar = UI.Panel(bar, "Avatar", Palette.Raised, 60).At(40, 45, 120, 120);
        avatar.OutlineWidth = 6;
        avatar.OutlineColor = Palette.Accent;
        UI.Icon(avatar.Element, "Icon", Icons.User, Palette.Secondary, 76).Element.Stretch();
        // The avatar spans 40 to 160 across and 45 to 165 down, so the badge overlaps its lower
        // right corner.
        var badge = UI.Panel(bar, "LevelBadge", Palette.Accent, 20).At(118, 132, 54, 40);
        UI.Label(badge.Element, "Text", "12", 26, Palette.OnAccent, TextAlign.Center).Element.Stretch();

        DemoLayout.Text(bar, "txtName", "東京 さくら 🌸", 40, Palette.Text, 190, 50, 370);
        UI.Icon(bar, "VipIcon", Icons.VipCrown, Palette.Accent).Centered(208, 128, 36);
        DemoLayout.Text(bar, "txtVip", "VIP 2", 28, Palette.Accent, 232, 111, 90);
        var xp = UI.Panel(bar, "XpBar", Palette.Raised, 7).At(330, 122, 190, 14).Element;
        var xpFill = UI.Panel(xp, "Fill", Palette.Positive, 7).Element.Stretch();
        // Pulling the right anchor in from 1 to 0.68 leaves the fill covering 68% of the bar,
        // about 129 of its 190 units.
        xpFill.AnchorMax = new Vector2(0.68f, 1);

        var pill = UI.Panel(bar, "BalancePill", Palette.Raised, 44).At(580, 48, 460, 88).Element;
        // The pill starts at (580, 48), so the coin's centre lies at (628, 92) on the canvas.
        // BuildOverlay repeats those numbers for the coin burst; move both together.
        board.CoinIcon = UI.Icon(pill, "CoinIcon", Icons.Coin, Palette.Accent).Centered(48, 44, 60).Element;
        board.Balance = DemoLayout.Text(pill, "txtBalance", DemoBoard.FormatCoins(DemoBoard.StartBalance), 40, Palette.Text, 90, 19, 270);
        var plus = UI.Button(pill, "btnAddCoins", null, Palette.Accent, 36).Centered(412, 44, 72);
        UI.Icon(plus.Element, "Icon", Icons.Plus, Palette.OnAccent, 48).Element.Stretch();
        plus.OnClick.AddListener(board.AddCoins);

        UI.Icon(bar, "GemIcon", Icons.Gem, Palette.Gem).Centered(620, 172, 38);
        DemoLayout.Text(bar, "txtGems", "340", 30, Palette.Secondary, 648, 153, 120);
        UI.Icon(bar, "GiftIcon", Icons.Gift, Palette.Live).Centered(800, 172, 38);
        DemoLayout.Text(bar, "txtDaily", "Daily prize", 30, Palette.Secondary, 828, 153, 220);
    }

    // ---- sport filter chips (a horizontal scroll view) ----

    private static void BuildSportChips(Element root, DemoBoard board, ITextMeasurer measurer)
    {
        var chips = UI.ScrollView(root, "scrollSports", vertical: false, spacing: 16, padding: new Padding(40, 13, 40, 13));
        chips.Element.At(0, 230, CanvasWidth, 110);
        // Index -1 stands for the "All" chip, which has no entry in Sports; SelectSport receives
        // the same -1.
        for (var i = -1; i < DemoMatch.Sports.Length; i++)
        {
            var name = i < 0 ? "All" : DemoMatch.Sports[i].Name;
            // "All" gets 32 units on each side of its text. The others need 82 before the text for
            // the icon and leave 38 after it, so a text 100 wide makes a chip of 220.
            var w = MathF.Ceiling(measurer.MeasureWidth(name, 32)) + (i < 0 ? 64 : 120);
            var chip = UI.Button(chips.Content!, "chip" + name.Replace(" ", "", StringComparison.Ordinal), null, Palette.Card, 42);
            chip.Element.SetSize(w, 84);
            var bg = chip.Element.Get<Panel>()!;
            bg.OutlineWidth = 2;
            bg.OutlineColor = Palette.Line;
            IconGlyph? icon = null;
            Label label;
            if (i < 0) label = UI.Label(chip.Element, "Text", name, 32, Palette.Text, TextAlign.Center).Fill();
            else
            {
                icon = UI.Icon(chip.Element, "Icon", DemoMatch.Sports[i].Icon, Palette.Accent).At(26, 20, 44, 44);
                label = UI.Label(chip.Element, "Text", name, 32, Palette.Text).At(82, 0, w - 100, 84);
            }
            // A for loop shares one variable between its passes. Without this copy each chip would
            // pass the loop's final value, Sports.Length, when clicked.
            var sport = i;
            chip.OnClick.AddListener(() => board.SelectSport(sport));
            // The icon is null for the "All" chip, so code that recolours chips has to allow for
            // that.
            board.Chips.Add(new DemoBoard.Chip(chip.Element, bg, icon, label));
        }
    }

    // ---- bet slip card ----

    private static void BuildSlip(Element root, DemoBoard board)
    {
        var card = UI.Panel(root, "SlipCard", Palette.Card, 24).At(40, 360, 1000, 640).Element;
        UI.Icon(card, "TicketIcon", Icons.Ticket, Palette.Accent).Centered(56, 56, 48);
        DemoLayout.Text(card, "txtSlipTitle", "Bet slip", 40, Palette.Text, 96, 31, 400);
        board.Selections = DemoLayout.Text(card, "txtSelections", "", 30, Palette.Secondary, 560, 37, 400, TextAlign.Right);

        var search = UI.InputField(card, "inputSearch", "Search team, e.g. København", 36).At(30, 110, 940, 110);
        search.CharacterLimit = 40;
        // The left inset of 100 clears the search icon, which spans 30 to 82. The placeholder uses
        // the same insets so that typed text starts exactly where the hint did.
        search.TextComponent!.Element.Stretch(100, 0, 24, 0);
        search.Placeholder!.Stretch(100, 0, 24, 0);
        search.Caret!.Get<Panel>()!.Color = Palette.Accent;
        var field = search.Element.Get<Panel>()!;
        field.OutlineColor = Palette.Accent;
        board.Search = search;
        board.SearchBack = field;
        board.SearchIcon = UI.Icon(search.Element, "SearchIcon", Icons.Search, Palette.Secondary).Centered(56, 55, 52);
        search.OnValueChanged.AddListener(board.OnSearch);

        // Toggle pair: two halves over one sliding thumb.
        var mode = UI.Panel(card, "BetMode", Palette.Background, 48).At(30, 250, 940, 96).Element;
        // The thumb covers the left half, 8 to 470, and the right half runs from 470 to 932. With
        // a margin of 8 at both ends that adds up to the 940 of the track.
        board.ModeThumb = UI.Panel(mode, "Thumb", Palette.Accent, 40).At(8, 8, 462, 80).Element;
        var single = ModeToggle(mode, "toggleSingle", "Single", 8, out board.SingleLabel);
        var multiple = ModeToggle(mode, "toggleMultiple", "Multiple", 470, out board.MultipleLabel);
        board.Mode = ToggleGroup.Pair(single, multiple);
        // The board listens to this half only, so the value of Multiple alone tells it which mode
        // is chosen.
        multiple.OnValueChanged.AddListener(board.SetMultiple);

        DemoLayout.Text(card, "txtStakeTitle", "Stake", 32, Palette.Secondary, 30, 370, 300);
        board.StakeLabel = DemoLayout.Text(card, "txtStake", "", 36, Palette.Accent, 560, 367, 410, TextAlign.Right);
        var slider = UI.Slider(card, "sliderStake", 0, Color32.Transparent, Palette.Accent).At(70, 408, 860, 60);
        slider.MinValue = 1;
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        // The element is taller than the track so the thumb is easy to grab.
        var track = UI.Panel(slider.Element, "Track", Palette.Raised, 8).Element.Stretch(0, 22, 0, 22);
        // The slider already has its fill when the track is added, so the track is moved to the
        // back; otherwise it would cover the fill.
        track.SetAsFirstSibling();
        var fill = slider.FillRect!;
        // The same inset of 22 as the track. From a slider 60 high both keep a band of 16, which
        // the track's corner radius of 8 rounds fully.
        fill.OffsetMin = new Vector2(0, 22);
        fill.OffsetMax = new Vector2(0, -22);
        var handle = UI.Panel(slider.Element, "Handle", Palette.Text, 26);
        handle.OutlineWidth = 6;
        handle.OutlineColor = Palette.Accent;
        handle.Element.Pivot = new Vector2(0.5f);
        // The height is relative to the slider: 60 - 8 = 52. With a width of 52 and a radius of 26
        // the handle is a circle.
        handle.Element.SizeDelta = new Vector2(52, -8);
        slider.HandleRect = handle.Element;
        // Set after the range, so 25 is judged against 1 to 100, and without notifying, so OnStake
        // does not run while the page is still being built.
        slider.SetValueWithoutNotify(25);
        slider.OnValueChanged.AddListener(board.OnStake);
        board.Stake = slider;

        // Timer ring around a turning ball.
        var timer = UI.Element(card, "LiveTimer").At(30, 506, 118, 118);
        var disc = MakeDisc(128);
        UI.Image(timer, "Track", disc, Palette.Raised).Element.Stretch();
        var arc = UI.Image(timer, "Arc", disc, Palette.Positive);
        arc.Element.Stretch();
        arc.FillMethod = FillMethod.Radial;
        // Covers the middle of both discs. An inset of 10 on 118 leaves a circle 98 wide, so only
        // a ring 10 thick remains visible.
        UI.Panel(timer, "Inner", Palette.Card, 49).Element.Stretch(10, 10, 10, 10);
        board.TimerArc = arc;
        board.Ball = UI.Icon(timer, "Ball", Icons.Football, Palette.Text, 70).Element.Stretch();

        // Holds the button and its shadow, so moving or scaling this element carries both. The
        // shadow sits 8 lower than the button at the same height, which leaves a lip of 8 showing
        // below it.
        var holder = UI.Element(card, "BetButton").AtCentered(190, 510, 780, 118);
        board.BetHolder = holder;
        board.BetShadow = UI.Panel(holder, "Shadow", Palette.AccentShade, 16).At(0, 8, 780, 110);
        var bet = UI.Button(holder, "btnPlaceBet", "Place bet", Palette.Accent, 16, 40, Palette.OnAccent).At(0, 0, 780, 110);
        bet.DisabledTint = Color32.White; // the board paints the disabled look itself
        bet.OnClick.AddListener(board.PlaceBet);
        board.Bet = bet;
        board.BetBack = bet.Element.Get<Panel>()!;
        // Looked up by the child name "Text"; if that name is not found, building fails here with
        // a null reference.
        board.BetLabel = bet.Element.Find("Text")!.Get<Label>()!;
    }

    /// <summary>
    /// Makes one half of the mode switch. Its panel is transparent so the sliding thumb behind
    /// stays visible, yet it gives the toggle a surface to be hit. The label goes back to the
    /// caller because the board keeps it.
    /// </summary>
    private static Toggle ModeToggle(Element parent, string name, string text, float x, out Label label)
    {
        var e = UI.Element(parent, name).At(x, 8, 462, 80);
        var hit = e.Add<Panel>();
        hit.Color = Color32.Transparent;
        label = UI.Label(e, "Text", text, 34, Palette.Secondary, TextAlign.Center);
        label.Element.Stretch();
        var t = e.Add<Toggle>();
        t.TargetGraphic = hit;
        return t;
    }

    // ---- match list ----

    private static void BuildList(Element root, DemoBoard board)
    {
        var list = UI.Element(root, "List").At(0, 1020, CanvasWidth, 710);
        var scroll = UI.ScrollView(list, "scrollMatches", true, 20, new Padding(40, 0, 40, 20));
        scroll.Element.Stretch();
        scroll.OnValueChanged.AddListener(board.OnScrolled);
        board.Scroll = scroll;
        board.ListRoot = list;
        // Cards are added in match order, so Cards[i] belongs to Matches[i]. All are built up
        // front: 200 cards of 170, 199 gaps of 20 and the bottom padding of 20 come to 38000 units
        // of content.
        for (var i = 0; i < board.Matches.Length; i++) board.Cards.Add(BuildCard(scroll.Content!, board, i));
        // A child of the list rather than of the scrolled content, so it does not move away with
        // the cards. At 1052 to 1060 it lies in the right padding, beside the cards that end at
        // 1040.
        board.ScrollThumb = UI.Panel(list, "ScrollThumb", Palette.Secondary.WithAlpha(0.5f), 4).At(1052, 0, 8, 100).Element;
        board.Empty = DemoLayout.Text(list, "txtNoMatch", "", 34, Palette.Secondary, 40, 60, 1000, TextAlign.Center);
        board.Empty.Element.SetActive(false);
    }

    /// <summary>
    /// The position here is also the index into a match's Odds and the pick number given to
    /// TogglePick, so the three orders must agree.
    /// </summary>
    private static readonly string[] OddsNames = ["1", "X", "2"];

    private static DemoCard BuildCard(Element content, DemoBoard board, int index)
    {
        var m = board.Matches[index];
        var panel = UI.Panel(content, "card" + index.ToString(CultureInfo.InvariantCulture), Palette.Card, 24);
        var e = panel.Element.SetSize(0, 170);
        var card = e.Add<DemoCard>();
        card.Index = index;

        var badge = UI.Panel(e, "SportBadge", Palette.Raised, 40).At(24, 45, 80, 80);
        UI.Icon(badge.Element, "Icon", DemoMatch.Sports[m.Sport].Icon, Palette.Accent, 52).Element.Stretch();
        DemoLayout.Text(e, "txtHome", m.Home, 34, Palette.Text, 130, 20, 450);
        DemoLayout.Text(e, "txtAway", m.Away, 34, Palette.Text, 130, 66, 450);
        // Only live cards get a pill and a LiveDot. On other cards LiveDot is not set here, and
        // the line shows time and competition instead of minute and score.
        if (m.Live)
        {
            var pill = UI.Panel(e, "LivePill", Palette.Live, 18).At(130, 120, 104, 36).Element;
            var dot = Animations.LiveMarker(pill, "LiveDot", 14);
            dot.Element.Get<Panel>()!.Color = Palette.Text;
            card.LiveDot = dot;
            dot.Element.Place(Anchor.Center, -30, 0, 14, 14);
            DemoLayout.Text(pill, "txtLive", "LIVE", 24, Palette.Text, 44, 3, 60);
            DemoLayout.Text(e, "txtWhen", $"{m.When}  {m.HomeScore} : {m.AwayScore}", 28, Palette.Live, 250, 121, 300);
        }
        else DemoLayout.Text(e, "txtWhen", m.When + " · " + m.Competition, 28, Palette.Secondary, 130, 121, 450);

        for (var k = 0; k < 3; k++)
        {
            // The buttons start at 600, 728 and 856, with gaps of 14, and the last ends at 970.
            var b = UI.Button(e, "odds" + OddsNames[k], null, Palette.Raised, 16).AtCentered(600 + k * 128, 28, 114, 114);
            card.OddsBack[k] = b.Element.Get<Panel>()!;
            card.OddsName[k] = UI.Label(b.Element, "Name", OddsNames[k], 26, Palette.Secondary, TextAlign.Center).At(0, 10, 114, 36);
            // The invariant culture keeps a decimal point whatever the system language: 2.5 reads
            // "2.50".
            card.OddsValue[k] = UI.Label(b.Element, "Value", m.Odds[k].ToString("0.00", CultureInfo.InvariantCulture), 34, Palette.Text, TextAlign.Center).At(0, 46, 114, 50);
            card.OddsButton[k] = b;
            // Copied because k is shared by the loop's passes and would be 3 at click time; index
            // is a parameter and needs no copy.
            var pick = k;
            b.OnClick.AddListener(() => board.TogglePick(index, pick));
        }
        // Only the sign counts: 1 and 2 give the same up arrow, and 0 gives none and sets no
        // Trend. The arrow sits on the first odds button, so it has to follow the loop that
        // creates it.
        if (m.Trend != 0)
            card.Trend = UI.Icon(card.OddsButton[0].Element, "Trend", m.Trend > 0 ? Icons.OddsUp : Icons.OddsDown,
                m.Trend > 0 ? Palette.Positive : Palette.Live).Centered(94, 24, 40).Element;
        return card;
    }

    // ---- tab bar ----

    private static readonly (int Icon, string Label)[] Tabs =
    [
        (Icons.TabSportsbook, "Sportsbook"), (Icons.TabStatistics, "Statistics"), (Icons.TabNews, "News"),
        (Icons.TabTournaments, "Tournaments"), (Icons.TabProfile, "Profile"),
    ];

    private static void BuildTabBar(Element root, DemoBoard board)
    {
        var bar = UI.Panel(root, "TabBar", Palette.Card).At(0, 1750, CanvasWidth, 170).Element;
        UI.Panel(bar, "Line", Palette.Line).At(0, 0, CanvasWidth, 2);
        for (var i = 0; i < Tabs.Length; i++)
        {
            var tab = UI.Button(bar, "tab" + Tabs[i].Label, null, Color32.Transparent, 0).At(i * Slot, 10, Slot, 160);
            var icon = UI.Icon(tab.Element, "Icon", Tabs[i].Icon, Palette.Secondary, 68).AtCentered(Slot / 2 - 34, 28, 68, 68);
            var label = UI.Label(tab.Element, "Text", Tabs[i].Label, 26, Palette.Secondary, TextAlign.Center).At(0, 102, Slot, 40);
            // A copy for the click handler, since i will have moved on to Tabs.Length by then.
            var index = i;
            tab.OnClick.AddListener(() => board.SelectTab(index));
            board.Tabs.Add((icon, label));
        }
        // Starts centred on the first tab: 216 / 2 - 50 = 58, with a width of 100.
        board.TabIndicator = UI.Panel(bar, "Indicator", Palette.Accent, 4).At(Slot / 2 - 50, 2, 100, 8).Element;
    }

    // ---- overlay: toast and coin burst ----

    private static void BuildOverlay(Element root, DemoBoard board)
    {
        var toast = UI.Panel(root, "Toast", Palette.Positive, 44).At(190, 1300, 700, 96);
        // The toast lies over the match list, so it is kept out of hit testing and taps on it
        // reach the cards below.
        toast.RaycastTarget = false;
        toast.Element.BlocksRaycasts = false;
        UI.Icon(toast.Element, "Icon", Icons.Check, Palette.OnAccent).Centered(60, 48, 52);
        board.ToastLabel = UI.Label(toast.Element, "Text", "", 36, Palette.OnAccent, TextAlign.Center).At(80, 0, 580, 96);
        toast.Element.Alpha = 0;
        // Starts both transparent and inactive, so whoever shows it must activate it and raise its
        // alpha.
        toast.Element.SetActive(false);
        board.Toast = toast.Element;

        board.CoinBurst = Animations.CoinBurst(root, "coinBurst", 300);
        // Half of 300 is taken off each coordinate to centre the burst on the balance coin at
        // (628, 92).
        board.CoinBurst.Element.AtCentered(628 - 150, 92 - 150, 300, 300);
        board.CoinBurst.Element.BlocksRaycasts = false;
    }

    /// <summary>A white anti-aliased disc, tinted and radially cut for the timer ring.</summary>
    private static Texture MakeDisc(int size)
    {
        // Four bytes per pixel, with alpha last. The colour stays white everywhere so that a tint
        // gives its own colour and alpha alone draws the shape.
        var px = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Distance from the pixel's centre, hence the 0.5, to the centre of the disc.
            var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
            var i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            // Fades the edge over one pixel. With size 128 the radius is 64: a distance of 63 or
            // less gives 255, 63.5 gives 127, and 64 or more gives 0.
            px[i + 3] = (byte)(Math.Clamp(r - d, 0f, 1f) * 255);
        }
        return new Texture(size, size, px);
    }
}
