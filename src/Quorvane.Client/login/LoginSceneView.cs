/*
 * Builds the login and registration screen as a tree of elements under one root. Build lays out
 * the background, the brand, the form card and the footer, then the full-screen covers and popups,
 * and last adds the scripts to the root and hands LoginRegisterScript the controls it works on.
 * The helpers each make one piece and return it where Build has to wire it. StartupOverlay differs
 * in that it adds and fills its own MenuScript. The menu scene reuses Brand for its title.
 */
using System.Numerics;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.Login.LoginPalette;

namespace Quorvane.Client.Login;

using Ui = Quorvane.Ui.UI;

/// <summary>The screen definition of "LoginScene": the form, its popups and the start-up overlay.</summary>
public static class LoginSceneView
{
    /// <summary>Builds the scene under <paramref name="root"/> and binds its controllers.</summary>
    public static LoginRegisterScript Build(Element root)
    {
        Ui.Panel(root, "background", P.Background).Element.Stretch();
        Decorations(root);

        var back = IconButton(root, "btnBack", Icons.ChevronLeft);
        back.Element.Place(Anchor.TopLeft, 40, -56, 104, 104);

        Brand(root, top: 170, tile: 210);

        var card = Ui.Panel(root, "card", P.Card, P.CardRadius).Element;
        // Only the width is fixed here. The stack takes its rows in the order they are created
        // below, and each row brings its own height, such as 124 for a field.
        card.Place(Anchor.Top, 0, -720, 960, 0);
        Ui.VerticalStack(card, spacing: 30, padding: new Padding(56, 60, 56, 56));

        var inputLogin = Field(card, "inputLogin", "Login", Icons.User);
        var inputNickname = Field(card, "inputNickname", "Nickname", Icons.Star);
        var inputPassword = Field(card, "inputPassword", "Password", Icons.Lock);
        var eye = IconButton(inputPassword.Element, "btnEye", Icons.Eye, P.Raised);
        eye.Element.Place(Anchor.Right, -12, 0, 100, 100);
        // Widens the right inset that Field set from 32 to 120, so that a long password ends
        // before the eye button: that is 100 wide and 12 from the edge, 112 in all, which leaves a
        // gap of 8.
        inputPassword.Element.Find("Text")!.Stretch(104, 0, 120, 0);
        inputPassword.Element.Find("Placeholder")!.Stretch(104, 0, 120, 0);

        var wrong = new Element("wrongNameOrPassword", card).SetSize(0, 60);
        Ui.Icon(wrong, "icon", Icons.Close, P.Live).Element.Place(Anchor.Left, 8, 0, 48, 48);
        Ui.Label(wrong, "text", "Wrong login or password", 36, P.Live).Element.Stretch(72, 0, 0, 0);

        var termsRow = new Element("termsRow", card).SetSize(0, 76);
        var terms = Ui.Toggle(termsRow, "toggleTermsOfService", false, P.Raised, P.Accent);
        terms.Element.Place(Anchor.Left, 0, 0, 68, 68);
        Ui.Icon(terms.Checkmark!, "tick", Icons.Check, P.OnAccent).Element.Stretch(-6, -6, -6, -6);
        var termsText = Ui.Label(termsRow, "txtTerms", "I agree to the <color=#FFE107>Terms of Service</color>", 36, P.Secondary);
        termsText.Element.Stretch(96, 0, 0, 0);

        var login = Ui.Button(card, "_loginButton", "Login", P.Accent, P.ButtonRadius, 50, P.OnAccent);
        login.Element.SetSize(0, 132);
        // The label is looked up by its default name and then renamed, so a later Find("Text") on
        // this button would no longer match it.
        var txtButton = login.Element.Find("Text")!.Get<Label>()!;
        txtButton.Element.Name = "txtButton";

        var or = Ui.Button(card, "btnOr", "or Register", Color32.Transparent, 0, 40, P.Accent);
        or.Element.SetSize(0, 72);
        var txtOr = or.Element.Find("Text")!.Get<Label>()!;
        txtOr.Element.Name = "txtOr";

        Divider(card);

        var row = new Element("socialRow", card).SetSize(0, 124);
        var guest = SocialButton(row, "_guestLoginButton", "Guest", P.Raised, Icons.User, null);
        // Each button gets half of the row, then gives up 14 in width and moves 7 outwards. The
        // outer edges stay on the row's ends and a gap of 28 is left in the middle.
        guest.Element.SetAnchors(new Vector2(0, 0), new Vector2(0.5f, 1));
        var facebook = SocialButton(row, "_facebookLoginButton", "Facebook", P.Facebook, 0, "f");
        facebook.Element.SetAnchors(new Vector2(0.5f, 0), new Vector2(1, 1));
        facebook.Element.SizeDelta = new Vector2(-14, 0);
        facebook.Element.AnchoredPosition = new Vector2(7, 0);
        guest.Element.SizeDelta = new Vector2(-14, 0);
        guest.Element.AnchoredPosition = new Vector2(-7, 0);

        var footer = Ui.Label(root, "txtFooter", "Free to play  ·  virtual chips only  ·  no real money", 30, P.Secondary, TextAlign.Center);
        footer.Element.Place(Anchor.StretchBottom, 0, 56, 0, 60);

        // Siblings made later are drawn over earlier ones, so the covers come after the form, and
        // the popups after the covers to stay visible on top of them.
        var panelLoading = LoadingCover(root);
        var overlay = StartupOverlay(root);
        var popup = InformationPopupView.Build(root, "infoPopup");
        var consent = FacebookConsentView.Build(root);

        var facebookStep = root.Add<FacebookLoginScript>();
        var screen = root.Add<LoginRegisterScript>();
        screen.inputLogin = inputLogin;
        screen.inputPassword = inputPassword;
        screen.inputNickname = inputNickname;
        screen.txtUserName = inputNickname.TextComponent;
        screen.toggleTermsOfService = terms;
        screen._loginButton = login;
        screen._guestLoginButton = guest;
        screen._facebookLoginButton = facebook;
        screen.btnOr = or;
        screen.btnEye = eye;
        screen.imgEye = eye.Element.GetInChildren<IconGlyph>(true);
        screen.btnBack = back;
        screen.txtButton = txtButton;
        screen.txtOr = txtOr;
        screen.wrongNameOrPassword = wrong;
        screen.panelLoading = panelLoading;
        screen.infoPopup = popup;
        screen._facebookLoginScript = facebookStep;
        _ = overlay;
        _ = consent;
        return screen;
    }

