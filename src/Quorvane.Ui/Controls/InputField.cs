using System.Numerics;
using Quorvane.Ui.Input;

namespace Quorvane.Ui;

/// <summary>What an input field accepts and how it shows it.</summary>
public enum ContentType { Standard, Password, IntegerNumber, DecimalNumber }

/// <summary>
/// A one-line text field. A press gives it the keyboard; it takes typed characters, Backspace, Delete,
/// Left/Right/Home/End, paste and select-all. Enter, Escape or a press elsewhere ends the edit. In
/// <see cref="ContentType.Password"/> mode the label shows one <see cref="MaskChar"/> per character. Text wider
/// than the label scrolls: the label shows the part around the caret (the start while not editing).
/// </summary>
public sealed class InputField : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IKeyboardTarget
{
    private string _text = "";
    private int _caret;
    private bool _selectAll, _focused;
    private string _shown = "";
    private string? _shownFor;
    private bool _shownMasked;

    // The part of the text the label shows when all of it does not fit: its first character, and what it was worked out for.
    private int _scroll;
    private (string Text, int Caret, bool Focused, float Width, float Size) _windowFor;

    /// <summary>Raised on every change of the text, with the new text.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised when editing ends (Enter, Escape, a press elsewhere), with the text.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised on Enter, before <see cref="OnEndEdit"/>.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>The label that shows the text.</summary>
    public Label? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Element? Placeholder { get; set; }

    /// <summary>The caret bar (an element with a panel), shown while focused.</summary>
    public Element? Caret { get; set; }

    /// <summary>How the text is taken and shown; a change shows the text in the new way at once.</summary>
    public ContentType ContentType
    {
        get => _contentType;
        set
        {
            if (_contentType == value) return;
            _contentType = value;
            Sync();
        }
    }

    private ContentType _contentType;

    /// <summary>Raised when typed or pasted text was cut short by <see cref="CharacterLimit"/>.</summary>
    public UiEvent<int> OnLimitReached { get; } = new();

    /// <summary>Most characters accepted; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public char MaskChar { get; set; } = '*';

    /// <summary>When set, taking the keyboard selects the whole text, so the first key typed replaces it.</summary>
    public bool SelectAllOnFocus { get; set; }

    /// <summary>Seconds per caret blink phase.</summary>
    public float CaretBlinkRate { get; set; } = 0.5f;

    public bool IsFocused => _focused;

    /// <summary>Caret index in the text (0..length).</summary>
    public int CaretPosition { get => _caret; set => _caret = Math.Clamp(value, 0, _text.Length); }

