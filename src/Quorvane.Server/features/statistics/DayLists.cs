using System.Collections.Concurrent;
using Quorvane.Server.Features.Sportsbook;

namespace Quorvane.Server.Features.Statistics;

/// <summary>
/// Day lists of one sport, in list order, per UTC range: built from the live catalogue, the kept stored
/// days and the past seasons, and kept until the sport's matches in the catalogue or the kept days change
/// (the catalogue's change counts and <see cref="StoredDays.Version"/> tell). Zones only move the range
/// and the shown kick-off, so every zone with the same range shares one list.
/// </summary>
public sealed class DayLists
{
    // Ranges asked in arbitrary zones could fill memory; a full cache starts over.
    private const int MaxCached = 4096;

    private readonly SportsbookWorld _live;
    private readonly StoredDays _stored;
    private readonly SeasonHistory _history;
    private readonly Dictionary<int, CompetitionEntry[]> _competitions;
    private readonly ConcurrentDictionary<(int SportId, long FromTicks), DayList> _cache = new();

    public DayLists(SportsbookCatalogue catalogue, StoredDays stored, SeasonHistory history)
    {
        _live = new SportsbookWorld(catalogue);
        _stored = stored;
        _history = history;
        _competitions = catalogue.Competitions.GroupBy(c => c.Sport.SportId).ToDictionary(g => g.Key, g => g.ToArray());
    }

    /// <summary>The sport's matches with kick-off in [from, from + 1 day), or null when the kept days do not reach back that far.</summary>
    public DayList? TryGet(int sportId, DateTime fromUtc)
    {
        if (fromUtc < _stored.Floor) return null;
        // Read before building: a change while building leaves an older stamp, so the next ask rebuilds.
        long stamp = CatalogueStamp(sportId), version = _stored.Version;
        var key = (sportId, fromUtc.Ticks);
        if (_cache.TryGetValue(key, out var cached) && cached.CatalogueStamp == stamp && cached.StoredVersion == version) return cached;
        var to = fromUtc.AddDays(1);
        var found = new List<WorldMatch>();
        // The live catalogue first: it knows the current state of every offered match.
        _live.Between(sportId, fromUtc, to, found);
        if (!_stored.TryBetween(sportId, fromUtc, to, found)) return null;
        _history.Between(sportId, fromUtc, to, found);
        var seen = new HashSet<int>();
        var list = new List<WorldMatch>(found.Count);
        foreach (var m in found)
            if (seen.Add(m.Id)) list.Add(m);
        var matches = list.ToArray();
        Array.Sort(matches, ListOrder);
        if (_cache.Count >= MaxCached) _cache.Clear();
        var built = new DayList(stamp, version, matches);
        _cache[key] = built;
        return built;
    }

    /// <summary>By region, competition and kick-off (ids are unique, so the order is total).</summary>
    public static int ListOrder(WorldMatch x, WorldMatch y)
    {
        int c = x.RegionId.CompareTo(y.RegionId);
        if (c == 0) c = x.CompetitionId.CompareTo(y.CompetitionId);
        if (c == 0) c = x.Kickoff.CompareTo(y.Kickoff);
        return c != 0 ? c : x.Id.CompareTo(y.Id);
    }

    private long CatalogueStamp(int sportId)
    {
        if (!_competitions.TryGetValue(sportId, out var competitions)) return 0;
        long sum = 0;
        foreach (var c in competitions) sum += c.Changes;
        return sum;
    }
}

/// <summary>One sport's matches of one UTC range in list order, with the answers written from it so far (by zone and page).</summary>
public sealed class DayList(long catalogueStamp, long storedVersion, WorldMatch[] matches)
{
    // Pages of arbitrary zones and offsets could fill memory; past this many they are written per ask.
    private const int MaxPages = 64;

    private readonly ConcurrentDictionary<(long OffsetTicks, int Skip, int Take), Game.PreparedAnswer> _pages = new();

    public long CatalogueStamp { get; } = catalogueStamp;
    public long StoredVersion { get; } = storedVersion;
    public WorldMatch[] Matches { get; } = matches;

    /// <summary>The written answer of a page, made by <paramref name="write"/> on first ask.</summary>
    public Game.PreparedAnswer Page(TimeSpan offset, int skip, int take, Func<string> write)
    {
        var key = (offset.Ticks, skip, take);
        if (_pages.TryGetValue(key, out var page)) return page;
        page = Game.PreparedAnswer.Shared(write());
        if (_pages.Count < MaxPages) _pages.TryAdd(key, page);
        return page;
    }
}
