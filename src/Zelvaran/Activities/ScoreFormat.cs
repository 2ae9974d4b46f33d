namespace Zelvaran.Activities;

/// <summary>How the results and boards print a score.</summary>
public enum ScoreFormat
{
    Points = 0,
    Seconds = 1,
}
