using System.Globalization;

namespace Quorvane.LoadGen;

/// <summary>
/// CPU used by named processes and all their descendants (Linux /proc), so a figure can say which side
/// was busy while it was measured: "node1=1234,postgres=5678"; and how long their threads were ready to run
/// but waited for a core (schedstat's run delay), which is what other work on the same cores costs them.
/// </summary>
internal sealed class ProcessCpu
{
    // /proc counts in USER_HZ, 100 on every Linux.
    private const double TicksPerSecond = 100;
    private readonly (string Name, int Pid)[] _roots;
    private Dictionary<string, (long Ticks, Dictionary<int, long> WaitNs)>? _start;
    private long _startedAt;

    public ProcessCpu(string namedPids)
    {
        _roots = [.. namedPids.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(part => part.Split('='))
            .Where(p => p.Length == 2 && int.TryParse(p[1], out _))
            .Select(p => (p[0], int.Parse(p[1], CultureInfo.InvariantCulture)))];
    }

    public bool Any => _roots.Length > 0;

    public void Start()
    {
        _start = Sample();
        _startedAt = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    /// <summary>Cores busy per process since <see cref="Start"/>, and cores' worth of its threads waiting for one.</summary>
    public List<(string Name, double Cores, double Waiting)> Stop()
    {
        var end = Sample();
        var seconds = System.Diagnostics.Stopwatch.GetElapsedTime(_startedAt).TotalSeconds;
        return [.. _roots.Select(r =>
        {
            var before = _start?.GetValueOrDefault(r.Name) ?? (0, []);
            // Per thread: a thread that ended meanwhile is left out (so this is a lower bound), a new one counts from 0.
            long waited = end[r.Name].WaitNs.Sum(t => t.Value - before.WaitNs.GetValueOrDefault(t.Key));
            return (r.Name, (end[r.Name].Ticks - before.Ticks) / TicksPerSecond / seconds, waited / 1e9 / seconds);
        })];
    }

    private static void RunDelayNs(int pid, Dictionary<int, long> into)
    {
        try
        {
            foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
            {
                try
                {
                    var f = File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ');
                    if (f.Length > 1 && int.TryParse(Path.GetFileName(task), out int tid))
                        into[tid] = long.Parse(f[1], CultureInfo.InvariantCulture);
                }
                catch (IOException)
                {
                    // The thread ended meanwhile.
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private Dictionary<string, (long Ticks, Dictionary<int, long> WaitNs)> Sample()
    {
        var stats = new Dictionary<int, (int Parent, long Ticks)>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                var text = File.ReadAllText(Path.Combine(dir, "stat"));
                var f = text[(text.LastIndexOf(')') + 2)..].Split(' ');
                stats[pid] = (int.Parse(f[1], CultureInfo.InvariantCulture),
                    long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture));
            }
            catch (IOException)
            {
                // The process ended meanwhile.
            }
        }
        var children = stats.GroupBy(s => s.Value.Parent).ToDictionary(g => g.Key, g => g.Select(s => s.Key).ToList());
        (long, Dictionary<int, long>) Tree(int root)
        {
            long total = 0;
            var wait = new Dictionary<int, long>();
            var todo = new Stack<int>([root]);
            while (todo.TryPop(out int p))
            {
                if (stats.TryGetValue(p, out var s))
                {
                    total += s.Ticks;
                    RunDelayNs(p, wait);
                }
                foreach (var c in children.GetValueOrDefault(p) ?? []) todo.Push(c);
            }
            return (total, wait);
        }
        return _roots.ToDictionary(r => r.Name, r => Tree(r.Pid));
    }

    public static string Format(List<(string Name, double Cores, double Waiting)> busy) =>
        string.Join(", ", busy.Select(b => $"{b.Name} {b.Cores:F2} (waiting {b.Waiting:F2})"));
}
