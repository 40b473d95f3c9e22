using Microsoft.Extensions.Logging;
using Quorvane.Server;

namespace Quorvane.Desktop.Game;

/// <summary>
/// The game service running inside the desktop app: loopback only, a free port, its database in the
/// user's data folder and its log in a file beside it.
/// </summary>
public sealed class EmbeddedService : IAsyncDisposable
{
    public const string FolderName = "service";
    public const string LogFileName = "service.log";

    /// <summary>
    /// SQLite's memory for the one player: the standalone service's large writer cache serves many
    /// players' indexes; here it would only keep most of the database file in memory a second time.
    /// </summary>
    public const long SqliteMemoryLimit = 16L << 20;

    /// <summary>How long a stop may take before the remaining connections are left to the process exit.</summary>
    public static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(5);

    private readonly GameServiceHost _host;
    private readonly FileLoggerProvider _log;

    private EmbeddedService(GameServiceHost host, FileLoggerProvider log, string dataFolder)
    {
        _host = host;
        _log = log;
        DataFolder = dataFolder;
    }

    /// <summary>The bound base address, e.g. http://127.0.0.1:41234.</summary>
    public string Url => _host.Url;

    public string DataFolder { get; }

    public string LogFile => _log.FilePath;

    /// <summary>Starts a service whose files live in <paramref name="dataFolder"/>.</summary>
    public static async Task<EmbeddedService> StartAsync(string dataFolder, CancellationToken cancellationToken = default)
    {
        var folder = Path.GetFullPath(dataFolder);
        DataFiles.CreatePrivateFolder(folder);
        var log = new FileLoggerProvider(Path.Combine(folder, LogFileName));
        var host = new GameServiceHost(new GameServiceOptions
        {
            ListenUrl = "http://127.0.0.1:0",
            DataFolder = folder,
            // Its own client's "Continue with Facebook"; the endpoint answers loopback callers only.
            FacebookStandIn = true,
            SqliteMemoryLimit = SqliteMemoryLimit,
            ConfigureLogging = logging => logging.AddProvider(log),
        });
        try
        {
            await host.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await host.DisposeAsync().ConfigureAwait(false);
            log.Dispose();
            throw;
        }
        return new EmbeddedService(host, log, folder);
    }

    /// <summary>Drops every connection and stops; gives up waiting after <see cref="StopGrace"/>.</summary>
    public async Task StopAsync()
    {
        using var grace = new CancellationTokenSource(StopGrace);
        try
        {
            await _host.StopAsync(grace.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            DesktopLog.Error("the game service did not stop in time; leaving it to the process exit");
        }
        finally
        {
            _log.Dispose();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await _host.DisposeAsync().ConfigureAwait(false);
    }
}
