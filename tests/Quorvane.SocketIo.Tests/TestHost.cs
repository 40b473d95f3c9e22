using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Quorvane.SocketIo.Tests;

/// <summary>
/// Our server on Kestrel at 127.0.0.1 with the interop namespace "/betting": "echo" acks its arguments, "push"
/// asks the server to emit "pushed" back, "join" joins a room, "toRoom" broadcasts to a room, and a CONNECT
/// with auth {"token":"bad"} is refused.
/// </summary>
public sealed class TestHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    private TestHost(WebApplication app, SocketIoServer server)
    {
        _app = app;
        Server = server;
    }

    public SocketIoServer Server { get; }
    public SocketIoNamespace Betting => Server.Of("/betting");
    public int Port { get; private set; }
    public string Url => $"http://127.0.0.1:{Port}";

    /// <summary>Auth payloads the namespace saw, in order.</summary>
    public List<string> SeenAuth { get; } = [];

    /// <param name="shutdownTimeout">How long a stop waits for running requests; the host's default when null.</param>
    public static async Task<TestHost> StartAsync(SocketIoOptions? options = null, int port = 0, TimeSpan? shutdownTimeout = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        if (shutdownTimeout is { } timeout) builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = timeout);
        builder.Logging.ClearProviders();
        // QV_SIO_LOG=1: the Socket.IO server's own log on the console; =all adds the web server's.
        var log = Environment.GetEnvironmentVariable("QV_SIO_LOG");
        if (log is "1" or "all")
            builder.Logging.AddConsole().SetMinimumLevel(LogLevel.Debug).AddFilter("Microsoft", log == "all" ? LogLevel.Debug : LogLevel.Warning);
        builder.WebHost.UseKestrel(k => k.Listen(System.Net.IPAddress.Loopback, port));
        var app = builder.Build();
        var server = new SocketIoServer(options, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("SocketIo"));
        var host = new TestHost(app, server);
        host.Configure();
        app.MapSocketIo(server);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        host.Port = new Uri(address).Port;
        return host;
    }

    private void Configure()
    {
        var betting = Server.Of("/betting");
        betting.Authorize = (_, auth) =>
        {
            lock (SeenAuth) SeenAuth.Add(auth?.GetRawText() ?? "null");
            var refused = auth is { } a && a.TryGetProperty("token", out var t) && t.GetString() == "bad";
            return ValueTask.FromResult(refused ? "Not authorized" : null);
        };
        betting.On("echo", (_, evt) => evt.AckAsync([.. evt.Args.Cast<object?>()]));
        // Acks the text of its string arguments encoded beforehand.
        betting.On("echoEncoded", (_, evt) => evt.AckAsync([.. evt.Args.Select(a => (object?)EncodedJson.FromString(a.GetString()!))]));
        betting.On("push", (socket, evt) => socket.EmitAsync("pushed", evt.Args.Count > 0 ? evt.Args[0] : null));
        betting.On("join", async (socket, evt) =>
        {
            socket.Join(evt.Args[0].GetString()!);
            await evt.AckAsync("joined");
        });
        betting.On("toRoom", async (_, evt) =>
        {
            await betting.To(evt.Args[0].GetString()!).EmitAsync("roomEvent", evt.Args[1]);
            await evt.AckAsync("sent");
        });
        Server.Of("/").On("echo", (_, evt) => evt.AckAsync([.. evt.Args.Cast<object?>()]));
    }

    public static JsonElement Json(string text) => JsonDocument.Parse(text).RootElement.Clone();

    /// <summary>Stops Kestrel (the Socket.IO server should be stopped first, as the game service does).</summary>
    public Task StopWebServerAsync() => _app.StopAsync();

    public async ValueTask DisposeAsync()
    {
        Server.Stop();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
