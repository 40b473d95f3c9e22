using System.Numerics;

namespace Quorvane.Ui.Input;

/// <summary>Keys the UI reacts to; the host maps its own key codes onto these.</summary>
public enum UiKey
{
    None, Backspace, Delete, Left, Right, Home, End, Enter, Escape, Tab, Up, Down,
    /// <summary>Ctrl+V: the host puts the clipboard text in <see cref="InputSnapshot.PasteText"/>.</summary>
    Paste,
    /// <summary>Ctrl+A.</summary>
    SelectAll,
}

/// <summary>
/// What the user did during one frame, gathered by the host (desktop window or headless test host)
/// and handed to the event system. Pointer positions are in canvas (layout) units.
/// </summary>
public sealed class InputSnapshot
{
    /// <summary>Pointer position in canvas units; null when the pointer is outside the canvas.</summary>
    public Vector2? Pointer;
    /// <summary>The primary button (or touch) went down this frame.</summary>
    public bool PointerPressed;
    /// <summary>The primary button (or touch) is held.</summary>
    public bool PointerDown;
    /// <summary>The primary button (or touch) was released this frame.</summary>
    public bool PointerReleased;
    /// <summary>Wheel movement this frame, positive up/left (one notch = 1).</summary>
    public Vector2 Wheel;
    /// <summary>Characters typed this frame, in order.</summary>
    public readonly List<char> Text = new();
    /// <summary>Keys pressed (or repeated) this frame, in order.</summary>
    public readonly List<UiKey> Keys = new();
    /// <summary>Clipboard text for a <see cref="UiKey.Paste"/> key; null otherwise.</summary>
    public string? PasteText;

    /// <summary>True when the user did something this frame: a press, a held button, a release, the wheel, a key or typing.</summary>
    public bool HasEvents => PointerPressed || PointerDown || PointerReleased || Wheel != Vector2.Zero || Text.Count > 0 || Keys.Count > 0;

    /// <summary>Empties the per-frame parts, keeping pointer position and held state.</summary>
    public void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        Wheel = Vector2.Zero;
        Text.Clear();
        Keys.Clear();
        PasteText = null;
    }
}
