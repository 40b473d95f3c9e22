using System.Diagnostics;

namespace Quorvane.Server.Tests.Support;

/// <summary>
/// The standalone service in a child process on a fast, small world, so a test can SIGKILL or
/// SIGTERM it as an operator's machine would; started once its "/health" answers.
/// </summary>
internal sealed class ChildService : IDisposable
{
    private ChildService(Process process) => Process = process;

    public Process Process { get; }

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
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var child = new ChildService(process);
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

    public void Dispose()
    {
        if (!Process.HasExited) Kill();
        Process.Dispose();
    }
}
