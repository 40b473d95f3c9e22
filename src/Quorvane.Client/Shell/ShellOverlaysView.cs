/*
 * Builds the layers that lie over the main screen, each as an element tree with its parts bound to
 * the script that runs it. A builder creates the parts, binds them, sets the starting state and
 * returns the script, or the bare element for the dimming cover and the placeholder card. Starting
 * states differ: some layers are inactive, the settings panel is active but parked outside the
 * screen, and the loader and the settlement notice keep an active host with hidden children. No
 * state is shared between the builders.
 */
using Quorvane.Client.Skin;
using System.Numerics;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.Shell.ShellPalette;

namespace Quorvane.Client.Shell;

using Ui = Quorvane.Ui.UI;

/// <summary>The main screen's overlays: dimming cover, settings panel, message popup, loaders, placeholder cards.</summary>
public static class ShellOverlaysView
{
    /// <summary>The dimming cover behind small panels; hidden and fully transparent at first. A tap closes the panel.</summary>
    public static Element BuildCover(Element root)
    {
        var cover = Ui.Panel(root, "imgCover", P.Cover.WithAlpha(0)).Element.Stretch();
        var button = cover.Add<Button>();
        cover.Add<CoverScript>();
        // Alpha 0 only makes the cover invisible; deactivating it also takes its full-screen
        // button out of play.
        cover.SetActive(false);
        return cover;
    }

