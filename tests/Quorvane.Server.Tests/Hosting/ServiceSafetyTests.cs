/*
 * Checks how the service guards its files, answers HEAD requests, reports readiness and closes
 * sockets. Most tests start a service through TestService; the readiness test builds a
 * GameServiceHost itself, because it has to look at the host while StartAsync is still running.
 * There, the nested SlowStart module holds the start open until the test completes its Release
 * task. The polling test writes HTTP by hand on a TcpClient, since HttpClient would hide whether
 * the connection was closed.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Routing;
using Quorvane.Server.Game;
using Quorvane.Server.Storage;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Hosting;

public sealed class ServiceSafetyTests
{
    /// <summary>
    /// Octal 600: the owner reads and writes, and no one else has access.
    /// </summary>
    private const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task TheDataFolderAndItsFilesAreTheServiceUsersAlone()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes");
        Skip.If(TestStorage.IsPostgres, TestStorage.SqliteOnly);
        var parent = TestService.NewDataFolder();
        // Neither "new" nor "data" exists yet, so the service has to create the folder itself and
        // set its mode.
        var folder = Path.Combine(parent, "new", "data");
        try
        {
            await using (var service = await TestService.StartAsync(dataFolder: folder))
            {
                await using var client = await service.ConnectAsync();
                await Logins.GuestAsync(client);
                // Octal 700. A folder needs the execute bit for its owner to reach the files
                // inside.
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
                foreach (var name in new[] { GameServiceHost.DatabaseFileName, "facebook-standin.key" })
                    Assert.Equal(Private, File.GetUnixFileMode(Path.Combine(folder, name)));
                // SQLite's side files, while they exist, take the database's mode.
                foreach (var side in Directory.GetFiles(folder, GameServiceHost.DatabaseFileName + "-*"))
                    Assert.Equal(Private, File.GetUnixFileMode(side));
            }
            // A database left readable by an earlier version is made private at start.
            var db = Path.Combine(folder, GameServiceHost.DatabaseFileName);
            // Octal 644, readable by group and others. The service is stopped at this point, so
            // the next start finds the file in this state.
            File.SetUnixFileMode(db, Private | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            await using (await TestService.StartAsync(dataFolder: folder))
                Assert.Equal(Private, File.GetUnixFileMode(db));
        }
        finally
        {
            // Pooled SQLite connections can keep the database file open after the service has
            // stopped, so they are dropped before the folder is deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(parent, recursive: true);
        }
    }

    [Fact]
    public async Task HeadOnALogoAnswersAsGetWithoutTheBody()
    {
        await using var service = await TestService.StartAsync();
        // Takes a team id from the live catalogue, so the logo asked for belongs to a team that
        // exists.
        int id = service.Host.Services.GetModule<Features.Sportsbook.SportsbookModule>().Catalogue.Names().Teams.Keys.First();
        using var http = new HttpClient { BaseAddress = new Uri(service.Host.Url + "/images/") };
        // The folder in the path is the id divided by 2000 without remainder: id 4321 would be
        // e/b/2/4321.png.
        using var get = await http.GetAsync($"e/b/{id / 2000}/{id}.png");
        using var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, $"e/b/{id / 2000}/{id}.png"));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.Equal(get.Content.Headers.ContentLength, head.Content.Headers.ContentLength);
        Assert.Equal(get.Headers.ETag, head.Headers.ETag);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
        // 1 / 2000 is 0, so this path has the right form and the 404 comes from the id, not from
        // the address.
        using var missing = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "e/b/0/1.png"));
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    /// <summary>A module whose start-up work waits until the test lets it finish.</summary>
    private sealed class SlowStart : IGameModule
    {
        /// <summary>
        /// Continuations run asynchronously, so SetResult returns to the test at once instead of
        /// running the rest of the host's start inside that call.
        /// </summary>
        public readonly TaskCompletionSource Release = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public string Name => "slow-start";
        public IReadOnlyList<Migration> Migrations => [];
        public Task RegisterAsync(GameServices services, CancellationToken cancellationToken) => Task.CompletedTask;
        /// <summary>
        /// The host's start waits on this task and stays unfinished until Release is completed.
        /// </summary>
        public Task StartAsync(CancellationToken cancellationToken) => Release.Task;
    }

    [Fact]
    public async Task HealthReportsReadyOnlyAfterTheStartUpWork()
    {
        var slow = new SlowStart();
        var folder = TestService.NewDataFolder();
        var options = new GameServiceOptions
        {
            DataFolder = folder,
            ConfigureLogging = b => { },
            Modules = [.. GameModules.CreateDefault(), slow],
        };
        TestStorage.Apply(options);
        await using var host = new GameServiceHost(options);
        // Not awaited here: the task cannot finish before Release is set, so awaiting it now would
        // hang the test. The loop below waits for Url, which is filled once the host listens,
        // before the start-up work is done.
        var starting = host.StartAsync();
        while (host.Url.Length == 0) await Task.Delay(10);
        using var http = new HttpClient();
        using (var early = await http.GetAsync(host.Url + "/health"))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, early.StatusCode);
            Assert.Equal("""{"status":"starting"}""", await early.Content.ReadAsStringAsync());
        }
        Assert.False(host.IsReady);
        slow.Release.SetResult();
        // Awaited before the next request, so the "ok" answer is asked for only after the start
        // has completed, and a failed start surfaces here.
        await starting;
        Assert.Equal("""{"status":"ok"}""", await http.GetStringAsync(host.Url + "/health"));
        await host.StopAsync();
        Assert.False(host.IsReady);
    }

    [Fact]
    public async Task APollOfAClosedSessionTakesItsTcpConnectionWithIt()
    {
        await using var service = await TestService.StartAsync();
        var url = new Uri(service.Host.Url);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(url.Host, url.Port);
        var stream = tcp.GetStream();
        // Sends one request on the shared connection and returns what a single read delivers, up
        // to 8192 bytes. Content-Length is counted in UTF-8 bytes and is 0 for the GETs. A silent
        // server fails the test after 20 seconds.
        async Task<string> SendAsync(string method, string query, string body = "")
        {
            var request = $"{method} /socket.io/?EIO=4&transport=polling{query} HTTP/1.1\r\nHost: {url.Authority}\r\n"
                          + $"Content-Type: text/plain\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\n\r\n{body}";
            await stream.WriteAsync(Encoding.UTF8.GetBytes(request));
            var buffer = new byte[8192];
            int read = await stream.ReadAsync(buffer).AsTask().WaitAsync(TimeSpan.FromSeconds(20));
            return Encoding.UTF8.GetString(buffer, 0, read);
        }
        var open = await SendAsync("GET", "");
        // The marker "sid":" with its quotes is 7 characters long, so adding 7 lands on the first
        // character of the id; the next line cuts at the closing quote.
        string sid = open[(open.IndexOf("\"sid\":\"", StringComparison.Ordinal) + 7)..];
        sid = sid[..sid.IndexOf('"')];
        // A second connection ends the session ("1" close packet) while the first holds a poll.
        using var other = new HttpClient();
        var poll = SendAsync("GET", "&sid=" + sid);
        // Gives the poll time to reach the service and be held there before the session is closed.
        await Task.Delay(200);
        using (await other.PostAsync($"{service.Host.Url}/socket.io/?EIO=4&transport=polling&sid={sid}", new StringContent("1")))
        {
        }
        var answer = await poll;
        Assert.Contains("Connection: close", answer, StringComparison.OrdinalIgnoreCase);
        // The service closes its side: the next read sees the end of the stream.
        var rest = new byte[256];
        int more;
        // A read of 0 bytes means the other side has closed. Leftover bytes are skipped, and a
        // connection kept open runs into the 10 second limit.
        do more = await stream.ReadAsync(rest).AsTask().WaitAsync(TimeSpan.FromSeconds(10));
        while (more > 0);
        Assert.Equal(0, more);
    }
}
