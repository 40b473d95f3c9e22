using Quorvane.Ui;

namespace Quorvane.Client.State;

/// <summary>Labels bound to session values. A gem count on any screen: <c>UI.Label(parent, "txtGems", "").BindCount(session.Gems);</c></summary>
public static class SessionBindings
{
    /// <summary>
    /// Shows a balance that counts to each new value in one second (from 0 at first), in plain digits; the
    /// binding ends with the label's element.
    /// </summary>
    public static Label BindCount(this Label label, IBindable<int> value)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(value);
        Routine? counting = null;
        void Count(int from, int to)
        {
            if (label.IsDestroyed) return;
            counting?.Stop();
            counting = label.Element.StartRoutine(BettingManagerScript.SetBalanceValue(text => label.Text = text, from, to));
        }
        label.Text = BettingManagerScript.GetSumBig(value.Value);
        Count(0, value.Value);
        value.BindValueChanged(label.Element, e => Count(e.OldValue, e.NewValue));
        return label;
    }

    /// <summary>Shows a whole number in plain digits from now on.</summary>
    public static Label BindNumber(this Label label, IBindable<int> value, Func<int, int>? shown = null) =>
        label.BindText(value, v => NumberFormat.Plain(shown?.Invoke(v) ?? v));
}
