using System.Numerics;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.StatisticsTab;

/// <summary>How one event icon looks: a glyph, or a card of one colour.</summary>
public readonly record struct EventIconStyle(int Glyph, Color32 Color, bool Card = false);

/// <summary>An event icon slot: an icon glyph or a small card, shown only once an event uses it.</summary>
#pragma warning disable IDE1006 // member names are the game's own
public sealed class StatsEventIcon : Component
{
    public IconGlyph glyph = null!;
    public Panel card = null!;

    /// <summary>The index of the icon shown, -1 while hidden.</summary>
    public int shown = -1;

    public void Show(EventIconStyle[] icons, int index)
    {
        ArgumentNullException.ThrowIfNull(icons);
        if (index < 0 || index >= icons.Length) return;
        var style = icons[index];
        shown = index;
        Element.SetActive(true);
        Element.LocalScale = Vector2.One;
        glyph.Element.SetActive(!style.Card);
        card.Element.SetActive(style.Card);
        if (style.Card) card.Color = style.Color;
        else
        {
            glyph.Glyph = style.Glyph;
            glyph.Color = style.Color;
        }
    }

    public void Tint(Color32 color)
    {
        glyph.Color = color;
        card.Color = color;
    }

    public void Hide()
    {
        shown = -1;
        Element.SetActive(false);
    }
}

/// <summary>A comparison row: the figure's name, both figures and a bar per side.</summary>
public sealed class StatisticsMatchTypeScript : Component
{
    public Label txtType = null!;
    public Label txtT1 = null!;
    public Label txtT2 = null!;
    /// <summary>The home bar fills from the middle to the left, the away bar from the middle to the right.</summary>
    public Image sliderT1 = null!;
    public Image sliderT2 = null!;

    public void Set(string? name, string home, string away, double homeValue, double awayValue)
    {
        txtType.Text = name ?? "";
        txtT1.Text = home;
        txtT2.Text = away;
        var (h, a) = StatsRules.Fills(homeValue, awayValue);
        sliderT1.FillAmount = h;
        sliderT2.FillAmount = a;
        // The side ahead reads brighter.
        txtT1.Color = homeValue > awayValue ? StatisticsPalette.Text : StatisticsPalette.Secondary;
        txtT2.Color = awayValue > homeValue ? StatisticsPalette.Text : StatisticsPalette.Secondary;
    }

    public void Set(MatchStat stat)
    {
        ArgumentNullException.ThrowIfNull(stat);
        Set(stat.TypeName, NumberFormat.Plain(stat.HomeValue), NumberFormat.Plain(stat.AwayValue), stat.HomeValue, stat.AwayValue);
    }
}

/// <summary>An event row: the minute in the middle, the event's kind or persons and its icon on its side.</summary>
public sealed class StatisticsMatchEventScript : Component
{
    public const int IconOther = 0, IconGoal = 1, IconYellow = 2, IconRed = 3, IconSubOther = 4, IconSub = 5;

    public Label txtType1 = null!;
    public Label txtType2 = null!;
    public Label txtDate = null!;
    public Label txtName1 = null!;
    public Label txtName2 = null!;
    public StatsEventIcon imgTeam1 = null!;
    public StatsEventIcon imgTeam2 = null!;
    public EventIconStyle[] sprsEvent = StatsMatchView.EventIcons;
    public Color32 goalColor = StatisticsPalette.Accent;
    public MatchStat? stateEvent;

    public void Set(MatchStat statEvent)
    {
        ArgumentNullException.ThrowIfNull(statEvent);
        stateEvent = statEvent;
        txtDate.Text = StatsRules.Minute(statEvent.Time);
        txtType1.Text = "";
        txtType2.Text = "";
        txtName1.Text = "";
        txtName2.Text = "";
        imgTeam1.Hide();
        imgTeam2.Hide();
        var noNames = string.IsNullOrEmpty(statEvent.EntityName1) && string.IsNullOrEmpty(statEvent.EntityName2);
        var own = statEvent.IsHome ? imgTeam1 : imgTeam2;
        var other = statEvent.IsHome ? imgTeam2 : imgTeam1;
        if (statEvent.IsHome)
        {
            if (noNames) txtType1.Text = statEvent.TypeName ?? "";
            else
            {
                txtName1.Text = statEvent.EntityName1 ?? "";
                txtName2.Text = statEvent.EntityName2 ?? "";
            }
        }
        else if (noNames) txtType2.Text = statEvent.TypeName ?? "";
        else
        {
            txtName1.Text = statEvent.EntityName2 ?? "";
            txtName2.Text = statEvent.EntityName1 ?? "";
        }
        switch (statEvent.TypeName)
        {
            case "Goal":
                own.Show(sprsEvent, IconGoal);
                own.Tint(goalColor);
                own.Element.LocalScale = new Vector2(1.5f, 1.5f);
                break;
            case "Yellow Card":
                own.Show(sprsEvent, IconYellow);
                break;
            case "Red card":
                own.Show(sprsEvent, IconRed);
                break;
            case "Substitution":
                own.Show(sprsEvent, IconSub);
                other.Show(sprsEvent, IconSubOther);
                break;
            default:
                own.Show(sprsEvent, IconOther);
                break;
        }
    }
}
#pragma warning restore IDE1006
