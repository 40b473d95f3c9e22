/*
 * Builds an entry for each sport icon it is given, the first time Set is called, and reports taps
 * through the callback. Bind must run before Set, which writes the header and creates the entries
 * under the bound parent.
 */
using Quorvane.Client.Net;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.StatisticsTab;

/// <summary>The all-sports screen: every statistics sport, built once.</summary>
public sealed class StatSportTypesScript : Component
{
    public const string Header = "All sports";

    public Label txtHeader { get; private set; } = null!;
    public Template<StatSportTypeButtonScript> prefStatSportType { get; private set; } = null!;
    public Element parentSports { get; private set; } = null!;
    public bool isSet { get; private set; }
    public List<StatSportTypeButtonScript> listSports { get; } = [];

    /// <summary>Takes its elements, once, as the view builds them.</summary>
    public void Bind(Label txtHeader, Template<StatSportTypeButtonScript> prefStatSportType, Element parentSports)
    {
        this.txtHeader = txtHeader;
        this.prefStatSportType = prefStatSportType;
        this.parentSports = parentSports;
    }

    public void Set(SportIcon[] sprites, Action<int, string?> open)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        ArgumentNullException.ThrowIfNull(open);
        // Later calls return here, so the icons and callback of the first call stay in force; null
        // arguments still throw, as they are checked before.
        if (isSet) return;
        isSet = true;
        txtHeader.Text = Header;
        for (var j = 0; j < sprites.Length; j++)
        {
            // The lambda needs its own copy: a for loop shares one variable, so after the loop
            // each tap would see j equal to sprites.Length and index past the end.
            var index = j;
            var entry = prefStatSportType.Instantiate(parentSports);
            // The callback receives the position in the array, not an id from the icon: tapping
            // the second entry calls open with 1 and that icon's name.
            entry.Set(sprites[j].Glyph, sprites[j].Name, 0, () => open(index, sprites[index].Name));
            listSports.Add(entry);
        }
    }
}
