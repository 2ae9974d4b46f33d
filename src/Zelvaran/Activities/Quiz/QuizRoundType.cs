namespace Zelvaran.Activities.Quiz;

/// <summary>A board round or the final; the questions file spells each value in lower case.</summary>
public enum QuizRoundType
{
    Normal = 0,
    Final = 1,
}
