using Quorvane.Client.Skin;
using System.Numerics;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.Sportsbook.GamePanel.MatchPalette;

using Animations = Quorvane.Client.Skin.Animations;

namespace Quorvane.Client.Sportsbook.GamePanel;

using Ui = Quorvane.Ui.UI;

/// <summary>The screen definition of the match view: header, market panel and the market row templates.</summary>
public static class GamePanelView
{
    public const float HeaderHeight = 430;

    public static float DesignedPanelHeight => Metrics.PageHeight - HeaderHeight - 32;

    /// <summary>Builds the page under <paramref name="parent"/>; the slip's controls are bound by <see cref="Betting.BetSlipView"/>.</summary>
    public static GamePanelScript Build(Element parent, Shell.MainScreenContext? context = null, Action<GamePanelScript>? bindSlip = null)
    {
        using var scope = BuildScope.Begin();
        var page = new Element("gameCoefPanel", parent).Stretch();
        Ui.Panel(page, "background", P.Background).Element.Stretch();

        var header = Ui.Panel(page, "header", P.Card, P.CardRadius).Element;
        header.Place(Anchor.StretchTop, 0, -16, -32, HeaderHeight);

        // The top bar carries the way back; the corner shows the sport.
        var sportTile = Ui.Panel(header, "sportTile", P.Raised, 44).Element;
        sportTile.Place(Anchor.TopLeft, 20, -20, 88, 88);
        var sportIcon = Ui.Icon(sportTile, "imgSport", Icons.Football, P.Accent);
        sportIcon.Element.Stretch(18, 18, 18, 18);
        var competition = Ui.Label(header, "txtCompetition", "", 30, P.Secondary);
        competition.Overflow = TextOverflow.Ellipsis;
        competition.Element.Place(Anchor.StretchTop, 0, -34, -260, 60);
        competition.Alignment = TextAlign.Center;
        var stat = Ui.Button(header, "btnStatistic", null, P.Raised, 44);
        stat.Element.Place(Anchor.TopRight, -20, -20, 88, 88);
        Ui.Icon(stat.Element, "icon", Icons.TabStatistics, P.Text).Element.Stretch(18, 18, 18, 18);

        var livePill = new Element("livePill", header).Place(Anchor.Top, 0, -104, 170, 52);
        Ui.Panel(livePill, "back", P.Live.WithAlpha(0.16f), 26).Element.Stretch();
        var live = Animations.LiveMarker(livePill, "skeletonLive", 22);
        live.Element.Place(Anchor.Left, 22, 0, 22, 22);
        var liveText = Ui.Label(livePill, "txtDetailsLive", "", 30, P.Live, TextAlign.Center);
        liveText.Element.Stretch(40, 0, 8, 0);

        var (img1, name1) = Side(header, "1", Anchor.TopLeft, 40);
        var (img2, name2) = Side(header, "2", Anchor.TopRight, -40);

        var scoreText = Ui.Label(header, "txtScore", "VS", 84, P.Text, TextAlign.Center);
        scoreText.Element.Place(Anchor.Top, 0, -176, 320, 110);
        var date = Ui.Label(header, "txtDate", "", 28, P.Secondary, TextAlign.Center);
        date.Element.Place(Anchor.Top, 0, -290, 360, 44);
        var details = Ui.Label(header, "txtDetails", "", 30, P.Live, TextAlign.Center);
        details.Element.Place(Anchor.Top, 0, -336, 360, 44);
        var info = Ui.Label(header, "txtInfo", "", 26, P.Secondary, TextAlign.Center);
        info.Element.Place(Anchor.StretchBottom, 0, 12, -40, 40);

        var markets = Ui.ScrollView(page, "panelMore", spacing: 14, padding: new Padding(16, 8, 16, 280)); // room to scroll the last rows clear of the floating slip button and the raised tab
        markets.Element.Place(Anchor.StretchTop, 0, -(HeaderHeight + 32), 0, DesignedPanelHeight);
        var marketScript = markets.Element.Add(new ButtonMarketScript
        {
            objParent = markets.Content!,
            prefx2 = new Template<ButtonGameScript>(p => FixedRow(p, 2)),
            prefx3 = new Template<ButtonGameScript>(p => FixedRow(p, 3)),
            prefxUndefined = new Template<ButtonGameUndefinedScript>(ManyRow),
        });

        var script = page.Add(new GamePanelScript
        {
            context = context,
            imgT1 = img1,
            txtTeam1 = name1,
            imgT2 = img2,
            txtTeam2 = name2,
            txtDetailsLive = liveText,
            panelLive = livePill,
            skeletonLive = live,
            txtDetails = details,
            txtInfo = info,
            txtDate = date,
            txtScore = scoreText,
            txtCompetition = competition,
            imgSport = sportIcon,
            btnStatistic = stat,
            panelMore = marketScript,
            panelMoreDesignedHeight = DesignedPanelHeight,
        });
        bindSlip?.Invoke(script);
        page.SetActive(false);
        return script;
    }

