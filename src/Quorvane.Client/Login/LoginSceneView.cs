/*
 * Builds the login scene as a tree of elements in code and hands the live parts to
 * LoginRegisterScript, which holds the behaviour. Build runs from back to front: backdrop, brand
 * and form card first, then the error banner, terms page, loading cover, start-up overlay and
 * popups, because later siblings draw over earlier ones. The private and internal helpers each add
 * one piece under a given parent; Backdrop and Brand serve the form and both full-screen covers.
 * Positions are fixed numbers with y pointing up, so a distance down from a top anchor is
 * negative, and moving one block means rechecking its neighbours.
 */
using Quorvane.Client.Skin;
using Quorvane.Client.State;
using System.Numerics;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.Login.LoginPalette;
using W = Quorvane.Client.Login.LoginWidgets;

namespace Quorvane.Client.Login;

using Ui = Quorvane.Ui.UI;

/// <summary>The screen definition of "LoginScene": the form, its popups and the start-up overlay.</summary>
public static class LoginSceneView
{
    /// <summary>Builds the scene under <paramref name="root"/> and binds its controllers to <paramref name="session"/> (default: the current one).</summary>
    public static LoginRegisterScript Build(Element root, ClientSession? session = null)
    {
        Backdrop(root, glowCentre: 270);

        var back = IconButton(root, "btnBack", Icons.ChevronLeft);
        back.Element.Place(Anchor.TopLeft, 40, -56, 104, 104);

        // The vertical positions depend on each other: the tagline ends at 160 + 200 + 176 + 56 =
        // 592, the pill spans 616 to 688 and the card starts at 720. A taller brand block needs
        // the later two moved by hand.
        Brand(root, top: 160, tile: 200);
        BonusPill(root, top: 616);

        var card = Card(root, "card", top: 720, width: 960, padding: new Padding(52, 50, 52, 46), spacing: 22);

        var inputLogin = Field(card, "inputLogin", "Login", Icons.User);
        // Sits between login and password in the stack, but Awake hides it; OrClick shows it only
        // in registration mode.
        var inputNickname = Field(card, "inputNickname", "Nickname", Icons.Star);
        var inputPassword = Field(card, "inputPassword", "Password", Icons.Lock);
        // An explicit transparent colour is needed here, as leaving it out would give the button
        // the card colour on top of the field.
        var eye = IconButton(inputPassword.Element, "btnEye", Icons.Eye, Color32.Transparent);
        eye.Element.Place(Anchor.Right, -12, 0, 100, 100);
        // Widens the right inset that Field set from 32 to 120, so typed text stops before the
        // eye: 100 wide plus 12 from the edge is 112, leaving 8 spare.
        inputPassword.Element.Find("Text")!.Stretch(104, 0, 120, 0);
        inputPassword.Element.Find("Placeholder")!.Stretch(104, 0, 120, 0);

        var termsRow = Ui.Line(card, "termsRow", 70, spacing: 32).Element;
        // Must start unticked: the controller's _isConfirme begins false and follows only change
        // events, so a box built as ticked would still have the login buttons refused.
        var terms = Ui.Toggle(termsRow, "toggleTermsOfService", false, P.Raised, P.Accent);
        terms.Element.SetSize(64, 64);
        terms.Element.Get<Panel>()!.OutlineWidth = 3;
        terms.Element.Get<Panel>()!.OutlineColor = P.Line;
        // The checkmark fills the whole 64 box as a coloured face; the tick drawn on it is inset
        // by 8 a side, which makes it 48.
        terms.Checkmark!.Stretch(0, 0, 0, 0);
        terms.Checkmark!.Get<Panel>()!.CornerRadius = 12;
        Ui.Icon(terms.Checkmark!, "tick", Icons.Check, P.OnAccent).Element.Stretch(8, 8, 8, 8);
        // The words tick the box; the link opens the terms.
        var termsLine = new Element("termsLine", termsRow).SetSize(0, 70);
        Ui.HorizontalStack(termsLine, spacing: 12);
        // The line is created with width 0 and takes its real width from its two labels, which are
        // fitted to their words in the same way.
        termsLine.Add<ContentSizeFitter>().Horizontal = FitMode.PreferredSize;
        var agree = Ui.Label(termsLine, "txtTerms", "I agree to the", 36, P.Secondary);
        agree.Element.Add<ContentSizeFitter>().Horizontal = FitMode.PreferredSize;
        // Putting a Button on the label itself makes the words the click target; Awake attaches
        // the action.
        var agreeButton = agree.Element.Add<Button>();
        var link = Ui.Label(termsLine, "btnTerms", TermsView.Title, 36, P.Accent);
        link.Element.Add<ContentSizeFitter>().Horizontal = FitMode.PreferredSize;
        var linkButton = link.Element.Add<Button>();

        var login = W.RaisedButton(card, "_loginButton", "Login", P.Accent, P.AccentShade, 52, P.OnAccent);
        login.Element.SetSize(0, 126);
        // Look the label up before renaming it, since RaisedButton creates it as "Text" and the
        // search goes by name.
        var txtButton = login.Element.Find("Text")!.Get<Label>()!;
        txtButton.Element.Name = "txtButton";

        // "or Register" and the "Login" caption above must match isRegister being false at the
        // start, because OrClick rewrites both texts only when the mode flips.
        var or = Ui.Button(card, "btnOr", "or Register", Color32.Transparent, 0, 40, P.Accent);
        or.Element.SetSize(0, 58);
        var txtOr = or.Element.Find("Text")!.Get<Label>()!;
        txtOr.Element.Name = "txtOr";

        Divider(card);

        var row = new Element("socialRow", card).SetSize(0, 116);
        var guest = SocialButton(row, "_guestLoginButton", "Guest", P.Raised, P.RaisedEdge, Icons.User, null);
        // Each button takes half the row less 14 and is shifted 7 outwards. In the card's inner
        // width of 960 - 52 - 52 = 856, guest spans 0 to 414 and Facebook 442 to 856, a gap of 28
        // with flush outer edges.
        guest.Element.SetAnchors(new Vector2(0, 0), new Vector2(0.5f, 1));
        guest.Element.SizeDelta = new Vector2(-14, 0);
        guest.Element.AnchoredPosition = new Vector2(-7, 0);
        // The glyph 0 is never drawn, because a given letter takes precedence in SocialButton.
        var facebook = SocialButton(row, "_facebookLoginButton", "Facebook", P.Facebook, P.FacebookEdge, 0, "f");
        facebook.Element.SetAnchors(new Vector2(0.5f, 0), new Vector2(1, 1));
        facebook.Element.SizeDelta = new Vector2(-14, 0);
        facebook.Element.AnchoredPosition = new Vector2(7, 0);

        var footer = Ui.Label(root, "txtFooter", "Free to play  ·  virtual chips only  ·  no real money", 30, P.Secondary.WithAlpha(0.8f), TextAlign.Center);
        footer.Element.Place(Anchor.StretchBottom, 0, 56, 0, 60);

        // The error banner floats over the pill above the form, so showing it moves nothing.
        // A longer message wraps and makes the banner taller downward.
        var wrongRow = Ui.ListRow(root, "wrongNameOrPassword", 92, new Padding(28, 0, 24, 0), spacing: 20);
        var wrong = wrongRow.Element;
        // Covers 606 to 698 from the top, so the pill at 616 to 688 is hidden with 10 to spare on
        // both sides; move the two together.
        wrong.Place(Anchor.Top, 0, -606, 960, 92);
        var wrongBack = wrong.Add<Panel>();
        wrongBack.Color = P.Card;
        wrongBack.CornerRadius = P.ButtonRadius;
        wrongBack.OutlineWidth = 3;
        wrongBack.OutlineColor = P.Live.WithAlpha(0.7f);
        // At 14 % opacity this only washes the card-coloured panel beneath with the Live colour,
        // and the text in full Live stays readable on it.
        Ui.Panel(wrong, "tint", P.Live.WithAlpha(0.14f), P.ButtonRadius).Element.Stretch();
        Ui.Icon(wrongRow.SetLeading("iconSlot", 44, 44), "icon", Icons.Close, P.Live).Element.Stretch();
        // The text is only a starting value; ShowWrong replaces it through txtWrong each time the
        // banner appears.
        var wrongText = wrongRow.AddText("text", LoginRegisterScript.WrongText, 36, P.Live);

        var termsPage = TermsView.Build(root);
        var panelLoading = LoadingCover(root);
        var overlay = StartupOverlay(root);
        var popup = InformationPopupView.Build(root, "infoPopup");
        // No reference is kept because the controller's Update searches the children of root for
        // the FacebookConsentPanel, so the panel has to stay somewhere under root.
        _ = FacebookConsentView.Build(root);

        // Created before the screen controller, which takes it as a required property and
        // subscribes to its login event in OnEnable.
        var facebookStep = root.Add<FacebookLoginScript>();
        // The initializer fills the properties before Add receives the object, so Awake finds the
        // controls it wires up already in place.
        var screen = root.Add(new LoginRegisterScript
        {
            inputLogin = inputLogin,
            inputPassword = inputPassword,
            inputNickname = inputNickname,
            txtUserName = inputNickname.TextComponent,
            toggleTermsOfService = terms,
            _loginButton = login,
            _guestLoginButton = guest,
            _facebookLoginButton = facebook,
            btnOr = or,
            btnEye = eye,
            imgEye = eye.Element.GetInChildren<IconGlyph>(true),
            btnBack = back,
            txtButton = txtButton,
            txtOr = txtOr,
            wrongNameOrPassword = wrong,
            txtWrong = wrongText,
            btnAgree = agreeButton,
            btnTerms = linkButton,
            termsPage = termsPage,
            startupOverlay = overlay.Element,
            panelLoading = panelLoading,
            infoPopup = popup,
            _facebookLoginScript = facebookStep,
            session = session ?? ClientSession.Current,
        });
        _ = overlay;
        return screen;
    }

