/*
 * Lets the user walk down a catalogue from sports to regions, competitions and matches, one screen
 * per level. The sports level is built once from a given array, while the lower levels send a
 * request on each Open and build their rows from the answer. Those three share a base class whose
 * opening number ties an answer to the Open that asked for it. A press goes to the callback the
 * caller supplied, with the id or index that the next level's request needs.
 */
using Quorvane.Client.Net;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.StatisticsTab;

/// <summary>An entry of the all-sports, sport and competitions screens: an icon or logo, a name and a count.</summary>
#pragma warning disable IDE1006, CA1002 // member names and shapes are the game's own
public sealed class StatSportTypeButtonScript : Component
{
    public IconGlyph imgIcon = null!;
    public Image? imgLogo;
    public Label txtSport = null!;
    public Label? txtCount;
    public Button button = null!;

    /// <summary>
    /// Fills the entry from scratch, so it can be called again on the same entry. A null name shows
    /// as empty text.
    /// </summary>
    public void Set(int glyph, string? name, int count, Action onClick)
    {
        imgIcon.Glyph = glyph;
        txtSport.Text = name ?? "";
        if (txtCount != null)
        {
            txtCount.Text = count > 0 ? NumberFormat.Plain(count) : "";
            // The label's parent is hidden too, so no empty holder remains. A count of 12 shows
            // "12"; 0, which the all-sports screen passes, hides it.
            txtCount.Element.Parent?.SetActive(count > 0);
        }
        button.OnClick.Set(onClick);
    }

    public void Logo(InfoType kind, int id)
    {
        if (imgLogo == null) return;
        // Cleared before loading starts, so an earlier picture does not stay up while the new one
        // is on its way.
        imgLogo.Texture = null;
        StartRoutine(BettingManagerScript.LoadLogo(imgLogo, kind, id));
    }
}

/// <summary>The all-sports screen: every statistics sport, built once.</summary>
public sealed class StatSportTypesScript : Component
{
    public const string Header = "All sports";

    public Label txtHeader = null!;
    public Template<StatSportTypeButtonScript> prefStatSportType = null!;
    public Element parentSports = null!;
    /// <summary>
    /// Set to true by the first Set and not reset here; it guards against adding the entries twice.
    /// </summary>
    public bool isSet;
    public List<StatSportTypeButtonScript> listSports = [];

    public void Set(SportIcon[] sprites, Action<int, string?> open)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        ArgumentNullException.ThrowIfNull(open);
        // A later call returns here, so its sprites and callback are ignored and the first ones
        // stay in use.
        if (isSet) return;
        isSet = true;
        txtHeader.Text = Header;
        for (var j = 0; j < sprites.Length; j++)
        {
            // A for loop has one variable shared by its lambdas. Without this copy, with three
            // sports, each press would see j as 3 and index past the end of the array.
            var index = j;
            var entry = prefStatSportType.Instantiate(parentSports);
            entry.Set(sprites[j].Glyph, sprites[j].Name, 0, () => open(index, sprites[index].Name));
            listSports.Add(entry);
        }
    }
}

/// <summary>
/// Shared part of the catalogue screens: a header, a list of entries, a note when the list is empty, and
/// answers that arrive for an earlier opening dropped.
/// </summary>
public abstract class StatCatalogueScreen : Component
{
    public const string TextEmpty = "Nothing to show here yet.";

    public Label txtHeader = null!;
    public Element? panelEmpty;
    public Element? backButton;
    /// <summary>
    /// Number of the latest opening of this screen; it only counts up, and a request keeps the
    /// value it started with.
    /// </summary>
    private int _opening;

    /// <summary>
    /// Must run before the request is sent, since the number it returns is what the answer is
    /// checked against. It also hides the empty note left from the previous opening.
    /// </summary>
    protected int BeginOpening(string? header)
    {
        txtHeader.Text = header ?? "";
        panelEmpty?.SetActive(false);
        return ++_opening;
    }

    /// <summary>
    /// If region A opens as 1 and region B as 2, A's late list finds 1 against 2 and is not drawn.
    /// A destroyed screen fails the test as well.
    /// </summary>
    protected bool IsCurrent(int opening) => opening == _opening && !IsDestroyed;

    protected void ShowEmpty(bool empty) => panelEmpty?.SetActive(empty);

    protected static BettingData Request(string request, DataParams data) => new() { request = request, data = data };
}

/// <summary>The sport screen: the sport's regions from the sportsbook's catalogue.</summary>
public sealed class StatCurrentSportScript : StatCatalogueScreen
{
    public Label txtCompetitionName = null!;
    public IconGlyph? imgSport;
    public Template<StatSportTypeButtonScript> prefSport = null!;
    public Element parentRegions = null!;
    public List<StatSportTypeButtonScript> listRegions = [];

