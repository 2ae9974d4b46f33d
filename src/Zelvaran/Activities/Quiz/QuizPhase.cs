namespace Zelvaran.Activities.Quiz;

/// <summary>The phases of a quiz game, each with its own time limit and its own actors.</summary>
public enum QuizPhase
{
    None = 0,
    ChoosingQuestion = 1,
    CatTransfer = 2,
    Auction = 3,
    Reading = 4,
    Buzzing = 5,
    Answering = 6,
    ShowingAnswer = 7,
    FinalThemeRemoval = 8,
    FinalBetting = 9,
    FinalReading = 10,
    FinalAnswering = 11,
    FinalJudging = 12,
    Finished = 13,
}
