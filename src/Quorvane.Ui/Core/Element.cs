using System.Collections;
using System.Numerics;

namespace Quorvane.Ui;

/// <summary>
/// A node of the UI tree with a rect transform. Coordinates grow to the right and upward (y up); the
/// canvas root spans (0,0) at its lower-left corner to (width, height). A rect is placed in its parent
/// by <see cref="AnchorMin"/>/<see cref="AnchorMax"/> (fractions of the parent rect), <see cref="Pivot"/>
/// (fraction of its own rect), <see cref="AnchoredPosition"/> (pivot offset from the anchor point) and
/// <see cref="SizeDelta"/> (size beyond the anchor span). Setters ignore unchanged values and mark the
/// layout dirty; reading a computed value (rect, world position) brings the layout up to date first.
/// </summary>
public partial class Element
{
    private Element? _parent;
    private readonly List<Element> _children = new();
    private readonly List<Component> _components = new(1);
    private bool _activeSelf = true;
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100, 100), _scale = Vector2.One;
    private float _rotation, _alpha = 1f;
    private bool _interactable = true, _blocksRaycasts = true, _clip, _ignoreLayout;

    // Computed by the layout pass.
    internal Rect LocalRect;
    internal Vector2 LocalPos;
    internal Matrix3x2 World = Matrix3x2.Identity;
    internal bool Dirty = true;
    internal UiApp? OwnerApp;
    internal LayoutGroup? Group;
    internal ContentSizeFitter? Fitter;
    internal int GraphicCount, UpdateCount, PointerTargetCount;
    internal int RoutineEpoch, TweenEpoch;
    private List<Action>? _destroyedListeners;

    /// <summary>Makes an element, optionally as the last child of <paramref name="parent"/>.</summary>
    public Element(string name = "", Element? parent = null)
    {
        Name = name;
        if (parent != null) SetParent(parent);
    }

    public string Name { get; set; }

    /// <summary>Free slot for the app's own data (the record an item shows, for instance).</summary>
    public object? Tag { get; set; }

    public Element? Parent => _parent;
    public IReadOnlyList<Element> Children => _children;
    public int ChildCount => _children.Count;
    public Element GetChild(int index) => _children[index];
    public IReadOnlyList<Component> Components => _components;

    /// <summary>True once destroyed; a destroyed element is detached and never comes back.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The app whose canvas this element hangs under, or null.</summary>
    public UiApp? App
    {
        get
        {
            var e = this;
            while (e._parent != null) e = e._parent;
            return e.OwnerApp;
        }
    }

    public Element Root
    {
        get
        {
            var e = this;
            while (e._parent != null) e = e._parent;
            return e;
        }
    }

    // ---------------- tree ----------------

    /// <summary>Moves this element under <paramref name="parent"/> (as its last child), or detaches it with null.</summary>
    public Element SetParent(Element? parent, bool keepWorldPosition = false)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Element '{Name}' was destroyed.");
        if (parent == _parent) return this;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("An element cannot be its own ancestor.");
        var world = keepWorldPosition ? Position : default;
        var wasActive = ActiveInHierarchy;
        MarkLayoutDirty();
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        MarkDirty();
        var nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) PropagateActive();
        if (keepWorldPosition && parent != null) Position = world;
        return this;
    }

    /// <summary>Position among the parent's children; later siblings draw above earlier ones.</summary>
    public int SiblingIndex
    {
        get => _parent?._children.IndexOf(this) ?? 0;
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var list = _parent._children;
        var cur = list.IndexOf(this);
        index = Math.Clamp(index, 0, list.Count - 1);
        if (cur == index) return;
        list.RemoveAt(cur);
        list.Insert(index, this);
        MarkLayoutDirty();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by slash-separated path of child names ("Header/txtTitle"), or null.</summary>
    public Element? Find(string path)
    {
        var e = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Element? next = null;
            foreach (var c in e._children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            e = next;
        }
        return e;
    }

    /// <summary>The first descendant (depth first, in sibling order) with this name, or null.</summary>
    public Element? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>Destroys every child (the items of a list).</summary>
    public void DestroyChildren()
    {
        for (var i = _children.Count - 1; i >= 0; i--)
            if (i < _children.Count) _children[i].Destroy();
    }

    /// <summary>
    /// Destroys this element and its subtree now: parts get <see cref="Component.OnDisable"/> and
    /// <see cref="Component.OnDestroy"/>, routines and tweens owned by them stop, and it leaves its parent.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        MarkLayoutDirty();
        DestroyTree(this);
        _parent?._children.Remove(this);
        _parent = null;
    }

    private static void DestroyTree(Element e)
    {
        for (var i = e._children.Count - 1; i >= 0; i--)
            if (i < e._children.Count) DestroyTree(e._children[i]);
        e.IsDestroyed = true;
        e.RoutineEpoch++;
        e.TweenEpoch++;
        foreach (var c in e._components.ToArray())
        {
            if (c.Live) { c.Live = false; Hooks.Call(c, Hook.OnDisable); }
            if (c.Awoken) Hooks.Call(c, Hook.OnDestroy);
            c.Destroyed = true;
        }
        var listeners = e._destroyedListeners;
        e._destroyedListeners = null;
        if (listeners == null) return;
        foreach (var listener in listeners)
        {
            try { listener(); }
            catch (Exception ex) { UiLog.Error("destroyed listener failed", ex); }
        }
    }

    /// <summary>Runs <paramref name="listener"/> once when this element is destroyed (at once if it already is).</summary>
    public void AddDestroyedListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (IsDestroyed) { listener(); return; }
        (_destroyedListeners ??= []).Add(listener);
    }

    public void RemoveDestroyedListener(Action listener) => _destroyedListeners?.Remove(listener);

    // ---------------- active ----------------

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var e = this; e != null; e = e._parent)
                if (!e._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    /// <summary>Shows or hides the element with its subtree (parts get OnEnable / OnDisable).</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        var parentActive = _parent == null || _parent.ActiveInHierarchy;
        _activeSelf = active;
        MarkLayoutDirty();
        MarkDirty();
        if (parentActive) PropagateActive();
    }

    private void PropagateActive()
    {
        foreach (var c in _components.ToArray()) RefreshLive(c);
        for (var i = 0; i < _children.Count; i++)
        {
            var ch = _children[i];
            if (ch._activeSelf) ch.PropagateActive();
        }
    }

    internal void RefreshLive(Component c)
    {
        if (c.Destroyed || IsDestroyed) return;
        var active = ActiveInHierarchy;
        if (active && !c.Awoken)
        {
            if (BuildScope.Deferring) { BuildScope.Defer(c); return; }
            c.Awoken = true;
            Hooks.Call(c, Hook.Awake);
            if (c.Destroyed || IsDestroyed) return;
            active = ActiveInHierarchy;
        }
        var want = active && c.Enabled;
        if (want && !c.Live && c.Awoken)
        {
            c.Live = true;
            Hooks.Call(c, Hook.OnEnable);
        }
        else if (!want && c.Live)
        {
            c.Live = false;
            Hooks.Call(c, Hook.OnDisable);
        }
    }

    // ---------------- components ----------------

    /// <summary>Attaches a new part of type <typeparamref name="T"/>.</summary>
    public T Add<T>() where T : Component, new() => Add(new T());

    /// <summary>Attaches <paramref name="component"/>; its Awake/OnEnable run now (or when the build scope ends).</summary>
    public T Add<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Element '{Name}' was destroyed.");
        if (component.Element != null) throw new InvalidOperationException("The part is already attached.");
        component.Element = this;
        _components.Add(component);
        switch (component)
        {
            case LayoutGroup g: Group = g; break;
            case ContentSizeFitter f: Fitter = f; break;
        }
        if (component is Graphic) GraphicCount++;
        if (component is IPointerTarget) PointerTargetCount++;
        UpdateCount++;
        MarkLayoutDirty();
        RefreshLive(component);
        return component;
    }

    /// <summary>The first part of type <typeparamref name="T"/> (class or interface), or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public T? GetComponent<T>() where T : class => Get<T>();

    /// <summary>The part of type <typeparamref name="T"/>, adding one when missing.</summary>
    public T GetOrAdd<T>() where T : Component, new() => Get<T>() ?? Add<T>();

    /// <summary>The first part of type <typeparamref name="T"/> on this element or below it.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        var own = Get<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            if (!includeInactive && !c._activeSelf) continue;
            var d = c.GetInChildren<T>(includeInactive);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>Adds every part of type <typeparamref name="T"/> on this element and below it to <paramref name="into"/>.</summary>
    public List<T> GetAllInChildren<T>(List<T>? into = null, bool includeInactive = true) where T : class
    {
        into ??= new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) into.Add(t);
        foreach (var ch in _children)
            if (includeInactive || ch._activeSelf) ch.GetAllInChildren(into, includeInactive);
        return into;
    }

    internal void RemoveComponent(Component c)
    {
        if (!_components.Contains(c)) return;
        if (c.Live) { c.Live = false; Hooks.Call(c, Hook.OnDisable); }
        if (c.Awoken) Hooks.Call(c, Hook.OnDestroy);
        c.Destroyed = true;
        _components.Remove(c);
        if (Group == c) Group = Get<LayoutGroup>();
        if (Fitter == c) Fitter = Get<ContentSizeFitter>();
        if (c is Graphic) GraphicCount--;
        if (c is IPointerTarget) PointerTargetCount--;
        UpdateCount--;
        MarkLayoutDirty();
    }

    // ---------------- routines ----------------

    /// <summary>
    /// Starts a routine owned by this element: it runs now up to its first wait, then from the main loop.
    /// It stops when the element is destroyed or <see cref="StopAllRoutines"/> is called; it keeps running
    /// while the element is hidden.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var app = App ?? UiApp.Current;
        var r = new Routine(this, routine);
        if (IsDestroyed || app == null)
        {
            UiLog.Error($"routine on '{Name}' not started: the element is {(IsDestroyed ? "destroyed" : "not on a canvas")}");
            r.Finish();
            return r;
        }
        app.Routines.Start(r);
        return r;
    }

    public void StopAllRoutines() => RoutineEpoch++;

    // ---------------- dirty flags ----------------

    internal void MarkDirty()
    {
        Dirty = true;
        var app = App;
        if (app != null) app.LayoutDirty = true;
    }

    internal void MarkLayoutDirty()
    {
        var app = App;
        if (app != null) app.LayoutDirty = true;
    }

    public override string ToString() => $"Element({Name})";
}
