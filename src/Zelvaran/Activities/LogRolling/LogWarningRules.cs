namespace Zelvaran.Activities.LogRolling;

/// <summary>Which warning banner the players see, and its blink.</summary>
public static class LogWarningRules
{
    public const float BlinkPeriod = 0.3f;
    public const float BlinkShown = 0.18f;

    public enum Warning
    {
        None = 0,
        Reverse = 1,
        Shrink = 2,
        Surge = 3,
    }

    /// <summary>A due reversal warning wins over a surge; the shrink notice shows only while nothing else is due.</summary>
    public static Warning Current(float timeToReversal, float reverseWarning, float timeToSurge, float surgeWarning, float spinTime,
        float shrinkSpeed, float shrinkDelay, float shrinkNotice)
    {
        if (timeToReversal > reverseWarning && timeToSurge <= surgeWarning) return Warning.Surge;
        return Current(timeToReversal, reverseWarning, spinTime, shrinkSpeed, shrinkDelay, shrinkNotice);
    }

    public static Warning Current(float timeToReversal, float reverseWarning, float spinTime, float shrinkSpeed, float shrinkDelay,
        float shrinkNotice)
    {
        if (timeToReversal <= reverseWarning) return Warning.Reverse;
        if (shrinkSpeed > 0f && shrinkDelay <= spinTime && spinTime < shrinkDelay + shrinkNotice) return Warning.Shrink;
        return Warning.None;
    }

    /// <summary>A blinking text shows for the first 0.18 s of every 0.3 s.</summary>
    public static bool BlinkHidden(float time)
    {
        float r = time - MathF.Floor(time / BlinkPeriod) * BlinkPeriod;
        return r > BlinkShown;
    }
}
