/*
 * Starts the client headless on a free loopback address and checks the startup overlay while the
 * connection is missing and after it opens.
 */
using Quorvane.Client.Login;
using Quorvane.Client.Net;

namespace Quorvane.Client.Tests.Login;

public sealed class StartupOverlayTests : LoginTestBase
{
    [Fact]
    public async Task TheOverlayStopsAt49PercentUntilTheConnectionOpens()
    {
        var url = FreeLoopbackUrl();
        StartClient(url);
        var overlay = Host.Find("overlay").Get<MenuScript>()!;

        Host.StepSeconds(1f);
        var early = overlay.ShownPercent;
        Host.StepSeconds(4f);

        // After one simulated second the percentage is already 20 or more; after five it has
        // stopped at exactly 49.
        Assert.InRange(early, 20, 49);
        Assert.Equal(49, overlay.ShownPercent);
        Assert.Equal("49%", Host.LabelText("txtPercent"));
        Assert.True(Host.IsVisible("skeletonConnect"));
        Assert.False(SocketConnectionManager.IsConnected);

        await StopServiceAsync();
        await StartServiceAsync(url);
        WaitForForm();
        // Connecting does not move the number on: the form has appeared, yet the overlay still
        // reports 49.
        Assert.Equal(49, overlay.ShownPercent);
        Assert.True(SocketConnectionManager.IsConnected);
    }

    [Fact]
    public void AnUnreachableServiceLeavesTheAppResponsive()
    {
        StartClient(FreeLoopbackUrl());
        Host.StepSeconds(3f);
        Settle(30);

        Assert.True(Host.IsVisible("overlay"));
        Assert.Empty(Auths());
        Host.Click("btnBack");
        Host.Step(2);
        Assert.Equal(LoginRegisterScript.SceneName, ActiveScene);
    }
}
