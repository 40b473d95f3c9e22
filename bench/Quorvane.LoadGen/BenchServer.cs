/*
 * Hosts a Socket.IO server on the loopback address whose "/betting" handlers only acknowledge,
 * join rooms, store a text and broadcast. A client has to send "join" before a broadcast to that
 * room reaches it, and "setMarkets" replaces the text that later "fanoutMarkets" calls send.
 * RunAsync registers the handlers before the listener starts and returns on host shutdown.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Quorvane.SocketIo;

namespace Quorvane.LoadGen;

/// <summary>Our server with the benchmark's handlers ("echo", "join", "fanout", "setMarkets", "fanoutMarkets"), run as its own process.</summary>
internal static class BenchServer
{
    public static async Task RunAsync(int port, bool inline)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(System.Net.IPAddress.Loopback, port));
        builder.WebHost.UseSockets(s => s.UnsafePreferInlineScheduling = inline);
        var app = builder.Build();
        var server = new SocketIoServer();
        var betting = server.Of("/betting");
        betting.On("echo", (_, evt) => evt.AckAsync(Answer.Text));
        betting.On("join", (socket, evt) =>
        {
            socket.Join(evt.Args[0].GetString() ?? "");
            return evt.AckAsync("joined");
        });
        betting.On("fanout", async (_, evt) =>
        {
            await betting.To(evt.Args[0].GetString() ?? "").EmitAsync("fan", Answer.Text);
            await evt.AckAsync("sent");
        });
        // A real market push: the load generator hands over the text once, then asks for broadcasts of it.
        string markets = Answer.Text;
        // The captured variable is shared by handlers that can run on different threads, hence the
        // Volatile write and read: a broadcast carries the whole old text or the whole new one.
        // Until the first call it holds Answer.Text.
        betting.On("setMarkets", (_, evt) =>
        {
            Volatile.Write(ref markets, evt.Args[0].GetString() ?? "");
            return evt.AckAsync("ok");
        });
        betting.On("fanoutMarkets", async (_, evt) =>
        {
            await betting.To(evt.Args[0].GetString() ?? "").EmitAsync("MARKETS_CHANGED", Volatile.Read(ref markets));
            await evt.AckAsync("sent");
        });
        app.MapSocketIo(server);
        await app.StartAsync();
        // Printed only after StartAsync has completed, so whoever waits for this line can connect
        // at once. The doubled braces are literal: port 5000 prints {"port":5000}.
        Console.WriteLine($"{{\"port\":{port}}}");
        await app.WaitForShutdownAsync();
    }
}

internal static class Answer
{
    /// <summary>Same text as tests/interop/bench-answer.mjs.</summary>
    public const string Text =
        "{\"code\":0,\"message\":\"ok\",\"description\":null,\"data\":{\"sportId\":1,\"regionId\":12,\"competitionId\":345,\"matchId\":6789,\"odds\":[1.85,3.4,4.2]}}";
}
