using Quorvane.Client.Skin;
using Quorvane.Client.Sportsbook.GamePanel;
using Quorvane.Client.Sportsbook;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.Betting.BetSlipPalette;

namespace Quorvane.Client.Betting;

using Ui = Quorvane.Ui.UI;

/// <summary>The screen definition of the bet slip page, its floating button and the ticket.</summary>
public static class BetSlipView
{
    public const float SheetHeight = 1280;
    public const float BodyTop = 130;
    public const float RowsHeight = 560;
    public const float BandSpacing = 20;
    public const float StepButtonWidth = 120;
    public const float StakeGap = 24;
    public static readonly int[] QuickStakeAmounts = [50, 100, 500];

    /// <summary>Builds the slip page, the floating slip button and the ticket under <paramref name="overlays"/> and binds them to the match view.</summary>
    public static PanelBettingScript Build(Element overlays, GamePanelScript view)
    {
        ArgumentNullException.ThrowIfNull(overlays);
        ArgumentNullException.ThrowIfNull(view);
        using var scope = BuildScope.Begin();

        // The floating button lives outside the page, which hides when closed.
        var slipButton = Ui.Button(overlays, "btnSlip", null, P.Accent, 75);
        slipButton.Element.Place(Anchor.BottomRight, -Metrics.FloatingMargin, Metrics.BottomBarHeight + Metrics.FloatingMargin, 150, 150);
        Ui.Icon(slipButton.Element, "icon", Icons.Ticket, P.OnAccent).Element.Stretch(36, 36, 36, 36);
        var badge = Ui.Panel(slipButton.Element, "imgBetSlipNotification", P.Live, 28).Element;
        badge.Place(Anchor.TopRight, 6, 6, 56, 56);
        var badgeText = Ui.Label(badge, "txtBetSlipNotification", "0", 30, P.Text, TextAlign.Center);
        badgeText.Element.Stretch();

        var page = new Element("panelBetting", overlays).Stretch();
        var dim = Ui.Panel(page, "dim", P.Dim).Element.Stretch();
        var sheet = Ui.Panel(page, "sheet", P.Card, 40).Element;
        sheet.Place(Anchor.StretchBottom, 0, 0, 0, SheetHeight);
        Ui.Panel(sheet, "handle", P.Divider, 4).Element.Place(Anchor.Top, 0, -16, 96, 8);

        Ui.Icon(sheet, "iconSlip", Icons.Ticket, P.Accent).Element.Place(Anchor.TopLeft, 40, -48, 56, 56);
        Ui.Label(sheet, "txtTitle", "Bet slip", 46, P.Text).Element.Place(Anchor.TopLeft, 112, -44, 300, 64);
        var typePill = Ui.Panel(sheet, "typePill", P.Accent.WithAlpha(0.15f), 26).Element;
        typePill.Place(Anchor.TopLeft, 400, -50, 220, 52);
        var oddsCount = Ui.Label(typePill, "txtOddsCount", "Single", 30, P.Accent, TextAlign.Center);
        oddsCount.Element.Stretch();
        var close = Ui.Button(sheet, "btnCloseSlip", null, P.Raised, 40);
        close.Element.Place(Anchor.TopRight, -32, -40, 80, 80);
        Ui.Icon(close.Element, "icon", Icons.Close, P.Text).Element.Stretch(18, 18, 18, 18);

        // The body stacks under the title: the rows, the stake and the sums, one band each.
        var body = new Element("body", sheet).Place(Anchor.StretchTop, 0, -BodyTop, 0, 0);
        Ui.VerticalStack(body, spacing: BandSpacing);

        var rowsBand = Band(body, "rowsBand", RowsHeight);
        var rows = Ui.ScrollView(rowsBand, "listBetObjects", spacing: 12, padding: new Padding(32, 0, 32, 8));
        rows.Element.Stretch();
        var hint = Ui.Label(rowsBand, "txtEmptySlip", "Tap a price to add it to your slip", 32, P.Secondary, TextAlign.Center);
        hint.Element.Place(Anchor.StretchMiddle, 0, 0, -2 * Metrics.SheetPadding, 60);

        Ui.Panel(Band(body, "dividerBand", 2), "divider", P.Divider).Element.Stretch(32, 0, 32, 0);
        Ui.Label(Band(body, "stakeCaptionBand", 50), "txtStakeCaption", "Stake", 30, P.Secondary).Element.Place(Anchor.StretchLeft, Metrics.SheetPadding, 0, 200, 0);

        var stake = Band(body, "stakeBand", Metrics.ControlHeight);
        var minus = Ui.Button(stake, "btnBetMinus", null, P.Raised, P.ButtonRadius);
        minus.Element.Place(Anchor.StretchLeft, Metrics.SheetPadding, 0, StepButtonWidth, 0);
        Ui.Icon(minus.Element, "icon", Icons.Minus, P.Text).Element.Stretch(30, 30, 30, 30);
        var input = Ui.InputField(stake, "inputBetSum", "0", 48, ContentType.IntegerNumber);
        input.Element.Stretch(Metrics.SheetPadding + StepButtonWidth + StakeGap, 0, Metrics.SheetPadding + StepButtonWidth + StakeGap, 0);
        input.CharacterLimit = 9;
        if (input.TextComponent is { } inputText) inputText.Alignment = TextAlign.Center;
        Ui.Icon(input.Element, "coin", Icons.Coin, P.Accent).Element.Place(Anchor.Left, 24, 0, 52, 52);
        var plus = Ui.Button(stake, "btnBetPlus", null, P.Raised, P.ButtonRadius);
        plus.Element.Place(Anchor.StretchRight, -Metrics.SheetPadding, 0, StepButtonWidth, 0);
        Ui.Icon(plus.Element, "icon", Icons.Plus, P.Text).Element.Stretch(30, 30, 30, 30);

        var quick = new Element("quickStakes", Band(body, "quickBand", 84)).Stretch(Metrics.SheetPadding, 0, Metrics.SheetPadding, 0);
        var quickButtons = new List<(Button, int)>();
        for (var i = 0; i < QuickStakeAmounts.Length; i++)
        {
            // Equal shares of the width, 20 apart.
            var amount = QuickStakeAmounts[i];
            var b = Ui.Button(quick, "btnQuick" + amount, Quorvane.Client.State.NumberFormat.Plain(amount), P.Raised, 42, 34, P.Accent);
            var n = QuickStakeAmounts.Length;
            b.Element.SetAnchors(new System.Numerics.Vector2(i / (float)n, 0), new System.Numerics.Vector2((i + 1) / (float)n, 1));
            b.Element.Pivot = new System.Numerics.Vector2(0.5f);
            b.Element.OffsetMin = new System.Numerics.Vector2(i == 0 ? 0 : 10, 0);
            b.Element.OffsetMax = new System.Numerics.Vector2(i == n - 1 ? 0 : -10, 0);
            quickButtons.Add((b, amount));
        }

        var sums = Band(body, "sumsBand", 60);
        var odd = Ui.Label(sums, "txtBetCoeficent", "Odd: 1", 40, P.Text);
        odd.Element.Place(Anchor.StretchLeft, Metrics.SheetPadding, 0, 480, 0);
        var win = Ui.Label(sums, "txtWinSum", "Win: 0", 40, P.Positive, TextAlign.Right);
        win.Element.Place(Anchor.StretchRight, -Metrics.SheetPadding, 0, 520, 0);

        var confirm = Ui.Button(sheet, "btnBetConfirm", GamePanelScript.PlaceBetText, P.Accent, P.ButtonRadius, 48, P.OnAccent);
        confirm.Element.Place(Anchor.StretchBottom, 0, Metrics.SheetPadding, -2 * Metrics.SheetPadding, 130);
        var confirmText = confirm.Element.Find("Text")!.Get<Label>()!;

        var ticket = TicketView.Build(overlays);

        var script = page.Add(new PanelBettingScript
        {
            btnSlip = slipButton,
            sheet = sheet,
            dim = dim,
            btnClose = close,
            shownY = 0,
            hiddenY = -SheetHeight - 20,
            gamePanel = view,
        });
        view.BindSlip(new BetSlipParts
        {
            inputBetSum = input,
            txtBetCoeficent = odd,
            txtWinSum = win,
            txtOddsCount = oddsCount,
            imgBetSlipNotification = badge,
            txtBetSlipNotification = badgeText,
            goBetObjPref = new Template<BetSlipObjectScript>(SlipRow),
            goParent = rows.Content!,
            emptySlipHint = hint.Element,
            btnBetPlus = plus,
            btnBetMinus = minus,
            quickStakes = quickButtons,
            btnBetConfirm = confirm,
            btnBetConfirmText = confirmText,
            panelTicket = ticket,
            objTest = hint.Element,
            panelBetting = script,
        });
        return script;
    }

