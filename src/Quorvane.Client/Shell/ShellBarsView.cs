/*
 * Builds the element trees of the top and bottom bars and hands the parts to the scripts that
 * drive them. Each builder creates its bar under the given root, adds the backgrounds before the
 * controls, then binds the controls to the script it returns, which is the caller's handle on the
 * bar. No state is kept between calls. The order of the tabs matters beyond the layout, because
 * SwipeScript numbers its pages 0 to 4 in the same order.
 */
using Quorvane.Client.Skin;
using System.Numerics;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.Shell.ShellPalette;

namespace Quorvane.Client.Shell;

using Ui = Quorvane.Ui.UI;

/// <summary>The top bar (balances, badge, back) and the bottom bar (five tabs with a sliding highlight).</summary>
public static class ShellBarsView
{
    /// <summary>
    /// Fixed slots are measured in from both edges and the balances get what is left. The left slot
    /// ends at 28 + 104 = 132 and the right ones reach 136 + 96 = 232, so a new or wider button
    /// also means new insets for the balances.
    /// </summary>
    public static TopSettingsScript BuildTopBar(Element root)
    {
        var bar = new Element("panelTop", root).Place(Anchor.StretchTop, 0, 0, 0, Metrics.TopBarHeight);
        Ui.Panel(bar, "barBackground", P.Bar).Element.Stretch();
        Ui.Panel(bar, "barEdge", P.Raised).Element.Place(Anchor.StretchBottom, 0, 0, 0, 3);

        // The body sits at local y 0 without the notch adjustment and 50 lower with it.
        var body = new Element("panel", bar).Place(Anchor.StretchTop, 0, 0, 0, 180);

        var profile = new Element("panelProfile", body).Place(Anchor.Left, 28, 0, 104, 104);
        var avatarButton = Ui.Button(profile, "btnProfile", null, P.Raised, 52);
        avatarButton.Element.Stretch();
        // The ring is the outline of the button's own panel; the null-forgiving operator relies on
        // Ui.Button having put a Panel on that element.
        var ring = avatarButton.Element.Get<Panel>()!;
        ring.OutlineWidth = 4;
        ring.OutlineColor = P.Accent;
        Ui.Icon(avatarButton.Element, "icon", Icons.User, P.Text).Element.Stretch(24, 24, 24, 24);
        var level = Ui.Panel(profile, "levelChip", P.Accent, 18).Element;
        level.Place(Anchor.BottomRight, 12, -10, 52, 36);
        var txtLevel = Ui.Label(level, "txtLevel", "1", 24, P.OnAccent, TextAlign.Center);
        txtLevel.Element.Stretch();

        // Takes exactly the same slot as the profile button, so the two cover each other when both
        // are active; the script receives both.
        var back = Ui.Button(body, "backButton", null, P.Raised, P.ButtonRadius);
        back.Element.Place(Anchor.Left, 28, 0, 104, 104);
        Ui.Icon(back.Element, "icon", ShellIcons.Back, P.Text).Element.Stretch(20, 20, 20, 20);

        // Leaves 16 free on each side: 132 + 16 = 148 on the left and 232 + 16 = 248 on the right.
        // The right inset counts the settings button although that starts inactive.
        var pills = new Element("balances", body).Stretch(148, 0, 248, 0);
        // With controlHeight off the pills keep their own height of 80. Three pills and two gaps
        // need 3 * 224 + 2 * 12 = 696.
        var row = Ui.HorizontalStack(pills, spacing: 12, controlHeight: false);
        row.ChildAlignment = TextAlign.Center;
        var chips = Pill(pills, "pillChips", Icons.Coin, P.Accent, "txtBalance");
        var gems = Pill(pills, "pillGems", Icons.Gem, P.Gem, "txtGems");
        var vip = Pill(pills, "pillVIP", Icons.VipCrown, P.Vip, "txtVIP");

        var achievements = Ui.Button(body, "btnAchievments", null, P.Raised, P.ButtonRadius);
        achievements.Element.Place(Anchor.Right, -28, 0, 96, 96);
        Ui.Icon(achievements.Element, "icon", Icons.Trophy, P.Accent).Element.Stretch(20, 20, 20, 20);
        var badge = Badge(achievements.Element, "iconAchievment");

        var settings = Ui.Button(body, "btnSettings", null, P.Raised, P.ButtonRadius);
        settings.Element.Place(Anchor.Right, -136, 0, 96, 96);
        Ui.Icon(settings.Element, "icon", ShellIcons.Settings, P.Text).Element.Stretch(20, 20, 20, 20);
        settings.Element.SetActive(false);

        var script = bar.Add<TopSettingsScript>();
        // The three balance labels share one type, so the named arguments are what keeps a swapped
        // pair from going unnoticed.
        script.Bind(back, panel: body, panelProfile: profile, txtBalance: chips, txtGems: gems, txtVIP: vip, txtLevel: txtLevel,
            iconAchievment: badge, btnSettings: settings, btnProfile: avatarButton, btnAchievments: achievements);
        return script;
    }