    private static (Image Logo, Label Name) Side(Element header, string n, Anchor anchor, float x)
    {
        // The side's place on the scoreboard is fixed; inside, the logo in its ring over the name.
        var holder = new Element("side" + n, header).Place(anchor, x, -150, 270, 250);
        Ui.VerticalStack(holder, spacing: 12, grow: false);
        var ringLine = Ui.Line(holder, "ringLine", 148);
        ringLine.ChildAlignment = TextAlign.Top;
        var ring = Ui.Panel(ringLine.Element, "ring", P.Raised, 74).Element.SetSize(148, 148);
        var logo = Ui.Image(ring, "imgT" + n, null, P.Card);
        logo.CornerRadius = 62;
        logo.PreserveAspect = true;
        logo.Element.Stretch(12, 12, 12, 12);
        var name = Ui.Label(holder, "txtTeam" + n, "", 32, P.Text, TextAlign.Center);
        name.Wrap = true;
        name.Overflow = TextOverflow.Ellipsis;
        name.Element.SetSize(0, 84);
        return (logo, name);
    }

    private const float TitleTop = 20, TitleHeight = 56, OddsHeight = 64, OddsBottom = 4;

    /// <summary>A title over two or three odds buttons side by side.</summary>
    private static ButtonGameScript FixedRow(Element parent, int buttons)
    {
        // The row's height comes from the market layout; the odds sit at its foot, the title (when shown) above them.
        var row = new Element("rowX" + buttons, parent).SetSize(0, MarketLayout.TitledHeight);
        Ui.VerticalStack(row, spacing: MarketLayout.TitledHeight - TitleTop - TitleHeight - OddsHeight - OddsBottom,
            padding: new Padding(0, 0, 0, OddsBottom), grow: false).ChildAlignment = TextAlign.BottomLeft;
        var (titleRow, title) = TitleBar(row, new Padding(32, 0, 0, 0), TitleHeight, 34);
        var strip = new Element("odds", row).SetSize(0, OddsHeight);
        var script = row.Add(new ButtonGameScript
        {
            txtMain = title,
            titleBar = titleRow,
            btns = new ButtonOddScript[buttons],
        });
        const float gap = 12;
        for (var i = 0; i < buttons; i++)
        {
            var odd = OddButton(strip, "btnOdd" + i);
            var e = odd.Element;
            e.SetAnchors(new Vector2(i / (float)buttons, 0), new Vector2((i + 1) / (float)buttons, 1));
            e.Pivot = new Vector2(0.5f);
            e.OffsetMin = new Vector2(i == 0 ? 0 : gap / 2, 0);
            e.OffsetMax = new Vector2(i == buttons - 1 ? 0 : -gap / 2, 0);
            script.btns[i] = odd;
        }
        return script;
    }

    /// <summary>A title over one stacked odds button per selection.</summary>
    private static ButtonGameUndefinedScript ManyRow(Element parent)
    {
        // The title line, then the buttons; the row's height comes from the market layout.
        var row = new Element("rowMany", parent).SetSize(0, MarketLayout.TitleExtra);
        Ui.VerticalStack(row, grow: false);
        var (titleRow, title) = TitleBar(row, new Padding(30, 0, 10, 0), MarketLayout.TitleExtra, 30);
        var list = new Element("odds", row);
        Ui.VerticalStack(list, spacing: MarketLayout.PerSelection - 74);
        var script = row.Add(new ButtonGameUndefinedScript
        {
            txtMain = title,
            titleBar = titleRow,
            parent = list,
            prefButton = new Template<ButtonOddScript>(p =>
            {
                var odd = OddButton(p, "btnOdd");
                odd.Element.SetSize(0, 74);
                return odd;
            }),
        });
        return script;
    }

    /// <summary>A row's title line: a one-line label, cut short with "..." when too long; hidden with the title.</summary>
    private static (Element Bar, Label Title) TitleBar(Element row, Padding padding, float height, float fontSize)
    {
        var bar = Ui.ListRow(row, "titleRow", 0, padding);
        var title = Ui.Label(bar.Column, "txtMain", "", fontSize, P.Text);
        title.Overflow = TextOverflow.Ellipsis;
        title.Element.SetSize(0, height);
        return (bar.Element, title);
    }

    /// <summary>The odds button: the selection's name on the left, the price and its arrow on the right.</summary>
    public static ButtonOddScript OddButton(Element parent, string name)
    {
        var button = Ui.Button(parent, name, null, P.Raised, P.ButtonRadius);
        // The disabled look is the button's own colours, not a dimming tint.
        button.DisabledTint = Color32.White;
        var e = button.Element;
        // Long names (two clubs of one city) take a second line and a smaller size before they are cut,
        // so the buttons of one row stay told apart.
        var type = Ui.Label(e, "txtType", "", 28, P.Text);
        type.Overflow = TextOverflow.Ellipsis;
        type.Wrap = true;
        type.AutoSize = true;
        type.FontSizeMin = 20;
        type.FontSizeMax = 28;
        type.Element.Stretch(20, 0, 150, 0);
        var price = Ui.Label(e, "txtPrice", "", 34, P.Accent, TextAlign.Right);
        price.Element.Stretch(100, 0, 46, 0);
        var up = Ui.Icon(e, "imgUp", Icons.OddsUp, P.Positive);
        up.Element.Place(Anchor.Right, -6, 0, 40, 40);
        var down = Ui.Icon(e, "imgDown", Icons.OddsDown, P.Live);
        down.Element.Place(Anchor.Right, -6, 0, 40, 40);
        up.Element.SetActive(false);
        down.Element.SetActive(false);
        var odd = e.Add(new ButtonOddScript
        {
            txtType = type,
            txtPrice = price,
            imgUp = up,
            imgDown = down,
            background = (Panel)button.TargetGraphic!,
            buttonThis = button,
        });
        odd.SetActiveColor();
        return odd;
    }
}
