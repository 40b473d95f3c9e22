/*
 * Hosts the service inside the test process and hands out connected clients. StartAsync fills the
 * options, lets TestStorage choose the database, applies the caller's changes and starts the host.
 * A folder created here is deleted on disposal, while one passed in is kept, so a test can stop a
 * service and start another on the same data.
 */
using Microsoft.Extensions.Logging;

namespace Quorvane.Server.Tests.Support;

/// <summary>The real service on a loopback port with a temporary data folder.</summary>
public sealed class TestService : IAsyncDisposable
{
    private readonly bool _ownsFolder;

    private TestService(GameServiceHost host, string dataFolder, bool ownsFolder)
    {
        Host = host;
        DataFolder = dataFolder;
        _ownsFolder = ownsFolder;
    }

    public GameServiceHost Host { get; }
    public string DataFolder { get; }

    public static async Task<TestService> StartAsync(Action<GameServiceOptions>? configure = null, string? dataFolder = null)
    {
        var ownsFolder = dataFolder is null;
        dataFolder ??= NewDataFolder();
        // Port 0 lets the system pick a free port, so several services can run side by side;
        // clients take the address from Host.BettingUrl.
        var options = new GameServiceOptions
        {
            DataFolder = dataFolder,
            ListenUrl = "http://127.0.0.1:0",
            ConfigureLogging = b => { b.ClearProviders(); if (Environment.GetEnvironmentVariable("QUORVANE_TEST_LOG") == "1") b.AddSimpleConsole(); },
            // A small world: a few matches of past and future per competition.
            World = new Features.Sportsbook.WorldOptions { DaysBack = 0.02, DaysAhead = 0.02 },
        };
        TestStorage.Apply(options);
        // Runs last, so the caller's values win over the defaults and the storage choice. Pass a
        // folder through dataFolder instead, as DataFolder and the clean-up use that one.
        configure?.Invoke(options);
        var host = new GameServiceHost(options);
        await host.StartAsync();
        return new TestService(host, dataFolder, ownsFolder);
    }

    public static string NewDataFolder() =>
        Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "quorvane-test-" + Guid.NewGuid().ToString("N"))).FullName;

    public async Task<TestClient> ConnectAsync() => await TestClient.ConnectAsync(Host.BettingUrl);

    public async ValueTask DisposeAsync()
    {
        await Host.DisposeAsync();
        if (!_ownsFolder) return;
        try
        {
            // Pooled connections can keep the SQLite file open after the host is gone, and Windows
            // refuses to delete an open file.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // Best effort; the temp folder is not part of what is tested.
        }
    }
}
