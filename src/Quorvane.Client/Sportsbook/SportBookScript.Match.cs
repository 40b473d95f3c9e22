using Quorvane.Client.Sportsbook.GamePanel;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.State;
using Quorvane.Protocol;

namespace Quorvane.Client.Sportsbook;

/// <summary>Opening one match: "getMatch", the live pushes, and the match view.</summary>
public sealed partial class SportBookScript
{
    public const string TextNoBets = "We are not accepting bets on this event at the moment.\n Please select another game.";

    // One delegate each, so binding again never adds a second handler.
    private static readonly Action<string?> MarketsChangedHandler = OnMarketsChanged;
    private static readonly Action<string?> StatsChangedHandler = OnStatsChanged;

    partial void OpenMatch(int matchId)
    {
        ServiceRequest.Send<List<Match>>(WireEvents.GetData,
            Request(WireRequests.GetMatch, new DataParams { matchId = matchId }), RefusalRule.None, OnMatch);
        RegisterPushHandlers();
    }

    /// <summary>Binds the two match pushes once; they stay bound for the life of the connection.</summary>
    public static void RegisterPushHandlers()
    {
        var socket = SocketConnectionManager.gamesSocket;
        if (socket == null) return;
        socket.On(WireEvents.MarketsChanged, MarketsChangedHandler);
        socket.On(WireEvents.StatsChanged, StatsChangedHandler);
    }

    private void OnMatch(List<Match> matches)
    {
        var data = new MatchData { matches = matches };
        if (GamePanelScript.Instance is not { } view)
        {
            ClientLog.Error("getMatch", "no match view");
            return;
        }
        ShowMatchView(view);
        try
        {
            view.SetParams(data);
        }
        catch (Exception ex)
        {
            ClientLog.Error("match view", ex.Message);
            shell.ShowPopup(TextNoBets, TextBack, shell.HidePopup);
        }
    }

    private void ShowMatchView(GamePanelScript view)
    {
        var menu = shell.Menu ?? view.menuManager;
        if (menu == null)
        {
            view.openThisPage();
            return;
        }
        if (ReferenceEquals(menu.currentState, view)) return;
        if (menu.currentState is { } current) current.goToGameCoefPanel();
        else menu.setMenuState(view, null);
    }

    /// <summary>A match's item in the shown list follows its live state (a push of the open match, or a fresh list).</summary>
    public void FollowMatch(int matchId, bool live, bool started)
    {
        foreach (var item in listGames)
        {
            if (item.IsDestroyed || item.match is null || item.match.id != matchId) continue;
            item.match.isLive = live;
            item.match.isStarted = started;
            item.ShowLive(live);
        }
    }

    /// <summary>How often a shown match list is asked for again, so ended and started matches show as they are.</summary>
    public static readonly TimeSpan ListRefreshEvery = TimeSpan.FromSeconds(30);

    // Sooner when a listed match's kick-off has passed, but not more often than this.
    private static readonly TimeSpan KickOffRecheck = TimeSpan.FromSeconds(10);
    private DateTime _nextListRefresh = DateTime.MaxValue;
    private DateTime _lastListRefresh = DateTime.MinValue;

    protected override void Update()
    {
        if (listGames.Count == 0 || CurrentLevel != SportBookLevel.Games) return;
        var now = BettingManagerScript.Clock.UtcNow;
        if (_nextListRefresh == DateTime.MaxValue) _nextListRefresh = now + ListRefreshEvery;
        bool kickedOff = now - _lastListRefresh >= KickOffRecheck
                         && listGames.Any(g => !g.IsDestroyed && g.match is { isLive: false } m && m.date <= now);
        if (now < _nextListRefresh && !kickedOff) return;
        RefreshMatches();
    }

    /// <summary>
    /// Back in the match list: the competition's matches are asked for again without the loader, so matches
    /// that ended or kicked off meanwhile show as they are; the list is rebuilt only when that changes it.
    /// </summary>
    public void RefreshMatches()
    {
        if (competitionID <= 0 || listGames.Count == 0) return;
        var now = BettingManagerScript.Clock.UtcNow;
        _lastListRefresh = now;
        _nextListRefresh = now + ListRefreshEvery;
        var asked = competitionID;
        ServiceRequest.Send<List<Match>>(WireEvents.GetData,
            Request(WireRequests.GetMatches, new DataParams { sportId = sportID, regionId = regionID, competitionId = competitionID }),
            RefusalRule.None, fresh =>
            {
                if (asked != competitionID || IsDestroyed) return;
                var old = mData.matches ?? [];
                bool same = old.Count == fresh.Count && old.All(o => fresh.Any(f => f.id == o.id && f.isLive == o.isLive));
                if (same) return;
                mData = new MatchData { matches = fresh };
                if (CurrentLevel == SportBookLevel.Games) BuildMatches(currentMatchType == MatchTypes.NONE ? MatchTypes.Upcoming : currentMatchType);
            });
    }

    /// <summary>"MARKETS_CHANGED": logged in one short line, then applied to the open match view (which checks the match).</summary>
    public static void OnMarketsChanged(string? text)
    {
        if (text == null) return;
        if (!WireJson.TryDeserialize<MatchUpdateData>(text, out var update) || update == null)
        {
            ClientLog.Error(WireEvents.MarketsChanged + " unreadable", text);
            return;
        }
        ClientLog.Push(WireEvents.MarketsChanged, update.matchId, text);
        GamePanelScript.Instance?.SetUpdateMarkets(update);
    }

    /// <summary>"STATS_CHANGED": logged in one short line; the open match view shows the new score and live minute.</summary>
    public static void OnStatsChanged(string? text)
    {
        if (text == null) return;
        if (!WireJson.TryDeserialize<StatsUpdateData>(text, out var stats) || stats == null)
        {
            ClientLog.Error(WireEvents.StatsChanged + " unreadable", text);
            return;
        }
        ClientLog.Push(WireEvents.StatsChanged, stats.matchId, text);
        GamePanelScript.Instance?.SetStatsUpdate(stats);
    }
}
