/*
 * Checks how Bindable treats its listeners: a real change is reported with old and new value, and
 * a binding ends through the disposable it returns or with its owning element. ListenerCount is
 * read after such an end to show that the listener was removed, not merely silent.
 */
using Quorvane.Ui;
using Quorvane.Ui.Testing;

namespace Quorvane.Ui.Tests;

public sealed class BindableTests
{
    [Fact]
    public void ChangesReachListenersWithOldAndNewValueAndAnEqualValueRaisesNothing()
    {
        var value = new Bindable<int>(3);
        var seen = new List<(int, int)>();
        value.BindValueChanged(null, e => seen.Add((e.OldValue, e.NewValue)));

        // Equals the starting value, so the first recorded pair is (3, 7).
        value.Value = 3;
        value.Value = 7;
        value.Value = 2;

        Assert.Equal([(3, 7), (7, 2)], seen);
    }

    [Fact]
    public void RunOnceImmediatelyCallsWithTheCurrentValueAndDisposingUnbinds()
    {
        var value = new Bindable<string>("a");
        var seen = new List<string>();
        // The null owner ties the binding to no element; disposing it is what ends it here.
        var binding = value.BindValueChanged(null, e => seen.Add(e.NewValue), runOnceImmediately: true);
        value.Value = "b";
        binding.Dispose();
        value.Value = "c";

        Assert.Equal(["a", "b"], seen);
        Assert.Equal(0, value.ListenerCount);
    }

    [Fact]
    public void ABindingEndsWhenItsElementIsDestroyed()
    {
        var host = new HeadlessHost();
        var value = new Bindable<int>(1);
        var parent = new Element("parent", host.Canvas);
        var label = UI.Label(parent, "txtGems", "");
        label.BindText(value, v => "gems " + v);
        Assert.Equal("gems 1", label.Text);
        value.Value = 5;
        Assert.Equal("gems 5", label.Text);

        // Destroys the parent, not the label, to show that the end reaches bindings of
        // descendants.
        parent.Destroy();
        value.Value = 9;

        Assert.Equal("gems 5", label.Text);
        Assert.Equal(0, value.ListenerCount);
    }

    [Fact]
    public void BindingToAnAlreadyDestroyedElementEndsAtOnce()
    {
        var host = new HeadlessHost();
        var element = new Element("gone", host.Canvas);
        element.Destroy();
        var value = new Bindable<int>();
        var calls = 0;
        value.BindValueChanged(element, _ => calls++);
        value.Value = 4;

        Assert.Equal(0, calls);
        Assert.Equal(0, value.ListenerCount);
    }
}