    public void Open(SportIcon icon, string? name, int sportId, Action<int, string?> openRegion)
    {
        var opening = BeginOpening(icon.Name);
        // A null name keeps the text already shown, unlike the header, which becomes empty on
        // null.
        if (name != null) txtCompetitionName.Text = name;
        if (imgSport != null) imgSport.Glyph = icon.Glyph;
        // Emptied before the answer arrives, so the previous sport's regions are not shown or
        // pressed under the new header.
        Templates.ClearList(listRegions);
        ServiceRequest.Send<List<Sports>>(WireEvents.GetData, Request(WireRequests.GetRegion, new DataParams { sportId = sportId }),
            RefusalRule.None, regions =>
            {
                if (!IsCurrent(opening)) return;
                // Emptied once more right before filling, so the rows come from this answer alone.
                Templates.ClearList(listRegions);
                foreach (var region in regions)
                {
                    var entry = prefSport.Instantiate(parentRegions);
                    // The press handler holds these two values rather than the record they came
                    // from.
                    var id = region.id;
                    var regionName = region.name;
                    entry.Set(Icons.Earth, region.name, region.count, () => openRegion(id, regionName));
                    entry.Logo(InfoType.Region, region.id);
                    listRegions.Add(entry);
                }
                // Judged by the rows built, so an answer with an empty list brings up the note.
                ShowEmpty(listRegions.Count == 0);
            }, _ => ShowEmpty(listRegions.Count == 0), showLoader: true);
    }
}

/// <summary>The competitions screen: one region's competitions.</summary>
public sealed class StatCompetitionsScript : StatCatalogueScreen
{
    public Template<StatSportTypeButtonScript> prefCompetition = null!;
    public Element parentCompetition = null!;
    public List<StatSportTypeButtonScript> listCompetitions = [];

    /// <summary>
    /// Both ids go into the request, because a region is asked for within its sport. The callback
    /// receives only the competition's id and name, so the caller has to keep the sport and region
    /// for the next level.
    /// </summary>
    public void Open(int sportId, int regionId, string? regionName, Action<int, string?> openCompetition)
    {
        var opening = BeginOpening(regionName);
        Templates.ClearList(listCompetitions);
        ServiceRequest.Send<List<Competitions>>(WireEvents.GetData,
            Request(WireRequests.GetCompetition, new DataParams { sportId = sportId, regionId = regionId }), RefusalRule.None, list =>
            {
                // Checked before the list is touched; otherwise a slow answer for another region
                // would replace the rows of the one now open.
                if (!IsCurrent(opening)) return;
                Templates.ClearList(listCompetitions);
                foreach (var competition in list)
                {
                    var entry = prefCompetition.Instantiate(parentCompetition);
                    var id = competition.id;
                    var name = competition.name;
                    entry.Set(Icons.Trophy, competition.name, competition.count, () => openCompetition(id, name));
                    entry.Logo(InfoType.Competition, competition.id);
                    listCompetitions.Add(entry);
                }
                ShowEmpty(listCompetitions.Count == 0);
            }, _ => ShowEmpty(listCompetitions.Count == 0), showLoader: true);
    }
}

/// <summary>The matches screen: one competition's matches, each opening its statistics.</summary>
public sealed class StatMatchesScript : StatCatalogueScreen
{
    public Template<StatisticsButtonScript> prefMatch = null!;
    public Element parentMatches = null!;
    public List<StatisticsButtonScript> listMatches = [];

    /// <summary>
    /// The competition name is used twice: as the header and as the competition name of each row.
    /// </summary>
    public void Open(int sportId, int regionId, int competitionId, string? competitionName, Action<int> openMatch)
    {
        var opening = BeginOpening(competitionName);
        Templates.ClearList(listMatches);
        ServiceRequest.Send<List<Match>>(WireEvents.GetData,
            Request(WireRequests.GetMatches, new DataParams { sportId = sportId, regionId = regionId, competitionId = competitionId }),
            RefusalRule.None, list =>
            {
                if (!IsCurrent(opening)) return;
                Templates.ClearList(listMatches);
                // The day test below looks only at the previous row, so matches of one day must be
                // adjacent. OrderBy is stable: equal kick-offs keep the order they arrived in.
                var sorted = list.OrderBy(m => m.date).ToList();
                for (var i = 0; i < sorted.Count; i++)
                {
                    var row = prefMatch.Instantiate(parentMatches);
                    // True when the row continues the day of the row above. Days 3, 3, 4 give
                    // false, true, false; the first row has no predecessor and is false.
                    var sameDay = i > 0 && LocalDay(sorted[i].date) == LocalDay(sorted[i - 1].date);
                    row.Set(FromCatalogue(sorted[i], competitionName), sameDay, openMatch);
                    listMatches.Add(row);
                }
                ShowEmpty(listMatches.Count == 0);
            }, _ => ShowEmpty(listMatches.Count == 0), showLoader: true);
    }

    /// <summary>
    /// Days are compared in cstZone and not in UTC, so the grouping agrees with the kick-off times
    /// shown.
    /// </summary>
    private static DateOnly LocalDay(DateTime utc) =>
        StatsRules.Today(utc, BettingManagerScript.cstZone);

    /// <summary>A sportsbook match as a day-list row: the two sides and the kick-off in the device zone.</summary>
    public static StatsCallBackExample FromCatalogue(Match m, string? competitionName)
    {
        ArgumentNullException.ThrowIfNull(m);
        var (home, away) = GameButtonScript.Sides(m);
        // Either side may be missing, which gives a null name and id 0. SpecifyKind relabels the
        // time as UTC without shifting it, because ConvertTimeFromUtc throws on a local one; 18:30
        // becomes 20:30 in a zone two hours ahead. The regionName field carries the day as text,
        // such as "Sat, 3 May", and the scores stay null.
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
#pragma warning restore IDE1006, CA1002
