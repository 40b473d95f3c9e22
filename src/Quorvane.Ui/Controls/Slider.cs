/*
 * Turns pointer positions and assigned numbers into a bounded value, mirrored in the anchors of
 * the fill and handle. Pointer input passes through FromPointer, NormalizedValue and Value to Set,
 * where the other setters also end. Set stores the value, has Sync move the anchors, and only then
 * notifies.
 */
using System.Numerics;

namespace Quorvane.Ui;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill rect (its right
/// anchor follows the value) and an optional handle; pressing or dragging sets it when interactable.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private float _value, _min, _max = 1f;

    public UiEvent<float> OnValueChanged { get; } = new();

    public Element? FillRect { get; set; }
    public Element? HandleRect { get; set; }

    /// <summary>Values snap to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>Bottom to top instead of left to right.</summary>
    public bool Vertical { get; set; }

    public float MinValue { get => _min; set { _min = value; Set(_value, false); } }
    /// <summary>
    /// Re-clamps silently: with a value of 0.8, a maximum of 0.5 stores 0.5 without raising
    /// OnValueChanged.
    /// </summary>
    public float MaxValue { get => _max; set { _max = value; Set(_value, false); } }

    public float Value { get => _value; set => Set(value, true); }

    public float NormalizedValue
    {
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // Math.Clamp lets NaN through, and NaN would then reach the anchors.
        if (float.IsNaN(v)) v = _min;
        // Math.Clamp throws when min exceeds max, as when MinValue becomes 5 while the maximum is
        // still 1.
        v = Math.Clamp(v, MathF.Min(_min, _max), MathF.Max(_min, _max));
        if (WholeNumbers) v = MathF.Round(v);
        var changed = v != _value;
        _value = v;
        // Needed even for an unchanged value: 5 sits at 0.5 in 0..10 but at 0.25 in 0..20.
        Sync();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private void Sync()
    {
        var n = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = Vector2.Zero;
            FillRect.AnchorMax = Vertical ? new Vector2(1, n) : new Vector2(n, 1);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = Vertical ? new Vector2(0, n) : new Vector2(n, 0);
            HandleRect.AnchorMax = Vertical ? new Vector2(1, n) : new Vector2(n, 1);
        }
    }

    /// <summary>
    /// Assigning FillRect or HandleRect moves no anchors, so elements set beforehand are placed
    /// here.
    /// </summary>
    protected internal override void Awake() { base.Awake(); Sync(); }

    private void FromPointer(Vector2 p)
    {
        var local = Element.WorldToLocal(p);
        var r = Element.Rect;
        var t = Vertical ? (local.Y - r.Y) / r.Height : (local.X - r.X) / r.Width;
        // Holds a drag past either end at that end.
        NormalizedValue = Math.Clamp(t, 0f, 1f);
    }

    public void OnPointerDown(PointerEvent e) { if (!IsInteractable) return; SetPressed(true); FromPointer(e.Position); }
    public void OnPointerUp(PointerEvent e) => SetPressed(false);
    public void OnBeginDrag(PointerEvent e) { if (IsInteractable) FromPointer(e.Position); }
    public void OnDrag(PointerEvent e) { if (IsInteractable) FromPointer(e.Position); }
    public void OnEndDrag(PointerEvent e) { }
}
