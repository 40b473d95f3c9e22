using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Tournaments;

/// <summary>The leaderboard page of the profile tab: one tab per board the service defines, and the chosen board's rows.</summary>
#pragma warning disable IDE1006 // member names are the game's own
public sealed class LeaderBoardScript : SubAbstractPages
{
    public Template<LeaderBoardHeaderScript> prefHeader = null!;
    public Element parentHeader = null!;
    public Template<LeaderBoardExampleScript> prefTopExample = null!;
    public Element parentUsers = null!;
    public readonly List<LeaderBoardHeaderScript> listHeaders = [];
    public readonly List<LeaderBoardExampleScript> listUsers = [];

    /// <summary>Loader and tabs of the main screen.</summary>
    public IMainScreen? Screen { get; set; }

    /// <summary>Shown while the chosen board has no rows.</summary>
    public Element? emptyNotice;

    public override void openThisPage()
    {
        Screen?.ShowTab(EnumsHolder.BottomMenus.Profile);
        Set();
        Element.Parent?.SetActive(true);
        Element.SetActive(true);
    }

    public override void closeThisPage() => Element.SetActive(false);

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
        if (!string.IsNullOrEmpty(answer.description)) return;
        Templates.ClearList(listHeaders);
        try
        {
            var boards = answer.leaderBoards ?? [];
            for (int i = 0; i < boards.Count; i++)
            {
                var board = boards[i];
                if (board == null) continue;
                var header = prefHeader.Instantiate(parentHeader);
                header.Set(board.name ?? "");
                int id = board.id, index = listHeaders.Count;
                header.Button?.OnClick.Set(() => GetLeadrBoard(id, index));
                listHeaders.Add(header);
            }
            if (boards.Count == 0 || boards[0] == null) return;
            GetLeadrBoard(boards[0].id, 0);
        }
        catch (Exception e) when (e is ArgumentException or NullReferenceException or InvalidOperationException)
        {
            ClientLog.Error("leaderboards", e.Message);
        }
    }

    public void GetLeadrBoard(int id, int numInList)
    {
        Screen?.MarkLoading();
        foreach (var h in listHeaders) h.ActivateButton(false);
        if (numInList >= 0 && numInList < listHeaders.Count) listHeaders[numInList].ActivateButton(true);
        ServiceRequest.Send<LeaderBoardTableCallBackData>(WireEvents.Action,
            new LeaderBoard { request = WireRequests.GetLeaderBoardPlayers, data = new LeaderBoardData { leaderBoardId = id } },
            RefusalRule.None, OnPlayers, _ => Screen?.CloseLoading());
    }

    public void OnPlayers(LeaderBoardTableCallBackData answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        Screen?.CloseLoading();
        Templates.ClearList(listUsers);
        try
        {
            if (!string.IsNullOrEmpty(answer.description)) return;
            var players = answer.players ?? [];
            for (int i = 0; i < players.Count; i++)
            {
                if (players[i] == null) continue;
                var row = prefTopExample.Instantiate(parentUsers);
                listUsers.Add(row);
                row.Setparams(players[i], i + 1);
            }
        }
        catch (Exception e) when (e is ArgumentException or NullReferenceException or InvalidOperationException)
        {
            ClientLog.Error("leaderboard players", e.Message);
        }
        finally
        {
            emptyNotice?.SetActive(listUsers.Count == 0);
        }
    }
}
#pragma warning restore IDE1006
