using Quorvane.Client.Shell;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Sportsbook;

/// <summary>
/// The all-sports list: every sport of the last sports answer, in answer order. A row closes the list and
/// opens that sport's regions as the wheel does; the back key or the close control only close it.
/// </summary>
public sealed class AllSportsScript : Behaviour
{
    public Template<AllSportsItem> prefSport { get; init; } = null!;
    public Element parentSport { get; init; } = null!;
    public Button? btnClose { get; init; }
    public List<AllSportsItem> listSports { get; private set; } = [];

    /// <summary>The main screen's layers (the list closes on the back key before the page changes).</summary>
    public BackLayers? layers { get; set; }

    public bool IsShown => Element.ActiveSelf;

    protected override void Awake() => btnClose?.OnClick.Set(Close);

    /// <summary>Rebuilds the list from <paramref name="sports"/> and shows it.</summary>
    public void Open(IReadOnlyList<Sports> sports, Func<int, int> pictureOf, Action<int> open)
    {
        ArgumentNullException.ThrowIfNull(sports);
        ArgumentNullException.ThrowIfNull(pictureOf);
        ArgumentNullException.ThrowIfNull(open);
        State.BettingManagerScript.ClearList(listSports.Select(i => (Element?)i.Element));
        listSports = [];
        foreach (var sport in sports)
        {
            var id = sport.id;
            var item = prefSport.Instantiate(parentSport);
            item.Set(id, sport.name, sport.count, pictureOf(id), () =>
            {
                Close();
                open(id);
            });
            listSports.Add(item);
        }
        Element.SetAsLastSibling();
        Element.SetActive(true);
        layers?.Push(this, BackLayerKind.Panel, Close, () => IsShown);
    }

    public void Close()
    {
        layers?.Remove(this);
        Element.SetActive(false);
    }
}
