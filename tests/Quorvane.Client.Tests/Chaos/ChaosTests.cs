using Quorvane.Client.Sportsbook.GamePanel;
using Quorvane.Client.Skin;
using System.Collections.Concurrent;
using System.Globalization;
using Dapper;
using Quorvane.Client.Login;
using Quorvane.Client.Net;
using Quorvane.Client.Shell;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Client.Tests.Login;
using Quorvane.Client.Tests.Platform;
using Quorvane.Protocol;
using Quorvane.Server;
using Quorvane.TestSupport;
using Quorvane.Ui;
using Quorvane.Ui.Testing;
using Xunit.Abstractions;

namespace Quorvane.Client.Tests.Chaos;

/// <summary>
/// Scripted walks of the real client (login, browse, open a match, place a bet, claim, open the history) against
/// the real service through a proxy that cuts, black-holes or delays the connection at random moments. After the
/// network is back every run must end usable, with no bet placed twice and the balance shown equal to the service's.
/// </summary>
public sealed class ChaosTests(ITestOutputHelper output) : IAsyncLifetime
{
    private const int Runs = 100;
    private const int Lanes = 6;

    /// <summary>How long a client may take to be usable once the network is back.</summary>
    private static readonly TimeSpan Recovery = TimeSpan.FromSeconds(10);

    private readonly TempFolder _data = new();
    private GameServiceHost _service = null!;
    private int _servicePort;

    public async Task InitializeAsync()
    {
        _service = new GameServiceHost(new GameServiceOptions
        {
            DataFolder = _data.Path,
            ListenUrl = "http://127.0.0.1:0",
            ConfigureLogging = _ => { },
            WorldDaysBack = 0.02,
            WorldDaysAhead = 0.02,
        });
        await _service.StartAsync();
        _servicePort = new Uri(_service.Url).Port;
    }

    public async Task DisposeAsync()
    {
        await _service.DisposeAsync();
        _data.Dispose();
    }

