/*
 * Checks that a client can start connecting before the embedded service has an address, and that a
 * failed start reaches the caller. PendingServiceTransport gets a task for the address and a
 * factory for the real transport. Two tests control that task directly and use FakeTransport to
 * see what is created, forwarded and disposed. The last runs the desktop client as a process with
 * a data folder the service can't use, and checks its exit code and log.
 */
using Quorvane.Client.Net;
using Quorvane.Desktop.Game;
using static Quorvane.Desktop.Tests.DesktopProcess;

namespace Quorvane.Desktop.Tests;

/// <summary>The login screen shows while the embedded service starts; the connection waits for the service.</summary>
public class EmbeddedStartTests
{
    /// <summary>
    /// Stands in for the network: it connects at once, records the addresses it was given and
    /// echoes what is emitted.
    /// </summary>
    private sealed class FakeTransport : ISocketTransport
    {
        public string? ConnectedTo { get; init; }
        public bool Disposed { get; private set; }
        public event Action? Connected;
        /// <summary>
        /// Empty accessors satisfy the interface for events that this fake doesn't raise.
        /// </summary>
        public event Action<string>? Disconnected { add { } remove { } }
        public event Action<string>? Error { add { } remove { } }
        public event Action? Alive { add { } remove { } }
        public event Action<string, string?>? EventReceived;

        /// <summary>
        /// Both events fire before the method returns, so they are seen only if the wrapper
        /// subscribed before it called ConnectAsync.
        /// </summary>
        public Task ConnectAsync(CancellationToken cancellationToken)
        {
            Connected?.Invoke();
            EventReceived?.Invoke("profileUpdate", "{}");
            return Task.CompletedTask;
        }

        public Task EmitAsync(string eventName, string text, Action<string?>? ack)
        {
            ack?.Invoke(eventName + ":" + text);
            return Task.CompletedTask;
        }

        public void Dispose() => Disposed = true;
    }

    [Fact]
    public async Task TheConnectionWaitsForTheServiceAndGoesToTheAddressItBound()
    {
        // The test completes this task by hand, which fixes the moment the service becomes ready.
        var url = new TaskCompletionSource<string>();
        FakeTransport? made = null;
        // The factory joins all addresses in its settings, so the later comparison with a single
        // address also proves that the configured alternate was dropped.
        using var pending = new PendingServiceTransport(new ConnectionSettings { AlternateUrls = ["http://elsewhere/socket.io/"] }, url.Task,
            s => made = new FakeTransport { ConnectedTo = string.Join(",", s.AllUrls) });
        var events = new List<string>();
        pending.Connected += () => events.Add("connected");
        pending.EventReceived += (name, _) => events.Add(name);

        var connecting = pending.ConnectAsync(CancellationToken.None);
        // Until the address is known there is no transport to send through, so an emit fails
        // instead of being queued, and the factory must not have run.
        await Assert.ThrowsAsync<InvalidOperationException>(() => pending.EmitAsync("auth", "{}", null));
        Assert.False(connecting.IsCompleted);
        Assert.Null(made);

        url.SetResult("http://127.0.0.1:41234/");
        await connecting;
        Assert.Equal("http://127.0.0.1:41234/socket.io/", made!.ConnectedTo);
        Assert.Equal(["connected", "profileUpdate"], events);
        string? answer = null;
        await pending.EmitAsync("auth", "{}", a => answer = a);
        Assert.Equal("auth:{}", answer);
        // Disposing the wrapper must also dispose the transport it created; the using declaration
        // then disposes the wrapper a second time.
        pending.Dispose();
        Assert.True(made.Disposed);
    }

    [Fact]
    public async Task AServiceThatFailedToStartFailsTheConnection()
    {
        // The task has already failed, and its exception must come through with its own type and
        // message, not wrapped.
        using var pending = new PendingServiceTransport(new ConnectionSettings(), Task.FromException<string>(new IOException("disk full")),
            _ => new FakeTransport());
        var ex = await Assert.ThrowsAsync<IOException>(() => pending.ConnectAsync(CancellationToken.None));
        Assert.Equal("disk full", ex.Message);
    }

    [SkippableFact]
    public void AServiceThatCannotStartClosesTheWindowWithAnError()
    {
        SkipWithoutDisplay();
        var home = Directory.CreateTempSubdirectory("qv-home").FullName;
        try
        {
            // The service's folder is taken by a file, so the service cannot keep its data.
            Directory.CreateDirectory(Path.Combine(home, "data"));
            File.WriteAllText(Path.Combine(home, "data", EmbeddedService.FolderName), "not a folder");

            // Because the home is passed in, the process helper doesn't delete it; the finally
            // block does.
            var shot = Screenshot("--frames 10", home);

            Assert.True(shot.ExitCode != 0, shot.Log);
            Assert.Contains("the game could not start", shot.Log, StringComparison.Ordinal);
            Assert.Contains("window closed", shot.Log, StringComparison.Ordinal);
            // The client must fail before it writes a screenshot.
            Assert.Null(shot.Image);
        }
        finally { Directory.Delete(home, true); }
    }
}
