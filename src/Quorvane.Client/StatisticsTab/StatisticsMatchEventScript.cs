/*
 * Turns one match event into a row with its minute, its texts and an icon on the side of the team
 * concerned. Set first blanks the labels and hides both icons, then fills only what the event
 * needs. IsHome decides the side, the presence of names decides between persons and the event's
 * kind, and TypeName picks the icon. Bind must run before Set.
 */
using System.Numerics;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.StatisticsTab;

/// <summary>An event row: the minute in the middle, the event's kind or persons and its icon on its side.</summary>
public sealed class StatisticsMatchEventScript : Component
{
    /// <summary>
    /// Positions passed to Show together with sprsEvent, so a style array given to Bind has to keep
    /// this order.
    /// </summary>
    public const int IconOther = 0, IconGoal = 1, IconYellow = 2, IconRed = 3, IconSubOther = 4, IconSub = 5;

    public Label txtType1 { get; private set; } = null!;
    public Label txtType2 { get; private set; } = null!;
    public Label txtDate { get; private set; } = null!;
    public Label txtName1 { get; private set; } = null!;
    public Label txtName2 { get; private set; } = null!;
    public StatsEventIcon imgTeam1 { get; private set; } = null!;
    public StatsEventIcon imgTeam2 { get; private set; } = null!;
    public EventIconStyle[] sprsEvent { get; private set; } = StatsMatchView.EventIcons;
    public Color32 goalColor { get; private set; } = StatisticsPalette.Accent;
    public MatchStat? stateEvent { get; private set; }

    /// <summary>Takes its elements, once, as the view builds them.</summary>
    public void Bind(Label txtType1, Label txtType2, Label txtDate, Label txtName1, Label txtName2, StatsEventIcon imgTeam1,
        StatsEventIcon imgTeam2, EventIconStyle[] sprsEvent, Color32 goalColor)
    {
        this.txtType1 = txtType1;
        this.txtType2 = txtType2;
        this.txtDate = txtDate;
        this.txtName1 = txtName1;
        this.txtName2 = txtName2;
        this.imgTeam1 = imgTeam1;
        this.imgTeam2 = imgTeam2;
        this.sprsEvent = sprsEvent;
        this.goalColor = goalColor;
    }

    public void Set(MatchStat statEvent)
    {
        ArgumentNullException.ThrowIfNull(statEvent);
        stateEvent = statEvent;
        txtDate.Text = StatsRules.Minute(statEvent.Time);
        // The branches below write only some of the labels, so texts of an earlier event would
        // remain without this clearing.
        txtType1.Text = "";
        txtType2.Text = "";
        txtName1.Text = "";
        txtName2.Text = "";
        imgTeam1.Hide();
        imgTeam2.Hide();
        // One name is enough to show persons; the kind's text appears only when both are null or
        // empty.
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
            // The names swap places for the away side: with names A and B, a home event puts A in
            // txtName1 and B in txtName2, an away event the reverse.
            txtName1.Text = statEvent.EntityName2 ?? "";
            txtName2.Text = statEvent.EntityName1 ?? "";
        }
        // The match is exact, including case: "Yellow Card" has a capital C and "Red card" a small
        // one. An unlisted or null kind takes the default icon.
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
                // A substitution is the one kind that uses both sides' icons; for the others, the
                // opposite icon stays hidden.
                other.Show(sprsEvent, IconSubOther);
                break;
            default:
                own.Show(sprsEvent, IconOther);
                break;
        }
    }
}
