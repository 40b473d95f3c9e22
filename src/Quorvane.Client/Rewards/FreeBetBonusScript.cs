/*
 * Runs the free-bet panel from the offer to the prize, along with its prize table. SetParams loads
 * an offer and pops in the Start button; Claim sends the collect request, and the answer goes to
 * OnBonusCollectCallBack or OnCollectRefused. A prize turns the wheel and starts Reveal, which
 * shows the amounts, hands the player on and ends in Close, where the overlay is told that the
 * offer is done. The prize id is the shared index into the rings, the offer's rows and the wheel's
 * angles.
 */
using System.Collections;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Rewards;

/// <summary>The free-bet reveal: "Start" asks the service for a prize, the wheel turns to it and the prize pops in.</summary>
public sealed class FreeBetBonusScript : Behaviour
{
    public BonusScript? panelBonus { get; init; }
    public Element[] skeletons { get; init; } = [];
    public required Element skeletonEmpty { get; init; }
    public required Button btnClaim { get; init; }
    public required Label btnClaimText { get; init; }
    public required Element panelTexts { get; init; }
    public required Label txtCoins { get; init; }
    public required Label txtGems { get; init; }
    public required FreeBetInfoScript panelInfo { get; init; }
    public RotateCircleManager? wheel { get; init; }
    public StateAnimator? coins { get; init; }
    public LogInData.Bonus? bonus { get; private set; }
    /// <summary>
    /// Null from SetParams until an answer with a player arrives; Reveal takes the player from
    /// here.
    /// </summary>
    public ProfileObject? pData { get; private set; }

    public Button? btnInfo { get; init; }
    public Button? btnClose { get; init; }
    public Action<Player>? applyPlayer { get; init; }

    protected override void Awake()
    {
        btnClaim.OnClick.Set(Claim);
        btnInfo?.OnClick.Set(Info);
        btnClose?.OnClick.Set(Close);
    }

    /// <summary>
    /// The panel has to be active before this is called: on an inactive one the button's routine is
    /// not started and the button stays hidden.
    /// </summary>
    public void SetParams(LogInData.Bonus freeBetBonus)
    {
        ArgumentNullException.ThrowIfNull(freeBetBonus);
        // Steps still pending for an earlier offer would otherwise go on to show its button or
        // close the panel under the new one.
        StopAllRoutines();
        bonus = freeBetBonus;
        pData = null;
        panelInfo.Element.SetActive(false);
        panelTexts.SetActive(false);
        btnClaim.Element.SetActive(false);
        foreach (var s in skeletons) s.SetActive(false);
        skeletonEmpty.SetActive(true);
        try
        {
            // Here flag is the row's index itself, unlike the daily offer, which reads flag - 1.
            // The amounts stay out of sight, since panelTexts was hidden above, until a failed
            // collect shows them or a prize overwrites them.
            var row = freeBetBonus.dataJson![freeBetBonus.flag];
            txtCoins.Text = NumberFormat.Plain(row.chips);
            txtGems.Text = NumberFormat.Plain(row.gems);
        }
        catch (Exception e) when (Guarded.IsItemFault(e))
        {
            // A previewed row outside the table cannot be shown; the button stays hidden.
            return;
        }
        btnClaimText.Text = RewardTexts.Start;
        if (Element.ActiveInHierarchy) StartRoutine(PopButton());
    }

    // Waits, grows the button past its size and settles it, then lets it be pressed.
    private IEnumerator PopButton()
    {
        var e = btnClaim.Element;
        btnClaim.Interactable = false;
        yield return Wait.Seconds(1.2f);
        float scale = 0;
        // Scaled to nothing before it is shown, so that it does not appear at full size for a
        // frame.
        e.LocalScale = new System.Numerics.Vector2(0, 0);
        e.SetActive(true);
        while (scale < 1.5f)
        {
            // The growth follows elapsed time, not frames: 1.5 / 4 = 0.375 s up, then 0.5 / 8 =
            // 0.0625 s back down.
            scale += 4 * Clock.DeltaTime;
            e.LocalScale = new System.Numerics.Vector2(scale, scale);
            yield return null;
        }
        while (scale > 1f)
        {
            scale -= 8 * Clock.DeltaTime;
            e.LocalScale = new System.Numerics.Vector2(scale, scale);
            yield return null;
        }
        // The loop ends at or a little below 1, depending on the frame time, so the exact size is
        // set here.
        e.LocalScale = System.Numerics.Vector2.One;
        yield return Wait.Seconds(0.24f);
        btnClaim.Interactable = true;
    }

    public void Info()
    {
        if (bonus is null) return;
        panelInfo.Set(bonus);
        panelInfo.Element.SetActive(true);
        // Makes the back key close the table, leaving the panel under it open.
        Shell.BackLayer.Shown(panelInfo, panelInfo.Close);
    }

