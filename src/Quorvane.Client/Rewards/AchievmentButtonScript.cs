using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Rewards;

/// <summary>One achievement: its condition, progress (fill, slider, "3/5"), reward badge and claim button.</summary>
public sealed class AchievmentButtonScript : QuizConditionAbstractScript
{
    public IconGlyph? imgIcon { get; init; }
    public required Element imgRate { get; init; }
    public Label? txtRate { get; init; }
    /// <summary>The currency icons of the claim badge and of the reward line.</summary>
    public IconGlyph? rateIcon { get; init; }
    public IconGlyph? rewardIcon { get; init; }
    public required Image imgIconFill { get; init; }
    public required Label txtName { get; init; }
    public required Slider loadSlider { get; init; }
    public required Label txtAlreadyDone { get; init; }
    public required Button btnClaim { get; init; }
    public required Label btnClaimText { get; init; }
    public float load { get; private set; }
    public string? achievmentID { get; private set; }
    public float condValue { get; private set; }

    /// <summary>Applies the player record of a claim answer (the top bar's balance update).</summary>
    public Action<Player>? applyPlayer { get; init; }

    protected override void Awake() => btnClaim.OnClick.Set(Claim);

    public override void Set(QuizCallBackData quiz, int num)
    {
        ArgumentNullException.ThrowIfNull(quiz);
        achievmentID = quiz.statusId;
        txtName.Text = quiz.name ?? "";
        base.Set(quiz, num);
        condValue = quizDataHolder.currentValue;
        txtName.Text = ConditionText;
        var reward = quiz.bonuses![0];
        string amount = NumberFormat.Plain(reward.bonusValue);
        var (glyph, color) = ClaimLook.Currency(reward.bonusType);
        if (txtRate != null) txtRate.Text = amount;
        if (rewardIcon != null)
        {
            rewardIcon.Glyph = glyph;
            rewardIcon.Color = color;
        }
        if (rateIcon != null) rateIcon.Glyph = glyph;
        // Everything is drawn from this record: an item reused from another keeps nothing of it.
        imgRate.SetActive(quiz.claim != ClaimLook.Claimed);
        ClaimLook.Show(btnClaim, btnClaimText, quiz.claim, pending: amount);
        float target = quiz.conditions![0].condValue;
        imgIconFill.FillAmount = Fill(condValue, target);
        txtAlreadyDone.Text = NumberFormat.General(condValue) + "/" + NumberFormat.Plain((long)target);
        loadSlider.Value = imgIconFill.FillAmount;
    }

    /// <summary>Progress 0 to 1; an unreadable counter (-1) is empty, anything at or past the target full.</summary>
    public static float Fill(float current, float target)
    {
        if (target <= 0) return current >= target ? 1 : 0;
        return Math.Clamp(current / target, 0f, 1f);
    }

    public void Claim() =>
        ServiceRequest.Send<ClaimData>(WireEvents.Action,
            new Achievment { request = WireRequests.ClaimStatus, data = new AchievmentData { statusId = achievmentID } },
            RefusalRule.Description, OnachievmentClaimCallBack, showLoader: true);

    public void OnachievmentClaimCallBack(ClaimData answer)
    {
        try
        {
            imgRate.SetActive(false);
            ClaimLook.Show(btnClaim, btnClaimText, ClaimLook.Claimed);
            applyPlayer?.Invoke(RewardPlayers.FromUser(answer.player!));
        }
        catch (Exception e) when (Guarded.IsItemFault(e))
        {
            // Swallowed: the item already shows the claim.
        }
    }
}
