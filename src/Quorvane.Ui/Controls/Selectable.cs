using Quorvane.Ui.Rendering;

namespace Quorvane.Ui;

/// <summary>
/// Base of the controls: an interactable flag (also off when any ancestor's <see cref="Element.Interactable"/>
/// is off) and a colour tint on <see cref="TargetGraphic"/> for the pressed and disabled states.
/// </summary>
public abstract class Selectable : Component
{
    private bool _interactable = true;
    private bool _pressed;

    public bool Interactable { get => _interactable; set { if (_interactable != value) { _interactable = value; Element?.MarkLayoutDirty(); } } }

    /// <summary>Interactable here and through every ancestor.</summary>
    public bool IsInteractable => _interactable && Live && Element.InteractableInHierarchy;

    /// <summary>The graphic tinted by state; the element's first graphic when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color32 PressedTint { get; set; } = new(200, 200, 200);
    public Color32 DisabledTint { get; set; } = new(160, 160, 160, 128);

    protected bool IsPressed => _pressed;

    protected void SetPressed(bool pressed) => _pressed = pressed;

    protected internal override void Awake() => TargetGraphic ??= Element.Get<Graphic>();

    protected internal override void Update()
    {
        var g = TargetGraphic;
        if (g == null) return;
        var tint = !IsInteractable ? DisabledTint : _pressed ? PressedTint : Color32.White;
        if (g.StateTint != tint) { g.StateTint = tint; Element.MarkLayoutDirty(); }
    }
}

/// <summary>A button: click handlers that can be replaced, and an interactable flag.</summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>Runs on a click (press and release on the button, no drag in between).</summary>
    public UiEvent OnClick { get; } = new();

    public void OnPointerDown(PointerEvent e) { if (IsInteractable) SetPressed(true); }
    public void OnPointerUp(PointerEvent e) => SetPressed(false);

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable) OnClick.Invoke();
    }

    /// <summary>Clicks in code (as a tap would, if interactable).</summary>
    public void Click() { if (IsInteractable) OnClick.Invoke(); }
}
