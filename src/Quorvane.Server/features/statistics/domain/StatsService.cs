using System.Globalization;
using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;

namespace Quorvane.Server.Features.Statistics;

/// <summary>
/// Answers the four statistics requests from the match sources. Bad input gets the empty answer of
/// the request's own record, so the client's parse never fails.
/// </summary>
public sealed class StatsService(IReadOnlyList<IMatchWorld> worlds, DayLists? days = null)
{
    public const int MaxTake = 100;
    public const int MaxSkip = 100_000;
    public const int MeetingsShown = 10;

    private static readonly TimeSpan WestLimit = TimeSpan.FromHours(-12), EastLimit = TimeSpan.FromHours(14);

    /// <summary>
    /// The matches of one sport whose kick-off falls on the requested day in the requester's zone,
    /// by region, competition and kick-off. <c>date</c> carries the local wall-clock kick-off, because
    /// the list shows its hour and minute as sent.
    /// </summary>
    public List<StatsCallBackExample> ByDate(Stats? q)
    {
        if (!TryDay(q, out var from, out var offset)) return [];
        if (days?.TryGet(q.sportId, from) is { } kept) return Page(kept.Matches, offset, q.skip, q.take);
        var found = new List<WorldMatch>();
        foreach (var w in worlds) w.Between(q.sportId, from, from.AddDays(1), found);
        var page = Distinct(found)
            .OrderBy(m => m.RegionId).ThenBy(m => m.CompetitionId).ThenBy(m => m.Kickoff).ThenBy(m => m.Id)
            .Skip(q.skip).Take(q.take);
        var list = new List<StatsCallBackExample>(q.take);
        foreach (var m in page) list.Add(ToListItem(m, offset, list.Count + q.skip));
        return list;
    }

    /// <summary>
    /// <see cref="ByDate"/> as the wire answer: for a day kept in memory the page is written once and shared
    /// by every asker until the day changes.
    /// </summary>
    public object ByDateAnswer(Stats? q) => KeptByDateAnswer(q) ?? ByDate(q);

    /// <summary>The day list's answer when the day is kept in memory; null when the stored world has to be read.</summary>
    public object? KeptByDateAnswer(Stats? q)
    {
        if (days is null || !TryDay(q, out var from, out var offset) || days.TryGet(q.sportId, from) is not { } kept) return null;
        return kept.Page(offset, q.skip, q.take, () => WireJson.Serialize(Page(kept.Matches, offset, q.skip, q.take)));
    }

    /// <summary>The UTC start of the requested local day and the zone's offset; false for a request answered with the empty list.</summary>
    private static bool TryDay([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Stats? q, out DateTime fromUtc, out TimeSpan offset)
    {
        fromUtc = default;
        offset = default;
        if (q is null || !Stats.TryParseDate(q.date, out var day) || !TryZone(q.timeZone, out offset) || !Paging(q.skip, q.take))
            return false;
        if (day.Year is < 1900 or > 2200) return false;
        fromUtc = day.ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc) - offset;
        return true;
    }

    private static List<StatsCallBackExample> Page(WorldMatch[] matches, TimeSpan offset, int skip, int take)
    {
        int end = (int)Math.Min(matches.Length, (long)skip + take);
        var items = new List<StatsCallBackExample>(Math.Max(0, end - skip));
        for (int i = skip; i < end; i++) items.Add(ToListItem(matches[i], offset, i));
        return items;
    }

