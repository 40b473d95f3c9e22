using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.Rewards.RewardsPalette;

namespace Quorvane.Client.Rewards;

using Ui = Quorvane.Ui.UI;

/// <summary>The achievements page and its progress item.</summary>
public static class AchievmentsView
{
    /// <summary>
    /// Holds the stacked texts: the lowest, the progress label, starts 170 down and is 44 high, so
    /// it ends at 214 and leaves 36 below.
    /// </summary>
    public const float ItemHeight = 250;

    public static AchievmentsScript Build(Element parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Ui.Panel(parent, "achievmentsPage", P.Background).Element.Stretch();
        var header = RewardPageParts.Header(root, Icons.Trophy, "GOALS AND REWARDS", "Achievements");
        var list = Ui.ScrollView(root, "scrollAchievments", true, 24, new Padding(24, 8, 24, 48));
        list.Element.Stretch(0, QuizzesView.HeaderHeight + 24, 0, 0);
        var page = root.Add<AchievmentsScript>();
        page.panelTop = header;
        page.parent = list.Content!;
        page.prefAchievment = new Template<AchievmentButtonScript>(Item);
        root.SetActive(false);
        return page;
    }

    /// <summary>One achievement: a trophy ringed by its progress, the condition, a bar with "3/5", the reward and the claim button.</summary>
    public static AchievmentButtonScript Item(Element parent)
    {
        var item = Ui.Panel(parent, "achievment", P.Card, P.CardRadius).Element.SetSize(0, ItemHeight);

        var ringHolder = new Element("ring", item).Place(Anchor.Left, 32, 0, 170, 170);
        Ui.Panel(ringHolder, "ringTrack", P.Track, 85).Element.Stretch();
        var fill = Ui.Image(ringHolder, "imgIconFill", null, P.Accent);
        fill.FillMethod = FillMethod.Radial;
        fill.CornerRadius = 85;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        fill.Element.Stretch();
        var disc = Ui.Panel(ringHolder, "disc", P.Raised, 70).Element.Stretch(16, 16, 16, 16);
        var icon = Ui.Icon(disc, "imgIcon", Icons.Trophy, P.Accent);
        icon.Element.Stretch(26, 26, 26, 26);

        var name = Ui.Label(item, "txtName", "", 36, P.Text);
        name.Overflow = TextOverflow.Ellipsis;
        name.Element.Place(Anchor.TopLeft, 230, -40, 560, 56);

        var slider = Ui.Slider(item, "loadSlider", 0, P.Track, P.Accent);
        slider.Element.Place(Anchor.TopLeft, 230, -130, 420, 28);
        slider.Element.Get<Panel>()!.CornerRadius = 14;
        slider.Element.Get<Panel>()!.RaycastTarget = false;
        var sliderFill = slider.FillRect!.Get<Panel>()!;
        sliderFill.CornerRadius = 14;
        sliderFill.RaycastTarget = false;
        var progress = Ui.Label(item, "txtAlreadyDone", "0/0", 32, P.Secondary);
        progress.Element.Place(Anchor.TopLeft, 230, -170, 420, 44);

        var claim = Ui.Button(item, "btnClaim", RewardTexts.Claim, P.Accent, P.ButtonRadius, 40, P.OnAccent);
        claim.Element.Place(Anchor.Right, -32, -10, 230, 104);
        var rate = Ui.Panel(claim.Element, "imgRate", P.Gold, 26).Element.Place(Anchor.TopRight, 18, 22, 52, 52);
        var rateRing = rate.Get<Panel>()!;
        rateRing.OutlineWidth = 3;
        rateRing.OutlineColor = P.Card;
        rateRing.RaycastTarget = false;
        Ui.Icon(rate, "coin", Icons.Coin, P.OnAccent).Element.Stretch(8, 8, 8, 8);

        var script = item.Add<AchievmentButtonScript>();
        script.imgIcon = icon;
        script.imgRate = rate;
        script.imgIconFill = fill;
        script.txtName = name;
        script.loadSlider = slider;
        script.txtAlreadyDone = progress;
        script.btnClaim = claim;
        script.btnClaimText = claim.Element.Find("Text")!.Get<Label>()!;
        claim.OnClick.Set(script.Claim);
        return script;
    }
}
