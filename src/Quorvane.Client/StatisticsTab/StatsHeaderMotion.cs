using System.Numerics;
using Quorvane.Ui;

namespace Quorvane.Client.StatisticsTab;

/// <summary>
/// The shrinking header of the match statistics page: every moving part goes from its start (recorded
/// when the page is built) towards its target by the progress t (0 open, 1 shrunk); the card's height
/// shrinks with it and the tab strip and the rows follow its lower edge.
/// </summary>
public sealed class StatsHeaderMotion
{
    public sealed class Part(Element element, Vector2 target, float targetScale)
    {
        public Element Element { get; } = element;
        public Vector2 Target { get; } = target;
        public float TargetScale { get; } = targetScale;
        public Vector2 Start { get; set; }
    }

    public float imageScale { get; private set; } = 0.4f;
    public float textScale { get; private set; } = 0.65f;
    public List<Part> Parts { get; } = [];
    /// <summary>Parts that fade out as the header shrinks (the bet button, the date).</summary>
    public List<Element> Fading { get; } = [];
    public Element? panelStatTop { get; private set; }
    public Element? tabs { get; private set; }
    public Element? rows { get; private set; }
    public float openHeight { get; private set; }
    public float shrunkHeight { get; private set; } = 250;
    public float tabsHeight { get; private set; }
    public float Progress { get; private set; } = -1;

    /// <summary>Takes the card, the tab strip and the rows, and the heights between which the card moves.</summary>
    public void Bind(Element? panelStatTop, Element? tabs, Element? rows, float openHeight, float shrunkHeight, float tabsHeight)
    {
        this.panelStatTop = panelStatTop;
        this.tabs = tabs;
        this.rows = rows;
        this.openHeight = openHeight;
        this.shrunkHeight = shrunkHeight;
        this.tabsHeight = tabsHeight;
    }

    public void Add(Element element, Vector2 target, bool image) => Parts.Add(new Part(element, target, image ? imageScale : textScale));

    public void AddMoving(Element element, Vector2 target) => Parts.Add(new Part(element, target, 1));

    /// <summary>Start positions, as built.</summary>
    public void Record()
    {
        foreach (var p in Parts) p.Start = p.Element.AnchoredPosition;
    }

    public void Apply(float t)
    {
        t = Math.Clamp(t, 0, 1);
        if (t == Progress) return;
        Progress = t;
        foreach (var p in Parts)
        {
            p.Element.AnchoredPosition = Vector2.Lerp(p.Start, p.Target, t);
            var s = 1 + (p.TargetScale - 1) * t;
            p.Element.LocalScale = new Vector2(s, s);
        }
        foreach (var e in Fading) e.Alpha = 1 - Math.Clamp(t * 2, 0, 1);
        var h = openHeight + (shrunkHeight - openHeight) * t;
        if (panelStatTop != null) panelStatTop.SizeDelta = new Vector2(panelStatTop.SizeDelta.X, h);
        if (tabs != null) tabs.AnchoredPosition = new Vector2(tabs.AnchoredPosition.X, -h);
        if (rows != null) rows.OffsetMax = new Vector2(rows.OffsetMax.X, -(h + tabsHeight));
    }
}