    /// <summary>One match with statistics, events and period scores; <c>Match</c> null when unknown.</summary>
    public StatsMatchByIDCallBackExample MatchById(Stats? q)
    {
        var answer = new StatsMatchByIDCallBackExample();
        if (q is null || q.matchId <= 0 || FindDetailed(q.matchId) is not { } m) return answer;
        answer.Match = new StatsMatchCallBackExample
        {
            MatchStats = m.Stats.Select((s, i) => new MatchStat
            {
                MatchId = m.Id, LangId = "en", TypeName = s.Name, TypeSort = i + 1, HomeValue = s.Home, AwayValue = s.Away,
                TypeId = (int)s.Kind, IsCalculated = s.Kind == StatKind.Possession,
            }).ToList(),
            MatchResults = m.Periods.Select((p, i) => new MatchStat
            {
                MatchId = m.Id, LangId = "en", TypeName = "Score", PeriodName = p.Name, PeriodSort = i + 1,
                HomeValue = p.Home, AwayValue = p.Away,
            }).ToList(),
            MatchEvents = m.Events.Select((e, i) => new MatchStat
            {
                MatchId = m.Id, LangId = "en", TypeName = MatchRecord.NameOf(e.Kind), TypeSort = i + 1, Time = Clock(e.Minute),
                EntityName1 = e.Name1, EntityName2 = e.Name2, IsHome = e.IsHome, TypeId = (int)e.Kind,
                PeriodName = e.Note,
            }).ToList(),
            HomeTeam = [Team(m.Home)],
            AwayTeam = [Team(m.Away)],
            BetAvailable = m.BetAvailable,
            HomeScore = m.HasScore ? Number(m.HomeScore) : "",
            AwayScore = m.HasScore ? Number(m.AwayScore) : "",
            Id = m.Id,
            Date = m.Kickoff,
            CompetitionId = m.CompetitionId,
            competitionName = m.CompetitionName,
            RegionName = m.RegionName,
            RegionId = m.RegionId,
            SportId = m.SportId,
        };
        return answer;
    }

    /// <summary>Figures of the two sides over their past meetings and the meetings, newest first.</summary>
    public StatsH2HTemplate HeadToHead(Stats? q)
    {
        var answer = new StatsH2HTemplate { EntityHeadToHeadStatistics = [new() { InfoList = [] }, new() { InfoList = [], Sort = 1 }] };
        if (q is null || q.matchId <= 0 || FindSummary(q.matchId) is not { } match) return answer;
        answer.CompetitionName = match.CompetitionName;
        answer.RegionName = match.RegionName;
        answer.SportId = match.SportId;
        answer.CompetitionId = match.CompetitionId;
        var found = new List<WorldMatch>();
        foreach (var w in worlds) w.Meetings(match.Home.Id, match.Away.Id, found);
        var meetings = Distinct(found).Where(m => m.Id != match.Id && m.State == WorldMatchState.Finished)
            .OrderByDescending(m => m.Kickoff).ThenByDescending(m => m.Id).Take(MeetingsShown).ToList();
        answer.EntityHeadToHeadStatistics[0] = Figures(match.Home.Id, match.SportId, meetings, 0);
        answer.EntityHeadToHeadStatistics[1] = Figures(match.Away.Id, match.SportId, meetings, 1);
        if (meetings.Count == 0) return answer;
        answer.H2hMatches = new H2HMatches
        {
            SportId = match.SportId,
            Matches = meetings.Select(m => new MatchStat
            {
                MatchId = m.Id, Id = m.Id, LangId = "en", regionId = m.RegionId, regionName = m.RegionName,
                competitionId = m.CompetitionId, competitionName = m.CompetitionName,
                HomeTeam = [Team(m.Home)], AwayTeam = [Team(m.Away)], HomeScore = m.HomeScore, AwayScore = m.AwayScore, Date = m.Kickoff,
            }).ToList(),
        };
        return answer;
    }

    /// <summary>A team's next matches (live first, then by kick-off), <c>take</c> from <c>skip</c>; dates in UTC.</summary>
    public List<StatsCallBackExample> Fixtures(Stats? q)
    {
        if (q is null || q.teamId <= 0 || !Paging(q.skip, q.take)) return [];
        var found = new List<WorldMatch>();
        foreach (var w in worlds) w.Ahead(q.teamId, found);
        var list = new List<StatsCallBackExample>();
        foreach (var m in Distinct(found).Where(m => m.State != WorldMatchState.Finished && m.Involves(q.teamId))
                     .OrderBy(m => m.Kickoff).ThenBy(m => m.Id).Skip(q.skip).Take(q.take))
            list.Add(ToListItem(m, TimeSpan.Zero, q.skip + list.Count));
        return list;
    }

