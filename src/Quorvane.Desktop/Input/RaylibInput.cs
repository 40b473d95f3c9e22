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

    public static void Read(InputSnapshot input, CanvasViewport viewport)
    {
        input.BeginFrame();
        input.Pointer = viewport.ToCanvas(Raylib.GetMousePosition());
        input.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        input.PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        input.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.Wheel = Raylib.GetMouseWheelMoveV();

        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
                   || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            AddCodePoint(input, c);

        foreach (var (key, ui) in Keys)
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key)) input.Keys.Add(ui);

        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.V))
        {
            input.Keys.Add(UiKey.Paste);
            input.PasteText = Raylib.GetClipboardText_();
        }
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.A)) input.Keys.Add(UiKey.SelectAll);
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
