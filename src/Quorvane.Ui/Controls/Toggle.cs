namespace Quorvane.Ui;

/// <summary>An on/off switch; its <see cref="Checkmark"/> element shows while on.</summary>
public sealed class Toggle : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while on, hidden while off.</summary>
    public Element? Checkmark { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
        }
    }

    public bool IsOn { get => _isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { Sync(); return; }
        if (!value && _group != null && !_group.AllowSwitchOff && _group.OnlyOn(this)) { Sync(); return; }
        _isOn = value;
        Sync();
        if (value) _group?.TurnedOn(this, notify);
        if (notify) OnValueChanged.Invoke(value);
    }

    private void Sync() => Checkmark?.SetActive(_isOn);

    protected internal override void Awake() { base.Awake(); Sync(); }

    public void OnPointerDown(PointerEvent e) { if (IsInteractable) SetPressed(true); }
    public void OnPointerUp(PointerEvent e) => SetPressed(false);
    public void OnPointerClick(PointerEvent e) { if (IsInteractable) IsOn = !_isOn; }

    protected internal override void OnDestroy() => Group = null;
}

/// <summary>Keeps at most one of its toggles on (two of them make a toggle pair).</summary>
public sealed class ToggleGroup
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether the one toggle that is on may be turned off.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? Active { get { foreach (var t in _toggles) if (t.IsOn) return t; return null; } }

    /// <summary>Joins two toggles into a mutually exclusive pair with <paramref name="first"/> on.</summary>
    public static ToggleGroup Pair(Toggle first, Toggle second)
    {
        var g = new ToggleGroup();
        first.Group = g;
        second.Group = g;
        second.SetIsOnWithoutNotify(false);
        first.SetIsOnWithoutNotify(true);
        return g;
    }

    internal void Add(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); if (t.IsOn) TurnedOn(t, false); }
    internal void Remove(Toggle t) => _toggles.Remove(t);

    internal bool OnlyOn(Toggle t)
    {
        foreach (var o in _toggles) if (o != t && o.IsOn) return false;
        return t.IsOn;
    }

    internal void TurnedOn(Toggle on, bool notify)
    {
        foreach (var o in _toggles.ToArray())
        {
            if (o == on || !o.IsOn) continue;
            if (notify) o.IsOn = false;
            else o.SetIsOnWithoutNotify(false);
        }
    }
}
