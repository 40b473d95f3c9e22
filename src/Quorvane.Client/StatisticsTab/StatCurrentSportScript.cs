using Quorvane.Client.Skin;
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
        if (name != null) txtCompetitionName.Text = name;
        if (imgSport != null) imgSport.Glyph = icon.Glyph;
        LoadEntries<Sports>(opening, WireRequests.GetRegion, new DataParams { sportId = sportId },
            listRegions, prefSport, parentRegions, Icons.Earth, InfoType.Region, openRegion);
    }
}
#pragma warning restore IDE1006, CA1002
