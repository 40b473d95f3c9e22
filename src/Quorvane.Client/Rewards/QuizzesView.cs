using Quorvane.Client.Shell;
using Quorvane.Client.Skin;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.Rewards.RewardsPalette;

namespace Quorvane.Client.Rewards;

using Ui = Quorvane.Ui.UI;

/// <summary>The quizzes page, its card and its condition line.</summary>
public static class QuizzesView
{
    public const float HeaderHeight = 232;

    /// <summary>The page; its cards pay their rewards through <paramref name="applyPlayer"/>.</summary>
    public static QuizzesScript Build(Element parent, IMainScreen? screen = null, Action<Player>? applyPlayer = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var page = RewardPageParts.Page(parent, "quizzesPage", Icons.Star, "DAILY AND WEEKLY", "Quizzes",
            selected: 0, "scrollQuizzes", 28, parts => new QuizzesScript
            {
                tabQuizzes = parts.TabQuizzes,
                tabAchievments = parts.TabAchievments,
                parentQuiz = parts.List,
                prefQuiz = new Template<QuizBigScript>(p => Card(p, applyPlayer)),
                screen = screen,
            });
        page.Element.SetActive(false);
        return page;
    }

    /// <summary>One quiz card: title and countdown on top, the lines, then the reward and the claim button.</summary>
    public static QuizBigScript Card(Element parent, Action<Player>? applyPlayer = null)
    {
        // A stack as tall as its rows: the title row, the condition lines (never less than two lines' room) and the
        // reward row; a title or a condition that wraps makes the card taller.
        var card = Ui.Panel(parent, "quizCard", P.Card, P.CardRadius).Element.SetSize(0, QuizBigScript.ShortHeight);
        Ui.VerticalStack(card, spacing: 16, padding: new Padding(32, 32, 32, 28));
        var stripe = Ui.Panel(card, "stripe", P.Accent, 4);
        stripe.RaycastTarget = false;
        stripe.Element.IgnoreLayout = true;
        stripe.Element.Place(Anchor.TopLeft, 40, 0, 160, 8);

        var top = Ui.ListRow(card, "top", 82, new Padding(8, 0, 0, 12), spacing: 24);
        var title = top.AddText("txtHeader", "", 50, P.Text);
        var timePill = Ui.Panel(top.Element, "timePill", P.Raised, 32).Element.SetSize(330, 64);
        top.Trailing = timePill;
        Ui.Icon(timePill, "icon", RewardIcons.Timer, P.Secondary).Element.Place(Anchor.Left, 18, 0, 40, 40);
        var time = Ui.Label(timePill, "txtTime", "", 32, P.Text, TextAlign.Center);
        time.Element.Stretch(60, 0, 12, 0);

        var linesRow = Ui.ListRow(card, "lines", 2 * QuizBigScript.LineHeight, spacing: 0);
        linesRow.ChildAlignment = TextAlign.TopLeft;
        var lines = linesRow.Column;
        lines.Name = "parent";
        lines.Get<VerticalLayout>()!.Spacing = 0;

        var bottom = Ui.ListRow(card, "bottom", 124, spacing: 24, grow: false);
        var reward = Ui.Panel(bottom.Element, "rewardPill", P.Raised, 40).Element.SetSize(330, 100);
        bottom.Leading = reward;
        var disc = Ui.Panel(reward, "disc", P.Accent.WithAlpha(0.16f), 36).Element.Place(Anchor.Left, 14, 0, 72, 72);
        var icon = Ui.Icon(disc, "currencyTypeImage", Icons.Coin, P.Accent);
        icon.Element.Stretch(10, 10, 10, 10);
        var amount = Ui.Label(reward, "rewardText", "0", 48, P.Accent);
        amount.Element.Stretch(104, 0, 16, 0);
        var claim = Ui.Button(bottom.Element, "btnClaim", RewardTexts.Claim, P.Accent, P.ButtonRadius, 44, P.OnAccent);
        claim.Element.SetSize(340, 108);
        bottom.Trailing = claim.Element;

        var script = card.Add(new QuizBigScript
        {
            applyPlayer = applyPlayer,
            txtHeader = title,
            txtTime = time,
            rewardText = amount,
            currencyTypeImage = icon,
            currencyTypes = RewardIcons.Currencies,
            currencyColors = P.CoinColors,
            parent = lines,
            prefQuizLine = new Template<QuizButtonScript>(Line),
            btnClaim = claim,
            btnClaimText = claim.Element.Find("Text")!.Get<Label>()!,
        });
        return script;
    }

    /// <summary>One condition line: ordinal disc, text and the done mark.</summary>
    public static QuizButtonScript Line(Element parent)
    {
        // The row grows with a condition that wraps; the back panel keeps a gap to the next line.
        var row = Ui.ListRow(parent, "quizLine", QuizBigScript.LineHeight, new Padding(14, 8, 18, 8), spacing: 20);
        var line = row.Element;
        Ui.Panel(line, "back", P.Raised.WithAlpha(0.55f), 20).Element.Stretch(0, 8, 0, 8).SetAsFirstSibling();
        var disc = row.SetLeading("numberDisc", 60, 60).Add<Panel>();
        disc.Color = P.Background;
        disc.CornerRadius = 28;
        var number = Ui.Label(disc.Element, "textNumber", "1", 30, P.Accent, TextAlign.Center);
        number.Element.Stretch();
        var name = row.AddText("txtName", "", 34, P.Text);
        var done = Ui.Icon(line, "imgDone", RewardIcons.CheckCircle, P.Positive).Element.SetSize(56, 56);
        row.Trailing = done;
        done.SetActive(false);
        var script = line.Add(new QuizButtonScript
        {
            textNumber = number,
            txtName = name,
            imgDone = done,
        });
        return script;
    }
}

