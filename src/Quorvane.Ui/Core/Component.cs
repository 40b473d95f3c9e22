using System.Collections;
using Quorvane.Ui.Core;

namespace Quorvane.Ui;

/// <summary>
/// A part attached to an element: graphics, controls, layout helpers and the app's own controllers.
/// Life cycle: <see cref="Awake"/> once when the element is first active, <see cref="OnEnable"/> /
/// <see cref="OnDisable"/> as it becomes live or not, <see cref="Start"/> before the first
/// <see cref="Update"/>, <see cref="OnDestroy"/> when destroyed. A hook that throws is logged; the frame goes on.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Awoken, Live, Started, Destroyed;

    /// <summary>The element this is attached to.</summary>
    public Element Element { get; internal set; } = null!;

    /// <summary>Whether this part takes part in updates (and, for graphics, drawing).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Element != null) { Element.RefreshLive(this); Element.MarkLayoutDirty(); }
        }
    }

    /// <summary>Enabled, attached to an active element, and not destroyed.</summary>
    public bool IsActiveAndEnabled => Live;

    /// <summary>True once the element (or this part) was destroyed.</summary>
    public bool IsDestroyed => Destroyed;

    public string Name => Element.Name;

    /// <summary>The app this part's element lives in; null while not attached to a canvas.</summary>
    public UiApp? App => Element?.App;

    /// <summary>The app's clock (the current app's clock when detached).</summary>
    public IClock Clock => (App ?? UiApp.Current)?.Clock ?? throw new InvalidOperationException("No UI app is running.");

    /// <summary>Seconds the last frame took.</summary>
    public float DeltaTime => Clock.DeltaTime;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Whether <see cref="Update"/> is worth calling (the frame skips parts that say no).</summary>
    protected internal virtual bool WantsUpdate => true;

    public T? GetComponent<T>() where T : class => Element.Get<T>();

    /// <summary>Starts a routine owned by this part's element; it stops when the element is destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Element.StartRoutine(routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine of this part's element.</summary>
    public void StopAllRoutines() => Element.StopAllRoutines();

    /// <summary>Removes this part from its element (calls <see cref="OnDisable"/> and <see cref="OnDestroy"/>).</summary>
    public void Destroy() => Element?.RemoveComponent(this);
}

/// <summary>Base of the app's own controllers (screen and item scripts).</summary>
public abstract class Behaviour : Component
{
}
