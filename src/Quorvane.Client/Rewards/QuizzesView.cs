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
        var card = Ui.Panel(parent, "quizCard", P.Card, P.CardRadius).Element.SetSize(0, QuizBigScript.ShortHeight);
        var stripe = Ui.Panel(card, "stripe", P.Accent, 4);
        stripe.RaycastTarget = false;
        stripe.Element.Place(Anchor.TopLeft, 40, 0, 160, 8);

        var title = Ui.Label(card, "txtHeader", "", 50, P.Text);
        title.Overflow = TextOverflow.Ellipsis;
        title.Element.Place(Anchor.TopLeft, 40, -34, 600, 70);

        var timePill = Ui.Panel(card, "timePill", P.Raised, 32).Element.Place(Anchor.TopRight, -32, -36, 330, 64);
        Ui.Icon(timePill, "icon", RewardIcons.Timer, P.Secondary).Element.Place(Anchor.Left, 18, 0, 40, 40);
        var time = Ui.Label(timePill, "txtTime", "", 32, P.Text, TextAlign.Center);
        time.Element.Stretch(60, 0, 12, 0);

        var lines = new Element("parent", card).Place(Anchor.StretchTop, 0, -130, -64, 0);
        Ui.VerticalStack(lines);

        var bottom = new Element("bottom", card).Place(Anchor.StretchBottom, 0, 28, -64, 124);
        var reward = Ui.Panel(bottom, "rewardPill", P.Raised, 40).Element.Place(Anchor.Left, 0, 0, 330, 100);
        var disc = Ui.Panel(reward, "disc", P.Accent.WithAlpha(0.16f), 36).Element.Place(Anchor.Left, 14, 0, 72, 72);
        var icon = Ui.Icon(disc, "currencyTypeImage", Icons.Coin, P.Accent);
        icon.Element.Stretch(10, 10, 10, 10);
        var amount = Ui.Label(reward, "rewardText", "0", 48, P.Accent);
        amount.Element.Stretch(104, 0, 16, 0);
        var claim = Ui.Button(bottom, "btnClaim", RewardTexts.Claim, P.Accent, P.ButtonRadius, 44, P.OnAccent);
        claim.Element.Place(Anchor.Right, 0, 0, 340, 108);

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
        var line = new Element("quizLine", parent).SetSize(0, QuizBigScript.LineHeight);
        var back = Ui.Panel(line, "back", P.Raised.WithAlpha(0.55f), 20).Element.Stretch(0, 8, 0, 8);
        var disc = Ui.Panel(back, "numberDisc", P.Background, 28).Element.Place(Anchor.Left, 14, 0, 60, 60);
        var number = Ui.Label(disc, "textNumber", "1", 30, P.Accent, TextAlign.Center);
        number.Element.Stretch();
        var name = Ui.Label(back, "txtName", "", 34, P.Text);
        name.Overflow = TextOverflow.Ellipsis;
        name.Element.Stretch(94, 0, 86, 0);
        var done = Ui.Icon(back, "imgDone", RewardIcons.CheckCircle, P.Positive).Element.Place(Anchor.Right, -18, 0, 56, 56);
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
        var header = Header(root, glyph, caption, title);
        var (quizTab, achievmentTab) = Tabs(root, selected);
        var scroll = Ui.ScrollView(root, listName, true, spacing, new Padding(24, 8, 24, 48));
        scroll.Element.Stretch(0, ListTop, 0, 0);
        return root.Add(create(new PageParts(quizTab, achievmentTab, header, scroll.Content!)));
    }

    /// <summary>What a reward page's controller is given: the switch's two halves, the header card and the list.</summary>
    public sealed record PageParts(Button TabQuizzes, Button TabAchievments, Element Header, Element List);

    /// <summary>The switch between the two reward pages, under the header; <paramref name="selected"/> 0 quizzes, 1 achievements.</summary>
    public static (Button Quizzes, Button Achievments) Tabs(Element root, int selected)
    {
        ArgumentNullException.ThrowIfNull(root);
        var row = Ui.Panel(root, "rewardTabs", P.Card, 48).Element.Place(Anchor.StretchTop, 0, -(QuizzesView.HeaderHeight + 24), -48, TabsHeight);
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

    /// <summary>The page header card: an icon badge, a caption and a title.</summary>
    public static Element Header(Element root, int glyph, string caption, string title)
    {
        ArgumentNullException.ThrowIfNull(root);
        var header = Ui.Panel(root, "pageHeader", P.Card, P.CardRadius).Element;
        header.Place(Anchor.StretchTop, 0, -16, -48, QuizzesView.HeaderHeight - 16);
        var badge = Ui.Panel(header, "badge", P.Accent, 56).Element.Place(Anchor.Left, 32, 0, 112, 112);
        Ui.Icon(badge, "icon", glyph, P.OnAccent).Element.Stretch(22, 22, 22, 22);
        Ui.Label(header, "txtCaption", caption, 30, P.Secondary).Element.Place(Anchor.TopLeft, 172, -54, 760, 44);
        Ui.Label(header, "txtTitle", title, 56, P.Text).Element.Place(Anchor.TopLeft, 172, -100, 820, 72);
        var stripe = Ui.Panel(header, "accentStripe", P.Accent, 3);
        stripe.RaycastTarget = false;
        stripe.Element.Place(Anchor.BottomLeft, 32, 0, 140, 6);
        return header;
    }
}
