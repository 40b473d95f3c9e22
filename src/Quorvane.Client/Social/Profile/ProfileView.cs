/*
 * Builds the element tree of the profile tab in code and returns a ProfilePage that holds the
 * controls found in it. Build puts the player card and a two-column grid of tiles in a scroll
 * view, then adds the nickname editor and the support panel beside it on the same root. The
 * private helpers create elements and hand back only the parts the page must reach; they bind no
 * click actions. VersionText supplies the version line of the support panel.
 */
using Quorvane.Client.Shell;
using Quorvane.Client.Skin;
using System.Numerics;
using System.Reflection;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.Social.Profile.ProfilePalette;

namespace Quorvane.Client.Social.Profile;

using Ui = Quorvane.Ui.UI;

/// <summary>The profile tab: the player card, the tiles of the sub-pages and the support panel.</summary>
public static class ProfileView
{
    /// <summary>
    /// With 40 of padding above and below, 360 remains for the content. The ring takes 276 and the
    /// text column about 318 (16 on top, lines of 76, 88, 70 and 38, three gaps of 10), so check
    /// both sums when changing a height.
    /// </summary>
    public const float HeaderHeight = 440;
    public const float AvatarSize = 260;
    /// <summary>
    /// Two tiles and the 24 gap between them span 1008 units of width.
    /// </summary>
    public static readonly Vector2 TileSize = new(492, 224);

    /// <summary>
    /// The page under <paramref name="tabRoot"/>; it reaches the other features through <paramref name="context"/>, opens
    /// <paramref name="userPopUp"/> from the avatar and sends what <paramref name="cropper"/> confirms.
    /// </summary>
    public static ProfilePage Build(Element tabRoot, MainScreenContext? context = null, UserPopUp? userPopUp = null, ImageResizer? cropper = null)
    {
        ArgumentNullException.ThrowIfNull(tabRoot);
        var root = Ui.Element(tabRoot, "profilePage").Stretch();
        var scroll = Ui.ScrollView(root, "scrollProfile", vertical: true, spacing: 24, padding: new Padding(24, 16, 24, 40));
        scroll.Element.Stretch();
        var content = scroll.Content!;

        var header = BuildHeader(content);

        var grid = Ui.Element(content, "profileButtons");
        // The height is worked out by hand for eight tiles in two columns: four rows of 224 and
        // three gaps of 24 make 968. A ninth tile needs a fifth row here, or it falls outside the
        // scrolled height.
        grid.SetSize(0, 4 * TileSize.Y + 3 * 24);
        Ui.Grid(grid, TileSize, new Vector2(24, 24), columns: 2);
        var buttonAchievements = Tile(grid, "buttonAchievements", Icons.Medal, P.Accent, "Achievements", "Milestones and their rewards");
        var buttonQuiz = Tile(grid, "buttonQuiz", ProfileIcons.Quiz, P.Quiz, "Quizzes", "Tasks with prizes");
        var buttonRealShop = Tile(grid, "buttonRealShop", ProfileIcons.Shop, P.Gem, "Prize shop", "Spend what you won");
        var buttonHistory = Tile(grid, "buttonHistory", ProfileIcons.History, P.History, "Bet history", "Every ticket you placed");
        var buttonFriends = Tile(grid, "buttonFriends", Icons.Users, P.Friends, "Friends", "Play with people you know");
        var buttonTOPPlayers = Tile(grid, "buttonTOPPlayers", ProfileIcons.Podium, P.Positive, "Leaderboards", "The best players");
        var buttonPremium = Tile(grid, "buttonPremium", Icons.VipCrown, P.Vip, "VIP", "Perks of the VIP tier");
        var buttonSupport = Tile(grid, "buttonSupport", ProfileIcons.Support, P.Support, "Support", "Help and the rules");

        // The editor and the support panel are children of the root, not of the scroll content, so
        // they do not move with the list, and as later siblings they lie over it.
        var nicknameEditor = NicknameEditor.Build(root);
        var support = BuildSupport(root);
        // The initialiser finishes before Add is called, so the page already has its references
        // when it joins the tree. The popup, the cropper and the context are passed on as given
        // and may be null.
        return root.Add(new ProfilePage
        {
            buttonAchievements = buttonAchievements,
            buttonQuiz = buttonQuiz,
            buttonRealShop = buttonRealShop,
            buttonHistory = buttonHistory,
            buttonFriends = buttonFriends,
            buttonTOPPlayers = buttonTOPPlayers,
            buttonPremium = buttonPremium,
            buttonSupport = buttonSupport,
            nicknameEditor = nicknameEditor,
            supportObject = support.Panel,
            btnCloseSupport = support.Close,
            buttonProfilePic = header.ProfilePicButton,
            profilePic = header.ProfilePic,
            txtUsername = header.Username,
            btnEditName = header.EditName,
            txtID = header.Id,
            txtLevel = header.Level,
            imgFill = header.LevelFill,
            buttonAddCoins = header.AddCoins,
            userPopUp = userPopUp,
            cropper = cropper,
            context = context,
        });
    }