    // Soft accent glows and a pitch line behind the content.
    private static void Decorations(Element root)
    {
        // A panel turns into a disc when its radius is half its side: 460 for 920 here, 360 for
        // 720 and 300 for 600 below.
        var glow = Ui.Panel(root, "glowTop", P.Accent.WithAlpha(0.07f), 460).Element;
        glow.Place(Anchor.Top, 0, 140, 920, 920);
        var glow2 = Ui.Panel(root, "glowSide", P.Facebook.WithAlpha(0.08f), 360).Element;
        glow2.Place(Anchor.BottomRight, 260, -220, 720, 720);
        var glow3 = Ui.Panel(root, "glowLeft", P.Live.WithAlpha(0.05f), 300).Element;
        glow3.Place(Anchor.Left, -300, -260, 600, 600);
    }

    /// <summary>The logo tile, the title and the tagline, from <paramref name="top"/> down.</summary>
    internal static void Brand(Element parent, float top, float tile)
    {
        // The ring is 36 larger than the tile and starts 18 higher, so it shows 18 on every side.
        // With top 170 and tile 210 it starts at 152 and is 246 wide. Offsets are negated because
        // y grows upward while top is counted downward.
        var ring = Ui.Panel(parent, "logoRing", P.Accent.WithAlpha(0.18f), tile * 0.34f).Element;
        ring.Place(Anchor.Top, 0, -(top - 18), tile + 36, tile + 36);
        var logo = Ui.Panel(parent, "logo", P.Accent, tile * 0.28f).Element;
        logo.Place(Anchor.Top, 0, -top, tile, tile);
        Ui.Icon(logo, "logoIcon", Icons.Trophy, P.OnAccent).Element.Stretch(tile * 0.2f, tile * 0.2f, tile * 0.2f, tile * 0.2f);
        var title = Ui.Label(parent, "txtTitle", "Quorvane", 112, P.Text, TextAlign.Center);
        // For top 170 and tile 210 the title runs from 420 to 550 and the tagline from 556 to 612,
        // clear of the card that Build starts at 720.
        title.Element.Place(Anchor.StretchTop, 0, -(top + tile + 40), -80, 130);
        var tagline = Ui.Label(parent, "txtTagline", "Bet virtual chips on real sports", 40, P.Secondary, TextAlign.Center);
        tagline.Element.Place(Anchor.StretchTop, 0, -(top + tile + 176), -80, 56);
    }

    private static InputField Field(Element parent, string name, string placeholder, int icon)
    {
        var field = Ui.InputField(parent, name, placeholder, 42);
        field.Element.SetSize(0, 124);
        var bg = field.Element.Get<Panel>()!;
        bg.Color = P.Raised;
        bg.CornerRadius = P.ButtonRadius;
        Ui.Icon(field.Element, "icon", icon, P.Secondary).Element.Place(Anchor.Left, 32, 0, 52, 52);
        // Both texts share the same insets, so typing starts where the placeholder stood. The icon
        // ends at 84 (32 + 52), which leaves 20 before the text.
        field.Element.Find("Text")!.Stretch(104, 0, 32, 0);
        field.Element.Find("Placeholder")!.Stretch(104, 0, 32, 0);
        return field;
    }