    /// <summary>The dark background with soft glows and faint sport icons drifting at the edges.</summary>
    internal static void Backdrop(Element root, float glowCentre)
    {
        Ui.Panel(root, "background", P.Background).Element.Stretch();
        // Converts a centre measured from the top into the offset of a 1100 high glow: for 270 the
        // offset is 280 above the edge, which puts the middle at 550 - 280 = 270.
        W.Glow(root, "glowTop", P.Accent, 1100, 0.15f).Place(Anchor.Top, 0, 550 - glowCentre, 1100, 1100);
        W.Glow(root, "glowRight", P.Facebook, 900, 0.16f).Place(Anchor.BottomRight, 380, -260, 900, 900);
        W.Glow(root, "glowLeft", P.Live, 800, 0.10f).Place(Anchor.Left, -380, -300, 800, 800);
        // X and Y give each icon's centre, measured from the top left with y counted downwards.
        var icons = new (int Glyph, float X, float Y, float Size, float Turn)[]
        {
            (Icons.Football, 920, 200, 150, 18), (Icons.Basketball, 60, 470, 120, -14), (Icons.Tennis, 960, 620, 110, 30),
            (Icons.IceHockey, 40, 1330, 130, -20), (Icons.Volleyball, 980, 1560, 130, 12), (Icons.AmericanFootball, 120, 1780, 110, 35),
        };
        var layer = new Element("sportIcons", root).Stretch();
        // The layer stretches over its whole parent, so it must let clicks through.
        layer.BlocksRaycasts = false;
        foreach (var (glyph, x, y, size, turn) in icons)
        {
            var icon = Ui.Icon(layer, "sport" + glyph, glyph, Color32.White.WithAlpha(0.05f));
            // Place wants the top-left corner with y up, hence the half size and the sign change:
            // football at (920, 200) with size 150 goes to (845, -125).
            icon.Element.Place(Anchor.TopLeft, x - size / 2, -(y - size / 2), size, size).SetRotation(turn);
        }
    }