    /// <summary>The settings panel, parked below the bottom edge; its card waits off to the side.</summary>
    public static SettingsScript BuildSettings(Element root)
    {
        // The panel is as tall as the screen and centred on its middle, so moving it down by one
        // height puts its top edge on the screen's bottom edge. For a height of 2000 the centre
        // goes to -2000 and the top edge to -1000. The height is read once, when the panel is
        // built.
        var height = Metrics.ScreenHeight(root);
        var panel = new Element("panelSettings", root);
        panel.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        panel.SizeDelta = new Vector2(0, height);
        panel.AnchoredPosition = new Vector2(0, -height);

        var card = Ui.Panel(panel, "settingsCard", P.Card, P.CardRadius).Element;
        // Only the width is fixed; the height is left to the stack, since rows can grow and the
        // guest warning comes and goes.
        card.SetSize(960, 0);
        Ui.VerticalStack(card, spacing: 24, padding: new Padding(48, 44, 48, 48));

        var header = Ui.ListRow(card, "header", minHeight: 100, spacing: 24);
        header.AddText("txtTitle", "Settings", 56, P.Text);
        var close = Ui.Button(header.Element, "btnCloseSettings", null, P.Raised, P.ButtonRadius);
        close.Element.SetSize(96, 96);
        header.Trailing = close.Element;
        Ui.Icon(close.Element, "icon", Icons.Close, P.Text).Element.Stretch(22, 22, 22, 22);

        // The texts given here are starting labels. The script gets the label of each row whose
        // text can change, and for sound the icon too; what it does not need is discarded.
        var sound = Row(card, "btnSound", ShellIcons.VolumeHigh, P.Accent, SettingsScript.TextMute, "txtSound", out var txtSound, out var imgSound);
        var notch = Row(card, "btnNotch", ShellIcons.Cellphone, P.Gem, TopSettingsScript.TextRemoveNotch, "txtNotch", out var txtNotch, out _);
        var prices = Row(card, "btnPriceChanges", Icons.Ticket, P.Positive, Betting.PriceChanges.Label(Betting.PriceChangeMode.AskMe),
            "txtPriceChanges", out var txtPrices, out _);
        // Smaller than the 42 that Row gives its labels.
        txtPrices.FontSize = 34;
        var logout = Row(card, "btnLogOut", ShellIcons.Logout, P.Live, "Log out", "txtLogOut", out _, out _);

        // The confirmation strip slides in over the logout row.
        logout.Element.ClipChildren = true;
        // The strip is a child of the logout row and stretched over it, so it covers the row at
        // offset 0 and is clipped away when it lies outside.
        var strip = Ui.Panel(logout.Element, "rtLogOut", P.Danger, P.ButtonRadius).Element.Stretch();
        // The question takes the width the two buttons leave it.
        var stripRow = Ui.ListRow(strip, "question", padding: new Padding(40, 0, 16, 0), spacing: 20, grow: false);
        // With grow off, the question row takes its size from the strip, and so from the logout
        // row, rather than from its own text.
        stripRow.Element.Stretch();
        stripRow.AddText("txtLogOutQuestion", "Log out?", 42, P.Text);
        // The width is the sum of the cancel button, the gap and the confirm button, 384 in all.
        // Change it together with the spacing and the two button sizes below.
        var buttons = stripRow.SetTrailing("buttons", 100 + 14 + 270, 100);
        Ui.HorizontalStack(buttons, spacing: 14, controlHeight: false);
        var cancel = Ui.Button(buttons, "btnLogOutCancel", null, P.Card, P.ButtonRadius);
        cancel.Element.SetSize(100, 100);
        Ui.Icon(cancel.Element, "icon", Icons.Close, P.Text).Element.Stretch(24, 24, 24, 24);
        var confirm = Ui.Button(buttons, "btnLogOutConfirm", "Log out", P.Live, P.ButtonRadius, 38, P.Text);
        confirm.Element.SetSize(270, 100);

        // Under the strip while it shows, for a guest only.
        var guestRow = Ui.ListRow(card, "guestWarning", minHeight: 150, padding: new Padding(32, 16, 32, 16), spacing: 24);
        // A list row has no face of its own here, so the tinted background is a panel added to the
        // row's element, as in Row.
        var guestCard = guestRow.Element.Add<Panel>();
        guestCard.Color = P.Live.WithAlpha(0.12f);
        guestCard.CornerRadius = P.ButtonRadius;
        Ui.Icon(guestRow.SetLeading("iconSlot", 56, 56), "icon", ShellIcons.Logout, P.Live).Element.Stretch();
        guestRow.AddText("txtGuestWarning", SettingsScript.TextGuestWarning, 32, P.Text);
        var guestBand = guestRow.Element;
        // Starts hidden; the script receives this element as guestWarning and can switch the whole
        // band with one flag.
        guestBand.SetActive(false);

        var script = panel.Add<SettingsScript>();
        // Five of the arguments after the card are buttons of one type in a row of mixed parts, so
        // the names guard against binding a tap to the wrong action.
        script.Bind(card, rtLogOut: strip, btnSound: sound, txtSound: txtSound, imgSound: imgSound, btnNotch: notch,
            txtNotch: txtNotch, btnPriceChanges: prices, txtPriceChanges: txtPrices, btnLogOut: logout,
            btnLogOutConfirm: confirm, btnLogOutCancel: cancel, btnClose: close, guestWarning: guestBand);

        // Both wait off to the right until they slide in.
        card.AnchoredPosition = new Vector2(960 * 1.5f, 0);
        // 864 is the row's width, the card's 960 less its side paddings of 48 each. An offset of
        // 1296 is more than that width, so the whole strip starts outside the clipped row. A new
        // card width or padding changes this number too.
        strip.AnchoredPosition = new Vector2(864 * 1.5f, 0);
        return script;
    }

    /// <summary>
    /// Builds one tappable settings row and returns the button that lies on the whole row, so a tap
    /// on the disc, the label or the chevron counts alike. The label and icon come back as out
    /// parameters for rows whose look changes later. The icon's element is named "img" plus the
    /// row's name, so "btnSound" gives "imgbtnSound".
    /// </summary>
    private static Button Row(Element parent, string name, int glyph, Color32 color, string text, string labelName, out Label label, out IconGlyph icon)
    {
        // Disc, label and chevron in a row that grows when the label wraps (a longer translation, a bigger font).
        var row = Ui.ListRow(parent, name, minHeight: 132, padding: new Padding(28, 16, 28, 16), spacing: 32);
        var face = row.Element.Add<Panel>();
        face.Color = P.Raised;
        face.CornerRadius = P.ButtonRadius;
        var disc = row.SetLeading("disc", 80, 80);
        var discFace = disc.Add<Panel>();
        discFace.Color = color.WithAlpha(0.16f);
        discFace.CornerRadius = 36;
        icon = Ui.Icon(disc, "img" + name, glyph, color);
        icon.Element.Stretch(14, 14, 14, 14);
        label = row.AddText(labelName, text, 42, P.Text);
        Ui.Icon(row.SetTrailing("chevronSlot", 56, 56), "chevron", Icons.ChevronRight, P.Secondary).Element.Stretch();
        var b = row.Element.Add<Button>();
        // The button is added to an existing row rather than made by Ui.Button, so it has to be
        // told which panel is its graphic.
        b.TargetGraphic = face;
        return b;
    }

