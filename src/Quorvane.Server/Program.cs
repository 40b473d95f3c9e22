using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;
using Quorvane.Server;

// Standalone game service: appsettings.json, then environment, then the command line.
var configuration = new ConfigurationBuilder()
    .SetBasePath(AppContext.BaseDirectory)
    .AddJsonFile("appsettings.json", optional: true)
    .AddEnvironmentVariables()
    .AddEnvironmentVariables("QUORVANE_")
    .AddCommandLine(args, new Dictionary<string, string>
    {
        ["--listen"] = "Server:ListenUrl",
        ["--data"] = "Server:DataFolder",
        ["--log-level"] = "Logging:LogLevel:Default",
    })
    .Build();

var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.TrySetResult();
};
using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
{
    c.Cancel = true;
    stop.TrySetResult();
});

await using var host = new GameServiceHost(GameServiceOptions.FromConfiguration(configuration));
await host.StartAsync();
await stop.Task;
await host.StopAsync();
