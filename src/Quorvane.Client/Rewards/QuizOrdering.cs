using Quorvane.Protocol;

namespace Quorvane.Client.Rewards;

/// <summary>The list order of quizzes and achievements: claimable first, then by ascending <c>claim</c>.</summary>
public static class QuizOrdering
{
    /// <summary>A stable sort, so records of equal state keep the service's order.</summary>
    public static List<QuizCallBackData> Sort(IEnumerable<QuizCallBackData>? records) =>
        (records ?? []).Where(r => r != null).OrderBy(r => r.claim == 0 ? int.MinValue : r.claim).ToList();
}