    /// <summary>The message popup: a dimmed screen with a card holding the message and one button.</summary>
    public static PopupScript BuildPopup(Element root)
    {
        var popup = Ui.Panel(root, "panelPopup", P.Cover.WithAlpha(0.82f)).Element.Stretch();
        var card = Ui.Panel(popup, "popupCard", P.Card, P.CardRadius).Element;
        card.SetSize(900, 0);
        Ui.VerticalStack(card, spacing: 40, padding: new Padding(56, 64, 56, 56));
        // The stack arranges this holder, not the disc, so the disc inside keeps its 130 by 130
        // and, with a radius of 65, stays a circle.
        var disc = new Element("discHolder", card).SetSize(0, 130);
        var ring = Ui.Panel(disc, "disc", P.Accent.WithAlpha(0.16f), 65).Element;
        ring.SetSize(130, 130);
        Ui.Icon(ring, "icon", Icons.Star, P.Accent).Element.Stretch(26, 26, 26, 26);
        var text = Ui.Label(card, "txtInfo", "", 44, P.Text, TextAlign.Center);
        text.Wrap = true;
        // Wrapping fixes the width and the fitter then sets the height from the text, so a long
        // message makes the card taller instead of being cut.
        text.Element.Add<ContentSizeFitter>().Vertical = FitMode.PreferredSize;
        text.Element.SetSize(0, 60);
        var ok = Ui.Button(card, "btnOK", "OK", P.Accent, P.ButtonRadius, 44, P.OnAccent);
        ok.Element.SetSize(0, 124);
        // Shown for a question only: a way out that does nothing.
        var cancel = Ui.Button(card, "btnCancel", PopupScript.CancelText, P.Raised, P.ButtonRadius, 44, P.Text);
        cancel.Element.SetSize(0, 124);
        // Starts hidden, so a plain message shows just the OK button; the script gets the button
        // to bring it back for a question.
        cancel.Element.SetActive(false);
        var script = popup.Add<PopupScript>();
        script.Bind(text, ok, cancel);
        return script;
    }

    /// <summary>The settlement notice: a tappable strip under the top bar, hidden until a ticket settles.</summary>
    public static SettlementNoticeScript BuildSettlementNotice(Element root)
    {
        // The negative width takes the floating margin off both sides: a margin of 20 makes the
        // strip 40 narrower than the root. The top offset leaves 16 under the top bar.
        var host = new Element("settlementNotice", root).Place(Anchor.StretchTop, 0, -(Metrics.TopBarHeight + 16), -2 * Metrics.FloatingMargin, 120);
        // Hangs from the top of its host; a longer notice wraps and the strip grows downward.
        var row = Ui.ListRow(host, "btnNotice", minHeight: 120, padding: new Padding(24, 16, 24, 16));
        row.Element.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        row.Element.Pivot = new Vector2(0.5f, 1);
        row.Element.SizeDelta = new Vector2(0, 120);
        row.Element.AnchoredPosition = Vector2.Zero;
        var face = row.Element.Add<Panel>();
        face.Color = P.Card;
        face.CornerRadius = P.CardRadius;
        face.OutlineWidth = 3;
        face.OutlineColor = P.Accent;
        var text = row.AddText("txtNotice", "", 44, P.Text);
        text.Alignment = TextAlign.Top;
        var button = row.Element.Add<Button>();
        button.TargetGraphic = face;
        var script = host.Add<SettlementNoticeScript>();
        // Must happen before the script's Awake, which sets the tap handler on the button given
        // here. Attach throws if either part is null.
        script.Attach(button, text);
        // Hide the button, not the host: the script sits on the host, where it listens for profile
        // updates and runs the timer that hides the notice. Its IsShown reads this same flag.
        button.Element.SetActive(false);
        return script;
    }

