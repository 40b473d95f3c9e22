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

    public const string HashPasswordCommand = "hash-password";

    /// <summary>
    /// <c>hash-password</c>: reads the admin password from <paramref name="input"/> (its first line) and writes its
    /// hash for <c>Server:AdminPasswordHash</c>. Any other first word that is not a setting is an error (exit 2).
    /// Returns null when the arguments are settings for the service itself.
    /// </summary>
    public static async Task<int?> RunCommandAsync(string[] args, TextReader input, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        if (args.Length == 0 || args[0].StartsWith('-') || args[0].StartsWith('/') || args[0].Contains('=', StringComparison.Ordinal)) return null;
        if (args[0] != HashPasswordCommand)
        {
            await errors.WriteLineAsync($"Unknown command '{OneLine(args[0])}'. Commands: {HashPasswordCommand}; settings are given as --key value or key=value.")
                .ConfigureAwait(false);
            return ExitBadSettings;
        }
        if (args.Length > 1)
        {
            await errors.WriteLineAsync(HashPasswordCommand + " takes no arguments: it reads the password from standard input.").ConfigureAwait(false);
            return ExitBadSettings;
        }
        string? password = await input.ReadLineAsync().ConfigureAwait(false);
        if (string.IsNullOrEmpty(password))
        {
            await errors.WriteLineAsync("No password on standard input.").ConfigureAwait(false);
            return ExitBadSettings;
        }
        if (password.Length < 12)
        {
            await errors.WriteLineAsync("The admin password must have at least 12 characters.").ConfigureAwait(false);
            return ExitBadSettings;
        }
        await output.WriteLineAsync(Admin.AdminPassword.Hash(password)).ConfigureAwait(false);
        return ExitOk;
    }

    private static string OneLine(string text)
    {
        var clean = new string(text.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return clean.Length > 60 ? clean[..60] + "…" : clean;
    }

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
        foreach (var warning in warnings) await errors.WriteLineAsync("warning: " + warning).ConfigureAwait(false);
        // Before the first socket: the runtime reads its choice once, when it starts its socket threads.
        if (options.InlineSocketCompletions) InlineSockets.Enable();

        await using var host = new GameServiceHost(options);
        try
        {
            await host.StartAsync(stop).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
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
        await host.StopAsync(CancellationToken.None).ConfigureAwait(false);
        return ExitOk;
    }
}
