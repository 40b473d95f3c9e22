/*
 * Checks the code-driven animations and the theme colours by stepping a headless host and reading
 * element properties. Animations are started by state name and advance with the frames, so their
 * course is sampled between steps. The skin test compares controls with the Theme constants, so a
 * changed theme value does not break it.
 */
using System.Numerics;
using Quorvane.Client.Skin;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using Quorvane.Ui.Testing;
using Animations = Quorvane.Client.Skin.Animations;

namespace Quorvane.Client.Tests.Skin;

public class GameAnimationTests
{
    [Fact]
    public void LiveMarkerPulsesInTheLiveColourUntilStopped()
    {
        var host = new HeadlessHost();
        var marker = Animations.LiveMarker(host.Canvas, "skeletonLive");
        host.Step();
        Assert.Equal("Live", marker.CurrentState);
        Assert.Equal(Theme.Live, marker.Element.Get<Panel>()!.Color);
        var scales = new List<float>();
        // The scale is sampled on each of 60 frames, since one reading could land anywhere in the
        // pulse; only the spread between largest and smallest matters.
        for (var i = 0; i < 60; i++) { host.Step(); scales.Add(marker.Element.LocalScale.X); }
        Assert.True(scales.Max() - scales.Min() > 0.2f);
        // Going idle must restore full size at once; no frame is stepped before the check.
        marker.Play("Idle");
        Assert.Equal(Vector2.One, marker.Element.LocalScale);
    }

    [Fact]
    public void CoinBurstThrowsCoinsAndCleansUpWhenDone()
    {
        var host = new HeadlessHost();
        var burst = Animations.CoinBurst(host.Canvas, "anim");
        string? completed = null;
        burst.Completed += s => completed = s;
        burst.Play("Coin");
        Assert.Equal(12, burst.Element.ChildCount);
        Assert.Equal(Icons.Coin, burst.Element.GetChild(0).Get<IconGlyph>()!.Glyph);
        // At 0.6 s the coins are still in flight, over 100 units out. By 1.5 s the burst has
        // reported its state name and removed all twelve.
        host.StepSeconds(0.6f);
        Assert.True(burst.Element.GetChild(0).AnchoredPosition.Length() > 100f);
        host.StepSeconds(0.9f);
        Assert.Equal("Coin", completed);
        Assert.Equal(0, burst.Element.ChildCount);
        Assert.False(burst.IsPlaying);
    }

    [Fact]
    public void GameSkinComesFromTheTheme()
    {
        var host = new HeadlessHost();
        // The skin is applied before the controls are made, and their colours are read without
        // stepping a frame.
        host.App.UseGameSkin();
        var field = UI.InputField(host.Canvas, "inputBetSum", "0");
        Assert.Equal(Theme.Raised, field.Element.Get<Panel>()!.Color);
        Assert.Equal(Theme.Secondary, field.Element.Find("Placeholder")!.Get<Label>()!.Color);
        Assert.Equal(Theme.Text, field.TextComponent!.Color);
        var toggle = UI.Toggle(host.Canvas, "toggleTermsOfService");
        Assert.Equal(Theme.Accent, toggle.Checkmark!.Get<Panel>()!.Color);
    }
}
