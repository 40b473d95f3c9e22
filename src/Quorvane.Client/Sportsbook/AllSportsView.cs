/*
 * Builds the hidden all-sports page and the rows that fill it. Build lays out the header and the
 * scroll area and hands the scroll content, the close button and the Row method to an
 * AllSportsScript. Its Open later makes one row per sport through that template and shows the
 * page.
 */
using Quorvane.Client.Skin;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.Sportsbook.SportsbookPalette;

namespace Quorvane.Client.Sportsbook;

using Ui = Quorvane.Ui.UI;

/// <summary>The list of every sport the service offers, opened by "All sports" over the sportsbook tab.</summary>
public static class AllSportsView
{
    public const string Caption = "EVERY SPORT";
    public const float RowHeight = 150;

    public static AllSportsScript Build(Element parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Ui.Panel(parent, "allSportsPage", P.Background).Element.Stretch();
        var header = SportBookPagesView.Header(root);
        var badge = Ui.Panel(header.SetLeading("sportBadgeSlot", 112, 112), "sportBadge", P.Accent, 56);
        badge.Element.Stretch();
        Ui.Icon(badge.Element, "icon", Icons.SportGeneric, P.OnAccent).Element.Stretch(20, 20, 20, 20);
        Ui.Label(header.Column, "txtAllSportsCaption", Caption, 30, P.Secondary).Element.SetSize(0, 44);
        Ui.Label(header.Column, "txtAllSports", SportBookScript.TextAllSports, 56, P.Text).Element.SetSize(0, 72);
        var close = Ui.Button(header.SetTrailing("closeSlot", 104, 104), "btnCloseAllSports", null, P.Raised, P.ButtonRadius);
        close.Element.Stretch();
        Ui.Icon(close.Element, "icon", Icons.Close, P.Text).Element.Stretch(24, 24, 24, 24);

        var scroll = Ui.ScrollView(root, "scrollAllSports", vertical: true, spacing: 18, padding: new Padding(24, 0, 24, 40));
        // The top inset keeps the list 24 units below the header, which is a sibling and not part
        // of the scrolled content.
        scroll.Element.Stretch(0, SportBookPagesView.HeaderHeight + 24, 0, 0);

        // Row is passed as a method, so the template can build a fresh row under the list for each
        // sport.
        var script = root.Add(new AllSportsScript
        {
            parentSport = scroll.Content!,
            prefSport = new Template<AllSportsItem>(Row),
            btnClose = close,
        });
        // The page waits hidden until the script's Open activates it.
        root.SetActive(false);
        return script;
    }

    /// <summary>One sport: its picture in a disc, its name and the number of games.</summary>
    public static AllSportsItem Row(Element parent)
    {
        var row = SportBookItemViews.CardRow(parent, "sport", RowHeight, spacing: 28);
        var root = row.Element;
        var disc = Ui.Panel(row.SetLeading("discSlot", 108, 108), "disc", P.Raised, 54);
        // Leaves presses on the disc to the button on the row.
        disc.RaycastTarget = false;
        disc.Element.Stretch();
        // The generic glyph is a placeholder until the item's Set puts in the sport's own.
        var icon = Ui.Icon(disc.Element, "imgIcon", Icons.SportGeneric, P.Accent);
        icon.Element.Stretch(22, 22, 22, 22);
        var name = Ui.Label(row.Column, "txtName", "", 42, P.Text);
        name.Element.SetSize(0, 60);
        name.Overflow = TextOverflow.Ellipsis;
        // The count, then the chevron.
        var end = Ui.Element(root, "end").SetSize(0, 56);
        // Heights are not controlled by the stack, so the pill keeps its 56 and the chevron its
        // 52.
        Ui.HorizontalStack(end, spacing: 12, grow: true, controlHeight: false).ChildAlignment = TextAlign.Left;
        var count = SportBookItemViews.Pill(end, 116, 56, 32);
        Ui.Icon(end, "chevron", Icons.ChevronRight, P.Secondary).Element.SetSize(52, 52);
        row.Trailing = end;

        // The initialiser runs before the outer Add, so the Button is on the row before the item
        // that refers to it.
        var item = root.Add(new AllSportsItem
        {
            imgIcon = icon,
            txtName = name,
            txtCount = count,
            button = root.Add<Button>(),
        });
        return item;
    }
}
