/*
 * Builds the element tree of the friends page and of its list items, and hands the finished parts
 * to the scripts that drive them. Build lays out the header, search row, sort pair, notices and
 * scroll list, then attaches a FriendsScript whose template calls Item for each entry. The page
 * starts hidden, with the level sort lit. Positions are worked out by hand from FriendsMetrics, so
 * the list top, the notices and the item's button depend on the same heights. SegmentTint
 * recolours the sort segments by watching their state.
 */
using Quorvane.Client.Shell;
using Quorvane.Client.Skin;
using Quorvane.Client.Tournaments;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using M = Quorvane.Client.Social.Friends.FriendsMetrics;
using P = Quorvane.Client.Social.Friends.FriendsPalette;

namespace Quorvane.Client.Social.Friends;

using Ui = Quorvane.Ui.UI;

/// <summary>The friends page: header, search by id with its spinner and notice, the sort pair, the list; and the item template.</summary>
public static class FriendsView
{
    public const string NotFoundText = "No player with this ID";
    private const float HeaderHeight = TournamentsMetrics.HeaderHeight;

    /// <summary>The page; opening it shows the profile tab of <paramref name="screen"/>.</summary>
    public static FriendsScript Build(Element parent, IMainScreen? screen = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Ui.Panel(parent, "friendsPage", P.Background).Element.Stretch();
        TournamentsView.Header(root, "friendsHeader", Icons.Users, "FRIENDS", "Find players by their ID and follow their climb");

        // The search row and the sort pair stack under the header; the list fills the rest below the space kept for them.
        var top = Ui.Element(root, "pageTop").Stretch();
        // The top padding and the spacing of 16 are counted again in listTop below; change them
        // together.
        Ui.VerticalStack(top, spacing: 16, padding: new Padding(24, HeaderHeight + 16, 24, 0), grow: false);
        var search = Ui.Element(top, "searchRow").SetSize(0, M.SearchHeight);
        var input = Ui.InputField(search, "inputFriend", "Search by player ID", 38, ContentType.IntegerNumber);
        input.Element.Stretch();
        // Together with FriendsMetrics.MinSearchLength this means lookups run for ids of 5 to 9
        // characters.
        input.CharacterLimit = 9;
        // The colours and outline are applied when the field's graphic is a Panel; with another
        // graphic the field keeps its default look.
        if (input.TargetGraphic is Panel field)
        {
            field.Color = P.Card;
            field.CornerRadius = 28;
            field.OutlineWidth = 2;
            field.OutlineColor = P.Line;
        }
        // The insets keep typed text clear of both ends: the search icon covers 30 to 74 from the
        // left, the spinner 30 to 86 from the right. The placeholder takes the same insets so that
        // it lines up with the text.
        input.TextComponent!.Element.Stretch(96, 0, 110, 0);
        input.Placeholder!.Stretch(96, 0, 110, 0);
        Ui.Icon(search, "searchIcon", Icons.Search, P.Secondary).Element.Place(Anchor.Left, 30, 0, 44, 44);
        var loader = DotSpinner.Build(search, "loader", 56, P.Accent).Element;
        loader.Place(Anchor.Right, -30, 0, 56, 56);
        // Stays hidden until FriendsScript.SearchFriend shows it.
        loader.SetActive(false);

        var toggles = Ui.Panel(top, "sortToggles", P.Card, 28).Element.SetSize(0, M.TogglesHeight);
        var rating = SortToggle(toggles, "toggleRating", "By level", Icons.Star, 0);
        var az = SortToggle(toggles, "toggleAZ", "A – Z", Icons.User, 1);

        // Repeats the stack above as a sum: 16 + 112 + 16 + 96 puts the end of the sort pair 240
        // below the header, and 20 more is the gap before the list, 260 in all. The list and both
        // notices hang on this value.
        const float listTop = HeaderHeight + 16 + M.SearchHeight + 16 + M.TogglesHeight + 20;
        // The not-found notice sits where the list starts: a search shows one player at most.
        var message = Ui.Panel(root, "message", P.Live.WithAlpha(0.14f), 22).Element;
        // The width of -48 leaves 24 free on either side.
        message.Place(Anchor.StretchTop, 0, -listTop, -48, 88);
        var messageIcon = Ui.Icon(message, "icon", Icons.Search, P.Live);
        messageIcon.Element.Place(Anchor.Left, 28, 0, 40, 40);
        Ui.Label(message, "txtMessage", NotFoundText, 32, P.Live, TextAlign.Center).Element.Stretch(80, 0, 80, 0);
        message.SetActive(false);

        var list = Ui.ScrollView(root, "scrollFriends", vertical: true, spacing: 16, padding: new Padding(M.SidePadding, 0, M.SidePadding, 40));
        list.Element.Stretch(0, listTop, 0, 0);
        // The empty notice: the badge over a line of text, centred; a longer text wraps below it.
        var empty = Ui.Element(root, "emptyFriends").Stretch(48, listTop + 80, 48, 0);
        Ui.VerticalStack(empty, spacing: 30, grow: false);
        var badgeLine = Ui.Line(empty, "badgeLine", 180);
        badgeLine.ChildAlignment = TextAlign.Center;
        var emptyBadge = Ui.Panel(badgeLine.Element, "badge", P.Card, 90);
        // A decorative badge takes no touches.
        emptyBadge.RaycastTarget = false;
        emptyBadge.Element.SetSize(180, 180);
        Ui.Icon(emptyBadge.Element, "icon", Icons.Users, P.Line).Element.Stretch(40, 40, 40, 40);
        Ui.Text(empty, "txtNoFriends", "No friends yet: search a player ID to add one", 32, P.Secondary).Alignment = TextAlign.Top;
        empty.SetActive(false);

        // Items are built later, each for this page.
        FriendsScript? page = null;
        // The template's lambda captures the variable page, not its value at this moment. It is
        // null until this assignment ends, so an item instantiated while the script is being
        // constructed would get no page.
        page = root.Add(new FriendsScript
        {
            toggleAZ = az,
            toggleRating = rating,
            prefFriend = new Template<FriendsButtonScript>(p => Item(p, page)),
            Screen = screen,
            parent = list.Content!,
            inputFriend = input,
            loader = loader,
            message = message,
            emptyNotice = empty,
        });
        // The starting pair matches the level sort that OnFriendsCallBack applies. Toggle relies
        // on exactly one of the two being on, and setting them without notifying runs no sort on
        // the still empty list.
        rating.SetIsOnWithoutNotify(true);
        az.SetIsOnWithoutNotify(false);
        // Hidden until FriendsScript.openThisPage activates it.
        root.SetActive(false);
        return page;
    }

