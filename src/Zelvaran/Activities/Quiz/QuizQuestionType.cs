namespace Zelvaran.Activities.Quiz;

/// <summary>How a board question is played; the questions file spells each value in lower case.</summary>
public enum QuizQuestionType
{
    Normal = 0,
    Cat = 1,
    Auction = 2,
    NoRisk = 3,
}
