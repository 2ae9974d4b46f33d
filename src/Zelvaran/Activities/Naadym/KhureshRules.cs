namespace Zelvaran.Activities.Naadym;

/// <summary>Who wins a wrestling fight at one check.</summary>
public static class KhureshRules
{
    public const int AWins = 0;
    public const int BWins = 1;
    public const int GoesOn = -1;

    /// <summary>A wrestler fails by falling or by leaving the ring. One failing alone loses; when both fail, or the
    /// time is up with neither failed, the one nearer the centre wins and a tie goes to A; else the fight goes on.
    /// A distance that is not a number counts as farthest.</summary>
    public static int Decide(bool fellA, bool outA, float distanceA, bool fellB, bool outB, float distanceB, bool timeUp)
    {
        bool failedA = fellA || outA;
        bool failedB = fellB || outB;
        if (failedB && !failedA) return AWins;
        if (failedA && !failedB) return BWins;
        if (failedA || timeUp)
        {
            float a = float.IsNaN(distanceA) ? float.PositiveInfinity : distanceA;
            float b = float.IsNaN(distanceB) ? float.PositiveInfinity : distanceB;
            return a <= b ? AWins : BWins;
        }
        return GoesOn;
    }
}
