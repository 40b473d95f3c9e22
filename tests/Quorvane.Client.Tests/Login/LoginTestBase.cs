using Quorvane.Client.Skin;
using Quorvane.Client.State;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Quorvane.Client.Login;
using Quorvane.Client.Net;
using Quorvane.Client.Tests.Net;
using Quorvane.Client.Tests.Platform;
using Quorvane.Server;
using Quorvane.TestSupport;
using Quorvane.Ui;
using Quorvane.Ui.Testing;

namespace Quorvane.Client.Tests.Login;

/// <summary>
/// One client (headless UI, real platform files in a temp home) against the real game service in-process
/// on a loopback port. <see cref="StartClient"/> plays an app start; calling it again plays the next start.
/// </summary>
public abstract class LoginTestBase : IAsyncLifetime
{
    protected readonly ClientSession Session = ClientState.ResetForTests();

    public const string MainSceneMarker = "sportBookMarker";

    protected readonly TestPlatform Platform = new();
    protected readonly TempFolder ServiceData = new();
    protected readonly ConcurrentQueue<RecordingTransport.Exchange> Sent = new();
    protected GameServiceHost? Service;
    protected HeadlessHost Host = null!;
    protected string ServiceUrl = "";

    public virtual async Task InitializeAsync() => await StartServiceAsync();

    /// <summary>Starts the service (again on the same port and data when it ran before).</summary>
    protected async Task StartServiceAsync(string? listenUrl = null)
    {
        Service = new GameServiceHost(new GameServiceOptions
        {
            DataFolder = ServiceData.Path,
            ListenUrl = listenUrl ?? (ServiceUrl.Length > 0 ? ServiceUrl : "http://127.0.0.1:0"),
            FacebookStandIn = true,
            ConfigureLogging = _ => { },
            WorldDaysBack = 0.02,
            WorldDaysAhead = 0.02,
        });
        await Service.StartAsync();
        ServiceUrl = Service.Url;
    }

    protected async Task StopServiceAsync()
    {
        if (Service == null) return;
        await Service.DisposeAsync();
        Service = null;
    }

    protected static string FreeLoopbackUrl()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return "http://127.0.0.1:" + port;
    }

    /// <summary>An app start: a fresh connection, platform services read from disk, and "LoginScene".</summary>
    /// <param name="serviceUrl">The service's base address; the one this test started when null.</param>
    /// <param name="alternateUrls">Base addresses of further nodes of the service.</param>
    protected void StartClient(string? serviceUrl = null, IReadOnlyList<string>? alternateUrls = null)
    {
        SocketConnectionManager.Shutdown();
        Platform.Restart();
        Host = new HeadlessHost();
        Host.App.UseGameSkin();
        SocketConnectionManager.MainQueue = Host.Queue;
        SocketConnectionManager.Settings = new ConnectionSettings
        {
            Url = (serviceUrl ?? ServiceUrl) + "/socket.io/",
            AlternateUrls = [.. (alternateUrls ?? []).Select(u => u + "/socket.io/")],
            ReconnectDelayMax = TimeSpan.FromMilliseconds(300),
            // The service pings every 25 s: a shorter window would drop quiet but healthy connections on a loaded machine.
            LivenessWindow = TimeSpan.FromSeconds(45),
        };
        SocketConnectionManager.TransportFactory = s => new RecordingTransport(new SocketIoClientTransport(s), Sent);
        var scenes = Host.App.Scenes;
        ClientScenes.Register(scenes);
        if (!RealMainScene) scenes.Register(LoginRegisterScript.MainSceneName, BuildMainScene);
        scenes.LoadSceneNow(LoginRegisterScript.SceneName);
    }

    /// <summary>True: the game's own main screen; false: a marker with only the connection notice.</summary>
    protected virtual bool RealMainScene => false;

    /// <summary>The main scene as the login tests need it: a marker, and the connection notice subscribed.</summary>
    protected virtual void BuildMainScene(Element root)
    {
        _ = new Element(MainSceneMarker, root);
        ConnectionErrorView.Build(root).SubscribeToConnection();
    }

    protected LoginRegisterScript Screen => LoginRegisterScript.Instance ?? throw new InvalidOperationException("no login screen");

    protected string? ActiveScene => Host.App.Scenes.ActiveScene;

    /// <summary>Runs frames (with real time passing for the sockets) until the condition holds.</summary>
    protected void Until(Func<bool> condition, string what) => Polling.Until(condition, what, step: () => Host.Step(), pollMilliseconds: 2);

    /// <summary>Runs frames for a while to let stray work show up.</summary>
    protected void Settle(int frames = 60)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            Thread.Sleep(2);
        }
    }

    protected void WaitForForm() => Until(() => !Host.IsVisible("overlay"), "the overlay to step aside");

    protected void WaitForMainScene()
    {
        Until(() => ActiveScene == LoginRegisterScript.MainSceneName, "the main scene");
        if (KeepLoginOffers) return;
        // A new guest is greeted by the welcome gift and the daily prize once the first answers are in; put them
        // away so taps reach the pages.
        Until(() => Session.Requests.Count == 0, "the main screen's first answers");
        Host.Step(2);
        foreach (var close in new[] { "btnWelcomeClose", "btnDailyClose" })
            if (Host.App.Scenes.ActiveScene == LoginRegisterScript.MainSceneName && Host.Canvas.FindDeep(close) is { ActiveInHierarchy: true })
                Host.Click(close);
    }

    /// <summary>True for tests of the bonus overlay itself, which keep the login offers on screen.</summary>
    protected virtual bool KeepLoginOffers => false;

    protected void AcceptTerms()
    {
        Host.Click("toggleTermsOfService");
        Assert.True(Screen._isConfirme);
    }

    protected List<RecordingTransport.Exchange> Auths() => Sent.Where(e => e.EventName == "auth").ToList();

    protected static JsonObject Json(string text) => (JsonObject)JsonNode.Parse(text)!;

    public virtual async Task DisposeAsync()
    {
        // The service first: it aborts the open connection at once, whereas a client that has just
        // closed its socket can keep the service's shutdown waiting for its full grace period.
        await StopServiceAsync();
        ClientState.End();
        Platform.Dispose();
        ServiceData.Dispose();
    }
}