    /// <summary>A full-width band of the sheet's body, <paramref name="height"/> tall.</summary>
    private static Element Band(Element body, string name, float height) => new Element(name, body).SetSize(0, height);

    public const float RowHeight = 150;
    public const float NoteHeight = 44;

    private static BetSlipObjectScript SlipRow(Element parent)
    {
        var row = Ui.Panel(parent, "betSlipObject", P.Raised, P.ButtonRadius).Element.SetSize(0, RowHeight);
        Ui.Panel(row, "accent", P.Accent, 3).Element.Place(Anchor.StretchLeft, 12, 0, 6, -40);
        var game = Ui.Label(row, "txtGame", "", 28, P.Secondary);
        game.Overflow = TextOverflow.Ellipsis;
        game.Element.Place(Anchor.StretchTop, -70, -18, -200, 40);
        var name = Ui.Label(row, "txtBetName", "", 36, P.Text);
        name.Overflow = TextOverflow.Ellipsis;
        name.Element.Place(Anchor.StretchBottom, -70, 24, -200, 56);
        var price = Ui.Label(row, "txtBetOdd", "", 42, P.Accent, TextAlign.Right);
        price.Element.Place(Anchor.BottomRight, -32, 24, 160, 56);
        var remove = Ui.Button(row, "btnRemove", null, P.Card, 28);
        remove.Element.Place(Anchor.TopRight, -16, -14, 56, 56);
        Ui.Icon(remove.Element, "icon", Icons.Close, P.Secondary).Element.Stretch(12, 12, 12, 12);
        var note = Ui.Label(row, "txtSameMatch", BetSlipObjectScript.SameMatchNote, 26, P.Live);
        note.Overflow = TextOverflow.Ellipsis;
        note.Element.Place(Anchor.StretchBottom, 0, 18, -60, 34);
        note.Element.SetActive(false);
        var script = row.Add(new BetSlipObjectScript
        {
            txtGame = game,
            txtBetName = name,
            txtBetOdd = price,
            btnRemove = remove,
            txtSameMatch = note,
        });
        return script;
    }

