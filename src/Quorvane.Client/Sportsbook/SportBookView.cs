/*
 * Builds the element tree of the sportsbook tab once and hands back the pieces that other code
 * drives. Build lays out the header, the clipped wheel window and the bottom strip, then passes
 * the header's label and icon, the rotating element and its holders to a SportWheelScript, and
 * that script to a DragScript. The holders start empty: SportBookScript puts the sport items into
 * them and the small buttons into the strip when the sports arrive. The layout constants are
 * shared, so the wheel, its pointer and its decoration move together.
 */
using Quorvane.Client.Skin;
using System.Numerics;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using P = Quorvane.Client.Sportsbook.SportsbookPalette;

namespace Quorvane.Client.Sportsbook;

using Ui = Quorvane.Ui.UI;

/// <summary>
/// The sportsbook tab body: the chosen sport on top, the turning wheel (its centre off the left edge,
/// the chosen item facing right), and the strip of small sport buttons.
/// </summary>
public static class SportBookView
{
    /// <summary>
    /// Header and strip heights are also the top and bottom insets of the wheel window and the
    /// personal panel, so changing one resizes those too.
    /// </summary>
    public const float HeaderHeight = 210;
    public const float StripHeight = 272;
    /// <summary>
    /// SportWheelScript.Reseat places holders at this same radius after a turn, so items stay on
    /// the circle built here.
    /// </summary>
    public const float WheelRadius = 600;
    public const float WheelCentreX = -100;
    /// <summary>
    /// Given to both the element's rotation and the script's _startAngle; RotationStep blends from
    /// _startAngle, so unequal values would make the first turn jump.
    /// </summary>
    public const float StartAngle = 90;

    /// <summary>Holder angles around the wheel, in filling order: the middle first, then alternately below and above.</summary>
    public static readonly float[] HolderAngles = [0, -26, 26, -52, 52];

    /// <summary>
    /// ParentMiniSport is the scroll view's content, not the strip itself, so buttons added to it
    /// scroll sideways.
    /// </summary>
    public sealed record Parts(
        SportWheelScript Wheel, DragScript Drag, Element ParentMiniSport, Element PanelPersonal, Element Root);

    public static Parts Build(Element parent)
    {
        var root = Ui.Element(parent, "sportBook").Stretch();

        // Header: the chosen sport.
        var header = Ui.Element(root, "sportHeader").Place(Anchor.StretchTop, 0, 0, 0, HeaderHeight);
        var badge = Ui.Panel(header, "sportBadge", P.Accent, 60);
        badge.Element.Place(Anchor.Left, 40, -6, 120, 120);
        var sportTypeImage = Ui.Icon(badge.Element, "sportTypeImage", Icons.SportGeneric, P.OnAccent);
        sportTypeImage.Element.Stretch(22, 22, 22, 22);
        var caption = Ui.Label(header, "txtSportsbookCaption", "SPORTSBOOK", 28, P.Secondary);
        caption.Element.Place(Anchor.TopLeft, 192, -52, 700, 40);
        var sportTypeText = Ui.Label(header, "sportTypeText", "", 64, P.Text);
        sportTypeText.Element.Place(Anchor.TopLeft, 192, -90, 840, 80);
        sportTypeText.Overflow = TextOverflow.Ellipsis;

        // The wheel window.
        var area = Ui.Element(root, "wheelArea").Stretch(0, HeaderHeight, 0, StripHeight);
        // The outer ring is 1700 across and centred left of the edge, so without clipping it could
        // spill over the header and strip.
        area.ClipChildren = true;
        // The transparent image fills the window so that drags can also land between the items;
        // the decoration turns its own raycasts off.
        var hit = area.Add<Image>();
        hit.Color = Color32.Transparent;

        var wheel = Ui.Element(area, "transformToRotate");
        wheel.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).SetPivot(0.5f, 0.5f)
            .SetPos(WheelCentreX, 0).SetSize(2 * WheelRadius, 2 * WheelRadius);
        wheel.LocalRotation = StartAngle;
        WheelDecor(wheel);

        var holders = new List<SportBookHolder>();
        for (var i = 0; i < HolderAngles.Length; i++)
        {
            var at = SportBookItemViews.Polar(WheelRadius, HolderAngles[i]);
            var h = Ui.Element(wheel, "holder" + i).Place(Anchor.Center, at.X, at.Y, 0, 0);
            var holder = h.Add<SportBookHolder>();
            // The wheel rotation that brings this holder to the pointer: the holder at -26 needs a
            // turn of +26, which adds up to 0.
            holder.positionZTogo = -HolderAngles[i];
            holders.Add(holder);
        }

