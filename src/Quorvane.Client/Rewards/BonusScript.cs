using System.Collections;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Rewards;

/// <summary>
/// The bonus overlay: shows the login answer's offers one at a time, highest priority first. A free-bet
/// offer on top hides the overlay and blocks the offers below it.
/// </summary>
public sealed class BonusScript : Behaviour
{
    public const float CloseDelay = 0.24f;

    /// <summary>0 the welcome panel, 1 the daily panel.</summary>
    public IReadOnlyList<Element> panelBonuses { get; private set; } = [];
    public WelcomeBonus? welcomeBonus { get; private set; }
    public DailyBonusScript? dailyBonus { get; private set; }

    /// <summary>Hands in the two panels once; they are built after the overlay because they report back to it.</summary>
    public void Bind(WelcomeBonus welcome, DailyBonusScript daily)
    {
        ArgumentNullException.ThrowIfNull(welcome);
        ArgumentNullException.ThrowIfNull(daily);
        panelBonuses = [welcome.Element, daily.Element];
        welcomeBonus = welcome;
        dailyBonus = daily;
    }

    /// <summary>The signed-in user's own list: offers removed here are gone from it too.</summary>
    public List<LogInData.Bonus> bonuses { get; private set; } = [];
    public int priority { get; private set; }
    public int index { get; private set; }
    public int ID { get; private set; }

    /// <summary>Raised when the list changes (the free-bet entry follows it).</summary>
    public event Action? Changed;

    public void Set(List<LogInData.Bonus>? exportedBonuses)
    {
        if (exportedBonuses is null) return;
        bonuses = exportedBonuses;
        if (bonuses.Count > 0) ShowBonus();
        Changed?.Invoke();
    }

    public void ShowBonus()
    {
        if (bonuses.Count == 0) return;
        int best = 0;
        for (int i = 1; i < bonuses.Count; i++)
            if (bonuses[i].priority > bonuses[best].priority) best = i;
        var offer = bonuses[best];
        priority = offer.priority;
        index = best;
        ID = offer.id;
        switch (offer.id)
        {
            case 10:
                ShowPanel(0);
                welcomeBonus?.SetParams(offer);
                break;
            case 6:
                ShowPanel(1);
                dailyBonus?.SetParams(offer);
                break;
            case 9:
                Element.SetActive(false);
                break;
        }
    }

    /// <summary>Removes the first offer of id <paramref name="val"/>, then shows the next or closes.</summary>
    public void BonusDone(int val)
    {
        int at = bonuses.FindIndex(b => b.id == val);
        if (at >= 0) bonuses.RemoveAt(at);
        Changed?.Invoke();
        if (bonuses.Count > 0) ShowBonus();
        else if (Element.ActiveSelf) StartRoutine(CloseLater());
    }

    /// <summary>Whether an offer of <paramref name="id"/> is pending.</summary>
    public bool Has(int id) => bonuses.Exists(b => b.id == id);

    private void ShowPanel(int which)
    {
        Element.SetActive(true);
        Element.SetAsLastSibling();
        for (int i = 0; i < panelBonuses.Count; i++) panelBonuses[i].SetActive(i == which);
        // The back key closes the offer shown, as its X does.
        Shell.BackLayer.Shown(this, which == 0 ? () => welcomeBonus?.Close() : () => dailyBonus?.Close());
    }

    private IEnumerator CloseLater()
    {
        yield return Wait.Seconds(CloseDelay);
        if (bonuses.Count == 0) Element.SetActive(false);
    }
}
