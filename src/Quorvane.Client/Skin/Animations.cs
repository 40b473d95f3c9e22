using System.Numerics;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Skin;

/// <summary>Coins fly out from the centre and fade (a reward burst). Makes its coin elements on entry, removes them on exit.</summary>
public sealed class CoinBurstState : AnimationState
{
    private readonly List<Element> _coins = new();
    public int Count { get; init; } = 12;
    public float Radius { get; init; } = 260f;
    public float CoinSize { get; init; } = 72f;
    public int Glyph { get; init; } = Icons.Coin;
    public Color32 Color { get; init; } = Theme.Accent;
    public CoinBurstState() { Duration = 1.2f; }

    public override void Enter(Element target)
    {
        Exit(target);
        for (var i = 0; i < Count; i++)
        {
            var e = new Element("Coin" + i, target).Place(Anchor.Center, 0, 0, CoinSize, CoinSize);
            var g = e.Add<IconGlyph>();
            g.Glyph = Glyph;
            g.Color = Color;
            _coins.Add(e);
        }
    }

    public override void Evaluate(Element target, float time)
    {
        var t = Duration <= 0 ? 1f : Math.Clamp(time / Duration, 0f, 1f);
        var out_ = Easing.Evaluate(Ease.OutCubic, t);
        for (var i = 0; i < _coins.Count; i++)
        {
            var a = i * 2f * MathF.PI / Math.Max(1, _coins.Count);
            var c = _coins[i];
            c.AnchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * Radius * out_;
            c.LocalRotation = 360f * t;
            c.Alpha = 1f - t * t;
        }
    }

    public override void Exit(Element target)
    {
        foreach (var c in _coins) c.Destroy();
        _coins.Clear();
    }
}

/// <summary>The game's ready-made animated elements (the toolkit's generic ones are <see cref="Quorvane.Ui.Animations"/>).</summary>
public static class Animations
{
    /// <summary>A red dot that pulses while its "Live" state plays (it starts playing).</summary>
    public static StateAnimator LiveMarker(Element parent, string name, float size = 28)
    {
        var dot = UI.Panel(parent, name, Theme.Live, size / 2);
        dot.Element.SetSize(size, size);
        var a = dot.Element.Add<StateAnimator>().AddState("Live", new PulseState());
        a.DefaultState = "Live";
        return a;
    }

    /// <summary>An empty holder that bursts coins when "Coin" is played.</summary>
    public static StateAnimator CoinBurst(Element parent, string name, float size = 400)
    {
        var e = new Element(name, parent).SetSize(size, size);
        return e.Add<StateAnimator>().AddState("Coin", new CoinBurstState());
    }
}
