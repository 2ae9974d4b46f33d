namespace Zelvaran.Activities.Quiz;

/// <summary>Decides whether a typed answer is right for a question.</summary>
public interface IAnswerMatcher
{
    bool IsCorrect(QuizQuestion? question, string? answer);
}
