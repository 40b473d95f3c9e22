using Quorvane.Client.State;
using Quorvane.Client.Rewards;
using Quorvane.Client.Shell;
using Quorvane.Client.Tests.Shell;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Tests.Rewards;

/// <summary>A guest on the real main screen with the rewards feature, against the real service.</summary>
public abstract class RewardsTestBase : ShellTestBase
{
    protected override IReadOnlyList<IMainScreenFeature> Features => [new RewardsFeature()];

    protected override bool KeepLoginOffers => true;

    protected BonusScript Overlay => Host.Find("panelBonus").Get<BonusScript>()!;

    protected QuizzesScript Quizzes => (QuizzesScript)Menu.quizzesScriptState!;

    protected AchievmentsScript Achievments => (AchievmentsScript)Menu.achievmentsScriptState!;

    /// <summary>Logs in and puts the login offers away, so nothing covers the pages.</summary>
    protected void LogInWithoutOffers()
    {
        LogInAsGuest();
        Overlay.bonuses.Clear();
        Overlay.Element.SetActive(false);
        Host.Step();
    }

    /// <summary>Opens a page through its slot and waits for the service's answer, so later test data is not overwritten.</summary>
    protected void Open(AbstractPage? page)
    {
        Menu.setMenuState(page, Menu.currentState);
        Host.StepSeconds(0.7f);
        Until(() => page switch
        {
            QuizzesScript q => q.listQuizBigScripts.Count > 0,
            AchievmentsScript a => a.listAchievments.Count > 0,
            _ => true,
        }, "the page's list");
    }

    protected static QuizCallBackData Quiz(string name, int claim = -1, int expire = 3_600_000, string type = "chips", int value = 100,
        params (string Type, int Value)[] conditions) => new()
    {
        name = name,
        claim = claim,
        expireTime = expire,
        quizzesId = "id-" + name,
        statusId = "st-" + name,
        betCountDay = 2,
        conditions = conditions.Select(c => new Condition { condType = c.Type, condValue = c.Value }).ToList(),
        bonuses = [new QuizBonus { bonusType = type, bonusValue = value }],
    };

    protected static LogInData.Bonus Offer(int id, int priority, int flag = 1) => new()
    {
        id = id,
        priority = priority,
        flag = flag,
        dataJson = Enumerable.Range(1, 7).Select(i => new LogInData.DataJson { chips = i * 100, gems = i }).ToList(),
    };

    protected static Label LabelIn(Element e, string name) => e.FindDeep(name)!.Get<Label>()!;
}
