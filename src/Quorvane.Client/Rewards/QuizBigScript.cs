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

    public Label txtHeader = null!;
    public Label rewardText = null!;
    public Label txtTime = null!;
    public IconGlyph currencyTypeImage = null!;

    /// <summary>The reward icons: chips, gems, VIP coins.</summary>
    public int[] currencyTypes = [];
    public Ui.Rendering.Color32[] currencyColors = [];

    public Template<QuizButtonScript> prefQuizLine = null!;
    public Element parent = null!;
    public Button btnClaim = null!;
    public Label btnClaimText = null!;
    public List<QuizButtonScript> listQuizzes = [];
    public string? quizID;

    /// <summary>Applies the player record of a claim answer (the top bar's balance update).</summary>
    public Action<Player>? applyPlayer;

    private Routine? _countdown;

    protected override void Awake() => btnClaim.OnClick.Set(Claim);

    /// <summary>The card height for <paramref name="conditions"/> lines.</summary>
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
        Element.SetSize(Element.SizeDelta.X, HeightFor(conditions.Count));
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
        catch (Exception e) when (e is NullReferenceException or ArgumentException)
        {
            // A claim answer without its player changes nothing more.
        }
    }
}
