/*
 * Runs the desktop game without a window against an embedded service, with its files under a
 * temporary home. InitializeAsync points process-wide paths and services at that home and starts
 * the service before each test. Start builds a game on the fixture's clock and queue, and Run
 * steps frames until a condition holds. DisposeAsync stops the service and resets the static
 * state, so that the next test starts afresh.
 */
using Quorvane.Client;
using Quorvane.Client.Login;
using Quorvane.Client.Net;
using Quorvane.Client.Platform;
using Quorvane.Desktop.Game;
using Quorvane.Desktop.Platform;
using Quorvane.Ui.Core;
using Quorvane.Ui.Input;
using Quorvane.Ui.Rendering;
using Quorvane.Ui;

namespace Quorvane.Desktop.Tests;

/// <summary>
/// The tests change statics such as PlatformPaths.Home and SocketConnectionManager.MainQueue, so
/// this collection must not run beside others in the same process.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "game";
}

/// <summary>The desktop's game wiring without a window: embedded service, platform files in a temp home, real frames.</summary>
[Collection(GameCollection.Name)]
public sealed class GameTests : IAsyncLifetime
{
    private readonly string _home = Directory.CreateTempSubdirectory("qv-game").FullName;
    private readonly ManualClock _clock = new();
    private readonly MainThreadQueue _queue = new();
    private EmbeddedService? _service;

    public async Task InitializeAsync()
    {
        // Set before Install and before ServiceFolder is read, because the tests expect config,
        // log and database below this folder.
        PlatformPaths.Home = _home;
        Quorvane.Client.Diagnostics.ClientLog.WriteToConsole = false;
        DesktopPlatform.Install();
        _service = await EmbeddedService.StartAsync(DesktopPlatform.ServiceFolder);
    }

    /// <summary>
    /// Game time moves only when Run advances the shared manual clock.
    /// </summary>
    private QuorvaneGame Start(string url, bool autoGuest) =>
        new(new HostContext(new FixedTextMeasurer(), _clock, _queue, new DesktopOptions()), url, autoGuest);

    /// <summary>Runs frames of 1/60 s (with real time passing for the sockets) until the condition holds.</summary>
    private void Run(QuorvaneGame game, Func<bool> until, string what)
    {
        // Nothing adds a press to this snapshot, so whatever the condition waits for must come
        // from the game itself, such as the automatic guest login.
        var input = new InputSnapshot();
        var draws = new DrawList();
        Quorvane.TestSupport.Polling.Until(until, what, step: () =>
        {
            _clock.Advance(1f / 60f);
            input.BeginFrame();
            game.Frame(input, draws);
        }, pollMilliseconds: 2);
    }

    [Fact]
    public void TheGameOpensOnTheLoginAndTheGuestButtonLeadsToTheMainScreenWithItsFilesInTheHome()
    {
        var game = Start(_service!.Url, autoGuest: true);
        Assert.Equal(ClientScenes.Login, game.App.Scenes.ActiveScene);
        Assert.Equal(_service.Url + "/socket.io/", SocketConnectionManager._url);

        var shaken = false;
        Run(game, () =>
        {
            // The shake is over after a while, so it is collected on each poll; a single look once
            // the main screen has settled could miss it.
            shaken |= game.CanvasOffset != System.Numerics.Vector2.Zero;
            return game.App.Scenes.ActiveScene == ClientScenes.SportBook && game.IsSettled;
        }, "the main screen");

        Assert.True(shaken, "a login vibrates: the canvas should shake");
        Assert.Equal(4, PlayerModel.Provider);
        var token = PlayerModel.GuestToken;
        // An empty token would be found in every file, so this must hold before the search below
        // can mean anything.
        Assert.False(string.IsNullOrEmpty(token));
        var config = Path.Combine(_home, "config");
        Assert.True(File.Exists(Path.Combine(config, JsonSettingsStorage.FileName)));
        Assert.True(File.Exists(Path.Combine(config, EncryptedCredentialStore.FileName)));
        // The service's database and its ".db-" companions are skipped; every other file in the
        // home, the log included, must not hold the token in plain text.
        foreach (var file in Directory.GetFiles(_home, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".db", StringComparison.Ordinal) && !f.Contains(".db-", StringComparison.Ordinal)))
            Assert.DoesNotContain(token, File.ReadAllText(file), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(_home, "data", EmbeddedService.FolderName, "quorvane.db")));
        Assert.True(File.Exists(Path.Combine(_home, "data", Quorvane.Client.Diagnostics.ClientLog.FileName)));
    }

    [Fact]
    public async Task TheEmbeddedServiceServesTheFacebookStandInToItsOwnClientAndKeepsItsFolderPrivate()
    {
        using var http = new HttpClient();
        using var response = await http.PostAsync(_service!.Url + "/standin/facebook/token?userId=device-x", null);
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        Assert.Contains("\"user_id\":\"device-x\"", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // Only the owner may read, write or enter the folder (mode 700). Windows has no Unix file
        // modes, so the check is left out there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(_service.DataFolder));
    }

    [Fact]
    public void AnUnreachableServiceLeavesTheOverlayWaitingAndTheScreenSettled()
    {
        var game = Start("http://127.0.0.1:9", autoGuest: false);
        // Waiting for a connection has to count as settled, otherwise this would poll until it
        // gives up.
        Run(game, () => game.IsSettled, "the overlay to wait");
        var overlay = LoginRegisterScript.Instance!.Element.FindDeep("overlay")!.Get<MenuScript>()!;

        Assert.True(overlay.IsWaitingForConnection);
        Assert.False(overlay.IsHidden);
        Assert.Equal(49, overlay.ShownPercent);
        Assert.False(SocketConnectionManager.IsConnected);
    }

    public async Task DisposeAsync()
    {
        // The service stops first, since its database lies in the home that is deleted at the end.
        if (_service != null) await _service.DisposeAsync();
        SocketConnectionManager.Shutdown();
        SocketConnectionManager.MainQueue = null;
        PlatformPaths.Home = null;
        PlatformServices.Reset();
        // A folder that can't be deleted because of an IOException is left behind and does not
        // fail the test.
        try { Directory.Delete(_home, true); }
        catch (IOException) { }
    }
}
