/*
 * Runs the leaderboard page in two requests: opening it asks for the boards, whose answer builds
 * the tabs and at once asks for the first board's rows. A tap on a tab goes through that same row
 * request, so automatic and manual choice share one path. Built tabs and rows are kept in two
 * lists, which are cleared before they are refilled. Bind must run before an answer arrives,
 * because the templates and parents are null until then, while the screen is optional.
 */
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Tournaments;

/// <summary>The leaderboard page of the profile tab: one tab per board the service defines, and the chosen board's rows.</summary>
public sealed class LeaderBoardScript : SubAbstractPages
{
    public Template<LeaderBoardHeaderScript> prefHeader { get; private set; } = null!;
    public Element parentHeader { get; private set; } = null!;
    public Template<LeaderBoardExampleScript> prefTopExample { get; private set; } = null!;
    public Element parentUsers { get; private set; } = null!;
    public List<LeaderBoardHeaderScript> listHeaders { get; } = [];
    public List<LeaderBoardExampleScript> listUsers { get; } = [];

    /// <summary>Loader and tabs of the main screen.</summary>
    public IMainScreen? Screen { get; private set; }

    /// <summary>Connects the list to the main screen (loader, popup, balances).</summary>
    public void Connect(IMainScreen screen) => Screen = screen;

    /// <summary>Shown while the chosen board has no rows.</summary>
    public Element? emptyNotice { get; private set; }

    /// <summary>
    /// Each opening asks for the boards again, and the page shows without waiting for the answer.
    /// The parent is switched on too, since the page cannot be seen inside an inactive one.
    /// </summary>
    public override void openThisPage()
    {
        Screen?.ShowTab(EnumsHolder.BottomMenus.Profile);
        Set();
        Element.Parent?.SetActive(true);
        Element.SetActive(true);
    }

    public override void closeThisPage() => Element.SetActive(false);

    /// <summary>Takes its elements, once, as the view builds them.</summary>
    public void Bind(Template<LeaderBoardHeaderScript> prefHeader, Element parentHeader, Template<LeaderBoardExampleScript> prefTopExample,
        Element parentUsers, Element? emptyNotice)
    {
        this.prefHeader = prefHeader;
        this.parentHeader = parentHeader;
        this.prefTopExample = prefTopExample;
        this.parentUsers = parentUsers;
        this.emptyNotice = emptyNotice;
    }

    public void Set()
    {
        Screen?.MarkLoading();
        ServiceRequest.Send<LeaderBoard>(WireEvents.Action, new LeaderBoard { request = WireRequests.GetLeaderBoard },
            RefusalRule.Description, OnLeaderBoards, _ => Screen?.CloseLoading());
    }

    public void OnLeaderBoards(LeaderBoard answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        Screen?.CloseLoading();
        // A description marks a refusal: the tabs and rows already on the page stay.
        if (!string.IsNullOrEmpty(answer.description)) return;
        Templates.ClearList(listHeaders);
        Guarded.Run("leaderboards", () =>
        {
            var boards = answer.leaderBoards ?? [];
            for (int i = 0; i < boards.Count; i++)
            {
                var board = boards[i];
                if (board == null) continue;
                var header = prefHeader.Instantiate(parentHeader);
                header.Set(board.name ?? "");
                // The index is the tab's place in listHeaders, not in the answer, so skipped
                // boards do not shift it: for A, null, C the tab of C gets 1 although i is 2.
                int id = board.id, index = listHeaders.Count;
                header.Button?.OnClick.Set(() => GetLeadrBoard(id, index));
                listHeaders.Add(header);
            }
            // The first board's tab is sure to be at 0, as nothing before it could be skipped.
            if (boards.Count == 0 || boards[0] == null) return;
            GetLeadrBoard(boards[0].id, 0);
        });
    }

    public void GetLeadrBoard(int id, int numInList)
    {
        Screen?.MarkLoading();
        foreach (var h in listHeaders) h.ActivateButton(false);
        // A number outside the list highlights no tab, but the rows are still requested.
        if (numInList >= 0 && numInList < listHeaders.Count) listHeaders[numInList].ActivateButton(true);
        ServiceRequest.Send<LeaderBoardTableCallBackData>(WireEvents.Action,
            new LeaderBoard { request = WireRequests.GetLeaderBoardPlayers, data = new LeaderBoardData { leaderBoardId = id } },
            RefusalRule.None, OnPlayers, _ => Screen?.CloseLoading());
    }

    public void OnPlayers(LeaderBoardTableCallBackData answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        Screen?.CloseLoading();
        // Old rows go before the answer is judged, so a refusal never leaves another board's rows
        // under the chosen tab.
        Templates.ClearList(listUsers);
        try
        {
            Guarded.Run("leaderboard players", () =>
            {
                if (!string.IsNullOrEmpty(answer.description)) return;
                var players = answer.players ?? [];
                for (int i = 0; i < players.Count; i++)
                {
                    if (players[i] == null) continue;
                    var row = prefTopExample.Instantiate(parentUsers);
                    // Listed before it is filled, so a row whose filling throws is still cleared
                    // next time.
                    listUsers.Add(row);
                    // The rank is the place in the answer, so a null entry leaves a gap: 1, 3.
                    row.Setparams(players[i], i + 1);
                }
            });
        }
        finally
        {
            // Runs after a refusal or an exception as well, so the notice matches the rows really
            // built.
            emptyNotice?.SetActive(listUsers.Count == 0);
        }
    }
}
