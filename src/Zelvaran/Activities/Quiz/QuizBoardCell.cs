namespace Zelvaran.Activities.Quiz;

/// <summary>One question on the board of the current normal round, as the studio publishes it.</summary>
public readonly record struct QuizBoardCell(byte Theme, byte Question, int Price, bool Played);
