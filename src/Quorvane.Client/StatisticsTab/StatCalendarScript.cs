/*
 * Fills one day cell of a date strip and moves the highlight between cells. Bind must run before
 * Set, which writes the day's texts and leaves the highlight to Select or Deselect. Those two
 * share lastTimeChoosed, held in the current session, so selecting one cell clears the one
 * recorded before it.
 */
using System.Numerics;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.StatisticsTab;

/// <summary>One day of the calendar strip.</summary>
public sealed class StatCalendarScript : Component
{
    public static StatCalendarScript? lastTimeChoosed
    {
        get => State.ClientSession.Current.Screens.Get<StatCalendarScript>();
        set => State.ClientSession.Current.Screens.Set(value);
    }

    public Label txtDate { get; private set; } = null!;
    public Label txtWeekday { get; private set; } = null!;
    public Element imgSelection { get; private set; } = null!;
    public Element? imgToday { get; private set; }
    public Color32 deselectedColor { get; private set; } = StatisticsPalette.Secondary;
    public Button onClickButton { get; private set; } = null!;
    public DateOnly day { get; private set; }

    /// <summary>Takes its elements, once, as the view builds them.</summary>
    public void Bind(Label txtDate, Label txtWeekday, Element imgSelection, Element? imgToday, Button onClickButton)
    {
        this.txtDate = txtDate;
        this.txtWeekday = txtWeekday;
        this.imgSelection = imgSelection;
        this.imgToday = imgToday;
        this.onClickButton = onClickButton;
    }

    public void Set(DateOnly value, bool selected, bool isToday, Action onClick)
    {
        day = value;
        txtDate.Text = NumberFormat.Plain(value.Day);
        txtWeekday.Text = StatsRules.Weekday(value);
        imgToday?.SetActive(isToday);
        if (selected) Select();
        else Deselect();
        // The press only runs this callback; nothing here moves the highlight until Select is
        // called.
        onClickButton.OnClick.Set(onClick);
    }

    public void Select()
    {
        // Must precede the assignment below, which overwrites the old cell: with the 3rd recorded,
        // selecting the 5th first clears the 3rd. A destroyed cell is skipped.
        if (lastTimeChoosed is { IsDestroyed: false } last && !ReferenceEquals(last, this)) last.Deselect();
        imgSelection.SetActive(true);
        txtDate.Color = StatisticsPalette.OnAccent;
        txtWeekday.Color = StatisticsPalette.OnAccent;
        lastTimeChoosed = this;
    }

    public void Deselect()
    {
        imgSelection.SetActive(false);
        txtDate.Color = Color32.White;
        txtWeekday.Color = deselectedColor;
        // Only the recorded cell clears the record, so Set with selected false on another day
        // keeps the current selection.
        if (ReferenceEquals(lastTimeChoosed, this)) lastTimeChoosed = null;
    }

    public bool IsSelected => imgSelection.ActiveSelf;
}
