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

        // The service starts while the window opens and builds its fonts.
        var starting = options.ServerUrl == null ? EmbeddedService.StartAsync(DesktopPlatform.ServiceFolder) : null;
        EmbeddedService? service = null;
        RaylibSoundPlayer? sound = null;
        var window = new GameWindow(options, host =>
        {
            // Audio opens once the window exists; screenshot runs stay silent.
            if (options.ScreenshotPath == null) SoundService.Player = sound = RaylibSoundPlayer.Open();
            string url;
            if (starting != null)
            {
                service = starting.GetAwaiter().GetResult();
                url = service.Url;
                DesktopLog.Info($"game service at {url}, data in {service.DataFolder}");
            }
            else url = string.Join(',', options.ServerUrls);
            return new QuorvaneGame(host, url, options.AutoGuest, options.Presses);
        });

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
