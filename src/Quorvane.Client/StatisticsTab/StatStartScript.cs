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
public sealed class StatStartScript : Behaviour
{
    public StatisticsScript mainPanel { get; private set; } = null!;
    public Template<StatSportMainButtonScript> prefStatMainSportButton { get; private set; } = null!;
    public Element parentMainSport { get; private set; } = null!;
    public Template<StatCalendarScript> prefStatCalendarButton { get; private set; } = null!;
    public Element parentCalendarButtons { get; private set; } = null!;
    public Template<StatisticsButtonScript> prefStatMatchButton { get; private set; } = null!;
    public Element parentMatchButtons { get; private set; } = null!;
    public SportIcon[] sprSports { get; private set; } = StatisticsSports.Bar;
    public ScrollView scroll { get; private set; } = null!;
    public ScrollView? calendarScroll { get; private set; }
    public Element? panelNoMatches { get; private set; }

    public List<StatSportMainButtonScript> listMainSports { get; } = [];
    public List<StatCalendarScript> listcalendar { get; } = [];
    public List<StatisticsButtonScript> listStatsMatches { get; } = [];
    public Dictionary<int, int> indexSpritesRound { get; private set; } = [];
    public bool isUpdating { get; private set; }

    /// <summary>A page that did not arrive: a later scroll may ask again.</summary>
    public void PageFailed() => isUpdating = false;

    private bool _built;

    /// <summary>The tab that holds this start screen.</summary>
    public void BindOwner(StatisticsScript mainPanel)
    {
        this.mainPanel = mainPanel;
    }

    /// <summary>Takes its elements, once, as the view builds them.</summary>
    public void Bind(Template<StatSportMainButtonScript> prefStatMainSportButton, Element parentMainSport,
        Template<StatCalendarScript> prefStatCalendarButton, Element parentCalendarButtons,
        Template<StatisticsButtonScript> prefStatMatchButton, Element parentMatchButtons, ScrollView scroll, Element? panelNoMatches,
        ScrollView? calendarScroll)
    {
        this.prefStatMainSportButton = prefStatMainSportButton;
        this.parentMainSport = parentMainSport;
        this.prefStatCalendarButton = prefStatCalendarButton;
        this.parentCalendarButtons = parentCalendarButtons;
        this.prefStatMatchButton = prefStatMatchButton;
        this.parentMatchButtons = parentMatchButtons;
        this.scroll = scroll;
        this.panelNoMatches = panelNoMatches;
        this.calendarScroll = calendarScroll;
    }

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
            var picked = day;
            Guarded.Run("Calendar error", () => entry.Set(day, day == today, day == today, () => PickDay(picked.Year, picked.Month, picked.Day)));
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

    // Keep what was built so far.
    private void Fill(StatisticsButtonScript row, StatsCallBackExample stat, bool sameRegion) =>
        Guarded.Run("statistics row", () => row.Set(stat, sameRegion, mainPanel.GetMatchById));
}
