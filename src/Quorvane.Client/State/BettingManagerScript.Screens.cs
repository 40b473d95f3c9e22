using System.Collections;
using Quorvane.Ui;

namespace Quorvane.Client.State;

public static partial class BettingManagerScript
{
    /// <summary>The bet slip's entries.</summary>
    public static List<Element>? listBetObjects { get => S.BetObjects; set => S.BetObjects = value; }

    /// <summary>The odds buttons that are selected.</summary>
    public static List<Element>? listBetButtons { get => S.BetButtons; set => S.BetButtons = value; }

    /// <summary>
    /// A routine (start it on an element) that counts a label from <paramref name="oldValue"/> to
    /// <paramref name="newValue"/> once a frame for one second, in plain digits, ending on the exact value.
    /// </summary>
    public static IEnumerator SetBalanceValue(Action<string> setText, int oldValue, int newValue)
    {
        ArgumentNullException.ThrowIfNull(setText);
        var t = 0f;
        var d = (long)newValue - oldValue;
        do
        {
            setText(NumberFormat.Plain((long)Math.Truncate(t * (double)d + oldValue)));
            yield return null; // one frame
            t += Clock.DeltaTime;
        }
        while (t < 1f);
        setText(NumberFormat.Plain(newValue));
    }

    /// <summary>Destroys every item of the list in order, skipping destroyed ones; the list itself is kept as it is.</summary>
    public static void ClearList(IEnumerable<Element?>? list)
    {
        if (list == null) return;
        foreach (var item in list.ToArray())
            if (item is { IsDestroyed: false }) item.Destroy();
    }
}
