using Quorvane.Client.Net;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.StatisticsTab;

#pragma warning disable IDE1006, CA1002 // member names and shapes are the game's own
/// <summary>The all-sports screen: every statistics sport, built once.</summary>
public sealed class StatSportTypesScript : Component
{
    public const string Header = "All sports";

    public Label txtHeader = null!;
    public Template<StatSportTypeButtonScript> prefStatSportType = null!;
    public Element parentSports = null!;
    public bool isSet;
    public List<StatSportTypeButtonScript> listSports = [];

    public void Set(SportIcon[] sprites, Action<int, string?> open)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        ArgumentNullException.ThrowIfNull(open);
        if (isSet) return;
        isSet = true;
        txtHeader.Text = Header;
        for (var j = 0; j < sprites.Length; j++)
        {
            var index = j;
            var entry = prefStatSportType.Instantiate(parentSports);
            entry.Set(sprites[j].Glyph, sprites[j].Name, 0, () => open(index, sprites[index].Name));
            listSports.Add(entry);
        }
    }
}
#pragma warning restore IDE1006, CA1002
