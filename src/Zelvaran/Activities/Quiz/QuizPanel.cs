namespace Zelvaran.Activities.Quiz;

/// <summary>What the contestant's window asks of the local player.</summary>
public enum QuizPanel
{
    None = 0,
    Choose = 1,
    GiveCat = 2,
    Auction = 3,
    Answer = 4,
    RemoveFinalTheme = 5,
    FinalBet = 6,
    FinalAnswer = 7,
}
