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
        var header = Ui.Panel(root, "pageHeader", P.Card, P.CardRadius).Element;
        header.Place(Anchor.StretchTop, 0, -16, -48, SportBookPagesView.HeaderHeight - 16);
        var stripe = Ui.Panel(header, "accentStripe", P.Accent, 3);
        stripe.RaycastTarget = false;
        stripe.Element.Place(Anchor.BottomLeft, 32, 0, 140, 6);
        var badge = Ui.Panel(header, "sportBadge", P.Accent, 56);
        badge.Element.Place(Anchor.Left, 32, 0, 112, 112);
        Ui.Icon(badge.Element, "icon", Icons.SportGeneric, P.OnAccent).Element.Stretch(20, 20, 20, 20);
        Ui.Label(header, "txtAllSportsCaption", Caption, 30, P.Secondary).Element.Place(Anchor.TopLeft, 172, -54, 600, 44);
        Ui.Label(header, "txtAllSports", SportBookScript.TextAllSports, 56, P.Text).Element.Place(Anchor.TopLeft, 172, -100, 640, 72);
        var close = Ui.Button(header, "btnCloseAllSports", null, P.Raised, P.ButtonRadius);
        close.Element.Place(Anchor.Right, -32, 0, 104, 104);
        Ui.Icon(close.Element, "icon", Icons.Close, P.Text).Element.Stretch(24, 24, 24, 24);

        var scroll = Ui.ScrollView(root, "scrollAllSports", vertical: true, spacing: 18, padding: new Padding(24, 0, 24, 40));
        scroll.Element.Stretch(0, SportBookPagesView.HeaderHeight + 24, 0, 0);

        var script = root.Add(new AllSportsScript
        {
            parentSport = scroll.Content!,
            prefSport = new Template<AllSportsItem>(Row),
            btnClose = close,
        });
        root.SetActive(false);
        return script;
    }

    /// <summary>One sport: its picture in a disc, its name and the number of games.</summary>
    public static AllSportsItem Row(Element parent)
    {
        var root = Ui.Panel(parent, "sport", P.Card, P.CardRadius).Element.SetSize(0, RowHeight);
        var disc = Ui.Panel(root, "disc", P.Raised, 54);
        disc.RaycastTarget = false;
        disc.Element.Place(Anchor.Left, 24, 0, 108, 108);
        var icon = Ui.Icon(disc.Element, "imgIcon", Icons.SportGeneric, P.Accent);
        icon.Element.Stretch(22, 22, 22, 22);
        var name = Ui.Label(root, "txtName", "", 42, P.Text);
        name.Element.Stretch(160, 0, 250, 0);
        name.Overflow = TextOverflow.Ellipsis;
        var count = SportBookItemViews.CountPill(root, -84, 116, 56, 32);
        SportBookItemViews.Chevron(root);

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
