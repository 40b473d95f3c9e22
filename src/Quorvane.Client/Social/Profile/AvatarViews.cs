/*
 * Builds the three screens a player passes through to change the avatar, each as an element tree
 * with its script attached and its parts handed over. BuildUserPopUp offers camera or gallery,
 * BuildChooser lists picture files and takes a typed path, and BuildCropStage shows the picture
 * under a movable frame. The methods hold layout and starting state, while behaviour lies in the
 * scripts they return. Elements created later are drawn over earlier ones, so the order of
 * creation matters, above all on the crop stage.
 */
using Quorvane.Client.Skin;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.Social.Profile.ProfilePalette;

namespace Quorvane.Client.Social.Profile;

using Ui = Quorvane.Ui.UI;

/// <summary>The avatar screens: the source popup, the picture chooser and the crop stage.</summary>
public static class AvatarViews
{
    /// <summary>
    /// Returns the popup inactive. A null root throws before anything is built.
    /// </summary>
    public static UserPopUp BuildUserPopUp(Element root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var popup = Ui.Panel(root, "userPopUp", P.Dim).Element.Stretch();
        var card = Ui.Panel(popup, "_avatarConfigPanel", P.Card, P.CardRadius).Element;
        // The height is passed as 0, so it has to come from the stack added next, which lets the
        // card grow with its rows.
        card.Place(Anchor.Bottom, 0, 40, 1000, 0);
        Ui.VerticalStack(card, spacing: 24, padding: new Padding(48, 48, 48, 48));
        var head = Ui.ListRow(card, "head", 150, spacing: 32);
        head.Column.Get<VerticalLayout>()!.Spacing = 9;
        // A radius of 70 on a square of 140 gives a circle; the avatar image repeats it so that
        // its corners don't stick out.
        var holder = Ui.Panel(head.SetLeading("avatarSlot", 140, 140), "avatarHolder", P.Raised, 70).Element.Stretch();
        var emblem = Ui.Icon(holder, "emblem", Icons.User, P.Secondary);
        emblem.Element.Stretch(28, 28, 28, 28);
        // Starts without a picture and fully transparent, so the emblem created before it shows
        // through. The slot bound below gets both, the image and the emblem it stands in for.
        var avatar = Ui.Image(holder, "_avatarImage", null, P.Raised.WithAlpha(0));
        avatar.CornerRadius = 70;
        avatar.Element.Stretch();
        holder.Add<State.RoundedPictureSlot>().Bind(avatar, emblem.Element);
        head.AddText("txtTitle", "Profile picture", 48, P.Text);
        head.AddText("txtSubtitle", "Choose where your new avatar comes from", 30, P.Secondary);
        var camera = Choice(card, "_getFromNativeCamera", ProfileIcons.Camera, "Take a photo");
        var gallery = Choice(card, "_getFromNativeGalery", ProfileIcons.Gallery, "Choose a picture");
        var close = Ui.Button(card, "btnCloseUserPopUp", "Cancel", P.Raised, P.ButtonRadius, 40, P.Secondary);
        close.Element.SetSize(0, 112);

        var script = popup.Add(new UserPopUp
        {
            _getFromNativeCamera = camera,
            _getFromNativeGalery = gallery,
            _avatarConfigPanel = card,
            _avatarImage = avatar,
            btnClose = close,
        });
        // Turns the dimmed backdrop into a button of its own, so a tap beside the card closes the
        // popup. It comes after the script because it needs the script's Close method.
        popup.Add<Button>().OnClick.Set(script.Close);
        popup.SetActive(false);
        return script;
    }

    /// <summary>A source to choose: the icon disc, the text (it wraps and grows the row) and the chevron.</summary>
    private static Button Choice(Element card, string name, int glyph, string text)
    {
        var row = Ui.ListRow(card, name, 132, new Padding(28, 0, 28, 0), spacing: 32);
        var back = row.Element.Add<Panel>();
        back.Color = P.Raised;
        back.CornerRadius = P.ButtonRadius;
        // The button sits on the row itself with the row's panel as its graphic, so the whole row
        // can be pressed and not just the text.
        var b = row.Element.Add(new Button
        {
            TargetGraphic = back,
        });
        // The accent colour at 16 % makes a pale disc on which the icon in full accent stands out.
        var disc = Ui.Panel(row.SetLeading("disc", 80, 80), "back", P.Accent.WithAlpha(0.16f), 40).Element.Stretch();
        Ui.Icon(disc, "icon", glyph, P.Accent).Element.Stretch(16, 16, 16, 16);
        row.AddText("txtChoice", text, 42, P.Text);
        var chevron = Ui.Icon(row.Element, "chevron", Icons.ChevronRight, P.Secondary).Element.SetSize(56, 56);
        // Creating the chevron under the row is not enough; this assignment makes it the row's
        // trailing part.
        row.Trailing = chevron;
        return b;
    }

