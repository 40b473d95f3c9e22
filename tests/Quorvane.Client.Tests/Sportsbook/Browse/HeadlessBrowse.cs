using Quorvane.Client.Net;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Client.Tests.Net;
using Quorvane.Client.Tests.Platform;
using Quorvane.Protocol;
using Quorvane.Ui.Testing;

namespace Quorvane.Client.Tests.Sportsbook.Browse;

/// <summary>The sportsbook pages on a headless host with no connection; answers are applied as the handlers get them.</summary>
public abstract class HeadlessBrowse : IDisposable
{
    protected readonly ClientSession Session = ClientState.ResetForTests();

    protected readonly TestPlatform Platform = new();
    protected readonly HeadlessHost Host = new();
    protected readonly BrowseScene Scene = new();

    protected HeadlessBrowse()
    {
        SocketConnectionManager.Shutdown();
        BettingManagerScript.cstZone = TimeZoneInfo.Utc;
        Host.LoadScene("Browse", Scene.Build);
        Host.Step();
    }

    protected SportBookScript Book => Scene.Book;
    protected FakeShell Shell => Scene.Shell;

    /// <summary>Eight sports; 19 (cricket) has no picture of its own.</summary>
    protected static List<Sports> EightSports() =>
    [
        new() { id = 1, name = "Football", count = 124 },
        new() { id = 19, name = "Cricket", count = 7 },
        new() { id = 3, name = "Basketball", count = 40 },
        new() { id = 4, name = "Tennis", count = 33 },
        new() { id = 5, name = "Volleyball", count = 12 },
        new() { id = 6, name = "American Football", count = 9 },
        new() { id = 11, name = "Baseball", count = 8 },
        new() { id = 17, name = "Boxing", count = 3 },
    ];

    /// <summary>Runs frames until no turn of the wheel is running.</summary>
    protected void SettleWheel()
    {
        for (var i = 0; i < 120 && (SportBookItem.isTurning || Book.wheel._isStarted); i++) Host.Step();
        Assert.False(SportBookItem.isTurning, "the turn never ended");
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        ClientState.End();
        Platform.Dispose();
    }
}
