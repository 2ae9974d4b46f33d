namespace Zelvaran.Activities;

/// <summary>Which way the ranking runs.</summary>
public enum ScoreOrder
{
    HigherWins = 0,
    LowerWins = 1,
}