    /// <summary>
    /// Used twice, as the label's first text and as the chooser's hintText, so the label starts
    /// with the same words the script holds.
    /// </summary>
    public const string ChooserHint = "PNG or JPEG · or drop a picture onto the window";

    /// <summary>
    /// Returns the chooser inactive. Its title, folder line and file list start empty and are left
    /// to the script.
    /// </summary>
    public static PictureChooser BuildChooser(Element root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var panel = Ui.Panel(root, "pictureChooser", P.Background).Element.Stretch();
        var header = Ui.Panel(panel, "chooserHeader", P.Card, P.CardRadius).Element;
        // The height of 300 is the sum of what the stack holds: padding 40, title over hint 64 +
        // 40, gap 20, path row 100, padding 36. A taller part needs a larger header, and then the
        // fixed positions of the folder row and the list must move too.
        header.Place(Anchor.StretchTop, 0, -24, -48, 300);
        // Two rows in the header's padding: the disc, title and hint with the cancel button; then the path field and Open.
        Ui.VerticalStack(header, spacing: 20, padding: new Padding(36, 40, 32, 36), grow: false);
        var top = Ui.ListRow(header, "titleRow", 96, spacing: 24);
        top.ChildAlignment = TextAlign.TopLeft;
        top.Column.Get<VerticalLayout>()!.Spacing = 0;
        var disc = Ui.Panel(top.SetLeading("disc", 96, 96), "back", P.Accent.WithAlpha(0.16f), 48).Element.Stretch();
        Ui.Icon(disc, "icon", ProfileIcons.Gallery, P.Accent).Element.Stretch(20, 20, 20, 20);
        var title = Ui.Label(top.Column, "txtTitle", "", 50, P.Text);
        title.Element.SetSize(0, 64);
        var hint = Ui.Label(top.Column, "txtHint", ChooserHint, 28, P.Secondary);
        // The line has a fixed height, so a text too long for it ends in an ellipsis.
        hint.Overflow = TextOverflow.Ellipsis;
        hint.Element.SetSize(0, 40);
        var cancel = Ui.Button(top.Element, "btnCancelChooser", null, P.Raised, P.ButtonRadius);
        cancel.Element.SetSize(96, 96);
        top.Trailing = cancel.Element;
        Ui.Icon(cancel.Element, "icon", Icons.Close, P.Text).Element.Stretch(22, 22, 22, 22);
        // The extra 4 on the right adds to the header's 32, so the Open button ends 36 from the
        // edge, as far in as the row starts on the left.
        var pathRow = Ui.ListRow(header, "pathRow", 100, new Padding(0, 0, 4, 0), spacing: 20);
        var input = Ui.InputField(pathRow.Column, "inputPicturePath", "Type the path of a picture", 34);
        input.Element.SetSize(0, 100);
        input.CharacterLimit = 1024;
        var open = Ui.Button(pathRow.Element, "btnOpenPath", "Open", P.Accent, P.ButtonRadius, 38, P.OnAccent);
        open.Element.SetSize(200, 100);
        pathRow.Trailing = open.Element;

        var folderRow = Ui.ListRow(panel, "folderRow", 50, spacing: 16, grow: false);
        // The header ends at 24 + 300 = 324, so 344 leaves a gap of 20. The row then reaches 394,
        // and the list below starts at 410.
        folderRow.Element.Place(Anchor.StretchTop, 0, -344, -96, 50);
        Ui.Icon(folderRow.SetLeading("iconSlot", 44, 44), "icon", ProfileIcons.Folder, P.Secondary).Element.Stretch();
        var folder = Ui.Label(folderRow.Column, "txtFolder", "", 30, P.Secondary);
        folder.Element.SetSize(0, 40);
        folder.Overflow = TextOverflow.Ellipsis;

        var scroll = Ui.ScrollView(panel, "scrollPictures", vertical: true, spacing: 16, padding: new Padding(24, 0, 24, 40));
        scroll.Element.Stretch(0, 410, 0, 0);
        // Belongs to the panel and not to the scroll content, so it keeps its place and is not
        // laid out among the file items.
        var empty = Ui.Label(panel, "txtNoPictures", "No pictures in this folder.\nType a path above, or drop a picture onto the window.", 34, P.Secondary, TextAlign.Center);
        empty.Wrap = true;
        empty.Element.Place(Anchor.Top, 0, -520, 900, 120);

        // The hint's two colours go along with its text, so the script can tell a refusal from the
        // plain hint without knowing the palette.
        var script = panel.Add(new PictureChooser
        {
            txtTitle = title,
            txtFolder = folder,
            txtEmpty = empty,
            txtHint = hint,
            hintText = ChooserHint,
            hintColor = P.Secondary,
            refusalColor = P.Live,
            inputPath = input,
            btnOpenPath = open,
            btnCancel = cancel,
            parentFiles = scroll.Content!,
            prefFile = new Template<PictureFileButton>(FileItem),
        });
        panel.SetActive(false);
        return script;
    }

