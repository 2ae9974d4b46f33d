namespace Zelvaran.Activities.Quiz;

/// <summary>Who judges answers: the engine with its answer matcher, or a presenter by hand.</summary>
public enum QuizMode
{
    Auto = 0,
    Host = 1,
}
