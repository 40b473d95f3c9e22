/*
 * Fills a catalogue screen with one sport's regions. Open sets the header, optional title and
 * icon, sends a GetRegion request and builds one row per region in the answer; clicking a row
 * hands that region's id and name to the caller's callback.
 */
using Quorvane.Client.Net;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.StatisticsTab;

#pragma warning disable IDE1006, CA1002 // member names and shapes are the game's own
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
        // A null name leaves the label's earlier text in place, while the header always takes the
        // icon's name.
        if (name != null) txtCompetitionName.Text = name;
        if (imgSport != null) imgSport.Glyph = icon.Glyph;
        Templates.ClearList(listRegions);
        ServiceRequest.Send<List<Sports>>(WireEvents.GetData, Request(WireRequests.GetRegion, new DataParams { sportId = sportId }),
            RefusalRule.None, regions =>
            {
                // The answer comes after Open has returned. If another sport was opened or the
                // screen destroyed meanwhile, the rows are left as they are.
                if (!IsCurrent(opening)) return;
                Templates.ClearList(listRegions);
                foreach (var region in regions)
                {
                    var entry = prefSport.Instantiate(parentRegions);
                    var id = region.id;
                    var regionName = region.name;
                    entry.Set(Icons.Earth, region.name, region.count, () => openRegion(id, regionName));
                    entry.Logo(InfoType.Region, region.id);
                    listRegions.Add(entry);
                }
                ShowEmpty(listRegions.Count == 0);
            }, _ => ShowEmpty(listRegions.Count == 0), showLoader: true);
    }
}
#pragma warning restore IDE1006, CA1002
