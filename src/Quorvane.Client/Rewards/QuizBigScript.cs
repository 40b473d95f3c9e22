using Quorvane.Client.Diagnostics;
using System.Collections;
using Quorvane.Client.Net;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Rewards;

/// <summary>One quiz card: title, reward, countdown, condition lines and the claim button.</summary>
public sealed class QuizBigScript : Behaviour
{
    public const float ShortHeight = 506;
    public const float LineHeight = 104;
    public const float FrameHeight = 298;

    public required Label txtHeader { get; init; }
    public required Label rewardText { get; init; }
    public required Label txtTime { get; init; }
    public required IconGlyph currencyTypeImage { get; init; }

    /// <summary>The reward icons: chips, gems, VIP coins.</summary>
    public int[] currencyTypes { get; init; } = [];
    public Ui.Rendering.Color32[] currencyColors { get; init; } = [];

    public required Template<QuizButtonScript> prefQuizLine { get; init; }
    public required Element parent { get; init; }
    public required Button btnClaim { get; init; }
    public required Label btnClaimText { get; init; }
    public List<QuizButtonScript> listQuizzes { get; private set; } = [];
    public string? quizID { get; set; }

    /// <summary>Applies the player record of a claim answer (the top bar's balance update).</summary>
    public Action<Player>? applyPlayer { get; init; }

    private Routine? _countdown;

    protected override void Awake() => btnClaim.OnClick.Set(Claim);

    /// <summary>The card height for <paramref name="conditions"/> one-line conditions (the card measures itself; this is what it comes to).</summary>
    public static float HeightFor(int conditions) => conditions < 3 ? ShortHeight : LineHeight * conditions + FrameHeight;

    public void Set(QuizCallBackData quiz)
    {
        ArgumentNullException.ThrowIfNull(quiz);
        txtHeader.Text = quiz.name ?? "";
        quizID = quiz.quizzesId;
        ClaimLook.Show(btnClaim, btnClaimText, quiz.claim);
        var bonus = quiz.bonuses![0];
        (currencyTypeImage.Glyph, currencyTypeImage.Color) = ClaimLook.Currency(bonus.bonusType);
        rewardText.Text = NumberFormat.Plain(bonus.bonusValue);
        _countdown?.Stop();
        _countdown = StartRoutine(TimeCountDown(quiz.expireTime));

        Templates.ClearList(listQuizzes);
        listQuizzes = [];
        var conditions = quiz.conditions ?? [];
        for (int i = 0; i < conditions.Count; i++)
        {
            var line = prefQuizLine.Instantiate(parent);
            listQuizzes.Add(line);
            line.Set(quiz, i);
        }
    }

    /// <summary>Counts the time left down once a second; below zero it reads "Expired" and stops.</summary>
    public IEnumerator TimeCountDown(long val)
    {
        while (true)
        {
            txtTime.Text = RewardTexts.TimeLeft(val);
            if (val < 0) yield break;
            yield return Wait.Seconds(1);
            val -= 1000;
        }
    }

    /// <summary>Stops the countdown (the page hides).</summary>
    public void StopCountdown()
    {
        _countdown?.Stop();
        _countdown = null;
    }

    public void Claim()
    {
        ServiceRequest.Send<ClaimData>(WireEvents.Action,
            new Quiz { request = WireRequests.ClaimQuizzes, data = new QuizData { quizzesId = quizID } },
            RefusalRule.Description, OnQuizClaimCallBack);
    }

    public void OnQuizClaimCallBack(ClaimData answer)
    {
        try
        {
            ClaimLook.Show(btnClaim, btnClaimText, ClaimLook.Claimed);
            var player = RewardPlayers.FromUser(answer.player!);
            applyPlayer?.Invoke(player);
        }
        catch (Exception e) when (Guarded.IsItemFault(e))
        {
            // A claim answer without its player changes nothing more.
        }
    }
}