    /// <summary>One half of the sort pair: a segment whose highlight shows while it is on.</summary>
    private static Toggle SortToggle(Element row, string name, string text, int glyph, int index)
    {
        var e = Ui.Element(row, name);
        // Index 0 spans 0 to 0.5 of the row's width and index 1 spans 0.5 to 1, so the pair shares
        // it equally.
        e.SetAnchors(new(index / 2f, 0), new((index + 1) / 2f, 1));
        // Makes the segment 16 narrower and 16 lower than its half, which leaves a margin around
        // the highlight.
        e.SizeDelta = new(-16, -16);
        e.AnchoredPosition = default;
        var back = e.Add(new Panel
        {
            Color = P.Card,
            CornerRadius = 22,
        });
        // Created before the content, so the highlight is drawn behind the icon and the text.
        var check = Ui.Panel(e, "Checkmark", P.Accent, 22).Element.Stretch();
        var content = Ui.Element(e, "content").Stretch();
        var layout = Ui.HorizontalStack(content, spacing: 12, controlHeight: false);
        layout.ChildAlignment = TextAlign.Center;
        Ui.Icon(content, "icon", glyph, P.Secondary).Element.SetSize(34, 34);
        TournamentsView.FittedLabel(content, "label", text, 32, P.Text);
        var toggle = e.Add(new Toggle
        {
            TargetGraphic = back,
            Checkmark = check,
        });
        e.Add(new SegmentTint { toggle = toggle, content = content });
        return toggle;
    }

    /// <summary>Dark text on the highlighted segment, light on the plain one, whichever way the state changed.</summary>
    private sealed class SegmentTint : Behaviour
    {
        public required Toggle toggle { get; init; }
        public required Element content { get; init; }
        /// <summary>
        /// The state last painted. Null differs from both true and false, so the first Update
        /// paints whatever the toggle holds.
        /// </summary>
        private bool? _shown;

        /// <summary>
        /// Polls instead of listening, because Build and FriendsScript set the toggles without
        /// notifying and a listener would miss those changes.
        /// </summary>
        protected override void Update()
        {
            if (_shown == toggle.IsOn) return;
            _shown = toggle.IsOn;
            // Looks the labels and icons up at each change of state, so content added later is
            // tinted from the next change on.
            foreach (var label in content.GetAllInChildren<Label>()) label.Color = toggle.IsOn ? P.OnAccent : P.Text;
            foreach (var icon in content.GetAllInChildren<IconGlyph>()) icon.Color = toggle.IsOn ? P.OnAccent : P.Secondary;
        }
    }

