using System.Collections.Concurrent;
using Quorvane.Protocol;

namespace Quorvane.Server.Features.Sportsbook;

/// <summary>Answers of the browsing requests, each built from one consistent view under the lock.</summary>
public sealed partial class SportsbookCatalogue
{
    /// <summary>Sports with their number of open (live and upcoming) matches.</summary>
    public List<Sports> GetSports() => [.. Browse().Sports];

    /// <summary>Regions of a sport, in first-seen order; empty for an unknown sport.</summary>
    public List<Sports> GetRegions(int sportId)
    {
        var view = Browse();
        if (!view.Regions.TryGetValue(sportId, out var regions))
        {
            lock (Gate) regions = BuildRegions(sportId);
            view.Regions.TryAdd(sportId, regions);
        }
        return [.. regions];
    }

    public List<Competitions> GetCompetitions(int sportId, int regionId)
    {
        var view = Browse();
        if (!view.Competitions.TryGetValue((sportId, regionId), out var competitions))
        {
            lock (Gate) competitions = BuildCompetitions(sportId, regionId);
            view.Competitions.TryAdd((sportId, regionId), competitions);
        }
        return [.. competitions];
    }

    /// <summary>Open matches of a competition by kick-off; a non-zero sport or region must match the competition.</summary>
    public List<Match> GetMatches(int sportId, int regionId, int competitionId)
    {
        foreach (var c in _competitions)
        {
            if (c.Id != competitionId) continue;
            if ((sportId != 0 && c.Sport.SportId != sportId) || (regionId != 0 && c.Region.Id != regionId)) break;
            if (!_matchLists.TryGetValue(c.Id, out var cached) || cached.Changes != c.Changes)
            {
                lock (Gate) cached = new MatchList(c.Changes, BuildMatches(c));
                _matchLists[c.Id] = cached;
            }
            return [.. cached.Matches];
        }
        return [];
    }

    /// <summary>
    /// The browsing lists as of the last change, read without the simulation's lock while nothing has
    /// changed since (the competitions' change counts sum to its stamp); rebuilt under the lock otherwise.
    /// Its records are shared by every asker and never changed after they are built.
    /// </summary>
    private BrowseView Browse()
    {
        var view = Volatile.Read(ref _browse);
        if (view is not null && view.Stamp == ChangeStamp()) return view;
        lock (Gate)
        {
            view = _browse;
            long stamp = ChangeStamp();
            if (view is null || view.Stamp != stamp)
            {
                view = new BrowseView(stamp, BuildSports());
                Volatile.Write(ref _browse, view);
            }
            return view;
        }
    }

    private long ChangeStamp()
    {
        long sum = 0;
        foreach (var c in _competitions) sum += c.Changes;
        return sum;
    }

    private sealed class BrowseView(long stamp, List<Sports> sports)
    {
        public long Stamp { get; } = stamp;
        public List<Sports> Sports { get; } = sports;
        // Filled on first ask, built under the lock; never older than the stamp.
        public ConcurrentDictionary<int, List<Sports>> Regions { get; } = new();
        public ConcurrentDictionary<(int SportId, int RegionId), List<Competitions>> Competitions { get; } = new();
    }

    private sealed record MatchList(long Changes, List<Match> Matches);

    private BrowseView? _browse;
    private readonly ConcurrentDictionary<int, MatchList> _matchLists = new();

    // The builders below run under the lock.
    private List<Sports> BuildSports()
    {
        var list = new List<Sports>();
        foreach (var sport in SportProfiles.All)
        {
            int count = 0;
            foreach (var c in _competitions)
                if (c.Sport == sport) count += OpenCount(c);
            if (count > 0) list.Add(new Sports { name = sport.Name, nameId = sport.SportId, langId = "en", count = count, id = sport.SportId });
        }
        return list;
    }