    [Fact]
    public async Task AHundredWalksThroughAFaultyNetworkEachEndUsableWithNoBetTwiceAndTheServicesBalance()
    {
        var failures = new ConcurrentQueue<string>();
        var walks = new ConcurrentQueue<string>();
        var next = 0;
        var lanes = Enumerable.Range(0, Lanes).Select(lane => Task.Factory.StartNew(() =>
        {
            int run;
            while ((run = Interlocked.Increment(ref next)) <= Runs)
            {
                var random = new Random(run * 7919);
                try
                {
                    var walk = new ChaosRun(_service, _servicePort, random);
                    var problem = walk.Run();
                    walks.Enqueue(walk.Steps);
                    if (problem != null) failures.Enqueue($"run {run}: {problem}");
                }
                catch (Exception ex)
                {
                    failures.Enqueue($"run {run}: {ex}");
                }
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)).ToArray();
        await Task.WhenAll(lanes);
        foreach (var step in new[] { "fault Cut", "fault BlackHole", "fault Delay", "signed in", "claimed", "browsed", "match", "bet pressed", "history" })
            output.WriteLine($"{step}: {walks.Count(w => w.Contains(step, StringComparison.Ordinal))} of {walks.Count} runs");
        output.WriteLine($"a second tap on the tab was needed in {ChaosRun.SecondTaps} runs");

        Assert.True(failures.IsEmpty, string.Join("\n", failures));
    }

    /// <summary>One client, one walk, one or two faults; returns what was wrong at the end, or null.</summary>
    private sealed class ChaosRun(GameServiceHost service, int servicePort, Random random)
    {
        private readonly ConcurrentQueue<RecordingTransport.Exchange> _sent = new();
        private readonly List<string> _steps = [];
        private HeadlessHost _host = null!;
        private int _betPresses;

        /// <summary>Runs whose first tap on the tab did nothing (reported, not failed).</summary>
        public static int SecondTaps;

        private static MainMenuManager? Main => MainMenuManager.Instance;

        public string? Run()
        {
            var session = ClientSession.StartFresh();
            using var platform = new TestPlatform();
            using var proxy = new FaultyProxy(servicePort);
            using var faults = new CancellationTokenSource();
            try
            {
                Start(proxy);
                var plan = Task.Run(() => Faults(proxy, faults.Token));
                Walk();
                faults.Cancel();
                try { plan.Wait(); } catch (AggregateException) { }
                proxy.Restore();
                _steps.Add("network back");
                return Check(session);
            }
            finally
            {
                faults.Cancel();
                proxy.Restore();
                ClientSession.EndFresh();
            }
        }

        private void Start(FaultyProxy proxy)
        {
            _host = new HeadlessHost();
            _host.App.UseGameSkin();
            SocketConnectionManager.MainQueue = _host.Queue;
            SocketConnectionManager.Settings = new ConnectionSettings
            {
                Url = proxy.Url + "/socket.io/",
                ReconnectDelayMax = TimeSpan.FromMilliseconds(300),
                LivenessWindow = TimeSpan.FromSeconds(3),
            };
            SocketConnectionManager.TransportFactory = s => new RecordingTransport(new SocketIoClientTransport(s), _sent);
            BettingManagerScript.sprUrl = service.Url + "/images/";
            ClientScenes.Register(_host.App.Scenes);
            _host.App.Scenes.LoadSceneNow(ClientScenes.Login);
        }

        // One or two faults at random moments of the walk (which takes about a second on a quiet machine); a black hole
        // may outlast the client's liveness window, so the client gives the connection up and makes a new one.
        private async Task Faults(FaultyProxy proxy, CancellationToken stop)
        {
            try
            {
                var count = random.Next(1, 3);
                for (var i = 0; i < count; i++)
                {
                    await Task.Delay(i == 0 ? random.Next(0, 500) : random.Next(0, 900), stop);
                    var fault = (NetworkFault)random.Next(1, 4);
                    lock (_steps) _steps.Add("fault " + fault);
                    proxy.Start(fault, delayMs: random.Next(50, 400));
                    if (fault == NetworkFault.Cut) continue;
                    await Task.Delay(fault == NetworkFault.BlackHole ? random.Next(300, 4500) : random.Next(200, 1500), stop);
                    proxy.Restore();
                }
            }
            catch (OperationCanceledException)
            {
                // The walk ended first.
            }
        }

        private bool Within(Func<bool> condition, double seconds) =>
            Polling.TryUntil(condition, TimeSpan.FromSeconds(seconds), () => _host.Step(), pollMilliseconds: 2);

        private bool InMain => _host.App.Scenes.ActiveScene == ClientScenes.SportBook && Main is { IsRunning: true };

        private static bool Idle => Main is { } m && !m.shell.IsLoadingShowing && !m.connectionErrorScript!.IsShown;

        private void Note(string step)
        {
            lock (_steps) _steps.Add(step);
        }

        private void Click(string name)
        {
            if (_host.Canvas.FindDeep(name) is { ActiveInHierarchy: true } e) _host.Click(e);
        }

        private void Walk()
        {
            SignIn(attempts: 3);
            if (!InMain) return;
            Note("signed in");
            // The welcome gift is the claim of this walk; the daily prize is put away.
            if (Within(() => _host.Canvas.FindDeep("btnWelcomeClaim") is { ActiveInHierarchy: true }, 1.5))
            {
                Click("btnWelcomeClaim");
                Within(() => _host.Canvas.FindDeep("panelWelcome") is not { ActiveInHierarchy: true }, 3);
                Note("claimed");
            }
            Click("btnDailyClose");
            Click("btnWelcomeClose");
            BrowseAndBet();
            if (Main?.menuManager is { historyScriptState: { } history } menu && Idle)
            {
                menu.setMenuState(history, menu.currentState);
                Within(() => ReferenceEquals(menu.currentState, history), 2);
                Note("history");
            }
        }

        private void SignIn(int attempts)
        {
            if (!Within(() => _host.Canvas.FindDeep("overlay") is not { ActiveInHierarchy: true }, 10)) return;
            if (_host.App.Scenes.ActiveScene != ClientScenes.Login) return;
            if (LoginRegisterScript.Instance is { _isConfirme: false }) Click("toggleTermsOfService");
            for (var i = 0; i < attempts && !InMain; i++)
            {
                Click("_guestLoginButton");
                Within(() => InMain, 4);
            }
        }

        private void BrowseAndBet()
        {
            var book = SportBookScript.Instance;
            if (book == null || !Within(() => BettingManagerScript.sportData.sports is { Count: > 0 } && Idle, 4)) return;
            book.SportClick(BettingManagerScript.sportData.sports![0].id);
            if (!Within(() => book.listTournaments.Count > 0 && Idle, 3)) return;
            book.listTournaments[0].button.Click();
            if (!Within(() => book.listCompetition.Count > 0 && Idle, 3)) return;
            book.listCompetition[0].button.Click();
            if (!Within(() => book.listGames.Count > 0 && Idle, 3)) return;
            Note("browsed");
            var item = book.listGames[0];
            item.button.Click();
            var view = GamePanelScript.Instance;
            if (view == null || !Within(() => view.match?.id == item.match.id && view.panelMore.listGOs.Count > 0 && Idle, 3)) return;
            Note("match");
            var odd = view.panelMore.listGOs.OfType<ButtonGameScript>()
                .SelectMany(r => r.btns).FirstOrDefault(b => b.buttonThis.Interactable && b.selection != null);
            if (odd == null) return;
            odd.buttonThis.Click();
            _host.Step();
            if (BettingManagerScript.gosNum == 0) return;
            view.btnBetConfirm.Click();
            _betPresses++;
            Note("bet pressed");
            Within(() => !view.isPlacingBet, 5);
            PutAwayDialogs();
        }

        // What a player closes after reading it: the ticket of a placed bet, a popup's message, a login offer, the slip.
        private void PutAwayDialogs()
        {
            if (GamePanelScript.Instance?.panelTicket is { Element.ActiveInHierarchy: true, btnClose: { } close }) _host.Click(close.Element);
            if (Main?.panelPopup is { } popup && popup.Element.ActiveInHierarchy) _host.Click(popup.btnOK.Element);
            // A login offer that came late (its answer was held) waits with its close control.
            Click("btnWelcomeClose");
            Click("btnDailyClose");
            // The slip stays open when its bet was refused; the player closes it.
            if (GamePanelScript.Instance?.panelBetting is { Element.ActiveInHierarchy: true, btnClose: { } closeSlip })
            {
                _host.Click(closeSlip.Element);
                Within(() => GamePanelScript.Instance?.panelBetting is not { Element.ActiveInHierarchy: true }, 2);
            }
            _host.Step(2);
        }

        private string? Check(ClientSession session)
        {
            var problems = new List<string>();
            // Everything below must hold within one recovery time of the network coming back.
            var deadline = DateTime.UtcNow + Recovery;
            double Left() => Math.Max(0.1, (deadline - DateTime.UtcNow).TotalSeconds);
            // A run whose login never went through must be able to sign in now.
            if (!InMain) SignIn(attempts: 2);
            // A login answer that was held can arrive after a second press and open the main screen once more: wait for it to settle.
            if (!Within(() => InMain && Idle, Left()))
                return Fail(InMain ? "a loader or the connection notice stayed up" : $"the client did not reach the main screen once the network was back (scene {_host.App.Scenes.ActiveScene}, overlay {_host.Canvas.FindDeep("overlay")?.ActiveInHierarchy}, connected {SocketConnectionManager.IsConnected}, terms {LoginRegisterScript.Instance?._isConfirme}, auths {_sent.Count(e => e.EventName == "auth")} answered {_sent.Count(e => e.EventName == "auth" && e.Answered)}, popup {_host.Canvas.FindDeep("infoPopup")?.ActiveInHierarchy})");
            PutAwayDialogs();

            // The player presses the Statistics tab (and once more if the first tap did nothing, as a player would).
            bool TabOpen() => ReferenceEquals(Main?.menuManager.currentState, Main?.menuManager.calendarState);
            Click("statisticsButton");
            if (!Within(TabOpen, Math.Min(1, Left())))
            {
                var tab = _host.Canvas.FindDeep("statisticsButton");
                var first = $"the first tap on {Path(tab == null ? null : _host.App.Events.Raycast(_host.CenterOf(tab)))} left {Main?.menuManager.currentState?.GetType().Name} open";
                Note(first);
                Click("statisticsButton");
                if (!Within(TabOpen, Left())) problems.Add("a tab press did not open the tab: " + first + ", and so did the second");
                else Interlocked.Increment(ref SecondTaps);
            }

            var id = session.PlayerId;
            var chips = 0;
            if (!Within(() =>
                {
                    chips = service.Services.Wallet.GetBalancesAsync(id).GetAwaiter().GetResult().Chips;
                    return session.Chips.Value == chips && Shown() == chips.ToString(CultureInfo.InvariantCulture);
                }, Left()))
                problems.Add($"the top bar shows {Shown()}, the service holds {chips}");

            var tickets = service.Services.Database.ReadAsync(c =>
                c.ExecuteScalar<long>("SELECT COUNT(*) FROM sportsbook_bets WHERE player_id = @id", new { id })).GetAwaiter().GetResult();
            if (tickets > _betPresses) problems.Add($"{tickets} tickets from {_betPresses} presses");

            return problems.Count == 0 ? null : Fail(string.Join("; ", problems));
        }

        private static string? Shown() => Main is { IsRunning: true, panelTop: { } top } ? top.txtBalance.Text : null;

        public string Steps
        {
            get { lock (_steps) return string.Join(", ", _steps); }
        }

        private static string Path(Element? e)
        {
            var names = new List<string>();
            for (var at = e; at != null; at = at.Parent) names.Add(at.Name);
            names.Reverse();
            return string.Join("/", names);
        }

        private string Fail(string what)
        {
            lock (_steps) return what + " (steps: " + string.Join(", ", _steps) + ")";
        }
    }
}
