/*
 * Fills a catalogue screen with one region's competitions. Open clears the old rows, sends a
 * GetCompetition request and builds one row per entry in the answer; clicking a row hands the
 * competition's id and name to the caller's callback.
 */
using Quorvane.Client.Net;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.StatisticsTab;

#pragma warning disable IDE1006, CA1002 // member names and shapes are the game's own
/// <summary>The competitions screen: one region's competitions.</summary>
public sealed class StatCompetitionsScript : StatCatalogueScreen
{
    public Template<StatSportTypeButtonScript> prefCompetition = null!;
    public Element parentCompetition = null!;
    public List<StatSportTypeButtonScript> listCompetitions = [];

    public void Open(int sportId, int regionId, string? regionName, Action<int, string?> openCompetition)
    {
        var opening = BeginOpening(regionName);
        Templates.ClearList(listCompetitions);
        ServiceRequest.Send<List<Competitions>>(WireEvents.GetData,
            Request(WireRequests.GetCompetition, new DataParams { sportId = sportId, regionId = regionId }), RefusalRule.None, list =>
            {
                // BeginOpening numbers each opening. If region A opens as 1 and region B as 2, A's
                // late answer fails this test and its rows never land under B's header.
                if (!IsCurrent(opening)) return;
                Templates.ClearList(listCompetitions);
                foreach (var competition in list)
                {
                    var entry = prefCompetition.Instantiate(parentCompetition);
                    // The click handler holds only these two values, not the whole competition
                    // object.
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
#pragma warning restore IDE1006, CA1002
