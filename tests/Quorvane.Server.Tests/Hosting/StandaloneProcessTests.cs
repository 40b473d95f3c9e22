/*
 * Runs the built server as a child process and judges it from outside: by its output, exit code,
 * health answer and threads. Start launches it with a cleaned environment, so a test's own
 * arguments and variable decide the settings under test. The tests that need a running server read
 * its output until ListeningLine finds the address, call /health there, and stop the process
 * before they end. Each test gets its own data folder, which Dispose deletes afterwards.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Hosting;

/// <summary>The standalone service as an operator starts it: its own process, its command line and environment.</summary>
public sealed partial class StandaloneProcessTests : IDisposable
{
    /// <summary>
    /// Bounds a single wait, not a whole test: in the loops that look for the address, each line
    /// read gets its own 60 seconds before a TimeoutException.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string _data = TestService.NewDataFolder();

    public void Dispose()
    {
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
            // A stray file lock must not fail the test.
        }
    }

    [Fact]
    public async Task AnUnreadableValueExitsNonZeroWithOneLineNamingIt()
    {
        using var process = Start(["--Server:SimulationSpeed=abc", "--Server:DataFolder=" + _data], null);
        // Reading to the end finishes once the child has closed the stream, so the text is
        // complete when the lines are counted.
        string stderr = await process.StandardError.ReadToEndAsync();
        string stdout = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(Patience);
        Assert.Equal(StandaloneService.ExitBadSettings, process.ExitCode);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var line = Assert.Single(lines);
        Assert.Contains("Server:SimulationSpeed", line);
        Assert.Contains("'abc'", line);
        Assert.Equal("", stdout.Trim());
    }

    [Theory]
    [InlineData("--urls", null)]
    [InlineData(null, "ASPNETCORE_URLS")]
    public async Task TheAspNetAddressSettingsAreHonoured(string? argument, string? variable)
    {
        // The address arrives by one channel per case, argument or variable, so a pass shows that
        // this channel is read. Server:Colour is deliberately unknown and produces the warning
        // checked at the end.
        string[] args = argument is null
            ? ["--Server:DataFolder=" + _data, "--Server:Colour=red"]
            : [argument, "http://127.0.0.1:0", "--Server:DataFolder=" + _data, "--Server:Colour=red"];
        using var process = Start(args, variable is null ? null : (variable, "http://127.0.0.1:0"));
        try
        {
            string? url = null;
            // Stops at the first matching line, or at the end of the output if the process quits
            // early. In the latter case url stays null and the next assertion fails.
            while (url is null && await process.StandardOutput.ReadLineAsync().WaitAsync(Patience) is { } line)
                if (ListeningLine().Match(line) is { Success: true } m) url = m.Groups[1].Value;
            Assert.NotNull(url);
            // Port 0 asked for: any port but the standalone default shows the setting was read.
            Assert.NotEqual(5080, new Uri(url).Port);
            using var http = new HttpClient();
            Assert.Equal("""{"status":"ok"}""", await http.GetStringAsync(url + "/health"));

            // SIGTERM lets the server shut down by itself and choose its exit code. Process.Kill
            // would end it by force and leave no meaningful code to check.
            using (var term = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                await term.WaitForExitAsync();
            await process.WaitForExitAsync().WaitAsync(Patience);
            Assert.Equal(StandaloneService.ExitOk, process.ExitCode);
            Assert.Contains("warning: Unknown setting Server:Colour", await process.StandardError.ReadToEndAsync());
        }
        finally
        {
            // Reached with a live process only when something above failed; the child must not
            // outlive the test.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }

    [SkippableTheory]
    [InlineData(null, null, true)]
    [InlineData("--Server:InlineSocketCompletions=false", null, false)]
    [InlineData(null, "0", false)]
    public async Task SocketWorkCompletesOnTheRuntimesSocketThreadsUnlessTurnedOff(string? setting, string? variable, bool inline)
    {
        // The runtime starts one socket thread per core with inline completions, and one for many cores without.
        Skip.If(Environment.ProcessorCount < 2 || !OperatingSystem.IsLinux(), "needs Linux and two cores to tell the modes apart");
        // With no setting the spread adds nothing, so the default is tested with the two base
        // arguments alone.
        string[] args = ["--Server:ListenUrl=http://127.0.0.1:0", "--Server:DataFolder=" + _data, .. setting is null ? Array.Empty<string>() : [setting]];
        using var process = Start(args, variable is null ? null : (InlineSockets.Variable, variable));
        try
        {
            string? url = null;
            while (url is null && await process.StandardOutput.ReadLineAsync().WaitAsync(Patience) is { } line)
                if (ListeningLine().Match(line) is { Success: true } m) url = m.Groups[1].Value;
            Assert.NotNull(url);
            using var http = new HttpClient();
            Assert.Equal("""{"status":"ok"}""", await http.GetStringAsync(url + "/health"));
            // Linux lists one folder per thread under /proc/<pid>/task, with the thread's name in
            // "comm". The health request comes first so that the socket threads exist by the time
            // they are counted.
            int socketThreads = Directory.GetDirectories($"/proc/{process.Id}/task")
                .Count(task => File.ReadAllText(Path.Combine(task, "comm")).Trim() == ".NET Sockets");
            // With 8 cores, inline mode must show 8 threads and the other mode 1 to 4. With 2
            // cores it is 2 against exactly 1, which is why a single core can't tell them apart.
            if (inline) Assert.Equal(Environment.ProcessorCount, socketThreads);
            else Assert.InRange(socketThreads, 1, Math.Max(1, Environment.ProcessorCount / 2));
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            // Waits for the exit so that the process has let go of its data folder before Dispose
            // deletes it.
            await process.WaitForExitAsync().WaitAsync(Patience);
        }
    }

    private static Process Start(string[] args, (string Name, string Value)? variable)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Quorvane.Server.dll");
        // Reuses the dotnet host running the tests when there is one, so the child gets the same
        // installation; otherwise dotnet is looked up on the path.
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        foreach (var arg in args) info.ArgumentList.Add(arg);
        // The test's own environment must not choose the address.
        info.Environment.Remove("ASPNETCORE_URLS");
        info.Environment.Remove("Server__ListenUrl");
        info.Environment.Remove("QUORVANE_Server__ListenUrl");
        info.Environment.Remove(InlineSockets.Variable);
        info.Environment.Remove("DOTNET_SYSTEM_NET_SOCKETS_THREAD_COUNT");
        // Tests run side by side: none takes the standalone admin port.
        info.Environment["Server__AdminListenUrl"] = "off";
        // Set after the removals above, because the variable under test can be one of those
        // removed, such as ASPNETCORE_URLS.
        if (variable is { } v) info.Environment[v.Name] = v.Value;
        return Process.Start(info)!;
    }

    /// <summary>
    /// The address ends at white space or a comma, so text following it on the line is not
    /// captured.
    /// </summary>
    [GeneratedRegex(@"listening on (http://[^\s,]+)")]
    private static partial Regex ListeningLine();
}
