using System.Collections.Concurrent;
using System.Diagnostics;

namespace Quorvane.Server.Tests.Support;

/// <summary>
/// The standalone service in a child process on a fast, small world, so a test can SIGKILL or
/// SIGTERM it as an operator's machine would (or freeze it with SIGSTOP and wake it with SIGCONT); started
/// once its "/health" answers. Its log lines are kept in <see cref="Output"/>.
/// </summary>
internal sealed class ChildService : IDisposable
{
    private ChildService(Process process) => Process = process;

    public Process Process { get; }

    /// <summary>What the service wrote to its standard output and error, line by line.</summary>
    public ConcurrentQueue<string> Output { get; } = new();

    public static async Task<ChildService> StartAsync(string url, string folder, IEnumerable<string>? extraArgs = null,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Quorvane.Server.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--listen", url, "--data", folder, "--log-level", "Warning",
                     "--Server:SimulationSpeed=600", "--Server:WorldDaysBack=0.002", "--Server:WorldDaysAhead=0.002",
                     // Several children run at once: none takes the standalone admin port.
                     "--Server:AdminListenUrl=off" })
            info.ArgumentList.Add(a);
        foreach (var a in extraArgs ?? []) info.ArgumentList.Add(a);
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>()) info.Environment[key] = value;
        var process = Process.Start(info)!;
        var child = new ChildService(process);
        process.OutputDataReceived += (_, e) => { if (e.Data is { } line) child.Output.Enqueue(line); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { } line) child.Output.Enqueue(line); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var http = new HttpClient();
        for (int i = 0; i < 300; i++)
        {
            try
            {
                if ((await http.GetAsync(url + "/health")).IsSuccessStatusCode) return child;
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(100);
        }
        child.Dispose();
        throw new TimeoutException("the service did not start");
    }

    /// <summary>SIGKILL: no shutdown code runs.</summary>
    public void Kill()
    {
        Process.Kill(entireProcessTree: true);
        Process.WaitForExit();
    }

    /// <summary>SIGSTOP: the process stands still (no thread runs) until <see cref="Continue"/>.</summary>
    public void Freeze() => Signal("-STOP");

    /// <summary>SIGCONT: a frozen process runs on from where it stood.</summary>
    public void Continue() => Signal("-CONT");

    private void Signal(string signal) =>
        Quorvane.TestSupport.ChildServers.Run("kill", [signal, Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);

    public void Dispose()
    {
        // A test may already have killed the process, so only a running one is killed here.
        if (!Process.HasExited) Kill();
        Process.Dispose();
    }
}
