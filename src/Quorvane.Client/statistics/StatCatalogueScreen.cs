using Quorvane.Client.Net;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.StatisticsTab;

#pragma warning disable IDE1006, CA1002 // member names and shapes are the game's own
/// <summary>
/// Shared part of the catalogue screens: a header, a list of entries, a note when the list is empty, and
/// answers that arrive for an earlier opening dropped.
/// </summary>
public abstract class StatCatalogueScreen : Component
{
    public const string TextEmpty = "Nothing to show here yet.";

    public Label txtHeader = null!;
    public Element? panelEmpty;
    public Element? backButton;
    private int _opening;

    protected int BeginOpening(string? header)
    {
        txtHeader.Text = header ?? "";
        panelEmpty?.SetActive(false);
        return ++_opening;
    }

    protected bool IsCurrent(int opening) => opening == _opening && !IsDestroyed;

    protected void ShowEmpty(bool empty) => panelEmpty?.SetActive(empty);

    protected static BettingData Request(string request, DataParams data) => new() { request = request, data = data };
}
#pragma warning restore IDE1006, CA1002
