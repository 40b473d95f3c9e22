namespace Quorvane.Ui;

/// <summary>
/// An item template: a builder that makes one item under a parent. <see cref="Instantiate"/> runs it
/// inside a build scope, so the item's controllers see their bound references in Awake.
/// </summary>
public sealed class Template(Func<Element, Element> build)
{
    /// <summary>Builds a new item as the last child of <paramref name="parent"/>.</summary>
    public Element Instantiate(Element parent)
    {
        using (BuildScope.Begin()) return build(parent);
    }
}

/// <summary>A template whose builder returns the item's controller (or any part of it).</summary>
public sealed class Template<T>(Func<Element, T> build) where T : Component
{
    public T Instantiate(Element parent)
    {
        using (BuildScope.Begin()) return build(parent);
    }
}

public static class Templates
{
    /// <summary>Builds an item from a template under a parent.</summary>
    public static T Instantiate<T>(Template<T> template, Element parent) where T : Component => template.Instantiate(parent);

    public static Element Instantiate(Template template, Element parent) => template.Instantiate(parent);

    /// <summary>Destroys every element of a list of items and empties it.</summary>
    public static void ClearList<T>(List<T> items) where T : class
    {
        foreach (var it in items)
        {
            if (it is Element e) e.Destroy();
            else if (it is Component c) c.Element?.Destroy();
        }
        items.Clear();
    }
}