    /// <summary>The logo tile, the title and the tagline, from <paramref name="top"/> down.</summary>
    internal static void Brand(Element parent, float top, float tile)
    {
        // Built before the logo so that it lies behind, 16 lower and with the same corner ratio,
        // which keeps both shapes alike at either tile size.
        var shadow = W.Shadow(parent, "logoShadow", tile * 0.28f);
        shadow.Place(Anchor.Top, 0, -(top + 16), tile, tile);
        var logo = W.RaisedPanel(parent, "logo", P.Accent, P.AccentShade, tile * 0.28f, depth: 14);
        logo.Place(Anchor.Top, 0, -top, tile, tile);
        // The larger bottom inset lifts the trophy a little: a 200 tile gives 36 above and 48
        // below, so it sits 6 above the middle.
        Ui.Icon(logo, "logoIcon", Icons.Trophy, P.OnAccent).Element.Stretch(tile * 0.2f, tile * 0.18f, tile * 0.2f, tile * 0.24f);
        var title = Ui.Label(parent, "txtTitle", "Quorvane", 116, P.Text, TextAlign.Center);
        title.Element.Place(Anchor.StretchTop, 0, -(top + tile + 36), -80, 136);
        var tagline = Ui.Label(parent, "txtTagline", "Bet virtual chips on real sports", 40, P.Secondary, TextAlign.Center);
        tagline.Element.Place(Anchor.StretchTop, 0, -(top + tile + 176), -80, 56);
    }

