using Quorvane.Client.Diagnostics;
using System.Collections;
using Quorvane.Client.Net;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Rewards;

/// <summary>The daily prize of the streak: "Claim" collects it, coins burst, a short countdown runs and the overlay closes.</summary>
public sealed class DailyBonusScript : Behaviour
{
    public const float ReadyDelay = 0.5f;

    /// <summary>Not used by this panel.</summary>
    public BonusScript? panelBonus { get; init; }
    public required Element skeleton { get; init; }
    public required Element skeletonContainer { get; init; }
    public required Button btnClaim { get; init; }
    public required Label btnClaimText { get; init; }
    public required Label txtCountDown { get; init; }
    public required Label txtCoins { get; init; }
    public required Label txtDay { get; init; }
    public required StateAnimator anim { get; init; }
    public LogInData.Bonus? bonus { get; private set; }
    public int day { get; private set; }

    /// <summary>The streak's seven day cells (lit up to today).</summary>
    public Panel[] dayCells { get; init; } = [];

    /// <summary>The element that holds this panel: the overlay, hidden when the countdown ends.</summary>
    public Element? container { get; init; }

    public Button? btnClose { get; init; }
    public Action<Player>? applyPlayer { get; init; }

    protected override void Awake()
    {
        btnClaim.OnClick.Set(Claim);
        btnClose?.OnClick.Set(Close);
    }

    /// <summary>The day shown for a streak flag: 6 below 2, otherwise flag − 1.</summary>
    public static int DayOf(int flag) => flag < 2 ? 6 : flag - 1;

    public void SetParams(LogInData.Bonus dailyBonus)
    {
        ArgumentNullException.ThrowIfNull(dailyBonus);
        StopAllRoutines();
        bonus = dailyBonus;
        btnClaim.Element.SetActive(false);
        txtCountDown.Element.SetActive(false);
        day = DayOf(dailyBonus.flag);
        txtDay.Text = NumberFormat.Plain(day);
        try
        {
            txtCoins.Text = NumberFormat.Plain(dailyBonus.dataJson![dailyBonus.flag - 1].chips);
        }
        catch (Exception e) when (Guarded.IsItemFault(e))
        {
            // A flag outside the prize rows cannot be shown; the button stays hidden.
            return;
        }
        for (int i = 0; i < dayCells.Length; i++)
        {
            bool lit = i < dailyBonus.flag;
            dayCells[i].Color = lit ? RewardsPalette.Accent : RewardsPalette.Raised;
            if (dayCells[i].Element.GetInChildren<Label>() is { } n) n.Color = lit ? RewardsPalette.OnAccent : RewardsPalette.Text;
            if (dayCells[i].Element.GetInChildren<IconGlyph>() is { } icon) icon.Color = lit ? RewardsPalette.OnAccent : RewardsPalette.Gold;
        }
        skeletonContainer.SetActive(true);
        btnClaimText.Text = RewardTexts.Claim;
        StartRoutine(Ready());
    }

    private IEnumerator Ready()
    {
        yield return Wait.Seconds(ReadyDelay);
        btnClaim.Element.SetActive(true);
        btnClaim.Interactable = true;
    }

    public void Claim()
    {
        if (btnClaimText.Text != RewardTexts.Claim)
        {
            Close();
            return;
        }
        btnClaim.Element.SetActive(false);
        ServiceRequest.Send<ProfileObject>(WireEvents.Action,
            new CollectBonus { request = WireRequests.CollectBonus, data = new BonusData { bonusId = 6 } },
            RefusalRule.None, OnCollected, _ => { });
    }

    private void OnCollected(ProfileObject answer)
    {
        if (answer.player is null || IsDestroyed || bonus is null) return;
        applyPlayer?.Invoke(answer.player);
        day = DayOf(bonus.flag);
        txtDay.Text = NumberFormat.Plain(day);
        skeleton.SetActive(true);
        anim.Play("Coin");
        StartRoutine(CountDown());
    }

    private IEnumerator CountDown()
    {
        yield return Wait.Seconds(ReadyDelay);
        txtCountDown.Element.SetActive(true);
        btnClaim.Element.SetActive(true);
        btnClaim.Interactable = false;
        btnClaimText.Text = RewardTexts.Done;
        for (int s = 59; s >= 57; s--)
        {
            txtCountDown.Text = RewardTexts.CountdownPrefix + NumberFormat.Plain(s);
            yield return Wait.Seconds(1);
        }
        (container ?? Element).SetActive(false);
        Finish();
    }

    /// <summary>
    /// Hides the panel and stops its pending steps. The prize is done with for this session, collected or put
    /// away with the X: it does not come back after another offer, and the overlay goes on to the next one
    /// (a free bet hides it and shows its entry).
    /// </summary>
    public void Close()
    {
        StopAllRoutines();
        Element.SetActive(false);
        Finish();
    }

    private void Finish()
    {
        if (panelBonus is null || !panelBonus.Has(BonusIds.Daily)) return;
        panelBonus.BonusDone(BonusIds.Daily);
    }
}
