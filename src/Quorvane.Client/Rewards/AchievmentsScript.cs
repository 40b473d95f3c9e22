/*
 * Turns the player's achievement statuses into a list of items. Set sends the request, and its
 * answer arrives in OnAchievmentsCallBack, which sorts the statuses and passes them to the
 * inherited Fill. Fill works on listAchievments, with one callback to instantiate an item and
 * another to draw a status on it.
 */
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Rewards;

/// <summary>The achievements page of the profile tab: one progress item per achievement.</summary>
public sealed class AchievmentsScript : RewardsPage
{
    public Element? panelTop { get; init; }
    public required Template<AchievmentButtonScript> prefAchievment { get; init; }
    /// <summary>
    /// The list element new items are instantiated under, not the page's own parent.
    /// </summary>
    public required Element parent { get; init; }
    public int[]? sprIcons { get; private set; }
    public List<AchievmentButtonScript> listAchievments { get; private set; } = [];

    public override void closeThisPage() => Element.SetActive(false);

    /// <summary>Asks for the player's achievements (no loading indicator).</summary>
    public override void Set() =>
        ServiceRequest.Send<QuizCallBack>(WireEvents.Action, new Quiz { request = WireRequests.PlayerStatuses },
            RefusalRule.Description, OnAchievmentsCallBack);

    public void OnAchievmentsCallBack(QuizCallBack answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var statuses = QuizOrdering.Sort(answer.statuses);
        // An item's Set reads the first bonus and first condition, so a status lacking either
        // throws inside this guarded call; the null check and sort above run outside it.
        Guarded.Run("achievements", () =>
            Fill(listAchievments, statuses, () => prefAchievment.Instantiate(parent), (item, status) => item.Set(status, 0)));
    }
}
