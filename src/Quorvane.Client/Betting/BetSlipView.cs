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
    public const float TitleTop = 28, TitleRowHeight = 96;
    public const float ConfirmHeight = 130;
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
        // The sheet keeps its height; the title row and the body stack down from its top.
        Ui.VerticalStack(sheet, spacing: BodyTop - TitleTop - TitleRowHeight, padding: new Padding(0, TitleTop, 0, 0), grow: false);
        var handle = Ui.Panel(sheet, "handle", P.Divider, 4).Element.Place(Anchor.Top, 0, -16, 96, 8);
        handle.IgnoreLayout = true;

        var titleRow = Ui.ListRow(sheet, "titleRow", TitleRowHeight, new Padding(40, 0, 32, 0), grow: false);
        Ui.Icon(titleRow.SetLeading("iconSlip", 56, 56), "icon", Icons.Ticket, P.Accent).Element.Stretch();
        // The title keeps its width, so the type pill stays where the eye expects it.
        var titleLine = Ui.Line(titleRow.Column, "titleLine", 64, spacing: 16).Element;
        Ui.Label(titleLine, "txtTitle", "Bet slip", 46, P.Text).Element.SetSize(272, 64);
        var typePill = Ui.Panel(titleLine, "typePill", P.Accent.WithAlpha(0.15f), 26).Element.SetSize(220, 52);
        var oddsCount = Ui.Label(typePill, "txtOddsCount", "Single", 30, P.Accent, TextAlign.Center);
        oddsCount.Element.Stretch();
        var closeSlot = titleRow.SetTrailing("closeSlot", 80, 88);
        Ui.VerticalStack(closeSlot, padding: new Padding(0, 8, 0, 0), grow: false);
        var close = Ui.Button(closeSlot, "btnCloseSlip", null, P.Raised, 40);
        close.Element.SetSize(80, 80);
        Ui.Icon(close.Element, "icon", Icons.Close, P.Text).Element.Stretch(18, 18, 18, 18);

        // The body stacks under the title: the rows, the stake and the sums, one band each.
        var body = new Element("body", sheet);
        Ui.VerticalStack(body, spacing: BandSpacing);

        var rowsBand = Band(body, "rowsBand", RowsHeight);
        var rows = Ui.ScrollView(rowsBand, "listBetObjects", spacing: 12, padding: new Padding(32, 0, 32, 8));
        rows.Element.Stretch();
        var hint = Ui.Label(rowsBand, "txtEmptySlip", "Tap a price to add it to your slip", 32, P.Secondary, TextAlign.Center);
        hint.Element.Stretch(Metrics.SheetPadding, 0, Metrics.SheetPadding, 0);

        Ui.Panel(Band(body, "dividerBand", 2), "divider", P.Divider).Element.Stretch(32, 0, 32, 0);
        Ui.Label(Band(body, "stakeCaptionBand", 50), "txtStakeCaption", "Stake", 30, P.Secondary).Element.Stretch(Metrics.SheetPadding, 0, 0, 0);

        // Minus, the stake, plus: the field takes the width between the buttons.
        var stake = Ui.ListRow(body, "stakeBand", Metrics.ControlHeight, new Padding(Metrics.SheetPadding, 0, Metrics.SheetPadding, 0), spacing: StakeGap, grow: false);
        var minus = Ui.Button(stake.Element, "btnBetMinus", null, P.Raised, P.ButtonRadius);
        minus.Element.SetSize(StepButtonWidth, Metrics.ControlHeight);
        stake.Leading = minus.Element;
        Ui.Icon(minus.Element, "icon", Icons.Minus, P.Text).Element.Stretch(30, 30, 30, 30);
        var input = Ui.InputField(stake.Column, "inputBetSum", "0", 48, ContentType.IntegerNumber);
        input.Element.SetSize(0, Metrics.ControlHeight);
        input.CharacterLimit = 9;
        if (input.TextComponent is { } inputText) inputText.Alignment = TextAlign.Center;
        Ui.Icon(input.Element, "coin", Icons.Coin, P.Accent).Element.Place(Anchor.Left, 24, 0, 52, 52);
        var plus = Ui.Button(stake.Element, "btnBetPlus", null, P.Raised, P.ButtonRadius);
        plus.Element.SetSize(StepButtonWidth, Metrics.ControlHeight);
        stake.Trailing = plus.Element;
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

        var sums = Ui.ListRow(body, "sumsBand", 60, new Padding(Metrics.SheetPadding, 0, Metrics.SheetPadding, 0));
        var odd = sums.AddText("txtBetCoeficent", "Odd: 1", 40, P.Text);
        var win = sums.SetValue("txtWinSum", "Win: 0", 40, P.Positive);

        // The button keeps its place at the sheet's foot.
        var confirm = Ui.Button(sheet, "btnBetConfirm", GamePanelScript.PlaceBetText, P.Accent, P.ButtonRadius, 48, P.OnAccent);
        confirm.Element.Place(Anchor.StretchBottom, 0, Metrics.SheetPadding, -2 * Metrics.SheetPadding, ConfirmHeight);
        confirm.Element.IgnoreLayout = true;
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

    /// <summary>
    /// A slip row: the match over the pick and its price, the same-match note below when it shows. A stack: a
    /// longer name or a changed price (old → new) makes the row taller instead of cutting the text.
    /// </summary>
    private static BetSlipObjectScript SlipRow(Element parent)
    {
        var row = Ui.Panel(parent, "betSlipObject", P.Raised, P.ButtonRadius).Element.SetSize(0, RowHeight);
        Ui.VerticalStack(row, spacing: 12, padding: new Padding(30, 18, 32, 18));
        var accent = Ui.Panel(row, "accent", P.Accent, 3).Element.Place(Anchor.StretchLeft, 12, 0, 6, -40);
        accent.IgnoreLayout = true;
        // The match leaves room on the right for the remove button in the corner.
        var gameLine = Ui.ListRow(row, "gameLine", 40, new Padding(0, 0, 138, 0));
        var game = gameLine.AddText("txtGame", "", 28, P.Secondary);
        var pickLine = Ui.ListRow(row, "pickLine", 62, new Padding(0, 0, 0, 6), spacing: 10);
        var name = pickLine.AddText("txtBetName", "", 36, P.Text);
        var price = pickLine.SetValue("txtBetOdd", "", 42, P.Accent);
        var remove = Ui.Button(row, "btnRemove", null, P.Card, 28);
        remove.Element.Place(Anchor.TopRight, -16, -14, 56, 56);
        remove.Element.IgnoreLayout = true;
        Ui.Icon(remove.Element, "icon", Icons.Close, P.Secondary).Element.Stretch(12, 12, 12, 12);
        var noteLine = Ui.ListRow(row, "noteLine", NoteHeight - 12);
        var note = noteLine.AddText("txtSameMatch", BetSlipObjectScript.SameMatchNote, 26, P.Live);
        note.Element.SetActive(false);
        noteLine.Element.SetActive(false);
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

    /// <summary>A row with the same-match note shows it below the pick, and its bar turns to the warning colour.</summary>
    public static void LayOutRow(BetSlipObjectScript row, bool withNote)
    {
        ArgumentNullException.ThrowIfNull(row);
        row.Element.Find("noteLine")?.SetActive(withNote);
        if (row.Element.Find("accent")?.Get<Panel>() is { } bar) bar.Color = withNote ? P.Live : P.Accent;
    }
}
