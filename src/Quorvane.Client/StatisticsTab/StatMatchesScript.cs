/*
 * Lists a competition's matches in kick-off order, with a header wherever the local day changes.
 * Open passes Load a callback that sorts the answer, creates a row per match and fills it with the
 * day-list form made by FromCatalogue. The rows are the ones the statistics start screen uses, so
 * the day travels in the field that normally holds a region. Bind must run before Open.
 */
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.StatisticsTab;

/// <summary>The matches screen: one competition's matches, each opening its statistics.</summary>
public sealed class StatMatchesScript : StatCatalogueScreen
{
    public Template<StatisticsButtonScript> prefMatch { get; private set; } = null!;
    public Element parentMatches { get; private set; } = null!;
    public List<StatisticsButtonScript> listMatches { get; } = [];

    /// <summary>Takes its elements, once, as the view builds them.</summary>
    public void Bind(Template<StatisticsButtonScript> prefMatch, Element parentMatches)
    {
        this.prefMatch = prefMatch;
        this.parentMatches = parentMatches;
    }

    public void Open(int sportId, int regionId, int competitionId, string? competitionName, Action<int> openMatch)
    {
        var opening = BeginOpening(competitionName);
        Load<Match, StatisticsButtonScript>(opening, WireRequests.GetMatches,
            new DataParams { sportId = sportId, regionId = regionId, competitionId = competitionId }, listMatches, list =>
            {
                // Sorting puts matches of one day next to each other, which the comparison with
                // the previous row below relies on.
                var sorted = list.OrderBy(m => m.date).ToList();
                for (var i = 0; i < sorted.Count; i++)
                {
                    var row = prefMatch.Instantiate(parentMatches);
                    // The first row has no predecessor and so gets a header. Days are compared in
                    // the local zone: at UTC+2, kick-offs at 21:30 and 22:30 UTC fall on different
                    // days, and the second opens a new header.
                    var sameDay = i > 0 && LocalDay(sorted[i].date) == LocalDay(sorted[i - 1].date);
                    row.Set(FromCatalogue(sorted[i], competitionName), sameDay, openMatch);
                    listMatches.Add(row);
                }
            });
    }

    private static DateOnly LocalDay(DateTime utc) =>
        StatsRules.Today(utc, BettingManagerScript.cstZone);

    /// <summary>A sportsbook match as a day-list row: the two sides and the kick-off in the device zone.</summary>
    public static StatsCallBackExample FromCatalogue(Match m, string? competitionName)
    {
        ArgumentNullException.ThrowIfNull(m);
        var (home, away) = GameButtonScript.Sides(m);
        // Null scores make the row print the kick-off time. A missing side gives a null name and
        // id 0. SpecifyKind only relabels the date as UTC, without shifting it, because
        // ConvertTimeFromUtc rejects a local kind.
        return new StatsCallBackExample
        {
            id = m.id,
            homeTeam = new StatsTeam { name = home?.TeamName, id = home?.TeamId ?? 0 },
            awayTeam = new StatsTeam { name = away?.TeamName, id = away?.TeamId ?? 0 },
            homeScore = null,
            awayScore = null,
            date = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(m.date, DateTimeKind.Utc), BettingManagerScript.cstZone),
            regionName = LocalDay(m.date).ToString("ddd, d MMMM", NumberFormat.Culture),
            competitionName = competitionName,
            isLive = m.isLive,
        };
    }
}