    private List<Sports> BuildRegions(int sportId)
    {
        var list = new List<Sports>();
        foreach (var c in _competitions)
        {
            if (c.Sport.SportId != sportId) continue;
            int count = OpenCount(c);
            var entry = list.Find(r => r.id == c.Region.Id);
            if (entry is null)
            {
                entry = new Sports { name = c.Region.Name, nameId = c.Region.Id, langId = "en", id = c.Region.Id };
                list.Add(entry);
            }
            entry.count += count;
        }
        list.RemoveAll(r => r.count == 0);
        return list;
    }

    private List<Competitions> BuildCompetitions(int sportId, int regionId)
    {
        var list = new List<Competitions>();
        foreach (var c in _competitions)
        {
            if (c.Sport.SportId != sportId || c.Region.Id != regionId) continue;
            int count = OpenCount(c);
            if (count == 0) continue;
            list.Add(new Competitions
            {
                name = c.Name, nameId = c.Id, langId = "en", count = count, id = c.Id,
                sportId = sportId, regionId = regionId, isTeamsReversed = false,
            });
        }
        return list;
    }

    private List<Match> BuildMatches(CompetitionEntry c)
    {
        var list = new List<Match>();
        foreach (var m in c.Matches)
            if (m.IsOpen) list.Add(ToWire(m, withMarkets: false));
        list.Sort(static (a, b) => a.date.CompareTo(b.date));
        return list;
    }

    /// <summary>One open match with its markets; empty when unknown or finished.</summary>
    public List<Match> GetMatch(int matchId)
    {
        lock (Gate)
        {
            var m = Find(matchId);
            return m is { IsOpen: true } ? [ToWire(m, withMarkets: true)] : [];
        }
    }

    /// <summary>
    /// The serialised answer (a one-match list with markets) and the match's room; null when unknown
    /// or finished. The text is built once per change of the match and shared by every asker.
    /// </summary>
    public (string Text, string Room)? GetMatchText(int matchId) =>
        GetMatchAnswer(matchId) is { } found ? (found.Answer.Text, found.Room) : null;

    /// <inheritdoc cref="GetMatchText"/>
    public (MatchAnswerText Answer, string Room)? GetMatchAnswer(int matchId)
    {
        // Without the simulation's lock while the published text is current: it is a whole snapshot,
        // at worst one tick old while a tick is running; every change after it moves the version.
        if (_matches.TryGetValue(matchId, out var seen) && seen.Answer is { } published && published.Version == seen.Version)
            return seen.IsOpen ? (published, seen.Room) : null;
        lock (Gate)
        {
            var m = Find(matchId);
            if (m is not { IsOpen: true }) return null;
            var answer = m.Answer;
            if (answer is null || answer.Version != m.Version)
                m.Answer = answer = new MatchAnswerText(m.Version, WireJson.Serialize(new List<Match>(1) { ToWire(m, withMarkets: true) }));
            return (answer, m.Room);
        }
    }

    /// <summary>
    /// The push payloads of a changed match (markets that changed, the score line) and clears its
    /// change marks. Either payload is null when that part did not change.
    /// </summary>
    public (MatchUpdateData? Markets, StatsUpdateData? Stats) TakeUpdate(SportsbookMatch m, bool build)
    {
        lock (Gate)
        {
            MatchUpdateData? markets = null;
            StatsUpdateData? stats = null;
            if (m.MarketsChanged)
            {
                if (build) markets = new MatchUpdateData { matchId = m.Id, markets = [] };
                foreach (var market in m.Markets)
                {
                    if (!market.Changed) continue;
                    markets?.markets!.Add(ToWire(m, market));
                    market.Changed = false;
                }
                m.MarketsChanged = false;
            }
            if (m.StatsChanged)
            {
                if (build) stats = new StatsUpdateData { matchId = m.Id, stats = StatisticsOf(m) };
                m.StatsChanged = false;
            }
            return (markets, stats);
        }
    }

