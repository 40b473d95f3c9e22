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
    private const float BarWidth = 420;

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
        // A row at least ItemHeight tall: the tile, the text column (it takes the width left over and grows with the
        // name) and the claim button.
        var row = Ui.ListRow(parent, "achievment", ItemHeight, new Padding(32, 24, 32, 24), spacing: 16);
        var item = row.Element;
        var back = item.Add<Panel>();
        back.Color = P.Card;
        back.CornerRadius = P.CardRadius;

        // The trophy tile fills from the bottom as the goal nears.
        var tile = new Element("tile", row.SetLeading("tileSlot", 170 + 12, 170)).Stretch(0, 0, 12, 0);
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

        row.Column.Get<VerticalLayout>()!.Spacing = 24;
        var name = row.AddText("txtName", "", 36, P.Text);

        // The bar and, under it, "3/5" with the reward at the bar's end, as wide as the bar.
        var sliderLine = Ui.Line(row.Column, "barLine", 28).Element;
        var slider = Ui.Slider(sliderLine, "loadSlider", 0, P.Track, P.Accent);
        slider.Element.SetSize(BarWidth, 28);
        slider.Element.Get<Panel>()!.CornerRadius = 14;
        slider.Element.Get<Panel>()!.RaycastTarget = false;
        // Progress is the service's to report: the bar shows it and takes no input.
        slider.Interactable = false;
        slider.DisabledTint = Color32.White;
        var sliderFill = slider.FillRect!.Get<Panel>()!;
        sliderFill.CornerRadius = 14;
        sliderFill.RaycastTarget = false;
        var progressLine = Ui.Line(row.Column, "progressLine", 44).Element;
        var progressRow = Ui.ListRow(progressLine, "progressRow", 44, spacing: 6, grow: false);
        progressRow.Element.SetSize(BarWidth, 44);
        var progress = progressRow.AddText("txtAlreadyDone", "0/0", 32, P.Secondary);
        // The reward, amount and currency, on the progress row.
        var rewardLine = Ui.Line(progressRow.Element, "reward", 44, spacing: 6);
        rewardLine.Element.Add<ContentSizeFitter>().Horizontal = FitMode.PreferredSize;
        progressRow.Trailing = rewardLine.Element;
        var reward = Ui.Text(rewardLine.Element, "txtRate", "", 32, P.Text, wrap: false);
        var rewardIcon = Ui.Icon(rewardLine.Element, "rewardIcon", Icons.Coin, P.Accent);
        rewardIcon.Element.SetSize(44, 44);

        var claim = Ui.Button(item, "btnClaim", RewardTexts.Claim, P.Accent, P.ButtonRadius, 40, P.OnAccent);
        claim.Element.SetSize(230, 104);
        row.Trailing = claim.Element;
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
