using Quorvane.Server.Features.Sportsbook;

namespace Quorvane.Server.Features.Statistics;

/// <summary>
/// The stored world's matches from <see cref="Floor"/> on, kept in memory as summaries: loaded once,
/// then changed by every write of matches this node commits, by the same rule the stored rows follow
/// (a row's phase never goes back; fixture fields never change). Days before the floor are read from
/// the store. Valid only where this node writes the whole world (a single node).
/// </summary>
public sealed class StoredDays
{
    private readonly object _gate = new();
    private readonly Func<WorldRow, WorldMatch?> _summary;
    private readonly TimeProvider _time;
    private readonly TimeSpan _kept;
    private readonly Dictionary<int, Entry> _byId = [];
    private readonly Dictionary<int, SortedSet<(long Kickoff, int Id)>> _bySport = [];
    private long _version;
    private DateTime _trimmedTo;

    private sealed record Entry(WorldRow Row, WorldMatch? Summary);

    /// <param name="summary">The summary the store's day list makes of a row (null: not listed).</param>
    /// <param name="kept">How far back from now days are answered from memory.</param>
    public StoredDays(IEnumerable<WorldRow> loaded, Func<WorldRow, WorldMatch?> summary, TimeProvider time, TimeSpan kept)
    {
        _summary = summary;
        _time = time;
        _kept = kept;
        Apply(loaded);
    }

    /// <summary>Days starting at or after this are answered from memory.</summary>
    public DateTime Floor => _time.GetUtcNow().UtcDateTime - _kept;

    /// <summary>Moves whenever a kept match is added or changed.</summary>
    public long Version => Interlocked.Read(ref _version);

    /// <summary>Applies rows as the store applies them when they are written.</summary>
    public void Apply(IEnumerable<WorldRow> rows)
    {
        lock (_gate)
        {
            foreach (var r in rows)
            {
                if (_byId.TryGetValue(r.Id, out var old))
                {
                    // As the store's upsert: only phase, score and offer move, and the phase never goes back.
                    if (old.Row.Phase > r.Phase) continue;
                    var row = old.Row with { Phase = r.Phase, HomeScore = r.HomeScore, AwayScore = r.AwayScore, Offered = r.Offered };
                    if (row == old.Row) continue;
                    _byId[r.Id] = new Entry(row, _summary(row));
                    Interlocked.Increment(ref _version);
                    continue;
                }
                if (r.Kickoff < Floor) continue;
                // The store keeps kick-offs to the millisecond; the state text is large and not listed.
                var added = r with { Kickoff = new DateTime(r.Kickoff.Ticks - r.Kickoff.Ticks % TimeSpan.TicksPerMillisecond, DateTimeKind.Utc), State = "" };
                _byId[r.Id] = new Entry(added, _summary(added));
                if (!_bySport.TryGetValue(r.SportId, out var set)) _bySport[r.SportId] = set = [];
                set.Add((added.Kickoff.Ticks, r.Id));
                Interlocked.Increment(ref _version);
            }
            Trim();
        }
    }

    /// <summary>
    /// The summaries of the sport's stored matches with kick-off in [from, to); false when the range starts
    /// before <see cref="Floor"/> (the store answers those).
    /// </summary>
    public bool TryBetween(int sportId, DateTime fromUtc, DateTime toUtc, List<WorldMatch> into)
    {
        if (fromUtc < Floor) return false;
        lock (_gate)
        {
            if (!_bySport.TryGetValue(sportId, out var set) || toUtc <= fromUtc) return true;
            foreach (var (_, id) in set.GetViewBetween((fromUtc.Ticks, int.MinValue), (toUtc.Ticks - 1, int.MaxValue)))
                if (_byId[id].Summary is { } m) into.Add(m);
        }
        return true;
    }

    public int Count
    {
        get { lock (_gate) return _byId.Count; }
    }

    // Matches a day below the floor: nobody reads them from here any more.
    private void Trim()
    {
        var floor = Floor;
        if (floor - _trimmedTo < TimeSpan.FromHours(1)) return;
        _trimmedTo = floor;
        foreach (var set in _bySport.Values)
            while (set.Count > 0 && set.Min.Kickoff < floor.Ticks)
            {
                var first = set.Min;
                set.Remove(first);
                _byId.Remove(first.Id);
            }
    }
}
