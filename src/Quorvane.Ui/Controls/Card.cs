using Quorvane.Ui.Rendering;

namespace Quorvane.Ui;

/// <summary>
/// A card that sizes itself: as wide as its parent gives it (a stack's width, or its anchors), as tall as
/// its content. A background panel behind a vertical flow: optional full-width bands at the top (pictures),
/// then <see cref="Body"/>, a padded stack of wrapping texts and lines. Changing a text or adding a child
/// grows or shrinks the card on the next layout, and the stack holding it moves its siblings.
/// Build one with <see cref="UI.Card"/>.
/// </summary>
public sealed class Card : Component
{
    private Element? _body;
    private Panel? _background;

    protected internal override bool WantsUpdate => false;

    /// <summary>The panel that draws the card.</summary>
    public Panel Background => _background ?? throw NotBuilt();

    /// <summary>The padded stack under the bands: texts, lines and any child that keeps its own height.</summary>
    public Element Body => _body ?? throw NotBuilt();

    /// <summary>The body's stack (padding, spacing).</summary>
    public VerticalLayout BodyLayout => Body.Get<VerticalLayout>() ?? throw NotBuilt();

    /// <summary>The first text added with <see cref="AddTitle"/>, or null.</summary>
    public Label? Title { get; private set; }

    internal void Bind(Panel background, Element body)
    {
        _background = background;
        _body = body;
    }

    /// <summary>A full-width band of a fixed height above the body (a picture, a banner); its children use anchors.</summary>
    public Element AddBand(string name, float height)
    {
        var band = new Element(name, Element).SetSize(0, height);
        band.SetSiblingIndex(Body.SiblingIndex);
        return band;
    }

    /// <summary>A full-width band above the body whose height follows the card's width (<paramref name="aspect"/> = width / height).</summary>
    public Element AddAspectBand(string name, float aspect)
    {
        var band = AddBand(name, 0);
        UI.KeepAspect(band, aspect);
        return band;
    }

    /// <summary>The card's headline: a wrapping label in the body (the first one added becomes <see cref="Title"/>).</summary>
    public Label AddTitle(string name, string text, float fontSize, Color32 color)
    {
        var l = UI.Text(Body, name, text, fontSize, color);
        Title ??= l;
        return l;
    }

    /// <summary>A wrapping text in the body; its height follows its lines.</summary>
    public Label AddText(string name, string text, float fontSize, Color32 color) => UI.Text(Body, name, text, fontSize, color);

    /// <summary>A line of fixed height in the body: its children sit left to right, centred (an icon and a short label).</summary>
    public Element AddLine(string name, float height, float spacing = 12) => UI.Line(Body, name, height, spacing).Element;

    private static InvalidOperationException NotBuilt() => new("The card was not made with UI.Card.");
}

/// <summary>
/// Keeps the element's height at its width divided by <see cref="Aspect"/> (a picture band at 16:9 of the card).
/// Its children stay where their anchors put them. Use through <see cref="UI.KeepAspect"/>, which adds the fitter.
/// </summary>
public sealed class AspectLayout : LayoutGroup
{
    private float _aspect = 16f / 9f;

    /// <summary>Width / height.</summary>
    public float Aspect
    {
        get => _aspect;
        set => Layout.Set(this, ref _aspect, value);
    }

    public override System.Numerics.Vector2 PreferredSize()
    {
        var w = Element.LocalRect.Width;
        return new System.Numerics.Vector2(w, _aspect > 0 ? w / _aspect : 0);
    }

    internal override void Arrange()
    {
    }
}