    /// <summary>A player: avatar, name, id, level and its bar; expanded, the add or remove button below.</summary>
    public static FriendsButtonScript Item(Element parent, FriendsScript? page = null)
    {
        var back = Ui.Panel(parent, "friend", P.Card, P.CardRadius);
        var root = back.Element.SetSize(0, M.ItemHeight);
        // Clipping hides the add or remove button while the item is collapsed: at a height of 180
        // the button, which starts at 182, falls outside.
        root.ClipChildren = true;
        // The head keeps the collapsed height: the avatar, the text column (name, id and relation, the level bar) and the
        // level pill; the chevron sits in the corner the padding keeps free.
        var headRow = Ui.ListRow(root, "head", M.ItemHeight, new Padding(28, 28, 64, 28), spacing: 28, grow: false);
        headRow.ChildAlignment = TextAlign.TopLeft;
        var head = headRow.Element;
        head.Place(Anchor.StretchTop, 0, 0, 0, M.ItemHeight);
        // Draws nothing, but gives the head an area to tap, as the button added to it below has no
        // graphic of its own.
        head.Add<Image>().Color = Color32.Transparent;

        var enlarged = Ui.Panel(root, "imgEnlarged", P.Accent, 3).Element;
        // A strip 8 wide at the left edge, 60 shorter than the item, so it follows the height when
        // the item expands.
        enlarged.Place(Anchor.StretchLeft, 0, 0, 8, -60);
        enlarged.SetActive(false);

        var (avatar, picture) = TournamentsView.Avatar(head, "avatar", 124);
        avatar.SetSize(124, 124);
        headRow.Leading = avatar;
        var column = headRow.Column;
        column.Get<VerticalLayout>()!.Spacing = 8;
        var name = Ui.Label(column, "txtName", "", 40, P.Text);
        name.Element.SetSize(0, 54);
        // A long name is cut with an ellipsis, as the line has a fixed height of 54.
        name.Overflow = TextOverflow.Ellipsis;
        var pills = Ui.Line(column, "pills", 40, spacing: 18).Element;
        var idPill = Ui.Panel(pills, "idPill", P.Raised, 18);
        // The pills let touches through, so a tap on them still reaches the head.
        idPill.RaycastTarget = false;
        idPill.Element.SetSize(220, 40);
        Ui.Label(idPill.Element, "txtIdCaption", "ID", 24, P.Secondary).Element.Stretch(16, 0, 0, 0);
        var id = Ui.Label(idPill.Element, "txtID", "", 26, P.Text, TextAlign.Right);
        id.Element.Stretch(50, 0, 16, 0);
        // Where the two players stand when they are not (yet) friends.
        var relation = Ui.Label(pills, "txtRelation", "", 26, P.Accent);
        relation.Overflow = TextOverflow.Ellipsis;
        relation.Element.SetSize(330, 40);
        var bar = Ui.Line(column, "bar", 16).Element;
        var slider = Ui.Slider(bar, "slider", 0, P.BarBack, P.Positive);
        slider.Element.SetSize(480, 14);
        // The slider serves as a level display; the player can't drag it.
        slider.Interactable = false;
        // 180 less the padding of 28 above and below gives 124, the same height as the avatar.
        var levelSlot = headRow.SetTrailing("levelSlot", 180, M.ItemHeight - 56);
        var levelPill = Ui.Panel(levelSlot, "levelPill", P.Raised, 26);
        levelPill.RaycastTarget = false;
        levelPill.Element.SetSize(180, 60);
        Ui.Icon(levelPill.Element, "star", Icons.Star, P.Accent).Element.Place(Anchor.Left, 14, 0, 32, 32);
        var level = Ui.Label(levelPill.Element, "txtLevel", "", 28, P.Text, TextAlign.Center);
        level.Element.Stretch(46, 0, 10, 0);
        // Covers 16 to 56 from the right edge, within the 64 the head's padding keeps free.
        Ui.Icon(head, "chevron", Icons.ChevronDown, P.Secondary).Element.Place(Anchor.Right, -16, 0, 40, 40);

        var button = Ui.Button(root, "btnAddRemove", FriendsButtonScript.AddText, P.Positive, P.ButtonRadius, 34, P.OnAccent);
        // Starts 2 below the head and is 80 high, so it covers 182 to 262 and leaves 23 free at
        // the expanded height of 285.
        button.Element.Place(Anchor.StretchTop, 0, -(M.ItemHeight + 2), -56, 80);

        // The tap button sits on the head and not on the root, so the add or remove button below
        // it lies outside its area.
        var tap = head.Add(new Button
        {
            TargetGraphic = null,
        });
        // The script goes on the root, whose height covers head and button. Without a page
        // argument the item is built with page null.
        var script = root.Add(new FriendsButtonScript
        {
            btnItem = tap,
            page = page,
            imgProfile = picture,
            slider = slider,
            imgEnlarged = enlarged,
            txtName = name,
            txtID = id,
            txtLevel = level,
            txtRelation = relation,
            btnAddRemove = button,
            addFriendColor = P.Positive,
            removeFriendColor = P.Remove,
            thisRect = root,
        });
        return script;
    }
}
