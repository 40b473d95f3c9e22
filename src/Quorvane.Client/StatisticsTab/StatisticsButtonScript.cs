/*
 * Shows a match as a row that can also carry the header of its group. Set serves match lists and
 * takes an optional tap action, while SetPast serves earlier meetings and has none. Both go
 * through Layout for the size and header, then through Logos, which remembers the team ids last
 * requested so that a reused row avoids needless loads. Bind must run before either.
 */
using System.Numerics;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.StatisticsTab;

/// <summary>One match of the day list, or of a head-to-head record.</summary>
public sealed class StatisticsButtonScript : Component
{
    public const float OpenerHeight = 190.2f;
    public const float RowHeight = 100;
    public const float RowWidth = 1080;
    /// <summary>
    /// Vertical shift of the centre block in a row with a header; rows without one use 0.
    /// </summary>
    public const float OpenerCenterOffset = -46.8f;

    public Label txtRegion { get; private set; } = null!;
    public Element regionHeader { get; private set; } = null!;
    public Image imgTeam1 { get; private set; } = null!;
    public Image imgTeam2 { get; private set; } = null!;
    public Label txtTeam1 { get; private set; } = null!;
    public Label txtTeam2 { get; private set; } = null!;
    public Label txtScore { get; private set; } = null!;
    public Element centerGameobject { get; private set; } = null!;
    public Element? divider { get; private set; }
    public Button thisButton { get; private set; } = null!;
    public int ID { get; private set; }
    public bool isRegionOpener { get; private set; }

    /// <summary>Takes its elements, once, as the view builds them.</summary>
    public void Bind(Label txtRegion, Element regionHeader, Image imgTeam1, Image imgTeam2, Label txtTeam1, Label txtTeam2, Label txtScore,
        Element centerGameobject, Element? divider, Button thisButton)
    {
        this.txtRegion = txtRegion;
        this.regionHeader = regionHeader;
        this.imgTeam1 = imgTeam1;
        this.imgTeam2 = imgTeam2;
        this.txtTeam1 = txtTeam1;
        this.txtTeam2 = txtTeam2;
        this.txtScore = txtScore;
        this.centerGameobject = centerGameobject;
        this.divider = divider;
        this.thisButton = thisButton;
    }

    public void Set(StatsCallBackExample stat, bool sameRegion, Action<int>? onTap)
    {
        ArgumentNullException.ThrowIfNull(stat);
        ID = stat.id;
        var id = stat.id;
        // Rows are reused, so without a tap action the earlier match's listener has to be removed.
        if (onTap != null) thisButton.OnClick.Set(() => onTap(id));
        else thisButton.OnClick.RemoveAllListeners();
        // A row in the same group as the one before it needs no header, hence the negation.
        Layout(!sameRegion);
        txtRegion.Text = (stat.regionName ?? "") + "   >   " + (stat.competitionName ?? "");
        txtTeam1.Text = stat.homeTeam?.name ?? "";
        txtTeam2.Text = stat.awayTeam?.name ?? "";
        // Both scores are needed: "2" and "1" give "2 : 1", but "2" and null give the kick-off
        // time.
        txtScore.Text = string.IsNullOrEmpty(stat.homeScore) || string.IsNullOrEmpty(stat.awayScore)
            ? stat.date.GetHourMinute()
            : stat.homeScore + " : " + stat.awayScore;
        Logos(stat.homeTeam?.id ?? 0, stat.awayTeam?.id ?? 0);
    }

    /// <summary>A past meeting of a head-to-head record: its own header, the two sides and the score.</summary>
    public void SetPast(MatchStat past)
    {
        ArgumentNullException.ThrowIfNull(past);
        ID = past.Id;
        thisButton.OnClick.RemoveAllListeners();
        // Each past meeting gets a header, whatever row precedes it.
        Layout(true);
        txtRegion.Text = (past.regionName ?? "") + "      " + (past.competitionName ?? "");
        var home = StatsRules.First(past.HomeTeam);
        var away = StatsRules.First(past.AwayTeam);
        txtTeam1.Text = home?.name ?? "";
        txtTeam2.Text = away?.name ?? "";
        txtScore.Text = NumberFormat.Plain(past.HomeScore) + " : " + NumberFormat.Plain(past.AwayScore);
        Logos(home?.id ?? 0, away?.id ?? 0);
    }

    /// <summary>
    /// Height, header, divider and centre offset change together, so a reused row can switch
    /// between 190.2 and 100 high without keeping parts of its former shape.
    /// </summary>
    private void Layout(bool opener)
    {
        isRegionOpener = opener;
        regionHeader.SetActive(opener);
        divider?.SetActive(!opener);
        Element.SizeDelta = new Vector2(RowWidth, opener ? OpenerHeight : RowHeight);
        centerGameobject.AnchoredPosition = new Vector2(0, opener ? OpenerCenterOffset : 0);
    }

    /// <summary>
    /// The starting value differs from 0, the id used for a missing team, so the fields do not
    /// claim a logo before the first request.
    /// </summary>
    private int _logo1 = int.MinValue, _logo2 = int.MinValue;

    private void Logos(int home, int away)
    {
        // A reused row keeps a logo it already shows.
        if (home != _logo1 || imgTeam1.Texture == null) Load(imgTeam1, home, ref _logo1);
        // An unchanged id still loads again while the texture is null, which covers a logo that
        // has not arrived.
        if (away != _logo2 || imgTeam2.Texture == null) Load(imgTeam2, away, ref _logo2);
    }

    private void Load(Image img, int id, ref int shown)
    {
        // Recorded before the load starts; if starting it throws, the texture is already null, so
        // the next fill tries again.
        shown = id;
        img.Texture = null;
        try
        {
            StartRoutine(BettingManagerScript.LoadLogo(img, InfoType.Team, id));
        }
        catch (InvalidOperationException e)
        {
            // The failure is logged and goes no further, so the row keeps its texts and the other
            // logo can still load.
            Diagnostics.ClientLog.Error("Error, can't load stats image", e.Message);
        }
    }
}