    /// <summary>The delayed loading indicator: a full blocker with a spinner card, and a small pill near the top.</summary>
    public static LoaderScript BuildLoader(Element root)
    {
        var host = new Element("loadingPanelScript", root).Stretch();
        var full = Ui.Panel(host, "loadingPanel", P.Cover.WithAlpha(0.55f)).Element.Stretch();
        var card = Ui.Panel(full, "loadingCard", P.Card, P.CardRadius).Element;
        card.SetSize(240, 240);
        DotSpinner.Build(card, "spinner", 120, P.Accent);
        // Both indicators start inactive while the host that carries the script stays active, so
        // the script can switch either one by itself.
        full.SetActive(false);

        var small = Ui.Panel(host, "loadingSmallPanel", P.Raised, 40).Element;
        small.Place(Anchor.Top, 0, -(Metrics.TopBarHeight + 24), 96, 96);
        DotSpinner.Build(small, "spinnerSmall", 64, P.Accent);
        small.SetActive(false);

        var script = host.Add<LoaderScript>();
        script.Bind(full, small);
        return script;
    }

    /// <summary>The loading cover; hidden until a screen enables it (it hides itself again).</summary>
    public static LoadingScript BuildLoadingCover(Element root)
    {
        var host = new Element("loadingCover", root).Stretch();
        var panel = Ui.Panel(host, "loadingCoverPanel", P.Background).Element.Stretch();
        DotSpinner.Build(panel, "spinner", 140, P.Accent);
        var script = host.Add<LoadingScript>();
        script.Bind(panel);
        // Here the host itself is switched off, script included, unlike in BuildLoader; a screen
        // has to activate the host for the cover to appear.
        host.SetActive(false);
        return script;
    }

    /// <summary>A centred card saying a tab's content is on its way.</summary>
    public static Element ComingSoonCard(Element parent, int glyph, string title, string text)
    {
        var card = Ui.Panel(parent, "comingSoon", P.Card, P.CardRadius).Element;
        // Sits 40 above the parent's centre with a fixed width of 920; the height of 0 leaves the
        // vertical size to the stack.
        card.Place(Anchor.Center, 0, 40, 920, 0);
        Ui.VerticalStack(card, spacing: 28, padding: new Padding(64, 72, 64, 72));
        var holder = new Element("discHolder", card).SetSize(0, 200);
        var glow = Ui.Panel(holder, "glow", P.Accent.WithAlpha(0.08f), 100).Element;
        glow.SetSize(200, 200);
        // Glow and disc share the holder's centre, so the 200 circle shows as a rim of 25 around
        // the 150 one. Created second, the disc lies on top.
        var disc = Ui.Panel(holder, "disc", P.Raised, 75).Element;
        disc.SetSize(150, 150);
        Ui.Icon(disc, "icon", glyph, P.Accent).Element.Stretch(32, 32, 32, 32);
        var t = Ui.Label(card, "txtTitle", title, 60, P.Text, TextAlign.Center);
        t.Element.SetSize(0, 76);
        // The holder is the stack's item, which lets the chip inside keep its width of 260 instead
        // of being spread across the card.
        var chip = new Element("chipHolder", card).SetSize(0, 60);
        var chipPanel = Ui.Panel(chip, "chip", P.Accent.WithAlpha(0.14f), 30).Element;
        chipPanel.SetSize(260, 56);
        Ui.Label(chipPanel, "txtSoon", "COMING SOON", 28, P.Accent, TextAlign.Center).Element.Stretch();
        var body = Ui.Label(card, "txtBody", text, 38, P.Secondary, TextAlign.Center);
        body.Wrap = true;
        // As in the popup, the height follows the wrapped text, so the card fits a body of any
        // length.
        body.Element.Add<ContentSizeFitter>().Vertical = FitMode.PreferredSize;
        body.Element.SetSize(0, 50);
        return card;
    }
}
