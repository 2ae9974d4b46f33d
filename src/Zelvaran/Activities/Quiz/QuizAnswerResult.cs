namespace Zelvaran.Activities.Quiz;

/// <summary>One judged answer: who, the verdict, the change applied to the score and the score after it.</summary>
public readonly record struct QuizAnswerResult(
    int PlayerId,
    bool Correct,
    int Delta,
    int Score,
    QuizQuestionType Type,
    bool IsFinal);