    /// <summary>
    /// Returns only the label, the part whose text changes; the panel, disc and icon stay reachable
    /// just through the element tree.
    /// </summary>
    private static Label Pill(Element parent, string name, int glyph, Color32 color, string labelName)
    {
        var pill = Ui.Panel(parent, name, P.Raised, 40).Element.SetSize(224, 80);
        var disc = Ui.Panel(pill, "disc", color.WithAlpha(0.18f), 30).Element;
        disc.Place(Anchor.Left, 10, 0, 60, 60);
        Ui.Icon(disc, "icon", glyph, color).Element.Stretch(8, 8, 8, 8);
        var label = Ui.Label(pill, labelName, "0", 38, P.Text, TextAlign.Center);
        label.Overflow = TextOverflow.Ellipsis;
        // The disc ends at 10 + 60 = 70, so the text starts 6 after it. That leaves 224 - 76 - 16
        // = 132 for the number, and a longer one is cut with an ellipsis.
        label.Element.Stretch(76, 0, 16, 0);
        return label;
    }

    /// <summary>A red count badge in the upper-right corner of <paramref name="parent"/>; hidden while the count is 0.</summary>
    public static NotificationIconScript Badge(Element parent, string name)
    {
        var badge = Ui.Panel(parent, name, P.Live, 22).Element;
        // Positive offsets from the top right corner push the badge 14 beyond the parent's edges,
        // so it overlaps the corner instead of covering the icon.
        badge.Place(Anchor.TopRight, 14, 14, 48, 44);
        var ring = badge.Get<Panel>()!;
        ring.OutlineWidth = 3;
        ring.OutlineColor = P.Bar;
        var count = Ui.Label(badge, "txtCount", "0", 26, P.Text, TextAlign.Center);
        count.Element.Stretch();
        var script = badge.Add<NotificationIconScript>().Bind(count);
        badge.SetActive(false);
        return script;
    }

    /// <summary>
    /// The index of an entry sets the button's place, its highlight position and its argument in
    /// the script's Bind. It must also match SwipeScript, where 0 opens the sportsbook and 4 the
    /// profile.
    /// </summary>
    private static readonly (string Name, string Text, int Glyph)[] Tabs =
    [
        ("sportsBookButton", "Sportsbook", Icons.TabSportsbook),
        ("statisticsButton", "Statistics", Icons.TabStatistics),
        ("newsButton", "News", Icons.TabNews),
        ("tournamentButton", "Tournaments", Icons.TabTournaments),
        ("profileButton", "Profile", Icons.TabProfile),
    ];

    /// <summary>
    /// The buttons are anchored by fractions of the bar but the highlight by units computed from
    /// width, so width must be the bar's real width or the disc drifts away from the icons.
    /// </summary>
    public static BottomMenuScript BuildBottomBar(Element root, float width)
    {
        var bar = new Element("panelBottom", root).Place(Anchor.StretchBottom, 0, 0, 0, Metrics.BottomBarHeight);
        Ui.Panel(bar, "barBackground", P.Bar).Element.Stretch();
        Ui.Panel(bar, "barEdge", P.Raised).Element.Place(Anchor.StretchTop, 0, 0, 0, 3);

        // The highlight: a raised disc that the selected icon lifts into.
        var cover = Ui.Panel(bar, "coverImage", P.Raised, 75).Element;
        cover.Place(Anchor.Bottom, 0, 85, 150, 150);
        var coverPanel = cover.Get<Panel>()!;
        coverPanel.OutlineWidth = 5;
        coverPanel.OutlineColor = P.Accent;
        // The disc is decoration that moves across the bar, so it must not take taps meant for the
        // tabs.
        cover.BlocksRaycasts = false;

        var script = bar.Add<BottomMenuScript>();
        var tabs = new BottomBarButtonAnimationScript[Tabs.Length];
        var step = width / Tabs.Length;
        for (var i = 0; i < Tabs.Length; i++)
        {
            var (name, text, glyph) = Tabs[i];
            var button = Ui.Button(bar, name, null, Color32.Transparent, 0);
            // Pivot in the middle: the icon holder rests at local (0, 0) and lifts to local y 60.
            button.Element.SetAnchors(new Vector2(i / (float)Tabs.Length, 0), new Vector2((i + 1) / (float)Tabs.Length, 1));
            button.Element.Pivot = new Vector2(0.5f, 0.5f);
            // No size beyond the anchors, so each button fills exactly its fifth of the bar; the
            // second one spans 0.2 to 0.4.
            button.Element.SizeDelta = Vector2.Zero;
            button.Element.AnchoredPosition = Vector2.Zero;
            var bg = new Element("bgImage", button.Element).SetSize(110, 110);
            Ui.Icon(bg, "iconImage", glyph, Color32.White).Element.Stretch(18, 18, 18, 18);
            var caption = Ui.Label(button.Element, "txt" + name, text, 28, P.Secondary, TextAlign.Center);
            caption.Element.Place(Anchor.StretchBottom, 0, 14, -8, 36);
            var anim = button.Element.Add<BottomBarButtonAnimationScript>();
            // The last argument is the tab's centre measured from the middle of the bar. For a
            // width of 1000 the step is 200, which gives -400 for the first tab, 0 for the third
            // and 400 for the last.
            anim.Bind(cover, bg, button, caption, (i + 0.5f) * step - width / 2);
            tabs[i] = anim;
        }
        // Takes exactly five tabs: a shorter table would fail here with an index error, and a
        // sixth entry would be laid out but not bound.
        script.Bind(tabs[0], tabs[1], tabs[2], tabs[3], tabs[4]);
        // Starts the highlight on the first tab. This has to follow the loop, which gives that tab
        // its position; the height set by Place is kept.
        cover.LocalPosition = new Vector2(tabs[0].localPosX, cover.LocalPosition.Y);
        return script;
    }
}
