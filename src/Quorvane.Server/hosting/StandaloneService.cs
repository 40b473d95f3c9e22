/*
 * Runs the game service as a process of its own. RunAsync layers the configuration, turns it into
 * options, starts a GameServiceHost, waits until the caller's token is cancelled and then stops
 * the host. Bad settings and failed starts become a line on the errors writer and an exit code
 * instead of an exception.
 */
using Microsoft.Extensions.Configuration;

namespace Quorvane.Server;

/// <summary>The standalone service's start-up: configuration, checks, run until stopped. Returns the exit code.</summary>
public static class StandaloneService
{
    /// <summary>
    /// Also returned when the stop arrives during start-up.
    /// </summary>
    public const int ExitOk = 0;
    public const int ExitStartFailed = 1;
    public const int ExitBadSettings = 2;

    /// <summary>appsettings.json, then the environment (plain, QUORVANE_ and ASPNETCORE_ prefixed), then the command line.</summary>
    public static IConfiguration BuildConfiguration(string[] args) =>
        new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .AddEnvironmentVariables("ASPNETCORE_")
            .AddEnvironmentVariables("QUORVANE_")
            .AddCommandLine(args, new Dictionary<string, string>
            {
                ["--listen"] = "Server:ListenUrl",
                ["--data"] = "Server:DataFolder",
                ["--log-level"] = GameServiceOptionsBinder.LogLevelKey,
            })
            .Build();

    public static async Task<int> RunAsync(string[] args, TextWriter errors, CancellationToken stop)
    {
        GameServiceOptions options;
        var warnings = new List<string>();
        try
        {
            options = GameServiceOptions.FromConfiguration(BuildConfiguration(args), warnings);
        }
        catch (GameServiceOptionsException ex)
        {
            await errors.WriteLineAsync(ex.Message).ConfigureAwait(false);
            return ExitBadSettings;
        }
        catch (FormatException ex)
        {
            // A malformed command line or appsettings.json.
            await errors.WriteLineAsync("Unreadable configuration: " + ex.Message).ConfigureAwait(false);
            return ExitBadSettings;
        }
        // Reached with usable settings alone; a rejected setting returns above without printing
        // the warnings.
        foreach (var warning in warnings) await errors.WriteLineAsync("warning: " + warning).ConfigureAwait(false);

        // After a failed start the host's state is already 1, so disposal runs StopAsync and takes
        // down whatever had come up.
        await using var host = new GameServiceHost(options);
        try
        {
            await host.StartAsync(stop).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            // The filter matters: a cancellation while stop is not cancelled falls to the next
            // catch and counts as a failed start.
            return ExitOk;
        }
        catch (Exception ex)
        {
            // Port taken, bad address, unwritable data folder: one line, not a stack trace.
            await errors.WriteLineAsync("The game service could not start: " + ex.Message.Split('\n')[0].Trim()).ConfigureAwait(false);
            return ExitStartFailed;
        }
        try
        {
            await Task.Delay(Timeout.Infinite, stop).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Asked to stop.
        }
        // The stop token is already cancelled here; passing it on would cut short the wait for
        // running requests, which ShutdownTimeout bounds instead.
        await host.StopAsync(CancellationToken.None).ConfigureAwait(false);
        return ExitOk;
    }
}
