using System.Runtime.InteropServices;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.Shell;
using Quorvane.Desktop.Platform;

namespace Quorvane.Desktop.Game;

/// <summary>
/// Plays the game: platform services, the game service (embedded unless a standalone one is named), the
/// window, and on close the connection and the service stopped in that order.
/// </summary>
public static class GameLauncher
{
    public static async Task<int> RunAsync(DesktopOptions options)
    {
        // The client's log goes to its file only; the terminal gets the host's few lines.
        ClientLog.WriteToConsole = false;
        DesktopPlatform.Install();
        ClientLog.Info("client starting", options.ServerUrl == null ? "embedded service" : "service " + string.Join(", ", options.ServerUrls));

        // The service starts while the window opens and builds its fonts; the login screen shows meanwhile
        // (its progress runs before it needs the connection), and the connection waits for the service.
        var starting = options.ServerUrl == null ? EmbeddedService.StartAsync(DesktopPlatform.ServiceFolder) : null;
        var serviceUrl = starting?.ContinueWith(t => t.GetAwaiter().GetResult().Url, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        if (serviceUrl != null)
        {
            var connect = SocketConnectionManager.TransportFactory;
            SocketConnectionManager.TransportFactory = s => new PendingServiceTransport(s, serviceUrl, connect);
        }
        EmbeddedService? service = null;
        RaylibSoundPlayer? sound = null;
        var serviceFailed = false;
        GameWindow? shown = null;
        var window = new GameWindow(options, host =>
        {
            // Audio opens once the window exists; screenshot runs stay silent.
            if (options.ScreenshotPath == null) SoundService.Player = sound = RaylibSoundPlayer.Open();
            if (starting == null) return new QuorvaneGame(host, string.Join(',', options.ServerUrls), options.AutoGuest, options.Presses);
            // Until the service listens its address is not known: the images' address follows once it is.
            var game = new QuorvaneGame(host, "http://127.0.0.1", options.AutoGuest, options.Presses);
            starting.ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully)
                {
                    DesktopLog.Info($"game service at {t.Result.Url}, data in {t.Result.DataFolder}");
                    host.Queue.Post(() => QuorvaneGame.UseService(t.Result.Url));
                    return;
                }
                DesktopLog.Error($"the game could not start: {t.Exception?.GetBaseException().Message ?? "cancelled"}");
                serviceFailed = true;
                shown?.RequestClose();
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            return game;
        });
        shown = window;

        // Ctrl+C or a polite kill closes the window the normal way, so everything below still runs.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Close);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close);
        void Close(PosixSignalContext context)
        {
            context.Cancel = true;
            window.RequestClose();
        }

        int exitCode;
        try
        {
            exitCode = window.Run();
            if (serviceFailed) exitCode = 1;
            DesktopLog.Info("window closed");
        }
        finally
        {
            SoundService.Player = new SilentSoundPlayer();
            sound?.Dispose();
            // The service first: it drops the open connection at once, so the client is not left
            // reconnecting to a service that is going away.
            service ??= await Finished(starting).ConfigureAwait(false);
            if (service != null)
            {
                await service.DisposeAsync().ConfigureAwait(false);
                DesktopLog.Info("game service stopped");
            }
            SocketConnectionManager.Shutdown();
            ClientLog.Info("client stopped");
        }
        return exitCode;
    }

    // A service whose start is still running when the window closes (or that failed) is collected here.
    private static async Task<EmbeddedService?> Finished(Task<EmbeddedService>? starting)
    {
        if (starting == null) return null;
        try
        {
            return await starting.ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            DesktopLog.Error($"the game service could not start: {ex.GetBaseException().Message}");
            return null;
        }
    }
}
