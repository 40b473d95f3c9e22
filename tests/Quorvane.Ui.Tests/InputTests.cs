/*
 * Exercises pointer input from raycast to control events: which element a point hits, when a press
 * counts as a click, and how toggles, scroll views and sliders respond. Each test builds its own
 * HeadlessHost, places controls on its canvas, drives the pointer through the host and then reads
 * listener counts or control state. Coordinates are canvas units on a 1080x1920 canvas with y
 * pointing up, so a control placed at Anchor.Center with zero offset is centred on (540, 960).
 */
using System.Numerics;
using Quorvane.Ui.Input;
using Quorvane.Ui.Rendering;
using Quorvane.Ui.Testing;

namespace Quorvane.Ui.Tests;

public class InputTests
{
    /// <summary>
    /// The point (575, 770) is inside only if the scale is applied, because the unscaled turned bar
    /// covers x 520..560 and y 860..1060. The point (700, 960) would hit if the rotation were
    /// ignored, because the bar would then reach x 940.
    /// </summary>
    [Theory]
    // A 200x40 bar turned 90 degrees and scaled 2x about the canvas centre covers x 500..580, y 760..1160.
    [InlineData(540, 1100, true)]
    [InlineData(575, 770, true)]
    [InlineData(700, 960, false)]
    [InlineData(540, 1180, false)]
    public void HitTestFollowsRotationAndScale(float x, float y, bool hit)
    {
        var host = new HeadlessHost();
        var bar = UI.Panel(host.Canvas, "bar", Color32.White).Element.Place(Anchor.Center, 0, 0, 200, 40);
        bar.LocalRotation = 90;
        bar.LocalScale = new Vector2(2, 2);
        // A miss must give null, so the canvas itself may not count as a hit.
        Assert.Equal(hit ? bar : null, host.App.Events.Raycast(new Vector2(x, y)));
    }

    /// <summary>
    /// Button and toggle share the case because each must report exactly one tap even though no
    /// frame runs between press and release.
    /// </summary>
    [Theory]
    [InlineData("button")]
    [InlineData("toggle")]
    public void APressAndReleaseInOneFrameIsATap(string kind)
    {
        var host = new HeadlessHost();
        var taps = 0;
        Element target;
        if (kind == "button")
        {
            var b = UI.Button(host.Canvas, "btn", "Go");
            b.OnClick.AddListener(() => taps++);
            target = b.Element;
        }
        else
        {
            var t = UI.Toggle(host.Canvas, "toggle", false);
            t.OnValueChanged.AddListener(_ => taps++);
            target = t.Element;
        }
        target.Place(Anchor.Center, 0, 0, 300, 100);

        host.QuickTapAt(host.CenterOf(target));
        host.Step(2);

        Assert.Equal(1, taps);
        // The press must also be let go, or the next pointer event would still belong to this
        // control.
        Assert.Null(host.App.Events.PressTarget);
    }

    [Fact]
    public void ButtonClicksOnlyWhenReleasedOnIt()
    {
        var host = new HeadlessHost();
        var b = UI.Button(host.Canvas, "btn", "Go");
        b.Element.Place(Anchor.Center, 0, 0, 300, 100);
        var clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        host.Click("btn");
        Assert.Equal(1, clicks);
        var c = host.CenterOf(b.Element);
        host.PointerDown(c);
        // The button is 300 wide, so a release 400 to the right of its centre lies 250 beyond its
        // edge and must not click.
        host.PointerUp(c + new Vector2(400, 0));
        Assert.Equal(1, clicks);
        // Set replaces the listeners already added: the next click gives 1 + 10 = 11, where a
        // surviving first listener would give 12.
        b.OnClick.Set(() => clicks += 10);
        host.Click("btn");
        Assert.Equal(11, clicks);
    }