        var centre = Ui.Element(area, "centerToAchive");
        centre.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).SetPivot(0.5f, 0.5f)
            .SetPos(WheelCentreX + WheelRadius, 0).SetSize(0, 0);
        var pointer = Ui.Icon(area, "wheelPointer", Icons.OddsUp, P.Accent);
        // The chosen item's centre is at x = -100 + 600 = 500 and the pointer's at 820, just
        // beyond the outer ring's edge at 750.
        pointer.Element.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).SetPivot(0.5f, 0.5f)
            .SetPos(WheelCentreX + WheelRadius + 320, 0).SetSize(84, 84);
        pointer.Element.LocalRotation = 90;

        var hintIcon = Ui.Icon(header, "hintIcon", Icons.SwipeVertical, P.Secondary);
        hintIcon.Element.Place(Anchor.TopLeft, 190, -166, 34, 34);
        var hint = Ui.Label(header, "txtWheelHint", "Swipe to spin, tap the yellow sport to open it", 28, P.Secondary);
        hint.Element.Place(Anchor.TopLeft, 232, -164, 800, 40);

        var wheelScript = root.Add(new SportWheelScript
        {
            sportTypeText = sportTypeText,
            sportTypeImage = sportTypeImage,
            centerToAchive = centre,
            transformToRotate = wheel,
            sportBookHolders = holders,
            sportBookHoldersTopToBottom = holders
                .Select((holder, i) => (holder, angle: HolderAngles[i]))
                .OrderByDescending(x => x.angle).Select(x => x.holder).ToList(),
            _startAngle = StartAngle,
        });

        var drag = area.Add(new DragScript
        {
            wheel = wheelScript,
        });

        // The small sport buttons.
        var strip = Ui.Element(root, "miniSports").Place(Anchor.StretchBottom, 0, 0, 0, StripHeight);
        // The caption over the row of buttons, both at the bar's fixed height.
        Ui.VerticalStack(strip, spacing: 16, padding: new Padding(0, 8, 0, 0), grow: false);
        var captionRow = Ui.ListRow(strip, "captionRow", 40, new Padding(40, 0, 40, 0), grow: false);
        captionRow.AddText("txtQuickPicks", "QUICK PICKS", 28, P.Secondary);
        var scroll = Ui.ScrollView(strip, "scrollMiniSports", vertical: false, spacing: 18, padding: new Padding(40, 0, 40, 0));
        // What remains of the strip after the top padding, caption row, spacing and 24 spare: 272
        // - 8 - 40 - 16 - 24 = 184.
        scroll.Element.SetSize(0, StripHeight - 8 - 40 - 16 - 24);
        var content = scroll.Content!;
        var layout = content.Get<HorizontalLayout>()!;
        layout.ChildAlignment = TextAlign.Left;
        layout.ControlChildHeight = false;

        var personal = Ui.Panel(root, "panelPersonal", P.Card, P.CardRadius).Element.Stretch(24, HeaderHeight, 24, StripHeight);
        personal.SetActive(false);

        return new Parts(wheelScript, drag, content, personal, root);
    }

    // Rings and ticks that turn with the wheel, so its motion reads.
    private static void WheelDecor(Element wheel)
    {
        // Radii 850 and 360: the inner disc, in the background colour, leaves a band with the
        // items' circle of 600 inside it.
        const float outerR = WheelRadius + 250, innerR = WheelRadius - 240;
        var outer = Ui.Panel(wheel, "ringOuter", P.Card.WithAlpha(0.6f), outerR);
        outer.OutlineWidth = 3;
        outer.OutlineColor = P.Line;
        outer.RaycastTarget = false;
        outer.Element.Place(Anchor.Center, 0, 0, 2 * outerR, 2 * outerR);
        var inner = Ui.Panel(wheel, "ringInner", P.Background, innerR);
        inner.RaycastTarget = false;
        inner.OutlineWidth = 3;
        inner.OutlineColor = P.Line;
        inner.Element.Place(Anchor.Center, 0, 0, 2 * innerR, 2 * innerR);
        for (var k = 0; k < 60; k++)
        {
            // Sixty ticks 6 degrees apart close the circle; each fifth one, every 30 degrees, is
            // larger and accented.
            var at = SportBookItemViews.Polar(outerR - 26, k * 6f);
            var big = k % 5 == 0;
            var size = big ? 14f : 8f;
            var dot = Ui.Panel(wheel, "tick" + k, big ? P.Accent.WithAlpha(0.7f) : P.Line, size / 2);
            dot.RaycastTarget = false;
            dot.Element.Place(Anchor.Center, at.X, at.Y, size, size);
        }
    }
}
