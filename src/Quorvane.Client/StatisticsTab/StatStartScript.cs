using System.Numerics;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.StatisticsTab;

/// <summary>
/// The statistics start screen: the sport bar, the fifteen-day calendar strip and the day's match list,
/// paged at the bottom.
/// </summary>
#pragma warning disable IDE1006, CA1002 // member names and shapes are the game's own
public sealed class StatStartScript : Behaviour
{
    public StatisticsScript mainPanel = null!;
    public Template<StatSportMainButtonScript> prefStatMainSportButton = null!;
    public Element parentMainSport = null!;
    public Template<StatCalendarScript> prefStatCalendarButton = null!;
    public Element parentCalendarButtons = null!;
    public Template<StatisticsButtonScript> prefStatMatchButton = null!;
    public Element parentMatchButtons = null!;
    public SportIcon[] sprSports = StatisticsSports.Bar;
    public ScrollView scroll = null!;
    public ScrollView? calendarScroll;
    public Element? panelNoMatches;

    public List<StatSportMainButtonScript> listMainSports = [];
    public List<StatCalendarScript> listcalendar = [];
    public List<StatisticsButtonScript> listStatsMatches = [];
    public Dictionary<int, int> indexSpritesRound = [];
    public bool isUpdating;

    private bool _built;

    protected override void Start() => BuildOnce();

    /// <summary>The bar, the strip and the sport map, the first time the screen shows.</summary>
    public void BuildOnce()
    {
        if (_built) return;
        _built = true;
        scroll.OnValueChanged.AddListener(_ => CheckPaging());
        BuildSportBar();
        BuildCalendar();
        StartRoutine(CenterToday());
        if (indexSpritesRound.Count == 0)
        {
            indexSpritesRound = new Dictionary<int, int>
            {
                [1] = 1, [2] = 2, [3] = 3, [4] = 4, [5] = 5, [6] = 6, [7] = 11, [8] = 29,
            };
        }
    }

    private void BuildSportBar()
    {
        Templates.ClearList(listMainSports);
        for (var j = 0; j < sprSports.Length; j++)
        {
            var position = j;
            var entry = prefStatMainSportButton.Instantiate(parentMainSport);
            listMainSports.Add(entry);
            entry.Set(sprSports[j], false, () =>
            {
                entry.Select();
                if (indexSpritesRound.TryGetValue(position + 1, out var sport)) PickSport(sport);
            });
        }
        if (listMainSports.Count > 0) listMainSports[0].Select();
    }

    // Today sits in the middle of the strip once its entries have been laid out.
    private System.Collections.IEnumerator CenterToday()
    {
        yield return null;
        if (calendarScroll != null) calendarScroll.HorizontalNormalizedPosition = 0.5f;
    }

    private void BuildCalendar()
    {
        Templates.ClearList(listcalendar);
        var today = StatsRules.Today(BettingManagerScript.Clock.UtcNow, BettingManagerScript.cstZone);
        foreach (var day in StatsRules.StripDays(today))
        {
            var entry = prefStatCalendarButton.Instantiate(parentCalendarButtons);
            listcalendar.Add(entry);
            try
            {
                var picked = day;
                entry.Set(day, day == today, day == today, () => PickDay(picked.Year, picked.Month, picked.Day));
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
            {
                ClientLog.Error("Calendar error", e.Message);
            }
        }
    }

    /// <summary>A day from the strip: a new list from its first page, unless it is the day already shown.</summary>
    public void PickDay(int year, int month, int day)
    {
        var text = Stats.FormatDate(new DateOnly(year, month, day));
        var stats = BettingManagerScript.stats;
        if (text == stats.date) return;
        stats.date = text;
        parentMatchButtons.LocalPosition = Vector2.Zero;
        scroll.VerticalNormalizedPosition = 1;
        isUpdating = true;
        stats.skip = 0;
        mainPanel.Set();
        foreach (var entry in listcalendar)
        {
            if (entry.IsDestroyed) continue;
            if (entry.txtDate.Text == NumberFormat.Plain(day)) entry.Select();
            else entry.Deselect();
        }
    }

    /// <summary>A sport from the bar: always asks again, from the first page.</summary>
    public void PickSport(int sportId)
    {
        var stats = BettingManagerScript.stats;
        stats.sportId = sportId;
        stats.skip = 0;
        mainPanel.Set();
    }

    /// <summary>Near the bottom, with no page on its way and the last page full: ask for the next page.</summary>
    public void CheckPaging()
    {
        var stats = BettingManagerScript.stats;
        if (scroll.VerticalNormalizedPosition > 0.05f || isUpdating || listStatsMatches.Count < stats.skip) return;
        // A list shorter than the view sits at the top (position 1) and never gets here.
        isUpdating = true;
        stats.skip += stats.take;
        mainPanel.Set();
    }

    /// <summary>Shows an answer: a first page reuses the rows, a further page is appended.</summary>
    public void Set(List<StatsCallBackExample> listStats, bool isSkipped)
    {
        ArgumentNullException.ThrowIfNull(listStats);
        BettingManagerScript.SprHaveToDownloadCount = listStats.Count;
        try
        {
            if (!isSkipped) ShowFirstPage(listStats);
            else AppendPage(listStats);
        }
        finally
        {
            isUpdating = false;
            panelNoMatches?.SetActive(listStatsMatches.Count == 0);
        }
    }

    private void ShowFirstPage(List<StatsCallBackExample> listStats)
    {
        for (var i = 0; i < listStats.Count; i++)
        {
            if (i >= listStatsMatches.Count) listStatsMatches.Add(prefStatMatchButton.Instantiate(parentMatchButtons));
            Fill(listStatsMatches[i], listStats[i], i > 0 && SameGroup(listStats[i], listStats[i - 1]));
        }
        for (var i = listStatsMatches.Count - 1; i >= listStats.Count; i--)
        {
            listStatsMatches[i].Element.Destroy();
            listStatsMatches.RemoveAt(i);
        }
    }

    private void AppendPage(List<StatsCallBackExample> listStats)
    {
        for (var i = 0; i < listStats.Count; i++)
        {
            var row = prefStatMatchButton.Instantiate(parentMatchButtons);
            listStatsMatches.Add(row);
            Fill(row, listStats[i], i > 0 && SameGroup(listStats[i], listStats[i - 1]));
        }
    }

    /// <summary>Rows share a header only within one competition of one region.</summary>
    public static bool SameGroup(StatsCallBackExample a, StatsCallBackExample b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return a.regionId == b.regionId && a.competitionId == b.competitionId
               && string.Equals(a.competitionName, b.competitionName, StringComparison.Ordinal);
    }

    private void Fill(StatisticsButtonScript row, StatsCallBackExample stat, bool sameRegion)
    {
        try
        {
            row.Set(stat, sameRegion, mainPanel.GetMatchById);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NullReferenceException)
        {
            // Keep what was built so far.
            ClientLog.Error("statistics row", e.Message);
        }
    }
}
#pragma warning restore IDE1006, CA1002