    /// <summary>
    /// Serves as the factory of the chooser's template; name and info stay empty until the item is
    /// given a file.
    /// </summary>
    private static PictureFileButton FileItem(Element parent)
    {
        // A file: the picture disc, then its name over its size; the right padding keeps the name clear of the edge.
        var row = Ui.ListRow(parent, "pictureFile", 132, new Padding(24, 0, 76, 0), spacing: 28);
        var back = row.Element.Add<Panel>();
        back.Color = P.Card;
        back.CornerRadius = P.ButtonRadius;
        var disc = Ui.Panel(row.SetLeading("disc", 84, 84), "back", P.Raised, 20).Element.Stretch();
        Ui.Icon(disc, "icon", ProfileIcons.Picture, P.Gem).Element.Stretch(16, 16, 16, 16);
        var name = Ui.Label(row.Column, "txtName", "", 38, P.Text);
        name.Element.SetSize(0, 50);
        name.Overflow = TextOverflow.Ellipsis;
        var info = Ui.Label(row.Column, "txtInfo", "", 28, P.Secondary);
        info.Element.SetSize(0, 36);
        var item = back.Element.Add(new PictureFileButton
        {
            txtName = name,
            txtInfo = info,
            button = back.Element.Add<Button>(),
        });
        // The button was added without an initializer, so its graphic is set here, once the item
        // exists.
        item.button.TargetGraphic = back;
        return item;
    }

