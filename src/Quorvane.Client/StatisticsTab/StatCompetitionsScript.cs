/*
 * Fills the screen with a region's competitions through the shared loading path of its base class.
 * Open gets an opening from BeginOpening and hands it to LoadEntries with the request, the row
 * list, the template and the parent. Bind has to run before Open, because the template and parent
 * hold null until then.
 */
using Quorvane.Client.Skin;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.StatisticsTab;

/// <summary>The competitions screen: one region's competitions.</summary>
public sealed class StatCompetitionsScript : StatCatalogueScreen
{
    public Template<StatSportTypeButtonScript> prefCompetition { get; private set; } = null!;
    public Element parentCompetition { get; private set; } = null!;
    public List<StatSportTypeButtonScript> listCompetitions { get; } = [];

    /// <summary>Takes its elements, once, as the view builds them.</summary>
    public void Bind(Template<StatSportTypeButtonScript> prefCompetition, Element parentCompetition)
    {
        this.prefCompetition = prefCompetition;
        this.parentCompetition = parentCompetition;
    }

    public void Open(int sportId, int regionId, string? regionName, Action<int, string?> openCompetition)
    {
        var opening = BeginOpening(regionName);
        // Sport and region ids both go into the request; the row list is the same instance on each
        // opening.
        LoadEntries<Competitions>(opening, WireRequests.GetCompetition, new DataParams { sportId = sportId, regionId = regionId },
            listCompetitions, prefCompetition, parentCompetition, Icons.Trophy, InfoType.Competition, openCompetition);
    }
}