    [Fact]
    public void OverlayBlocksWhatLiesBeneathUntilHidden()
    {
        var host = new HeadlessHost();
        var b = UI.Button(host.Canvas, "btn", "Go");
        b.Element.Place(Anchor.Center, 0, 0, 300, 100);
        var clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        // The overlay is added after the button and so lies above it. Its transparent colour does
        // not let presses through; only BlocksRaycasts or the active state does.
        var overlay = UI.Panel(host.Canvas, "overlay", Color32.Transparent).Element.Stretch();
        host.Click("btn");
        Assert.Equal(0, clicks);
        overlay.BlocksRaycasts = false;
        host.Click("btn");
        Assert.Equal(1, clicks);
        overlay.BlocksRaycasts = true;
        overlay.SetActive(false);
        host.Click("btn");
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void NonInteractableAncestorDisablesButtons()
    {
        var host = new HeadlessHost();
        var popup = new Element("popup", host.Canvas).Stretch();
        var b = UI.Button(popup, "btn", "OK");
        b.Element.Place(Anchor.Center, 0, 0, 300, 100);
        var clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        // The flag is set on the parent, so the button has to look up its ancestors each time
        // rather than at its own flag alone.
        popup.Interactable = false;
        host.Click("btn");
        Assert.Equal(0, clicks);
        Assert.False(b.IsInteractable);
        popup.Interactable = true;
        host.Click("btn");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void DragInScrollViewCancelsButtonPress()
    {
        var host = new HeadlessHost();
        var sv = UI.ScrollView(host.Canvas, "scroll");
        sv.Element.Place(Anchor.Center, 0, 0, 600, 400);
        var clicks = 0;
        for (var i = 0; i < 10; i++)
        {
            var b = UI.Button(sv.Content!, "item" + i, "Item " + i);
            b.Element.SetSize(0, 100);
            b.OnClick.AddListener(() => clicks++);
        }
        // The buttons get their place from the content's layout, which has to run before a drag
        // can find item1.
        host.Step();
        // The content follows the pointer, so the release still falls on item1. No click comes
        // only because the drag took over the press.
        host.Drag("item1", new Vector2(0, 150));
        Assert.Equal(0, clicks);
        host.Click("item3");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TogglePairStaysMutuallyExclusive()
    {
        var host = new HeadlessHost();
        var a = UI.Toggle(host.Canvas, "a"); a.Element.Place(Anchor.Center, -200, 0, 100, 100);
        var b = UI.Toggle(host.Canvas, "b"); b.Element.Place(Anchor.Center, 200, 0, 100, 100);
        ToggleGroup.Pair(a, b);
        // Listeners are added after Pair, so the list holds only changes caused by the clicks
        // below.
        var changes = new List<(string, bool)>();
        a.OnValueChanged.AddListener(v => changes.Add(("a", v)));
        b.OnValueChanged.AddListener(v => changes.Add(("b", v)));
        host.Click("b");
        Assert.True(b.IsOn); Assert.False(a.IsOn);
        Assert.False(a.Checkmark!.ActiveSelf);
        host.Click("b");
        Assert.True(b.IsOn);
        // The old toggle reports off before the new one reports on, and the second click on b adds
        // nothing because the active member of a pair cannot be switched off.
        Assert.Equal([("a", false), ("b", true)], changes);
    }

    [Fact]
    public void SliderFollowsPointer()
    {
        var host = new HeadlessHost();
        var s = UI.Slider(host.Canvas, "s");
        s.Element.Place(Anchor.BottomLeft, 100, 100, 800, 40);
        // The track runs from x 100 to 900, so a tap at 300 gives (300 - 100) / 800 = 0.25. The
        // disabled tap at 700 would have given 0.75.
        host.TapAt(new Vector2(300, 120));
        Assert.Equal(0.25f, s.Value, 3);
        Assert.Equal(new Vector2(0.25f, 1), s.FillRect!.AnchorMax);
        s.Element.Interactable = false;
        host.TapAt(new Vector2(700, 120));
        Assert.Equal(0.25f, s.Value, 3);
    }
}
