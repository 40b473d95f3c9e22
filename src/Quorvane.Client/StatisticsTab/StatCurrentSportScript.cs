/*
 * Shows one sport and asks for its regions, using the same base-class loading path as the
 * competitions screen. Open starts an opening, updates the sport's own label and icon at once,
 * then passes the opening to LoadEntries with the request and the row list. Bind must come first,
 * since Open writes to the label it supplies.
 */
using Quorvane.Client.Skin;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.StatisticsTab;

/// <summary>The sport screen: the sport's regions from the sportsbook's catalogue.</summary>
public sealed class StatCurrentSportScript : StatCatalogueScreen
{
    public Label txtCompetitionName { get; private set; } = null!;
    public IconGlyph? imgSport { get; private set; }
    public Template<StatSportTypeButtonScript> prefSport { get; private set; } = null!;
    public Element parentRegions { get; private set; } = null!;
    public List<StatSportTypeButtonScript> listRegions { get; } = [];

    /// <summary>Takes its elements, once, as the view builds them.</summary>
    public void Bind(Label txtCompetitionName, Template<StatSportTypeButtonScript> prefSport, Element parentRegions)
    {
        this.txtCompetitionName = txtCompetitionName;
        this.prefSport = prefSport;
        this.parentRegions = parentRegions;
    }

    public void Open(SportIcon icon, string? name, int sportId, Action<int, string?> openRegion)
    {
        var opening = BeginOpening(icon.Name);
        // The opening above gets the icon's name while this label gets the caller's, so the two
        // may differ; a null name leaves the label's earlier text.
        if (name != null) txtCompetitionName.Text = name;
        if (imgSport != null) imgSport.Glyph = icon.Glyph;
        LoadEntries<Sports>(opening, WireRequests.GetRegion, new DataParams { sportId = sportId },
            listRegions, prefSport, parentRegions, Icons.Earth, InfoType.Region, openRegion);
    }
}
