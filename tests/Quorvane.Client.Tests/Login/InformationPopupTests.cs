/*
 * Checks the information popup alone in a headless scene, without a client or service. A test
 * calls Set with a text and a callback, moves the host's time forward, and reads visibility and
 * the _closed counter that the callback raises.
 */
using Quorvane.Client.Login;
using Quorvane.Ui;
using Quorvane.Ui.Input;
using Quorvane.Ui.Testing;

namespace Quorvane.Client.Tests.Login;

public sealed class InformationPopupTests
{
    private readonly HeadlessHost _host = new();
    private InformationPopup _popup = null!;
    private int _closed;

    public InformationPopupTests()
    {
        _host.LoadScene("Popup", root => _popup = InformationPopupView.Build(root, "infoPopup"));
        _host.Step();
    }

    public enum Closer { Wait, Button, Background, BackKey }

    [Theory]
    [InlineData(Closer.Wait)]
    [InlineData(Closer.Button)]
    [InlineData(Closer.Background)]
    [InlineData(Closer.BackKey)]
    public void EachWayOfClosingHidesThePopupAndRunsTheCallbackOnce(Closer closer)
    {
        _popup.Set("Hello", () => _closed++);
        _host.Step(40);
        Assert.True(_host.IsVisible("infoPopup"));
        Assert.Equal("Hello", _host.LabelText("infoText"));

        switch (closer)
        {
            // The popup closes itself after five seconds, so 5.1 s is just enough.
            case Closer.Wait: _host.StepSeconds(5.1f); break;
            case Closer.Button: _host.Click("buttonClose"); break;
            case Closer.Background: _popup.buttonClose1!.Click(); break;
            case Closer.BackKey: _host.Key(UiKey.Escape); break;
        }
        // Runs past the automatic wait, so a timer still alive after a manual close would raise
        // _closed to 2.
        _host.StepSeconds(6f);

        Assert.False(_host.IsVisible("infoPopup"));
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void ASetWhileShowingReplacesTheTextButKeepsTheFirstWait()
    {
        _popup.Set("first", null);
        _host.StepSeconds(3f);
        _popup.Set("second", () => _closed++);
        Assert.Equal("second", _host.LabelText("infoText"));
        // This makes 5.2 s since the first Set but only 2.2 s since the second, so closing here
        // proves that the wait was not restarted, while the callback is the second one.
        _host.StepSeconds(2.2f);

        Assert.False(_host.IsVisible("infoPopup"));
        Assert.Equal(1, _closed);
    }
}
