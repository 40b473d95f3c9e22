using Quorvane.Client.Skin;
using BenchmarkDotNet.Attributes;
using Quorvane.Client;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using Quorvane.Ui.Testing;

namespace Quorvane.Bench;

/// <summary>
/// One UI frame (update, routines and tweens, layout, draw-list build) over a scroll view of 500 cards
/// (panel, two labels, an icon, a button), 20 of them in view.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    private HeadlessHost _host = null!;
    private ScrollView _scroll = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.LoadScene("Bench", root =>
        {
            _scroll = UI.ScrollView(root, "scroll", spacing: 10);
            _scroll.Element.Place(Anchor.Center, 0, 0, 1000, 1800);
            for (var i = 0; i < 500; i++)
            {
                var card = UI.Panel(_scroll.Content!, "card" + i, Color32.FromHex(0x1A2238), 24).Element.SetSize(0, 80);
                UI.Label(card, "txtTitle", "Match " + i + " <color=yellow>LIVE</color>", 30).Element.Place(Anchor.TopLeft, 100, -6, 600, 36);
                UI.Label(card, "txtDate", "Sat 01 March 2025 18:00", 24, Color32.FromHex(0x9AA4BF)).Element.Place(Anchor.BottomLeft, 100, 6, 600, 30);
                UI.Icon(card, "icon", Icons.Football, Color32.White).Element.Place(Anchor.Left, 20, 0, 60, 60);
                UI.Button(card, "btnBet", "1.85", Color32.FromHex(0x232D4A)).Element.Place(Anchor.Right, -20, 0, 160, 60);
            }
        });
        _host.Step(3);
        _scroll.VerticalNormalizedPosition = 0.5f;
        _host.Step(3);
    }

    /// <summary>Nothing changes: the frame walks the tree and rebuilds the draw list only.</summary>
    [Benchmark]
    public int SteadyFrame()
    {
        _host.Step();
        return _host.Draws.Count;
    }

    /// <summary>The list moves every frame: full relayout of the 500 cards plus the draw list.</summary>
    [Benchmark]
    public int ScrollingFrame()
    {
        _frame++;
        _scroll.VerticalNormalizedPosition = (_frame & 1) == 0 ? 0.5f : 0.52f;
        _host.Step();
        return _host.Draws.Count;
    }
}
