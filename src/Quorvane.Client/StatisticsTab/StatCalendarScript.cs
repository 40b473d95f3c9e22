using System.Numerics;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.StatisticsTab;

#pragma warning disable IDE1006, CA2211 // member names are the game's own
/// <summary>One day of the calendar strip.</summary>
public sealed class StatCalendarScript : Component
{
    public static StatCalendarScript? lastTimeChoosed
    {
        get => State.ClientSession.Current.Screens.Get<StatCalendarScript>();
        set => State.ClientSession.Current.Screens.Set(value);
    }

    public Label txtDate = null!;
    public Label txtWeekday = null!;
    public Element imgSelection = null!;
    public Element? imgToday;
    public Color32 deselectedColor = StatisticsPalette.Secondary;
    public Button onClickButton = null!;
    public DateOnly day;

    public void Set(DateOnly value, bool selected, bool isToday, Action onClick)
    {
        day = value;
        txtDate.Text = NumberFormat.Plain(value.Day);
        txtWeekday.Text = StatsRules.Weekday(value);
        imgToday?.SetActive(isToday);
        if (selected) Select();
        else Deselect();
        onClickButton.OnClick.Set(onClick);
    }

    public void Select()
    {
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
        if (ReferenceEquals(lastTimeChoosed, this)) lastTimeChoosed = null;
    }

    public bool IsSelected => imgSelection.ActiveSelf;
}
#pragma warning restore IDE1006, CA2211
