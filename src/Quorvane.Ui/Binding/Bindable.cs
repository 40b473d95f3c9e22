namespace Quorvane.Ui;

/// <summary>The old and the new value of one change of a <see cref="Bindable{T}"/>.</summary>
public readonly record struct ValueChangedEvent<T>(T OldValue, T NewValue);

/// <summary>A value others can read and follow, but not set.</summary>
public interface IBindable<T>
{
    T Value { get; }

    event Action<ValueChangedEvent<T>>? ValueChanged;

    /// <summary>
    /// Calls <paramref name="onChange"/> on every change (and once now when <paramref name="runOnceImmediately"/>)
    /// until the returned binding is disposed or <paramref name="owner"/> is destroyed.
    /// </summary>
    IDisposable BindValueChanged(Element? owner, Action<ValueChangedEvent<T>> onChange, bool runOnceImmediately = false);
}

/// <summary>
/// An observable value (main thread only): setting a different value raises <see cref="ValueChanged"/>.
/// Views bind to it with <see cref="BindValueChanged"/>; a binding owned by an element ends when the element
/// is destroyed, so a screen that goes away stops listening by itself.
/// </summary>
public class Bindable<T> : IBindable<T>
{
    private T _value;

    public Bindable(T defaultValue = default!)
    {
        Default = defaultValue;
        _value = defaultValue;
    }

    /// <summary>The value a <see cref="SetDefault"/> goes back to.</summary>
    public T Default { get; set; }

    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value)) return;
            var old = _value;
            _value = value;
            ValueChanged?.Invoke(new ValueChangedEvent<T>(old, value));
        }
    }

    public event Action<ValueChangedEvent<T>>? ValueChanged;

    /// <summary>Listeners bound now (for tests and diagnostics).</summary>
    public int ListenerCount => ValueChanged?.GetInvocationList().Length ?? 0;

    public void SetDefault() => Value = Default;

    public IDisposable BindValueChanged(Element? owner, Action<ValueChangedEvent<T>> onChange, bool runOnceImmediately = false)
    {
        ArgumentNullException.ThrowIfNull(onChange);
        var binding = new Binding(this, owner, onChange);
        ValueChanged += binding.Handle;
        owner?.AddDestroyedListener(binding.Dispose);
        if (runOnceImmediately) onChange(new ValueChangedEvent<T>(_value, _value));
        return binding;
    }

    /// <summary>Drops every listener (the value's owner goes away).</summary>
    public void UnbindAll() => ValueChanged = null;

    public override string ToString() => _value?.ToString() ?? "";

    private sealed class Binding(Bindable<T> source, Element? owner, Action<ValueChangedEvent<T>> onChange) : IDisposable
    {
        private bool _ended;

        public void Handle(ValueChangedEvent<T> e)
        {
            // A destroyed owner that was never told (destroyed before binding) ends the binding here.
            if (owner is { IsDestroyed: true }) { Dispose(); return; }
            onChange(e);
        }

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            source.ValueChanged -= Handle;
            owner?.RemoveDestroyedListener(Dispose);
        }
    }
}

/// <summary>Labels that show an observable value.</summary>
public static class BindableLabels
{
    /// <summary>Shows <paramref name="value"/> in <paramref name="label"/> from now on, formatted; ends with the label's element.</summary>
    public static Label BindText<T>(this Label label, IBindable<T> value, Func<T, string>? format = null)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(value);
        var show = format ?? (v => v?.ToString() ?? "");
        value.BindValueChanged(label.Element, e => label.Text = show(e.NewValue), runOnceImmediately: true);
        return label;
    }
}
