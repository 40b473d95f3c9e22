/*
 * Runs the welcome gift panel from display to collection. SetParams stores the bonus and starts
 * Ready, which reveals the texts and the button after a delay; Claim sends the collect request,
 * and an answer with a player leads through OnCollected and CloseLater to Close. Close reports the
 * stored bonus's id to panelBonus, so SetParams must come first for that report to be made.
 */
using Quorvane.Client.Diagnostics;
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

    public required BonusScript panelBonus { get; init; }
    public required Button btnClaim { get; init; }
    public required Label btnClaimText { get; init; }
    public required Element panelTexts { get; init; }
    public required Label textMoney { get; init; }
    public StateAnimator? coins { get; init; }
    public LogInData.Bonus? bonus { get; private set; }

    public Button? btnClose { get; init; }
    public Action<Player>? applyPlayer { get; init; }

    protected override void Awake()
    {
        btnClaim.OnClick.Set(Claim);
        btnClose?.OnClick.Set(Close);
    }

    public void SetParams(LogInData.Bonus welcomeBonus)
    {
        ArgumentNullException.ThrowIfNull(welcomeBonus);
        // Stops a reveal or count left from an earlier call, which would otherwise act on the new
        // bonus.
        StopAllRoutines();
        bonus = welcomeBonus;
        panelTexts.SetActive(false);
        btnClaim.Element.SetActive(false);
        try
        {
            // Missing or empty dataJson throws here and ends in the catch below, before Ready is
            // started.
            textMoney.Text = NumberFormat.Plain(welcomeBonus.dataJson![0].chips);
        }
        catch (Exception e) when (Guarded.IsItemFault(e))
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
        // The amount counts up from 0 to the prize only once the texts are visible; the pattern
        // skips null or empty data.
        if (bonus?.dataJson is [var prize, ..])
            StartRoutine(BettingManagerScript.SetBalanceValue(text => textMoney.Text = text, 0, prize.chips));
    }

    public void Claim()
    {
        // Hidden before sending, so a second press cannot send the request again.
        btnClaim.Element.SetActive(false);
        ServiceRequest.Send<ProfileObject>(WireEvents.Action,
            new CollectBonus { request = WireRequests.CollectBonus, data = new BonusData { bonusId = 10 } },
            RefusalRule.None, OnCollected, _ => { });
    }

    private void OnCollected(ProfileObject answer)
    {
        // The answer can arrive after the panel is destroyed, when its elements and routines must
        // no longer be used.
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
        // Also cancels a pending CloseLater, so closing by hand during the 1.5 s does not close a
        // second time.
        StopAllRoutines();
        Element.SetActive(false);
        if (bonus != null) panelBonus.BonusDone(bonus.id);
    }
}
