/*
 * Runs a command if the arguments hold one and returns its exit code; otherwise serves until
 * Ctrl+C or SIGTERM cancels the token.
 */
using System.Runtime.InteropServices;
using Quorvane.Server;

// Standalone game service; settings and their order in StandaloneService.BuildConfiguration.
if (await StandaloneService.RunCommandAsync(args, Console.In, Console.Out, Console.Error) is { } commandExit) return commandExit;

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    // Without this the process would end before RunAsync returns.
    e.Cancel = true;
    stop.Cancel();
};
using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
{
    c.Cancel = true;
    stop.Cancel();
});

return await StandaloneService.RunAsync(args, Console.Error, stop.Token);