/// <summary>Pieces the reward pages share.</summary>
public static class RewardPageParts
{
    public const float TabsHeight = 96;
    public const float ListTop = QuizzesView.HeaderHeight + 24 + TabsHeight + 24;

    /// <summary>
    /// A reward page filling <paramref name="parent"/>: the header card, the switch between the two pages and a list
    /// of <paramref name="spacing"/> under them, with its controller added.
    /// </summary>
    public static T Page<T>(Element parent, string name, int glyph, string caption, string title, int selected, string listName,
        float spacing, Func<PageParts, T> create)
        where T : RewardsPage
    {
        ArgumentNullException.ThrowIfNull(create);
        ArgumentNullException.ThrowIfNull(parent);
        var root = Ui.Panel(parent, name, P.Background).Element.Stretch();
        // The header and the switch stack in the page's padding; the list fills the rest below the space kept for them.
        var top = Ui.Element(root, "pageTop").Stretch();
        Ui.VerticalStack(top, spacing: 24, padding: new Padding(24, 16, 24, 0), grow: false);
        var header = Header(top, glyph, caption, title);
        var (quizTab, achievmentTab) = Tabs(top, selected);
        var scroll = Ui.ScrollView(root, listName, true, spacing, new Padding(24, 8, 24, 48));
        scroll.Element.Stretch(0, ListTop, 0, 0);
        return root.Add(create(new PageParts(quizTab, achievmentTab, header, scroll.Content!)));
    }

    /// <summary>What a reward page's controller is given: the switch's two halves, the header card and the list.</summary>
    public sealed record PageParts(Button TabQuizzes, Button TabAchievments, Element Header, Element List);

    /// <summary>The switch between the two reward pages, in the stack under the header; <paramref name="selected"/> 0 quizzes, 1 achievements.</summary>
    public static (Button Quizzes, Button Achievments) Tabs(Element stack, int selected)
    {
        ArgumentNullException.ThrowIfNull(stack);
        var row = Ui.Panel(stack, "rewardTabs", P.Card, 48).Element.SetSize(0, TabsHeight);
        var quizzes = Tab(row, "btnTabQuizzes", "Quizzes", 0, selected == 0);
        var achievments = Tab(row, "btnTabAchievments", "Achievements", 1, selected == 1);
        return (quizzes, achievments);
    }

    private static Button Tab(Element row, string name, string text, int index, bool selected)
    {
        var b = Ui.Button(row, name, text, selected ? P.Accent : P.Card, 40, 38, selected ? P.OnAccent : P.Secondary);
        b.Element.SetAnchors(new System.Numerics.Vector2(index * 0.5f, 0), new System.Numerics.Vector2((index + 1) * 0.5f, 1));
        b.Element.OffsetMin = new System.Numerics.Vector2(8, 8);
        b.Element.OffsetMax = new System.Numerics.Vector2(-8, -8);
        return b;
    }

    /// <summary>The page header card in <paramref name="stack"/>: an icon badge, a caption and a title.</summary>
    public static Element Header(Element stack, int glyph, string caption, string title) =>
        Header(stack, glyph, P.Accent, P.OnAccent, P.Accent, caption, title, 56);

    /// <summary>
    /// A page header card, at least as tall as the space the page keeps for it: a badge of <paramref name="badge"/> with the
    /// icon in <paramref name="icon"/>, the caption above the title (both wrap and grow the card) and the accent stripe.
    /// </summary>
    public static Element Header(Element stack, int glyph, Color32 badge, Color32 icon, Color32 stripe, string caption, string title, float titleSize)
    {
        ArgumentNullException.ThrowIfNull(stack);
        var header = Ui.SectionHeader(stack, "pageHeader", title, titleSize, P.Text, caption, 30, P.Secondary,
            minHeight: QuizzesView.HeaderHeight - 16, padding: new Padding(32, 30, 32, 18));
        header.Spacing = 28;
        header.Column.Get<VerticalLayout>()!.Spacing = 8;
        var back = header.Element.Add<Panel>();
        back.Color = P.Card;
        back.CornerRadius = P.CardRadius;
        var disc = header.SetLeading("badge", 112, 112).Add<Panel>();
        disc.Color = badge;
        disc.CornerRadius = 56;
        Ui.Icon(disc.Element, "icon", glyph, icon).Element.Stretch(22, 22, 22, 22);
        var accent = Ui.Panel(header.Element, "accentStripe", stripe, 3);
        accent.RaycastTarget = false;
        accent.Element.Place(Anchor.BottomLeft, 32, 0, 140, 6);
        return header.Element;
    }
}