    /// <summary>
    /// The glyph is inset by 22 on each side and so follows the button's size: 60 in a button of
    /// 104, 56 in one of 100.
    /// </summary>
    internal static Button IconButton(Element parent, string name, int glyph, Color32? color = null)
    {
        var b = Ui.Button(parent, name, null, color ?? P.Card, P.ButtonRadius);
        Ui.Icon(b.Element, "icon", glyph, P.Text).Element.Stretch(22, 22, 22, 22);
        return b;
    }

    /// <summary>
    /// A letter takes precedence: when it is given, the glyph is ignored and the badge is solid
    /// white instead of a faint tint. The Facebook button can therefore pass 0 as its glyph.
    /// </summary>
    private static Button SocialButton(Element parent, string name, string text, Color32 color, int glyph, string? letter)
    {
        var b = Ui.Button(parent, name, null, color, P.ButtonRadius);
        var badge = Ui.Panel(b.Element, "badge", Color32.White.WithAlpha(letter != null ? 1f : 0.1f), 30).Element;
        badge.Place(Anchor.Left, 30, 0, 64, 64);
        if (letter != null) Ui.Label(badge, "letter", letter, 52, P.Facebook, TextAlign.Center).Element.Stretch(0, -4, 0, 4);
        else Ui.Icon(badge, "icon", glyph, P.Text).Element.Stretch(10, 10, 10, 10);
        Ui.Label(b.Element, "Text", text, 40, P.Text, TextAlign.Center).Element.Stretch(84, 0, 12, 0);
        return b;
    }

    private static void Divider(Element card)
    {
        var row = new Element("divider", card).SetSize(0, 48);
        // Each line spans its half of the row less 80 and is shifted 40 outwards, so the two stop
        // 80 short of the middle on either side, leaving 160 for the text.
        Ui.Panel(row, "lineLeft", P.Raised).Element.SetAnchors(new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f)).SetSize(-80, 3).SetPos(-40, 0);
        Ui.Panel(row, "lineRight", P.Raised).Element.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(1, 0.5f)).SetSize(-80, 3).SetPos(40, 0);
        Ui.Label(row, "txtDivider", "or play as", 32, P.Secondary, TextAlign.Center).Element.Stretch();
    }

    private static Element LoadingCover(Element root)
    {
        var cover = Ui.Panel(root, "panelLoading", P.Background).Element.Stretch();
        // Same position and size as in StartupOverlay, so the logo stays in place when one cover
        // gives way to the other.
        Brand(cover, top: 520, tile: 210);
        Animations.Spinner(cover, "spinner", 120).Element.Place(Anchor.Bottom, 0, 380, 120, 120);
        Ui.Label(cover, "txtLoading", "Loading the sportsbook…", 40, P.Secondary, TextAlign.Center).Element.Place(Anchor.StretchBottom, 0, 280, 0, 60);
        return cover;
    }

    private static MenuScript StartupOverlay(Element root)
    {
        var overlay = Ui.Panel(root, "overlay", P.Background).Element.Stretch();
        Brand(overlay, top: 520, tile: 210);

        var bar = Ui.Panel(overlay, "progressBack", P.Raised, 14).Element;
        bar.Place(Anchor.Bottom, 0, 420, 720, 28);
        // The image covers the whole bar and FillAmount sets how much of it shows, so progress
        // needs no resizing. Its radius of 14 is half the bar's height of 28, which rounds the
        // ends.
        var fill = Ui.Image(bar, "imgLoad", null, P.Accent);
        fill.Element.Stretch();
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.CornerRadius = 14;
        var percent = Ui.Label(overlay, "txtPercent", "0%", 44, P.Text, TextAlign.Center);
        percent.Element.Place(Anchor.StretchBottom, 0, 470, 0, 64);

        var connect = new Element("skeletonConnect", overlay);
        connect.Place(Anchor.StretchBottom, 0, 200, 0, 180);
        Animations.Spinner(connect, "spinner", 96).Element.Place(Anchor.Top, 0, 0, 96, 96);
        Ui.Label(connect, "txtConnecting", "Connecting to the game…", 36, P.Secondary, TextAlign.Center).Element.Place(Anchor.StretchBottom, 0, 0, 0, 56);

        var error = Ui.Label(overlay, "txtError", "", 36, P.Live, TextAlign.Center);
        error.Element.Place(Anchor.StretchBottom, 0, 140, -120, 56);

        var script = overlay.Add<MenuScript>();
        script.imgLoad = fill;
        script.txtPercent = percent;
        script.txtError = error.Element;
        script.skeletonConnect = connect;
        return script;
    }
}