    /// <summary>
    /// The pill has a fixed place and height because the error banner in Build is positioned to
    /// cover it.
    /// </summary>
    private static void BonusPill(Element root, float top)
    {
        var pill = Ui.Panel(root, "bonusPill", P.Accent.WithAlpha(0.12f), 36).Element;
        pill.Place(Anchor.Top, 0, -top, 560, 72);
        pill.Get<Panel>()!.OutlineWidth = 2;
        pill.Get<Panel>()!.OutlineColor = P.Accent.WithAlpha(0.45f);
        Ui.Icon(pill, "icon", Icons.Gift, P.Accent).Element.Place(Anchor.Left, 28, 0, 44, 44);
        // The left inset of 72 is where the icon ends, 28 + 44, so the centred text cannot run
        // under it.
        Ui.Label(pill, "text", "Free chips every day", 34, P.Accent, TextAlign.Center).Element.Stretch(72, 0, 24, 0);
    }

    /// <summary>A card whose height follows its rows: shadow and face are stretched behind the stacked rows.</summary>
    internal static Element Card(Element parent, string name, float top, float width, Padding padding, float spacing)
    {
        var card = new Element(name, parent);
        // Height 0 is only a start; the vertical stack works it out from the rows that the caller
        // adds afterwards.
        card.Place(Anchor.Top, 0, -top, width, 0);
        Ui.VerticalStack(card, spacing, padding);
        var shadow = W.Shadow(card, "shadow", P.CardRadius);
        // Without this the stack would treat the shadow as a row; the face below needs the same.
        shadow.IgnoreLayout = true;
        // Negative insets reach outside the card: 4 at each side and 22 below, while the top
        // starts 14 lower, so the shadow seems to fall downwards.
        shadow.Stretch(-4, 14, -4, -22);
        var face = Ui.Panel(card, "face", P.Card, P.CardRadius);
        face.OutlineWidth = 2;
        face.OutlineColor = P.Line;
        face.Element.IgnoreLayout = true;
        face.Element.Stretch();
        return card;
    }

    private static InputField Field(Element parent, string name, string placeholder, int icon)
    {
        var field = Ui.InputField(parent, name, placeholder, 42);
        // Width 0 leaves the width to the card's stack; only the height is fixed here.
        field.Element.SetSize(0, 112);
        var bg = field.Element.Get<Panel>()!;
        bg.Color = P.Field;
        bg.CornerRadius = P.ButtonRadius;
        bg.OutlineWidth = 2;
        bg.OutlineColor = P.Line;
        Ui.Icon(field.Element, "icon", icon, P.Secondary).Element.Place(Anchor.Left, 32, 0, 52, 52);
        // The icon ends at 32 + 52 = 84, so text starts 20 after it. The placeholder needs the
        // same insets, or the words would jump when typing begins.
        field.Element.Find("Text")!.Stretch(104, 0, 32, 0);
        field.Element.Find("Placeholder")!.Stretch(104, 0, 32, 0);
        return field;
    }

    /// <summary>
    /// A null colour means the card colour, which is different from passing Transparent. The glyph
    /// is inset by 22, so the 104 back button shows it at 60 and the 100 eye at 56.
    /// </summary>
    internal static Button IconButton(Element parent, string name, int glyph, Color32? color = null)
    {
        var b = Ui.Button(parent, name, null, color ?? P.Card, P.ButtonRadius);
        Ui.Icon(b.Element, "icon", glyph, P.Text).Element.Stretch(22, 22, 22, 22);
        return b;
    }

    /// <summary>
    /// Shows either a letter or a glyph in the badge: a non-null letter wins and the glyph is then
    /// ignored.
    /// </summary>
    private static Button SocialButton(Element parent, string name, string text, Color32 color, Color32 edge, int glyph, string? letter)
    {
        // Gets no caption and font size 0, because the label is added below with room for the
        // badge.
        var b = W.RaisedButton(parent, name, null, color, edge, 0, P.Text, depth: 8);
        var face = b.Element.Find("face")!;
        // A letter gets a solid white badge to carry its Facebook blue; a glyph gets a faint one
        // at 10 %.
        var badge = Ui.Panel(face, "badge", Color32.White.WithAlpha(letter != null ? 1f : 0.1f), 30).Element;
        badge.Place(Anchor.Left, 30, 0, 64, 64);
        if (letter != null) Ui.Label(badge, "letter", letter, 52, P.Facebook, TextAlign.Center).Element.Stretch(0, -4, 0, 4);
        else Ui.Icon(badge, "icon", glyph, P.Text).Element.Stretch(10, 10, 10, 10);
        Ui.Label(face, "Text", text, 40, P.Text, TextAlign.Center).Element.Stretch(84, 0, 12, 0);
        return b;
    }

