using Quorvane.Client.Shell;
using Quorvane.Client.Skin;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.Rewards.RewardsPalette;

namespace Quorvane.Client.Rewards;

using Ui = Quorvane.Ui.UI;

/// <summary>The achievements page and its progress item.</summary>
public static class AchievmentsView
{
    public const float ItemHeight = 250;

    /// <summary>The page; its items pay their rewards through <paramref name="applyPlayer"/>.</summary>
    public static AchievmentsScript Build(Element parent, IMainScreen? screen = null, Action<Player>? applyPlayer = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var page = RewardPageParts.Page(parent, "achievmentsPage", Icons.Trophy, "GOALS AND REWARDS", "Achievements",
            selected: 1, "scrollAchievments", 24, parts => new AchievmentsScript
            {
                tabQuizzes = parts.TabQuizzes,
                tabAchievments = parts.TabAchievments,
                panelTop = parts.Header,
                parent = parts.List,
                prefAchievment = new Template<AchievmentButtonScript>(p => Item(p, applyPlayer)),
                screen = screen,
            });
        page.Element.SetActive(false);
        return page;
    }

    /// <summary>One achievement: a trophy ringed by its progress, the condition, a bar with "3/5", the reward and the claim button.</summary>
    public static AchievmentButtonScript Item(Element parent, Action<Player>? applyPlayer = null)
    {
        var item = Ui.Panel(parent, "achievment", P.Card, P.CardRadius).Element.SetSize(0, ItemHeight);

        // The trophy tile fills from the bottom as the goal nears.
        var tile = new Element("tile", item).Place(Anchor.Left, 32, 0, 170, 170);
        Ui.Panel(tile, "tileTrack", P.Track, 12).Element.Stretch();
        var fill = Ui.Image(tile, "imgIconFill", null, P.Accent.WithAlpha(0.45f));
        fill.FillMethod = FillMethod.Vertical;
        fill.CornerRadius = 12;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        fill.Element.Stretch();
        var disc = Ui.Panel(tile, "disc", P.Raised, 50).Element.Stretch(34, 34, 34, 34);
        var icon = Ui.Icon(disc, "imgIcon", Icons.Trophy, P.Accent);
        icon.Element.Stretch(18, 18, 18, 18);

        var name = Ui.Label(item, "txtName", "", 36, P.Text);
        name.Overflow = TextOverflow.Ellipsis;
        name.Element.Place(Anchor.TopLeft, 230, -40, 560, 56);

        var slider = Ui.Slider(item, "loadSlider", 0, P.Track, P.Accent);
        slider.Element.Place(Anchor.TopLeft, 230, -130, 420, 28);
        slider.Element.Get<Panel>()!.CornerRadius = 14;
        slider.Element.Get<Panel>()!.RaycastTarget = false;
        // Progress is the service's to report: the bar shows it and takes no input.
        slider.Interactable = false;
        slider.DisabledTint = Color32.White;
        var sliderFill = slider.FillRect!.Get<Panel>()!;
        sliderFill.CornerRadius = 14;
        sliderFill.RaycastTarget = false;
        var progress = Ui.Label(item, "txtAlreadyDone", "0/0", 32, P.Secondary);
        progress.Element.Place(Anchor.TopLeft, 230, -170, 420, 44);
        // The reward, amount and currency, on the progress row.
        var reward = Ui.Label(item, "txtRate", "", 32, P.Text);
        reward.Alignment = TextAlign.TopRight;
        reward.Element.Place(Anchor.TopLeft, 230, -170, 370, 44);
        var rewardIcon = Ui.Icon(item, "rewardIcon", Icons.Coin, P.Accent);
        rewardIcon.Element.Place(Anchor.TopLeft, 606, -170, 44, 44);

        var claim = Ui.Button(item, "btnClaim", RewardTexts.Claim, P.Accent, P.ButtonRadius, 40, P.OnAccent);
        claim.Element.Place(Anchor.Right, -32, -10, 230, 104);
        var rate = Ui.Panel(claim.Element, "imgRate", P.Gold, 26).Element.Place(Anchor.TopRight, 18, 22, 52, 52);
        var rateRing = rate.Get<Panel>()!;
        rateRing.OutlineWidth = 3;
        rateRing.OutlineColor = P.Card;
        rateRing.RaycastTarget = false;
        var rateIcon = Ui.Icon(rate, "coin", Icons.Coin, P.OnAccent);
        rateIcon.Element.Stretch(8, 8, 8, 8);

        var script = item.Add(new AchievmentButtonScript
        {
            applyPlayer = applyPlayer,
            imgIcon = icon,
            imgRate = rate,
            rateIcon = rateIcon,
            txtRate = reward,
            rewardIcon = rewardIcon,
            imgIconFill = fill,
            txtName = name,
            loadSlider = slider,
            txtAlreadyDone = progress,
            btnClaim = claim,
            btnClaimText = claim.Element.Find("Text")!.Get<Label>()!,
        });
        return script;
    }
}