    /// <summary>Reads a zone offset within -12:00:00..+14:00:00.</summary>
    public static bool TryZone(string? text, out TimeSpan offset) =>
        Stats.TryParseTimeZone(text, out offset) && offset >= WestLimit && offset <= EastLimit;

    private static bool Paging(int skip, int take) => skip is >= 0 and <= MaxSkip && take is >= 0 and <= MaxTake;

    /// <summary>The match clock text: hours in characters 1-2, minutes in 4-5 (minute 67 is 01:07:00).</summary>
    public static string Clock(int minute)
    {
        minute = Math.Clamp(minute, 0, 99 * 60 + 59);
        return string.Create(CultureInfo.InvariantCulture, $"{minute / 60:00}:{minute % 60:00}:00");
    }

    private WorldMatch? FindDetailed(int id)
    {
        foreach (var w in worlds)
            if (w.Find(id) is { } m) return m;
        return null;
    }

    private WorldMatch? FindSummary(int id) => FindDetailed(id);

    // A match can be in two sources for a moment (the live world and the stored past): keep the first.
    private static IEnumerable<WorldMatch> Distinct(List<WorldMatch> found)
    {
        var seen = new HashSet<int>();
        foreach (var m in found)
            if (seen.Add(m.Id)) yield return m;
    }

    private static StatsEntityGroupTemplate Figures(int teamId, int sportId, List<WorldMatch> meetings, int sort)
    {
        int wins = 0, draws = 0, scored = 0, clean = 0;
        foreach (var m in meetings)
        {
            bool home = m.Home.Id == teamId;
            int own = home ? m.HomeScore : m.AwayScore, other = home ? m.AwayScore : m.HomeScore;
            if (own > other) wins++;
            else if (own == other) draws++;
            scored += own;
            if (other == 0) clean++;
        }
        var info = new List<StatsEntityTemplate>
        {
            new() { Name = "Wins", Value = wins, Sort = 1 },
            new() { Name = "Draws", Value = draws, Sort = 2 },
        };
        if (UnitOf(sportId) is not { } unit) return new StatsEntityGroupTemplate { EntityId = teamId, InfoList = info, Sort = sort };
        info.Add(new() { Name = unit + " scored", Value = scored, Sort = 3 });
        info.Add(new() { Name = "Average " + unit.ToLowerInvariant(), Value = meetings.Count == 0 ? 0 : (float)Math.Round(scored / (double)meetings.Count, 2), Sort = 4 });
        if (unit == "Goals") info.Add(new() { Name = "Clean sheets", Value = clean, Sort = 5 });
        return new StatsEntityGroupTemplate { EntityId = teamId, InfoList = info, Sort = sort };
    }

    // Boxing has no score beyond the winner.
    private static string? UnitOf(int sportId) => sportId switch
    {
        1 or 2 or 29 => "Goals",
        11 => "Runs",
        3 or 6 => "Points",
        4 or 5 or 41 => "Sets",
        27 => "Holes",
        _ => null,
    };

    private static StatsCallBackExample ToListItem(WorldMatch m, TimeSpan offset, int sort) => new()
    {
        homeTeam = Team(m.Home),
        awayTeam = Team(m.Away),
        homeScore = m.HasScore ? Number(m.HomeScore) : null,
        awayScore = m.HasScore ? Number(m.AwayScore) : null,
        id = m.Id,
        date = DateTime.SpecifyKind(m.Kickoff + offset, DateTimeKind.Utc),
        sort = sort,
        isVisible = true,
        isSuspended = m.IsSuspended,
        isLive = m.State == WorldMatchState.Live,
        regionId = m.RegionId,
        regionName = m.RegionName,
        competitionId = m.CompetitionId,
        competitionName = m.CompetitionName,
    };

    private static StatsTeam Team(WorldTeam t) => new() { name = t.Name, id = t.Id };

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
