/*
 * Fills one match row and forwards its presses. Set stores the match, writes the texts, binds the
 * buttons and starts loading both logos; it takes the two teams from Sides and leaves the live
 * marker to ShowLive.
 */
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Sportsbook;

/// <summary>One match of a competition's list: live marker, kick-off, the two sides with their logos.</summary>
public sealed class GameButtonScript : Component
{
    public const string LiveState = "Live";

    public Label txtLive { get; init; } = null!;
    public StateAnimator skeletonLive { get; init; } = null!;
    public Label txtDate { get; init; } = null!;
    public Label txtVS { get; init; } = null!;
    public Label? txtHome { get; init; }
    public Label? txtAway { get; init; }
    public Image imgLeft { get; init; } = null!;
    public Image imgRight { get; init; } = null!;
    public Button button { get; init; } = null!;
    public Element? liveEdge { get; init; }
    public Element? livePill { get; init; }
    public Button? btnStatistic { get; init; }

    /// <summary>
    /// Null until Set has run, so Set must come before StatFromBetting.
    /// </summary>
    public Match match { get; private set; } = null!;
    public string matchDate { get; private set; } = "";
    public string matchVS { get; private set; } = "";

    /// <summary>Opens this match's statistics; the sportsbook sets it.</summary>
    public Shell.IStatisticsService? statistics { get; set; }

    public void Set(Match m, Action onClick)
    {
        match = m;
        ShowLive(m.isLive);
        matchDate = BettingManagerScript.GetCorrectTime(m.date);
        txtDate.Text = matchDate;
        var (home, away) = Sides(m);
        // A missing side leaves its half empty: with only an away team "B" the text is " VS B".
        matchVS = (home?.TeamName ?? "") + " VS " + (away?.TeamName ?? "");
        txtVS.Text = matchVS;
        if (txtHome != null) txtHome.Text = home?.TeamName ?? "";
        if (txtAway != null) txtAway.Text = away?.TeamName ?? "";
        button.OnClick.Set(onClick);
        // The service is looked up at the press, so it may be assigned after Set; without one the
        // press does nothing.
        btnStatistic?.OnClick.Set(StatFromBetting);
        // A side that is missing asks for the logo of team 0.
        StartRoutine(BettingManagerScript.LoadLogo(imgLeft, InfoType.Team, home?.TeamId ?? 0));
        StartRoutine(BettingManagerScript.LoadLogo(imgRight, InfoType.Team, away?.TeamId ?? 0));
    }

    /// <summary>The live marker, edge and pill: shown only while the match is in play.</summary>
    public void ShowLive(bool live)
    {
        txtLive.Element.SetActive(live);
        skeletonLive.Element.SetActive(live);
        liveEdge?.SetActive(live);
        livePill?.SetActive(live);
        // Played only after its element has been activated above.
        if (live) skeletonLive.Play(LiveState);
    }

    public void StatFromBetting() => statistics?.OpenMatch(match.id);

    /// <summary>The home side (IsHome) and the other one, whatever their order in the map.</summary>
    public static (matchMember? Home, matchMember? Away) Sides(Match m)
    {
        // The first member of each kind wins and later ones are ignored. Two members that both
        // lack IsHome give a null home and the first as away; a null map gives two nulls.
        matchMember? home = null, away = null;
        if (m.matchMembers != null)
        {
            foreach (var member in m.matchMembers.Values)
            {
                if (member.IsHome) home ??= member;
                else away ??= member;
            }
        }
        return (home, away);
    }
}