    /// <summary>
    /// Builds from back to front: background, picture, dimmers, frame, then the two bars, so the
    /// bars stay visible and usable where the frame reaches under them. The stage is returned
    /// active, whereas the popup and the chooser come back inactive.
    /// </summary>
    public static ImageResizer BuildCropStage(Element root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var stage = Ui.Element(root, "imageResizer").Stretch();
        // Opaque black over the full stage, so nothing behind shows beside a picture that doesn't
        // fill it.
        var background = Ui.Image(stage, "ImgBackground", null, new Color32(0, 0, 0, 255));
        background.Element.Stretch();
        var picture = Ui.Image(stage, "_imgRectTransform", null, Color32.White);
        // Picture, dimmers and outline take no touches, which leaves them to the frame and the
        // background.
        picture.RaycastTarget = false;
        // A centred square as wide as the canvas is just the starting size; the script receives
        // the image and can fit it to the real proportions.
        picture.Element.Place(Anchor.Center, 0, 0, Metrics.CanvasWidth, Metrics.CanvasWidth);

        // Four strips, one for each side of a rectangular frame. They start with no size and dim
        // nothing until the script places them from the bottom left corner.
        var dimmers = new Element[4];
        for (var i = 0; i < 4; i++)
        {
            var d = Ui.Panel(stage, "dim" + i, new Color32(0, 0, 0, 150));
            d.RaycastTarget = false;
            dimmers[i] = d.Element.Place(Anchor.BottomLeft, 0, 0, 0, 0);
        }

        // Two percent white is practically invisible, yet gives the frame a surface to grab, while
        // the visible border comes from the separate outline.
        var frameElement = Ui.Panel(stage, "cropFrame", Color32.White.WithAlpha(0.02f)).Element;
        frameElement.Place(Anchor.Center, 0, 0, 600, 600);
        // Stretched over the frame, so the border follows when the frame changes size; the fill is
        // fully transparent.
        var outline = Ui.Panel(frameElement, "frameOutline", Color32.White.WithAlpha(0));
        outline.OutlineWidth = 6;
        outline.OutlineColor = P.Accent;
        outline.RaycastTarget = false;
        outline.Element.Stretch();
        var frame = frameElement.Add<CropFrame>();

        var top = Ui.Panel(stage, "cropTop", P.Background.WithAlpha(0.86f)).Element;
        top.Place(Anchor.StretchTop, 0, 0, 0, 200);
        var cancel = Ui.Button(top, "btnCancelCrop", null, P.Raised, P.ButtonRadius);
        // The button covers 40 to 150 from the left and the title starts at 170. The title's right
        // inset is also 170, which keeps it centred, and both sit 10 lower than the bar's middle.
        cancel.Element.Place(Anchor.Left, 40, -10, 110, 110);
        Ui.Icon(cancel.Element, "icon", Icons.Close, P.Text).Element.Stretch(26, 26, 26, 26);
        Ui.Label(top, "txtCropTitle", "Move and zoom the frame", 44, P.Text, TextAlign.Center).Element.Stretch(170, 10, 170, -10);

        var bottom = Ui.Panel(stage, "cropBottom", P.Background.WithAlpha(0.86f)).Element;
        bottom.Place(Anchor.StretchBottom, 0, 0, 0, 240);
        // The controls are placed by hand from the left: zoom out covers 40 to 150, zoom in 170 to
        // 280, the shape toggle 316 to 426.
        var zoomOut = RoundButton(bottom, "btnZoomOut", ProfileIcons.ZoomOut, 40);
        var zoomIn = RoundButton(bottom, "btnZoomIn", ProfileIcons.ZoomIn, 170);
        // Starts on, which has to agree with the circle icon created below: the listener swaps the
        // glyph on a change and doesn't run for the starting value.
        var round = Ui.Toggle(bottom, "toggleRound", true, P.Raised, P.Accent.WithAlpha(0.18f));
        round.Element.Place(Anchor.Left, 316, 0, 110, 110);
        if (round.Element.Get<Panel>() is { } box) box.CornerRadius = 55;
        if (round.Checkmark?.Get<Panel>() is { } mark)
        {
            mark.CornerRadius = 43;
            // The mark lies over the box, so it lets touches through to it.
            mark.RaycastTarget = false;
        }
        var shapeIcon = Ui.Icon(round.Element, "icon", ProfileIcons.Circle, P.Accent);
        shapeIcon.Element.Stretch(26, 26, 26, 26);
        round.OnValueChanged.AddListener(on => shapeIcon.Glyph = on ? ProfileIcons.Circle : ProfileIcons.Square);
        var confirm = Ui.Button(bottom, "btnConfirmCrop", "Use picture", P.Accent, P.ButtonRadius, 40, P.OnAccent);
        confirm.Element.Place(Anchor.Right, -40, 0, 400, 120);
        Ui.Icon(confirm.Element, "icon", Icons.Check, P.OnAccent).Element.Place(Anchor.Left, 24, 0, 56, 56);
        // Finds the button's label by its element name and insets it by 70 on the left to make
        // room for the check icon. If no child has that name, the label simply keeps its place.
        confirm.Element.Find("Text")?.Stretch(70, 0, 0, 0);

        var script = stage.Add(new ImageResizer
        {
            _imgRectTransform = picture,
            ImgBackground = background,
            frame = frame,
            frameOutline = outline,
            dimmers = dimmers,
            btnConfirm = confirm,
            btnCancel = cancel,
            btnZoomIn = zoomIn,
            btnZoomOut = zoomOut,
            toggleRound = round,
        });
        return script;
    }

    /// <summary>
    /// The radius of 55 is half the fixed size of 110, which makes the button a circle; x is its
    /// distance from the parent's left edge.
    /// </summary>
    private static Button RoundButton(Element parent, string name, int glyph, float x)
    {
        var b = Ui.Button(parent, name, null, P.Raised, 55);
        b.Element.Place(Anchor.Left, x, 0, 110, 110);
        Ui.Icon(b.Element, "icon", glyph, P.Text).Element.Stretch(26, 26, 26, 26);
        return b;
    }
}
