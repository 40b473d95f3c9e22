using Quorvane.Client.Skin;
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
        LoadEntries<Competitions>(opening, WireRequests.GetCompetition, new DataParams { sportId = sportId, regionId = regionId },
            listCompetitions, prefCompetition, parentCompetition, Icons.Trophy, InfoType.Competition, openCompetition);
    }
}
#pragma warning restore IDE1006, CA1002
