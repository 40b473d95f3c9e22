using System.Collections;
using Quorvane.Client.Net;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Rewards;

/// <summary>The welcome gift: the prize, then "Let's Play" collects it and the panel closes.</summary>
public sealed class WelcomeBonus : Behaviour
{
    public const float ReadyDelay = 0.5f;
    public const float CloseDelay = 1.5f;

    public BonusScript panelBonus = null!;
    public Button btnClaim = null!;
    public Label btnClaimText = null!;
    public Element panelTexts = null!;
    public Label textMoney = null!;
    public StateAnimator? coins;
    public LogInData.Bonus? bonus;

    public Button? btnClose;
    public Action<Player>? applyPlayer;

    protected override void Awake()
    {
        btnClaim.OnClick.Set(Claim);
        btnClose?.OnClick.Set(Close);
    }

    public void SetParams(LogInData.Bonus welcomeBonus)
    {
        ArgumentNullException.ThrowIfNull(welcomeBonus);
        StopAllRoutines();
        bonus = welcomeBonus;
        panelTexts.SetActive(false);
        btnClaim.Element.SetActive(false);
        try
        {
            textMoney.Text = NumberFormat.Plain(welcomeBonus.dataJson![0].chips);
        }
        catch (Exception e) when (e is NullReferenceException or ArgumentException)
        {
            // No prize row: nothing to show, and the button stays hidden.
            return;
        }
        btnClaimText.Text = RewardTexts.LetsPlay;
        StartRoutine(Ready());
    }

    private IEnumerator Ready()
    {
        yield return Wait.Seconds(ReadyDelay);
        panelTexts.SetActive(true);
        btnClaim.Element.SetActive(true);
        btnClaim.Interactable = true;
        if (bonus?.dataJson is [var prize, ..])
            StartRoutine(BettingManagerScript.SetBalanceValue(text => textMoney.Text = text, 0, prize.chips));
    }

    public void Claim()
    {
        btnClaim.Element.SetActive(false);
        ServiceRequest.Send<ProfileObject>(WireEvents.Action,
            new CollectBonus { request = WireRequests.CollectBonus, data = new BonusData { bonusId = 10 } },
            RefusalRule.None, OnCollected, _ => { });
    }

    private void OnCollected(ProfileObject answer)
    {
        if (answer.player is null || IsDestroyed) return;
        applyPlayer?.Invoke(answer.player);
        coins?.Play("Coin");
        StartRoutine(CloseLater());
    }

    private IEnumerator CloseLater()
    {
        yield return Wait.Seconds(CloseDelay);
        Close();
    }

    /// <summary>Hides the panel, stops its pending steps and lets the overlay show the next offer.</summary>
    public void Close()
    {
        StopAllRoutines();
        Element.SetActive(false);
        if (bonus != null) panelBonus.BonusDone(bonus.id);
    }
}