    /// <summary>What the player card hands the page.</summary>
    private sealed record HeaderParts(Button ProfilePicButton, Image ProfilePic, Label Username, Button EditName, Label Id, Label Level,
        Image LevelFill, Button AddCoins);

    /// <summary>
    /// Builds the player card and returns the controls whose content or action changes later;
    /// purely decorative pieces such as the ring's badge and the captions stay local.
    /// </summary>
    private static HeaderParts BuildHeader(Element content)
    {
        // The player card: the avatar ring, then a column of the name line, the id, the level and chips line and the
        // level bar. The gaps between them are the lines' own top padding.
        var row = Ui.ListRow(content, "panelPersonal", HeaderHeight, new Padding(40, 40, 40, 40), spacing: 44);
        row.ChildAlignment = TextAlign.TopLeft;
        var card = row.Element;
        // The background is a component on the row's own element rather than a child, so it takes
        // no place in the row's layout.
        var back = card.Add<Panel>();
        back.Color = P.Card;
        back.CornerRadius = P.CardRadius;

        // A radius of half the side makes the square a circle: 276 / 2 = 138. The ring is 16 units
        // wider than the avatar holder, which leaves the accent colour visible as a rim.
        var ring = Ui.Panel(card, "buttonProfilePic", P.Accent, (AvatarSize + 16) / 2);
        ring.Element.SetSize(AvatarSize + 16, AvatarSize + 16);
        row.Leading = ring.Element;
        var holder = Ui.Panel(ring.Element, "avatarHolder", P.Raised, AvatarSize / 2).Element.SetSize(AvatarSize, AvatarSize);
        var emblem = Ui.Icon(holder, "avatarEmblem", Icons.User, P.Secondary);
        emblem.Element.Stretch(50, 50, 50, 50);
        // Created after the emblem, the picture lies on top of it. It starts with an alpha of 0,
        // so the emblem shows through while there is no picture.
        var pic = Ui.Image(holder, "profilePic", null, P.Raised.WithAlpha(0));
        pic.CornerRadius = AvatarSize / 2;
        pic.Element.Stretch();
        holder.Add<State.RoundedPictureSlot>().Bind(pic, emblem.Element);
        // The button sits on the ring itself, so the whole avatar is one press area and the ring
        // is the graphic that reacts.
        var button = ring.Element.Add(new Button
        {
            TargetGraphic = ring,
        });
        var badge = Ui.Panel(ring.Element, "cameraBadge", P.Accent, 40);
        // The badge is only a hint; kept out of hit testing, it does not take the press meant for
        // the ring's button.
        badge.RaycastTarget = false;
        badge.Element.Place(Anchor.BottomRight, -4, 4, 80, 80);
        Ui.Icon(badge.Element, "icon", ProfileIcons.Camera, P.OnAccent).Element.Stretch(18, 18, 18, 18);

        // Relies on the row's column carrying a VerticalLayout; without one the next line would
        // fail on null.
        var column = row.Column.Get<VerticalLayout>()!;
        column.Spacing = 10;
        column.Padding = new Padding(0, 16, 0, 0);
        var nameLine = Ui.Line(row.Column, "nameLine", 76).Element;
        var name = Ui.Label(nameLine, "txtUsername", "", 60, P.Text);
        name.Element.SetSize(560, 76);
        var rename = Ui.Button(nameLine, "btnEditName", null, P.Raised, 34);
        rename.Element.SetSize(68, 68);
        Ui.Icon(rename.Element, "icon", ProfileIcons.Pencil, P.Accent).Element.Stretch(14, 14, 14, 14);
        // Auto-sizing and the ellipsis work together: a long name first shrinks from 60 towards
        // 40, and only what still does not fit in the 560 width is cut.
        name.Overflow = TextOverflow.Ellipsis;
        name.AutoSize = true;
        name.FontSizeMin = 40;
        name.FontSizeMax = 60;
        // The caption and the id share a block of their own, so the column's spacing of 10 does
        // not separate them.
        var idBlock = Ui.Element(row.Column, "idBlock");
        Ui.VerticalStack(idBlock);
        Ui.Label(idBlock, "txtIDCaption", "PLAYER ID", 28, P.Secondary).Element.SetSize(0, 36);
        var id = Ui.Label(idBlock, "txtID", "", 40, P.Text);
        id.Element.SetSize(0, 52);

        // The chip, the gap and the button add up to 190 + 22 + 428 = 640, the width of the level
        // track below, so both lines end at the same edge. Change these widths together.
        var levelLine = Ui.Line(row.Column, "levelLine", 70, spacing: 22);
        levelLine.Padding = new Padding(0, 14, 0, 0);
        var chip = Ui.Panel(levelLine.Element, "levelChip", P.Accent.WithAlpha(0.16f), 26).Element.SetSize(190, 56);
        Ui.Icon(chip, "star", Icons.Star, P.Accent).Element.Place(Anchor.Left, 14, 0, 36, 36);
        Ui.Label(chip, "txtLevelCaption", "LVL", 28, P.Accent).Element.Place(Anchor.Left, 58, 0, 60, 40);
        var level = Ui.Label(chip, "txtLevel", "1", 34, P.Text);
        // The level's box runs from 116 to 186 inside the 190 wide chip, which bounds how many
        // digits fit at this size.
        level.Element.Place(Anchor.Left, 116, 0, 70, 44);
        var add = Ui.Button(levelLine.Element, "buttonAddCoins", null, P.Raised, 30);
        add.Element.SetSize(428, 56);
        Ui.Icon(add.Element, "icon", Icons.Plus, P.Accent).Element.Place(Anchor.Left, 16, 0, 36, 36);
        Ui.Label(add.Element, "txtAddCoins", "GET CHIPS & GEMS", 28, P.Text).Element.Stretch(62, 0, 12, 0);

        var trackLine = Ui.Line(row.Column, "trackLine", 38);
        // The top padding of 10 and the 28 high track use up the line's height of 38.
        trackLine.Padding = new Padding(0, 10, 0, 0);
        var track = Ui.Panel(trackLine.Element, "levelTrack", P.LevelTrack, 14).Element.SetSize(640, 28);
        var fill = Ui.Image(track, "imgFill", null, P.Accent);
        // An inset of 3 inside the track's radius of 14 calls for a radius of 11 on the fill, so
        // that the two curves stay parallel.
        fill.Element.Stretch(3, 3, 3, 3);
        // Progress is shown by FillAmount alone, while the element keeps its full width; 0 is an
        // empty bar.
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.CornerRadius = 11;

        return new HeaderParts(button, pic, name, rename, id, level, fill, add);
    }