    public const float PriceWidth = 160;
    public const float ChangedPriceWidth = 330;

    /// <summary>The name and the price above the note, if any; a changed price (old → new) takes more of the row's width.</summary>
    public static void LayOutPrice(BetSlipObjectScript row)
    {
        ArgumentNullException.ThrowIfNull(row);
        float lift = row.IsMarkedSameMatch ? NoteHeight : 0;
        float width = row.HasPriceChange ? ChangedPriceWidth : PriceWidth;
        row.txtBetName.Element.Place(Anchor.StretchBottom, -70, 24 + lift, -(width + 40), 56);
        row.txtBetOdd.Element.Place(Anchor.BottomRight, -32, 24 + lift, width, 56);
    }

    /// <summary>A row with the same-match note is taller; the name and the price move up above the note.</summary>
    public static void LayOutRow(BetSlipObjectScript row, bool withNote)
    {
        ArgumentNullException.ThrowIfNull(row);
        float lift = withNote ? NoteHeight : 0;
        row.Element.SetSize(0, RowHeight + lift);
        LayOutPrice(row);
        if (row.Element.Find("accent") is { } accent)
        {
            accent.Place(Anchor.StretchLeft, 12, 0, 6, -40);
            if (accent.Get<Panel>() is { } bar) bar.Color = withNote ? P.Live : P.Accent;
        }
    }
}
