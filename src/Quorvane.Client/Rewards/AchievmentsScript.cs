using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Rewards;

/// <summary>The achievements page of the profile tab: one progress item per achievement.</summary>
public sealed class AchievmentsScript : RewardsPage
{
    public Element? panelTop;
    public Template<AchievmentButtonScript> prefAchievment = null!;
    public Element parent = null!;
    public int[]? sprIcons;
    public List<AchievmentButtonScript> listAchievments = [];

    public override void closeThisPage() => Element.SetActive(false);

    /// <summary>Asks for the player's achievements (no loading indicator).</summary>
    public override void Set() =>
        ServiceRequest.Send<QuizCallBack>(WireEvents.Action, new Quiz { request = WireRequests.PlayerStatuses },
            RefusalRule.Description, OnAchievmentsCallBack);

    public void OnAchievmentsCallBack(QuizCallBack answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var statuses = QuizOrdering.Sort(answer.statuses);
        try
        {
            Fill(listAchievments, statuses, () => prefAchievment.Instantiate(parent), (item, status) => item.Set(status, 0));
        }
        catch (Exception e) when (e is KeyNotFoundException or NullReferenceException or ArgumentException or IndexOutOfRangeException)
        {
            ClientLog.Error("achievements", e.Message);
        }
    }
}
