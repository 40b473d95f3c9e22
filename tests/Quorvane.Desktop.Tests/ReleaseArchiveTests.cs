/*
 * Builds the Linux x64 archive with build/release.sh, unpacks it and runs the shipped executable
 * in a stripped environment, then judges that run by its exit code, log, screenshot and database
 * file. The one test drives it all in order: Run starts the script, tar and the game in turn, and
 * each step uses what the one before left in a temporary work folder. BuildEnvironment and
 * PlayerEnvironment hand Run the variable changes, where a null value means removal. The work
 * folder is deleted whether the test passes or fails.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using StbImageSharp;
using static Quorvane.Desktop.Tests.DesktopProcess;

namespace Quorvane.Desktop.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ReleaseCollection
{
    public const string Name = "release";
}

/// <summary>
/// The players' Linux archive (build/release.sh): unpacked in an empty folder and started with no .NET on
/// the PATH, it runs the game and its embedded service and shows the login form (needs a display).
/// Runs alone: the publish keeps several cores busy.
/// </summary>
[Collection(ReleaseCollection.Name)]
public sealed class ReleaseArchiveTests
{
    private static readonly (int, int, int) Accent = (0xFF, 0xE1, 0x07);
    private static readonly (int, int, int) FacebookBlue = (0x18, 0x77, 0xF2);

    /// <summary>A hung publish or window must not hang the suite; this is a guard, not a speed check.</summary>
    private static readonly TimeSpan Guard = TimeSpan.FromMinutes(15);

    [SkippableFact]
    public void TheUnpackedLinuxArchiveShowsTheLoginFormWithoutDotnet()
    {
        // Both skips stand before the build, so a machine that cannot run the archive does not pay
        // for a publish first.
        SkipWithoutDisplay();
        Skip.IfNot(OperatingSystem.IsLinux() && RuntimeInformation.OSArchitecture == Architecture.X64, "the Linux archive is built for x64");
        var repo = RepositoryRoot();
        var work = Directory.CreateTempSubdirectory("qv-release").FullName;
        try
        {
            var built = Run("bash", [Path.Combine(repo, "build", "release.sh"), "--rid", "linux-x64", "--out", Path.Combine(work, "out")], repo, BuildEnvironment());
            Assert.True(built.Code == 0, built.Output);
            // The output folder is new for this run, so the single match can only be the archive
            // just built.
            var archive = Assert.Single(Directory.GetFiles(Path.Combine(work, "out"), "quorvane-*-linux-x64.tar.gz"));

            var unpacked = Path.Combine(work, "unpacked");
            Directory.CreateDirectory(unpacked);
            var untar = Run("tar", ["-xzf", archive, "-C", unpacked], unpacked, null);
            Assert.True(untar.Code == 0, untar.Output);
            // The archive must unpack to exactly one top-level folder; files spilled beside it
            // would go unnoticed here, a second folder fails.
            var folder = Assert.Single(Directory.GetDirectories(unpacked));
            foreach (var shipped in new[] { "quorvane", "libraylib.so", "libe_sqlite3.so", "assets/fonts/Inter-SemiBold.otf",
                         "assets/fonts/Inter-LICENSE.txt", "README.txt", "THIRD-PARTY-NOTICES.txt", "quorvane.desktop", "quorvane.png" })
                Assert.True(File.Exists(Path.Combine(folder, shipped)), $"{shipped} is missing from the archive");
            Assert.Contains("Exec=quorvane", File.ReadAllText(Path.Combine(folder, "quorvane.desktop")), StringComparison.Ordinal);

            var home = Path.Combine(work, "home");
            var shot = Path.Combine(work, "login.png");
            // The working directory is the work folder, not the unpacked one, so assets looked up
            // relative to the current directory would not be found.
            var game = Run(Path.Combine(folder, "quorvane"), ["--screenshot", shot, "--frames", "10"], work, PlayerEnvironment(work, home));

            Assert.True(game.Code == 0, game.Output);
            Assert.True(File.Exists(shot), "no screenshot\n" + game.Output);
            ImageResult img;
            using (var s = File.OpenRead(shot)) img = ImageResult.FromStream(s, ColorComponents.RedGreenBlue);
            Assert.True(CountNear(img, FacebookBlue, 12) > 3000, "the Facebook button of the form is missing\n" + game.Output);
            Assert.True(CountNear(img, Accent, 30) > 3000, "the accent login button is missing\n" + game.Output);
            Assert.Matches(@"game service at http://127\.0\.0\.1:\d+", game.Output);
            // PlayerEnvironment points QUORVANE_HOME at this folder, so the file shows that the
            // service stored its data there.
            Assert.True(File.Exists(Path.Combine(home, "data", "service", "quorvane.db")), "the embedded service kept no database\n" + game.Output);
        }
        finally { Directory.Delete(work, true); }
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries towards the file system root, taking the first folder that
        // holds the release script; Parent is null above the root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "build", "release.sh"))) return dir.FullName;
        throw new Xunit.Sdk.XunitException("build/release.sh not found above " + AppContext.BaseDirectory);
    }

    // The test host's MSBuild and test-platform variables would steer the nested publish.
    private static Dictionary<string, string?> BuildEnvironment()
    {
        // Holds removals only: MSBuildSDKsPath, if set, gets a null entry, and variables not
        // listed reach the script unchanged.
        var env = new Dictionary<string, string?>();
        foreach (var key in Environment.GetEnvironmentVariables().Keys.Cast<string>())
            if (key.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || key.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase)
                || key.Equals("DOTNET_HOST_PATH", StringComparison.OrdinalIgnoreCase))
                env[key] = null;
        return env;
    }

    // A player's machine: no dotnet on the PATH nor any DOTNET_ variable, only what the game itself calls
    // (fontconfig's fc-list), the display, and a home of its own.
    private static Dictionary<string, string?> PlayerEnvironment(string work, string home)
    {
        var bin = Path.Combine(work, "bin");
        Directory.CreateDirectory(bin);
        // Takes the first fc-list on the PATH, as a shell would, and stops, because a second link
        // of the same name would throw. With none found the folder stays empty.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var fcList = Path.Combine(dir, "fc-list");
            if (!File.Exists(fcList)) continue;
            File.CreateSymbolicLink(Path.Combine(bin, "fc-list"), fcList);
            break;
        }
        // Starts by marking each inherited variable for removal, then restores or sets a few. The
        // order matters: DOTNET_ROOT stays null, while DISPLAY gets its value back if it had one.
        var env = Environment.GetEnvironmentVariables().Keys.Cast<string>().ToDictionary(k => k, _ => (string?)null);
        foreach (var keep in new[] { "DISPLAY", "XAUTHORITY", "LANG" })
            if (Environment.GetEnvironmentVariable(keep) is { } v) env[keep] = v;
        env["PATH"] = bin;
        env["HOME"] = home;
        env["QUORVANE_HOME"] = home;
        // Makes Mesa render on the CPU, so the window needs no graphics card.
        env["LIBGL_ALWAYS_SOFTWARE"] = "1";
        return env;
    }

    /// <summary>
    /// Runs a program to its end and returns its exit code with stdout and stderr merged under the
    /// command line, ready for an assert message. A null env inherits everything; a non-zero exit
    /// is left to the caller, but running past Guard fails the test.
    /// </summary>
    private static (int Code, string Output) Run(string file, IEnumerable<string> args, string dir, Dictionary<string, string?>? env)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // psi.Environment begins as a copy of this process's variables, so entries only change or
        // remove what they name.
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
        // The two handlers can run at the same time on different threads, hence the lock. Both
        // pipes are read while the program runs, as a full one would block it.
        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(Guard))
        {
            // Kills the whole process tree, since the script's own children would otherwise go on
            // running.
            p.Kill(true);
            Assert.Fail($"{Path.GetFileName(file)} did not finish\n{output}");
        }
        // The wait with a timeout can return before the last output lines have been handled; this
        // one also waits for both streams to end.
        p.WaitForExit();
        lock (output) return (p.ExitCode, $"{Path.GetFileName(file)} {string.Join(' ', args)}\n{output}");
    }
}