    public void Claim()
    {
        if (btnClaimText.Text != RewardTexts.Start)
        {
            Close();
            return;
        }
        panelTexts.SetActive(false);
        // Hidden before the request goes out, so a second press cannot send another collect while
        // the answer is awaited.
        btnClaim.Element.SetActive(false);
        ServiceRequest.Send<CollectBonusAnswer>(WireEvents.Action,
            new CollectBonus { request = WireRequests.CollectBonus, data = new BonusData { bonusId = 9 } },
            RefusalRule.Description, OnBonusCollectCallBack, OnCollectRefused);
    }


    /// <summary>
    /// A refused collect wins nothing: the service's reason shows and the panel closes, the offer spent. An answer
    /// that never came (or could not be read) says so and leaves the Start button to try again.
    /// </summary>
    private void OnCollectRefused(CollectBonusAnswer? answer)
    {
        if (IsDestroyed) return;
        var popup = Shell.MainMenuManager.Instance?.panelPopup;
        // Matches only an answer with a non-empty description. A null answer, or one with a null
        // or empty description, falls through to the retry below.
        if (answer is { description: { Length: > 0 } reason })
        {
            Close();
            popup?.Set(reason, RewardTexts.Close);
            return;
        }
        panelTexts.SetActive(true);
        // The label still reads Start, so the next press sends the request again.
        btnClaim.Element.SetActive(true);
        popup?.Set(RewardTexts.NotCollected, RewardTexts.Close);
    }

    public void OnBonusCollectCallBack(ProfileObject answer)
    {
        if (answer is null || IsDestroyed) return;
        if (answer.player is null)
        {
            // An answer without the player is no prize, whatever its row says.
            OnCollectRefused(null);
            return;
        }
        pData = answer;
        Guarded.Run("OnBonusCollectCallBack error", () =>
        {
            foreach (var s in skeletons) s.SetActive(false);
            skeletonEmpty.SetActive(false);
            // An id outside the rings or the rows throws inside the guarded block before Reveal is
            // started, so no amounts are shown for it. This also rules out a negative id before
            // the wheel's check, which tests only the upper end.
            skeletons[answer.id].SetActive(true);
            panelInfo.Element.SetActive(false);
            panelTexts.SetActive(false);
            btnClaim.Element.SetActive(false);
            var row = bonus!.dataJson![answer.id];
            txtCoins.Text = NumberFormat.Plain(row.chips);
            txtGems.Text = NumberFormat.Plain(row.gems);
            if (wheel != null && answer.id < RotateCircleManager.Angles.Length) wheel.TurnWheel(RotateCircleManager.Angles[answer.id]);
            StartRoutine(Reveal());
        });
    }

    private IEnumerator Reveal()
    {
        // Holds the amounts back while the wheel turns to the prize.
        yield return Wait.Seconds(2);
        var e = panelTexts;
        float scale = 0;
        e.LocalScale = System.Numerics.Vector2.Zero;
        e.SetActive(true);
        while (scale < 1.2f)
        {
            scale += 10 * Clock.DeltaTime;
            e.LocalScale = new System.Numerics.Vector2(scale, scale);
            yield return null;
        }
        while (scale > 1f)
        {
            scale -= 20 * Clock.DeltaTime;
            e.LocalScale = new System.Numerics.Vector2(scale, scale);
            yield return null;
        }
        e.LocalScale = System.Numerics.Vector2.One;
        coins?.Play("Coin");
        yield return Wait.Seconds(1);
        // The player is handed on only once the amounts have been on screen for a second, so a
        // balance drawn from it does not give the prize away early.
        if (pData?.player is { } player) applyPlayer?.Invoke(player);
        yield return Wait.Seconds(3);
        Close();
    }

    /// <summary>Hides the panel, stops its pending steps and removes the offer from the overlay's list.</summary>
    public void Close()
    {
        StopAllRoutines();
        Element.SetActive(false);
        // Comes after the panel is hidden, because BonusDone may at once show the next offer.
        if (bonus != null) panelBonus?.BonusDone(bonus.id);
    }
}

/// <summary>The free bet's prize table: one row of chips and gems per prize.</summary>
public sealed class FreeBetInfoScript : Behaviour
{
    public Label[] txtChips { get; init; } = [];
    public Label[] txtGems { get; init; } = [];
    public Button? btnClose { get; init; }

    protected override void Awake() => btnClose?.OnClick.Set(Close);

    /// <summary>
    /// Fills as many rows as both the labels and the offer have; with no dataJson it writes
    /// nothing, and labels beyond the offer's rows keep their text.
    /// </summary>
    public void Set(LogInData.Bonus bonus)
    {
        ArgumentNullException.ThrowIfNull(bonus);
        var rows = bonus.dataJson ?? [];
        for (int i = 0; i < txtChips.Length && i < rows.Count; i++)
        {
            txtChips[i].Text = NumberFormat.Plain(rows[i].chips);
            if (i < txtGems.Length) txtGems[i].Text = NumberFormat.Plain(rows[i].gems);
        }
    }

    public void Close() => Element.SetActive(false);
}
