using Quorvane.Client.Net;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.StatisticsTab;

/// <summary>
/// Shared part of the catalogue screens: a header, a list of entries, a note when the list is empty, and
/// answers that arrive for an earlier opening dropped.
/// </summary>
public abstract class StatCatalogueScreen : Component
{
    public const string TextEmpty = "Nothing to show here yet.";

    public Label txtHeader { get; private set; } = null!;
    public Element? panelEmpty { get; private set; }
    private int _opening;

    /// <summary>Takes the screen's header and empty note, once, as the view builds them.</summary>
    public void BindScreen(Label txtHeader, Element? panelEmpty)
    {
        this.txtHeader = txtHeader;
        this.panelEmpty = panelEmpty;
    }

    protected int BeginOpening(string? header)
    {
        txtHeader.Text = header ?? "";
        panelEmpty?.SetActive(false);
        return ++_opening;
    }

    protected bool IsCurrent(int opening) => opening == _opening && !IsDestroyed;

    protected void ShowEmpty(bool empty) => panelEmpty?.SetActive(empty);

    protected static BettingData Request(string request, DataParams data) => new() { request = request, data = data };

    /// <summary>
    /// Empties <paramref name="entries"/> and asks for one level of the catalogue; <paramref name="fill"/> lists the
    /// answer unless a later opening has begun, and the note shows when nothing was listed.
    /// </summary>
    protected void Load<TRecord, TEntry>(int opening, string request, DataParams data, List<TEntry> entries, Action<List<TRecord>> fill)
        where TRecord : class
        where TEntry : class
    {
        Templates.ClearList(entries);
        ServiceRequest.Send<List<TRecord>>(WireEvents.GetData, Request(request, data), RefusalRule.None, list =>
        {
            if (!IsCurrent(opening)) return;
            Templates.ClearList(entries);
            fill(list);
            ShowEmpty(entries.Count == 0);
        }, _ => ShowEmpty(entries.Count == 0), showLoader: true);
    }

    /// <summary>
    /// <see cref="Load"/> for a level of regions or competitions: an entry each with <paramref name="glyph"/> until
    /// its logo arrives, and its count; a press opens the next level with the entry's id and name.
    /// </summary>
    protected void LoadEntries<T>(int opening, string request, DataParams data, List<StatSportTypeButtonScript> entries,
        Template<StatSportTypeButtonScript> template, Element parent, int glyph, InfoType logo, Action<int, string?> open)
        where T : Sports =>
        Load<T, StatSportTypeButtonScript>(opening, request, data, entries, list =>
        {
            foreach (var record in list)
            {
                var entry = template.Instantiate(parent);
                var id = record.id;
                var name = record.name;
                entry.Set(glyph, record.name, record.count, () => open(id, name));
                entry.Logo(logo, record.id);
                entries.Add(entry);
            }
        });
}
