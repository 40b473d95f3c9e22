namespace Quorvane.Ui;

/// <summary>
/// Scenes by name. A scene is a builder that fills a fresh root element; loading one destroys the
/// previous scene's root (its controllers get OnDestroy, their routines stop). A load asked during a
/// frame happens at the start of the next frame; static holders are untouched.
/// </summary>
public sealed class SceneManager
{
    private readonly UiApp _app;
    private readonly Dictionary<string, Action<Element>> _builders = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(UiApp app) => _app = app;

    /// <summary>The root of the current scene, or null before the first load.</summary>
    public Element? Root { get; private set; }

    public string? ActiveScene { get; private set; }

    /// <summary>Raised after a scene was built, with its name.</summary>
    public event Action<string>? Loaded;

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public void Register(string name, Action<Element> build) => _builders[name] = build;

    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a scene; it is built at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"Unknown scene '{name}'.", nameof(name));
        _pending = name;
    }

    /// <summary>Builds a scene now (for start-up and tests).</summary>
    public void LoadSceneNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build)) throw new ArgumentException($"Unknown scene '{name}'.", nameof(name));
        _pending = null;
        Root?.Destroy();
        var root = new Element(name);
        root.Stretch();
        root.SetParent(_app.Canvas);
        root.SetSiblingIndex(0);
        Root = root;
        ActiveScene = name;
        using (BuildScope.Begin())
        {
            try { build(root); }
            catch (Exception ex) { UiLog.Error($"building scene '{name}' failed", ex); }
        }
        Loaded?.Invoke(name);
    }

    /// <returns>True when a scene was loaded.</returns>
    internal bool ApplyPending()
    {
        if (_pending == null) return false;
        LoadSceneNow(_pending);
        return true;
    }
}