    /// <summary>
    /// Builds one tile and returns only its button. The panel that carries the button gets the
    /// given name, and the disc, texts, chevron and badge hang below it.
    /// </summary>
    private static Button Tile(Element grid, string name, int glyph, Color32 color, string title, string subtitle)
    {
        var back = Ui.Panel(grid, name, P.Card, P.CardRadius);
        var button = back.Element.Add(new Button
        {
            TargetGraphic = back,
        });
        var disc = Ui.Panel(back.Element, "disc", color.WithAlpha(0.16f), 48);
        // Presses on the disc are left to the tile's button behind it.
        disc.RaycastTarget = false;
        disc.Element.Place(Anchor.TopLeft, 30, -28, 96, 96);
        Ui.Icon(disc.Element, "icon", glyph, color).Element.Stretch(20, 20, 20, 20);
        // The texts stack up from the tile's foot: a title that wraps pushes upward, never over the subtitle.
        var texts = Ui.Element(back.Element, "texts").Stretch(32, 0, 20, 24);
        var stack = Ui.VerticalStack(texts, spacing: 4, grow: false);
        stack.ChildAlignment = TextAlign.BottomLeft;
        Ui.Text(texts, "txtTitle", title, 40, P.Text);
        // Unlike the title, the subtitle keeps to one line of 38 and is cut with an ellipsis, so a
        // title of any length starts from the same base.
        var s = Ui.Label(texts, "txtSubtitle", subtitle, 28, P.Secondary);
        s.Element.SetSize(0, 38);
        s.Overflow = TextOverflow.Ellipsis;
        Ui.Icon(back.Element, "chevron", Icons.ChevronRight, P.Secondary).Element.Place(Anchor.TopRight, -28, -50, 52, 52);
        // The badge starts hidden. It shares the top right corner with the chevron and is added
        // after it, so once shown it covers the chevron's upper part.
        var soon = Ui.Panel(back.Element, "soon", P.Raised, 20).Element;
        soon.Place(Anchor.TopRight, -24, -40, 150, 44);
        Ui.Label(soon, "txtSoon", "SOON", 24, P.Secondary, TextAlign.Center).Element.Stretch();
        soon.SetActive(false);
        return button;
    }