    public string Text { get => _text; set => SetText(value, true); }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>What the label shows: the text, or the mask in password mode.</summary>
    public string DisplayText
    {
        get
        {
            var masked = ContentType == ContentType.Password;
            if (!ReferenceEquals(_shownFor, _text) || _shownMasked != masked)
            {
                _shown = masked ? new string(MaskChar, _text.Length) : _text;
                _shownFor = _text;
                _shownMasked = masked;
            }
            return _shown;
        }
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == _text) return;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        Sync();
        if (notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>Takes the keyboard.</summary>
    public void ActivateInputField() => (App ?? UiApp.Current)?.Events.Select(this);

    /// <summary>Gives the keyboard back (ends the edit).</summary>
    public void DeactivateInputField() { if (_focused) (App ?? UiApp.Current)?.Events.Select(null); }

    protected internal override void Awake() { base.Awake(); Sync(); }

    protected internal override void OnDisable() => DeactivateInputField();

    private void Sync()
    {
        ShowWindow();
        Placeholder?.SetActive(_text.Length == 0);
    }

    /// <summary>The first character the label shows (0 while all the text fits).</summary>
    public int ScrollStart => _scroll;

    /// <summary>Puts on the label as much of the text as fits, keeping the caret in view while editing.</summary>
    private void ShowWindow()
    {
        var label = TextComponent;
        if (label == null) return;
        var shown = DisplayText;
        var measurer = (App ?? UiApp.Current)?.Measurer;
        var width = label.Element.Rect.Width;
        var caret = _focused ? Math.Min(_caret, shown.Length) : 0;
        var key = (shown, caret, _focused, width, label.FontSize);
        if (key == _windowFor) return;
        _windowFor = key;
        if (measurer == null || width <= 0 || measurer.MeasureWidth(shown, label.FontSize) <= width)
        {
            _scroll = 0;
            label.Text = shown;
            return;
        }
        float Width(int from, int to) => measurer.MeasureWidth(shown.AsSpan(from, to - from), label.FontSize);
        _scroll = Math.Clamp(_scroll, 0, caret);
        while (_scroll < caret && Width(_scroll, caret) > width) _scroll++;
        var end = caret;
        while (end < shown.Length && Width(_scroll, end + 1) <= width) end++;
        // At the end of the text, fill the label from the left rather than leave it half empty.
        while (_scroll > 0 && Width(_scroll - 1, end) <= width) _scroll--;
        label.Text = shown[_scroll..end];
    }

    protected internal override void Update()
    {
        base.Update();
        // Cheap when nothing changed; catches the label's first layout and later resizes.
        ShowWindow();
        if (!_focused && Caret is { ActiveSelf: true }) Caret.SetActive(false);
        if (!_focused || Caret == null || TextComponent == null) return;
        // The caret blinks on the clock: keep frames coming while it shows.
        (App ?? UiApp.Current)?.RequestFrame();
        var on = CaretBlinkRate <= 0 || ((int)(Clock.Time / CaretBlinkRate) & 1) == 0;
        Caret.SetActive(on);
        var label = TextComponent;
        var m = (App ?? UiApp.Current)!.Measurer;
        var shown = label.Text ?? "";
        var before = m.MeasureWidth(shown.AsSpan(0, Math.Clamp(_caret - _scroll, 0, shown.Length)), label.FontSize);
        var whole = m.MeasureWidth(shown, label.FontSize);
        var lr = label.Element.Rect;
        var h = label.Alignment switch { TextAlign.Top or TextAlign.Center or TextAlign.Bottom => 0.5f, TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => 1f, _ => 0f };
        var x = lr.X + (lr.Width - whole) * h + before;
        var world = label.Element.LocalToWorld(new Vector2(x, lr.Center.Y));
        if (Caret.Parent != null)
        {
            Caret.Position = world;
        }
    }

    public void OnPointerDown(PointerEvent e) { if (IsInteractable) SetPressed(true); }
    public void OnPointerUp(PointerEvent e) => SetPressed(false);
    public void OnPointerClick(PointerEvent e) { }

    void IKeyboardTarget.OnSelect()
    {
        if (!IsInteractable) { (App ?? UiApp.Current)?.Events.Select(null); return; }
        _focused = true;
        _inFraction = false;
        _selectAll = SelectAllOnFocus && _text.Length > 0;
        _caret = _text.Length;
        ShowWindow();
    }

    void IKeyboardTarget.OnDeselect()
    {
        if (!_focused) return;
        _focused = false;
        _selectAll = false;
        Caret?.SetActive(false);
        ShowWindow();
        OnEndEdit.Invoke(_text);
    }

    void IKeyboardTarget.OnText(char c)
    {
        if (!_focused || c < ' ' || c == '\u007f') return;
        Insert(c.ToString());
    }

    void IKeyboardTarget.OnKey(UiKey key, string? paste)
    {
        if (!_focused) return;
        // Any edit or caret move ends the ignored fraction of a whole number.
        if (key != UiKey.Paste) _inFraction = false;
        switch (key)
        {
            case UiKey.Backspace:
                if (_selectAll) { ReplaceAll(""); break; }
                if (_caret > 0) { var at = _caret - 1; _caret = at; SetText(_text.Remove(at, 1), true); }
                break;
            case UiKey.Delete:
                if (_selectAll) { ReplaceAll(""); break; }
                if (_caret < _text.Length) SetText(_text.Remove(_caret, 1), true);
                break;
            case UiKey.Left: _selectAll = false; _caret = Math.Max(0, _caret - 1); break;
            case UiKey.Right: _selectAll = false; _caret = Math.Min(_text.Length, _caret + 1); break;
            case UiKey.Home: _selectAll = false; _caret = 0; break;
            case UiKey.End: _selectAll = false; _caret = _text.Length; break;
            case UiKey.SelectAll: _selectAll = _text.Length > 0; _caret = _text.Length; break;
            case UiKey.Paste:
                if (!string.IsNullOrEmpty(paste)) Insert(paste.Replace("\r", "").Replace("\n", ""));
                break;
            case UiKey.Enter:
                OnSubmit.Invoke(_text);
                DeactivateInputField();
                break;
            case UiKey.Escape:
                // Like a phone's back key with the keyboard up: it ends the edit and nothing else.
                (App ?? UiApp.Current)?.UseBack();
                DeactivateInputField();
                break;
        }
    }

    private void ReplaceAll(string s)
    {
        _selectAll = false;
        var f = Filter(s, "", 0);
        if (CharacterLimit > 0 && f.Length > CharacterLimit)
        {
            f = f[..CharacterLimit];
            OnLimitReached.Invoke(CharacterLimit);
        }
        _caret = f.Length;
        SetText(f, true);
    }

    private void Insert(string s)
    {
        if (_selectAll) { ReplaceAll(s); return; }
        var add = Filter(s, _text, _caret);
        if (CharacterLimit > 0 && add.Length > CharacterLimit - _text.Length)
        {
            add = add[..Math.Max(0, CharacterLimit - _text.Length)];
            OnLimitReached.Invoke(CharacterLimit);
        }
        if (add.Length == 0) return;
        var at = _caret;
        _caret = at + add.Length;
        SetText(_text.Insert(at, add), true);
    }

    // A whole-number field: after a typed decimal point the digits of the fraction are dropped, so
    // "12.75" reads 12 and never 1275.
    private bool _inFraction;

    /// <summary>Keeps the characters the content type accepts at that place.</summary>
    private string Filter(string s, string current, int at)
    {
        if (ContentType is ContentType.Standard or ContentType.Password) return s;
        var sb = new System.Text.StringBuilder(s.Length);
        var text = current;
        foreach (var c in s)
        {
            if (ContentType == ContentType.IntegerNumber)
            {
                if (c == '.') { _inFraction = true; continue; }
                if (_inFraction && char.IsAsciiDigit(c)) continue;
                _inFraction = false;
            }
            var pos = at + sb.Length;
            var soFar = text.Insert(at, sb.ToString());
            var ok = char.IsAsciiDigit(c)
                     || (c == '-' && pos == 0 && !soFar.StartsWith('-'))
                     || (c == '.' && ContentType == ContentType.DecimalNumber && !soFar.Contains('.'));
            if (ok) sb.Append(c);
        }
        return sb.ToString();
    }
}