    private static void Divider(Element card)
    {
        var row = new Element("divider", card).SetSize(0, 40);
        // Each line is its half of the row less 140, pushed 70 outwards. On a row of 856 they span
        // 0 to 288 and 568 to 856, leaving 280 free for the words.
        Ui.Panel(row, "lineLeft", P.Line).Element.SetAnchors(new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f)).SetSize(-140, 3).SetPos(-70, 0);
        Ui.Panel(row, "lineRight", P.Line).Element.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(1, 0.5f)).SetSize(-140, 3).SetPos(70, 0);
        Ui.Label(row, "txtDivider", "or play as", 32, P.Secondary, TextAlign.Center).Element.Stretch();
    }

    /// <summary>
    /// Awake hides this cover and OnLoginCallback shows it once a player is accepted, until the
    /// main scene loads; the back key does nothing while it is active.
    /// </summary>
    private static Element LoadingCover(Element root)
    {
        var cover = new Element("panelLoading", root).Stretch();
        // The glow is centred on the logo: top 500 plus half of the 220 tile is 610. Change these
        // three numbers together.
        Backdrop(cover, glowCentre: 610);
        Brand(cover, top: 500, tile: 220);
        W.Spinner(cover, "spinner", 110, P.Accent).Element.Place(Anchor.Bottom, 0, 390, 110, 110);
        Ui.Label(cover, "txtLoading", "Loading the sportsbook…", 40, P.Secondary, TextAlign.Center).Element.Place(Anchor.StretchBottom, 0, 290, 0, 60);
        return cover;
    }

    /// <summary>
    /// Returns the controller rather than the element; Build passes its Element on as
    /// startupOverlay, which makes the form ignore the back key while the overlay is active.
    /// </summary>
    private static MenuScript StartupOverlay(Element root)
    {
        var overlay = new Element("overlay", root).Stretch();
        // Uses the same numbers as LoadingCover, so the logo stands in the same place on both
        // covers.
        Backdrop(overlay, glowCentre: 610);
        Brand(overlay, top: 500, tile: 220);

        var percent = Ui.Label(overlay, "txtPercent", "0%", 48, P.Text, TextAlign.Center);
        percent.Element.Place(Anchor.StretchBottom, 0, 500, 0, 64);
        var bar = Ui.Panel(overlay, "progressBack", P.Raised, 18).Element;
        bar.Place(Anchor.Bottom, 0, 440, 760, 36);
        bar.Get<Panel>()!.OutlineWidth = 2;
        bar.Get<Panel>()!.OutlineColor = P.Line;
        var fill = Ui.Image(bar, "imgLoad", null, P.Accent);
        // Inset by 5, the fill is 36 - 10 = 26 high, and its radius of 13 is half of that, giving
        // round ends like the bar's 18 on 36.
        fill.Element.Stretch(5, 5, 5, 5);
        fill.FillMethod = FillMethod.Horizontal;
        // Starts empty to agree with the "0%" label; MenuScript receives both.
        fill.FillAmount = 0;
        fill.CornerRadius = 13;

        // Groups spinner and text under one element, so MenuScript holds a single handle for the
        // two.
        var connect = new Element("skeletonConnect", overlay);
        connect.Place(Anchor.StretchBottom, 0, 200, 0, 190);
        W.Spinner(connect, "spinner", 96, P.Accent).Element.Place(Anchor.Top, 0, 0, 96, 96);
        Ui.Label(connect, "txtConnecting", "Connecting to the game…", 36, P.Secondary, TextAlign.Center).Element.Place(Anchor.StretchBottom, 0, 0, 0, 56);

        var error = Ui.Label(overlay, "txtError", "", 36, P.Live, TextAlign.Center);
        // Occupies 130 to 186 from the bottom, just under the connect group that starts at 200, so
        // both can be visible without overlapping.
        error.Element.Place(Anchor.StretchBottom, 0, 130, -120, 56);

        var script = overlay.Add(new MenuScript
        {
            imgLoad = fill,
            txtPercent = percent,
            txtError = error.Element,
            skeletonConnect = connect,
        });
        return script;
    }
}
