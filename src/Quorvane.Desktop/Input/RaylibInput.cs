using Quorvane.Ui.Input;
using Raylib_cs;

namespace Quorvane.Desktop.Input;

/// <summary>Fills the frame's input snapshot from the window: the mouse acts as a finger.</summary>
public static class RaylibInput
{
    private static readonly (KeyboardKey Key, UiKey Ui)[] Keys =
    [
        (KeyboardKey.Backspace, UiKey.Backspace), (KeyboardKey.Delete, UiKey.Delete),
        (KeyboardKey.Left, UiKey.Left), (KeyboardKey.Right, UiKey.Right),
        (KeyboardKey.Up, UiKey.Up), (KeyboardKey.Down, UiKey.Down),
        (KeyboardKey.Home, UiKey.Home), (KeyboardKey.End, UiKey.End),
        (KeyboardKey.Enter, UiKey.Enter), (KeyboardKey.KpEnter, UiKey.Enter),
        (KeyboardKey.Escape, UiKey.Escape), (KeyboardKey.Tab, UiKey.Tab),
    ];

    private static readonly Dictionary<int, UiKey> KeyByCode = Keys.ToDictionary(k => (int)k.Key, k => k.Ui);

    /// <summary>Button events are queued for frames still to come: the next frame must not wait.</summary>
    public static bool HasPending => GlfwButtonHook.Events.Count > 0;

    public static void Read(InputSnapshot input, CanvasViewport viewport)
    {
        input.BeginFrame();
        input.Pointer = viewport.ToCanvas(Raylib.GetMousePosition());
        if (GlfwButtonHook.Installed) ReadQueuedButton(input, viewport);
        else
        {
            input.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            input.PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
            input.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        input.Wheel = Raylib.GetMouseWheelMoveV();

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            AddCodePoint(input, c);

        // Presses come from Raylib's queue of this poll's key presses: a key pressed and released within one
        // poll (a quick tap, a scripted key) is in it although the key is no longer down.
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
                   || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            switch ((KeyboardKey)k)
            {
                case KeyboardKey.LeftControl or KeyboardKey.RightControl or KeyboardKey.LeftSuper or KeyboardKey.RightSuper:
                    ctrl = true;
                    break;
                case KeyboardKey.V when ctrl:
                    input.Keys.Add(UiKey.Paste);
                    input.PasteText = Raylib.GetClipboardText_();
                    break;
                case KeyboardKey.A when ctrl:
                    input.Keys.Add(UiKey.SelectAll);
                    break;
                default:
                    if (KeyByCode.TryGetValue(k, out var ui)) input.Keys.Add(ui);
                    break;
            }
        }
        foreach (var (key, ui) in Keys)
            if (Raylib.IsKeyPressedRepeat(key)) input.Keys.Add(ui);
    }

    /// <summary>One frame's share of the queued button events; the cursor is where the press (or release) was.</summary>
    private static void ReadQueuedButton(InputSnapshot input, CanvasViewport viewport)
    {
        var frame = GlfwButtonHook.Events.Take();
        input.PointerPressed = frame.Pressed;
        input.PointerReleased = frame.Released;
        input.PointerDown = frame.DownAfter ?? Raylib.IsMouseButtonDown(MouseButton.Left);
        if (frame.At is { } at) input.Pointer = viewport.ToCanvas(at);
    }

    /// <summary>Adds a typed code point as UTF-16 (letters beyond the first plane become a surrogate pair).</summary>
    public static void AddCodePoint(InputSnapshot input, int codePoint)
    {
        if (codePoint < 0x20 || codePoint == 0x7F || !System.Text.Rune.IsValid(codePoint)) return;
        var rune = new System.Text.Rune(codePoint);
        Span<char> buf = stackalloc char[2];
        var n = rune.EncodeToUtf16(buf);
        for (var i = 0; i < n; i++) input.Text.Add(buf[i]);
    }
}