    /// <summary>The wire record of a match (with or without markets). Caller holds <see cref="Gate"/>.</summary>
    public Match ToWire(SportsbookMatch m, bool withMarkets)
    {
        bool live = m.Phase == MatchPhase.Live;
        var members = new OrderedDictionary<string, matchMember>
        {
            ["1"] = new matchMember { TeamName = m.Home.Name, TeamId = m.Home.Id, IsHome = true, NameId = m.Home.Id },
            ["2"] = new matchMember { TeamName = m.Away.Name, TeamId = m.Away.Id, IsHome = false, NameId = m.Away.Id },
        };
        OrderedDictionary<string, Market>? markets = null;
        if (withMarkets)
        {
            markets = new OrderedDictionary<string, Market>(m.Markets.Length);
            // Closed (decided) markets are not offered; pushes still carry their closing so open views drop them.
            foreach (var market in m.Markets)
                if (market.IsVisible) markets[Key(market.Id)] = ToWire(m, market);
        }
        return new Match
        {
            id = m.Id,
            competitionId = m.Competition.Id,
            sportId = m.Sport.SportId,
            regionId = m.Competition.Region.Id,
            liveStatus = live ? 1 : 0,
            matchStatus = (int)m.Phase,
            date = m.Kickoff,
            isVisible = true,
            isSuspended = m.IsSuspended,
            isLive = live,
            isStarted = m.Phase != MatchPhase.Upcoming,
            isOutright = false,
            matchMembers = members,
            markets = markets,
            statistics = m.Phase == MatchPhase.Upcoming ? null : StatisticsOf(m),
            room = m.Room,
        };
    }

    private static Quorvane.Protocol.Statistics StatisticsOf(SportsbookMatch m) => new() { score = m.ScoreText, info = m.InfoText };

    private static Market ToWire(SportsbookMatch m, MarketState market)
    {
        var selections = new OrderedDictionary<string, Selection>(market.Selections.Length);
        foreach (var s in market.Selections)
        {
            selections[Key(s.Id)] = new Selection
            {
                id = s.Id, name = s.Name, nameId = s.Id, price = s.Price, order = s.Order,
                isVisible = true, isSuspended = s.IsSuspended, kind = s.Rule.Kind.ToString(), selectionTypeId = (int)s.Rule.Kind,
            };
        }
        return new Market
        {
            sequence = market.Id,
            isSuspended = market.IsSuspended || m.IsSuspended,
            isVisible = market.IsVisible,
            marketTypeId = market.TypeId,
            handicap = market.Handicap,
            id = market.Id,
            nameId = market.TypeId,
            name = market.Name,
            order = market.Id,
            selections = selections,
        };
    }

    private static string Key(int id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static int OpenCount(CompetitionEntry c)
    {
        int n = 0;
        foreach (var m in c.Matches)
            if (m.IsOpen) n++;
        return n;
    }
}

/// <summary>Settlement view of the catalogue.</summary>
public sealed partial class SportsbookCatalogue
{
    /// <summary>Each selection's outcome on the final score; null while the match is still open.</summary>
    public Dictionary<int, LegOutcome>? OutcomesOf(int matchId)
    {
        lock (Gate)
        {
            var m = Find(matchId);
            if (m is null) return matchId >= FirstMatchId && matchId < _nextMatchId ? [] : null;
            if (m.IsOpen) return null;
            var (h, a) = m.SettlementScore;
            var outcomes = new Dictionary<int, LegOutcome>();
            foreach (var market in m.Markets)
                foreach (var s in market.Selections)
                    outcomes[s.Id] = s.Rule.FirstHalf ? s.Rule.Settle(m.HalfHome, m.HalfAway, m.DistanceRound) : s.Rule.Settle(h, a, m.DistanceRound);
            return outcomes;
        }
    }

    /// <summary>Names of every team, competition and region by id (for the logos).</summary>
    public (Dictionary<int, string> Teams, Dictionary<int, string> Competitions, Dictionary<int, string> Regions) Names()
    {
        var teams = new Dictionary<int, string>();
        var competitions = new Dictionary<int, string>();
        var regions = new Dictionary<int, string>();
        foreach (var c in _competitions)
        {
            competitions[c.Id] = c.Name;
            regions[c.Region.Id] = c.Region.Name;
            foreach (var t in c.Teams) teams[t.Id] = t.Name;
        }
        return (teams, competitions, regions);
    }
}
