namespace Quorvane.Protocol;

/// <summary>Envelope of the quiz list and claim requests and of the achievement list request.</summary>
public class Quiz
{
    public string? request;
    public QuizData? data;
    public string? description;
}

/// <summary>The quiz to claim; <see cref="quizID"/> is never set and travels as 0.</summary>
public class QuizData
{
    public int quizID;
    public string? quizzesId;
}

/// <summary>Answer of "playerQuizzes" (<see cref="quizzes"/>) and "playerStatuses" (<see cref="statuses"/>).</summary>
public class QuizCallBack
{
    public List<QuizCallBackData>? statuses;
    public List<QuizCallBackData>? quizzes;
    /// <summary>Non-empty means refused.</summary>
    public string? description;
}
