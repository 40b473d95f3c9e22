/*
 * Covers what an operator touches outside the console: the command line, the settings and the JSON
 * log. Command tests launch the built server as a child process through RunAsync and judge it by
 * exit code, standard output and standard error. Settings tests stay in the process and pass key
 * and value pairs through the same configuration reader the service options use. The log test
 * writes two entries to a string and parses them back line by line.
 */
using System.Diagnostics;
using System.Text.Json;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Quorvane.Server.Admin;

namespace Quorvane.Server.Tests.Admin;

/// <summary>The operator's commands and settings: hash-password, unknown commands, the admin and log settings.</summary>
public sealed class OperatorCommandTests
{
    /// <summary>
    /// Bounds the wait for a child process that does not exit by itself.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Runs the server with the given arguments and collects its output. A null stdin means that
    /// the child sees the end of its input at once.
    /// </summary>
    private static async Task<(int Exit, string Stdout, string Stderr)> RunAsync(string? stdin, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Quorvane.Server.dll");
        // Reuses the dotnet host running the tests when there is one, so the child gets the same
        // installation; otherwise dotnet is looked up on the PATH.
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        // ArgumentList quotes each argument by itself, so spaces need no escaping here.
        foreach (var a in args) info.ArgumentList.Add(a);
        // Were a command ignored, the service would start: on a port of its own, never the standalone one.
        info.Environment["Server__ListenUrl"] = "http://127.0.0.1:0";
        // A double underscore in an environment name stands for the colon in a configuration key,
        // so this sets Server:AdminListenUrl.
        info.Environment["Server__AdminListenUrl"] = "off";
        using var process = Process.Start(info)!;
        if (stdin is not null) await process.StandardInput.WriteAsync(stdin);
        // Closing the stream signals the end of input; a command that reads to the end would
        // otherwise wait for more.
        process.StandardInput.Close();
        // Both reads start before the wait. A child that fills an unread pipe blocks on writing
        // and would never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        try
        {
            await process.WaitForExitAsync().WaitAsync(Patience);
        }
        finally
        {
            // Reached with a live process when the wait timed out or failed; the whole tree is
            // killed so that no server outlives the test.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        return (process.ExitCode, await stdout, await stderr);
    }

    [Fact]
    public async Task HashPasswordReadsStandardInputAndPrintsAHashTheServiceAccepts()
    {
        const string password = "a long operator password";
        var (exit, stdout, stderr) = await RunAsync(password + "\n", StandaloneService.HashPasswordCommand);
        Assert.Equal(0, exit);
        // Nothing but the hash may be printed, so an operator can pipe the output straight into a
        // setting.
        Assert.Equal("", stderr);
        string hash = stdout.Trim();
        Assert.DoesNotContain(password, stdout, StringComparison.Ordinal);
        // The typed line ends in a newline, yet the password without it must verify, so the
        // command has to strip the line end.
        Assert.True(AdminPassword.Verify(password, hash));
        Assert.False(AdminPassword.Verify(password + "x", hash));
        // The hash also has to pass the check made when settings are read, not only the
        // verification.
        var options = GameServiceOptions.FromConfiguration(new ConfigurationBuilder()
            .AddInMemoryCollection([new("Server:AdminPasswordHash", hash)]).Build());
        Assert.Equal(hash, options.AdminPasswordHash);
    }

    [Theory]
    [InlineData("", "No password")]
    [InlineData("short\n", "at least 12")]
    public async Task HashPasswordRefusesAMissingOrShortPassword(string stdin, string problem)
    {
        var (exit, stdout, stderr) = await RunAsync(stdin, StandaloneService.HashPasswordCommand);
        Assert.Equal(StandaloneService.ExitBadSettings, exit);
        Assert.Equal("", stdout);
        Assert.Contains(problem, stderr, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AnUnknownCommandEndsWithAnErrorAndExitCodeTwo()
    {
        var (exit, stdout, stderr) = await RunAsync(null, "frobnicate");
        Assert.Equal(2, exit);
        Assert.Equal("", stdout);
        Assert.Contains("Unknown command 'frobnicate'", stderr, StringComparison.Ordinal);
        // The error also names a command that does exist, which helps after a typing mistake.
        Assert.Contains(StandaloneService.HashPasswordCommand, stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// Builds options from just the given pairs; a key left out falls back to its default.
    /// </summary>
    private static GameServiceOptions Read(params (string Key, string Value)[] values) => GameServiceOptions.FromConfiguration(
        new ConfigurationBuilder().AddInMemoryCollection(values.Select(v => new KeyValuePair<string, string?>(v.Key, v.Value))).Build());

    [Fact]
    public void TheAdminListenerIsOnLoopbackByDefaultWithTheConsoleOff()
    {
        // No pairs at all, so what is checked here are the defaults themselves.
        var options = Read();
        Assert.Equal("http://127.0.0.1:5081", options.AdminListenUrl);
        Assert.Null(options.AdminPasswordHash);
        Assert.Equal(LogFormat.Simple, options.LogFormat);
        var set = Read(("Server:AdminListenUrl", "http://127.0.0.1:7000"), ("Server:LogFormat", "json"), ("Server:AdminSessionMinutes", "15"));
        Assert.Equal("http://127.0.0.1:7000", set.AdminListenUrl);
        Assert.Equal(LogFormat.Json, set.LogFormat);
        Assert.Equal(TimeSpan.FromMinutes(15), set.AdminSessionLifetime);
        // The embedded service (tests, the desktop client) opens no admin listener unless asked.
        Assert.Null(new GameServiceOptions().AdminListenUrl);
    }

    [Theory]
    [InlineData("a plain password")]
    [InlineData("pbkdf2-sha256$1$AAAAAAAAAAA=$AAAA")]
    public void AnAdminPasswordHashThatIsNotOneFailsWithoutShowingIt(string value)
    {
        var error = Assert.Throws<GameServiceOptionsException>(() => Read(("Server:AdminPasswordHash", value)));
        Assert.Equal("Server:AdminPasswordHash", error.Key);
        // An operator may have put the plain password in the setting by mistake, so the message
        // must name the key and the command but never repeat the value.
        Assert.DoesNotContain(value, error.Message, StringComparison.Ordinal);
        Assert.Contains("hash-password", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void JsonLogLinesCarryTimeLevelCategoryMessageRequestAndPlayer()
    {
        using var output = new StringWriter();
        using var provider = new JsonLineLoggerProvider(output);
        var logger = provider.CreateLogger("Quorvane.Test");
        // Placeholders are filled by position, and their names matter too: Request and PlayerId
        // become JSON properties of their own beside the finished message.
        logger.LogError(new InvalidOperationException("boom"), "Handler failed for {Event} {Request} of player {PlayerId}", "action", "doBet", 42);
        logger.LogInformation("Plain \"quoted\" line");
        // One log call must give one line, with the exception inside it, or each line could not be
        // parsed as a JSON document.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        var r = first.RootElement;
        Assert.True(DateTimeOffset.TryParse(r.GetProperty("time").GetString(), System.Globalization.CultureInfo.InvariantCulture, out _));
        Assert.Equal("error", r.GetProperty("level").GetString());
        Assert.Equal("Quorvane.Test", r.GetProperty("category").GetString());
        Assert.Equal("Handler failed for action doBet of player 42", r.GetProperty("message").GetString());
        Assert.Equal("doBet", r.GetProperty("request").GetString());
        // The number 42 went in, but the property is written as a string.
        Assert.Equal("42", r.GetProperty("playerId").GetString());
        Assert.Contains("boom", r.GetProperty("exception").GetString(), StringComparison.Ordinal);
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("Plain \"quoted\" line", second.RootElement.GetProperty("message").GetString());
        // An entry without a player leaves the property out entirely; a null value would fail this
        // check.
        Assert.False(second.RootElement.TryGetProperty("playerId", out _));
    }
}