    /// <summary>
    /// Panel is the full dimmed backdrop, not the card, so switching it on or off takes the card
    /// along.
    /// </summary>
    private sealed record Support(Element Panel, Button Close);

    private static Support BuildSupport(Element root)
    {
        // The backdrop stretches over the whole page and, unlike the discs, stays a raycast
        // target, so presses beside the card do not reach the tiles.
        var panel = Ui.Panel(root, "supportObject", P.Dim).Element.Stretch();
        var card = Ui.Panel(panel, "supportCard", P.Card, P.CardRadius).Element;
        // Only the width is fixed; the height of 0 is left for the vertical stack to settle from
        // the card's contents.
        card.Place(Anchor.Center, 0, 0, 960, 0);
        Ui.VerticalStack(card, spacing: 22, padding: new Padding(56, 48, 56, 56));

        var header = Ui.SectionHeader(card, "header", "Support", 56, P.Text, minHeight: 96);
        header.Spacing = 24;
        var disc = Ui.Panel(header.SetLeading("disc", 88, 88), "back", P.Support.WithAlpha(0.18f), 44).Element.Stretch();
        Ui.Icon(disc, "icon", ProfileIcons.Support, P.Text).Element.Stretch(18, 18, 18, 18);
        var close = Ui.Button(header.Element, "btnCloseSupport", null, P.Raised, P.ButtonRadius);
        close.Element.SetSize(96, 96);
        header.Trailing = close.Element;
        Ui.Icon(close.Element, "icon", Icons.Close, P.Text).Element.Stretch(22, 22, 22, 22);

        Section(card, "txtContactTitle", "Contact us");
        Paragraph(card, "txtContact", "Write to support@quorvane.game with your player ID and what happened. We answer every day, usually within 24 hours.");
        Section(card, "txtRulesTitle", "The game in short");
        Paragraph(card, "txtRules",
            "• Chips, gems and VIP coins are play money. They cannot be bought, sold or paid out.\n" +
            "• A bet is settled when its match ends. A multiple wins only when every pick wins.\n" +
            "• Daily prizes, quizzes and achievements add to your balance.\n" +
            "• One account per player. Names and pictures must be fit for everyone.");
        // The text is read once, when the panel is built.
        var version = Ui.Label(card, "txtVersion", "Version " + VersionText(), 30, P.Secondary, TextAlign.Center);
        version.Element.SetSize(0, 50);
        // Hidden only after the card is complete; the panel stays out of sight until something
        // activates it.
        panel.SetActive(false);
        return new Support(panel, close);
    }

    /// <summary>
    /// A heading of fixed height; the width of 0 is left to the card's stack.
    /// </summary>
    private static void Section(Element card, string name, string text) =>
        Ui.Label(card, name, text, 40, P.Accent).Element.SetSize(0, 56);

    private static void Paragraph(Element card, string name, string text)
    {
        var label = Ui.Label(card, name, text, 34, P.Text, TextAlign.TopLeft);
        label.Wrap = true;
        label.LineSpacing = 1.1f;
        // The fitter takes the height from the wrapped text, so a paragraph can grow by lines and
        // push the following ones down. The 50 set below is just a starting height.
        label.Element.Add<ContentSizeFitter>().Vertical = FitMode.PreferredSize;
        label.Element.SetSize(0, 50);
    }

    /// <summary>The client's version, without the build metadata.</summary>
    public static string VersionText()
    {
        var assembly = typeof(ProfileView).Assembly;
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // The build metadata follows a plus sign: "1.4.2+abc" gives "1.4.2". Without a plus sign
        // Split returns the whole text as its first element, so index 0 exists either way.
        if (!string.IsNullOrEmpty(info)) return info.Split('+')[0];
        return assembly.GetName().Version?.ToString(3) ?? "1.0.0";
    }
}
