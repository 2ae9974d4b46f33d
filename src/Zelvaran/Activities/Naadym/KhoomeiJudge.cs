namespace Zelvaran.Activities.Naadym;

/// <summary>Points for a press against a note: early and late alike, widened by the allowance for the press's trip
/// to the server.</summary>
public static class KhoomeiJudge
{
    public const float PerfectWindow = 0.09f;
    public const float GoodWindow = 0.18f;
    public const int PerfectPoints = 3;
    public const int GoodPoints = 1;

    /// <summary>3 within the perfect window, 1 within the good one, else 0; both bounds inclusive. A negative
    /// allowance counts as none.</summary>
    public static int Points(float noteTime, float pressTime, float latencyAllowance)
    {
        float e = MathF.Abs(pressTime - noteTime);
        float a = Allowance(latencyAllowance);
        if (e <= a + PerfectWindow) return PerfectPoints;
        if (e <= a + GoodWindow) return GoodPoints;
        return 0;
    }

    /// <summary>Whether the note may still earn points at that song time.</summary>
    public static bool StillPlayable(float noteTime, float time, float latencyAllowance) =>
        time <= noteTime + GoodWindow + Allowance(latencyAllowance);

    private static float Allowance(float a) => a > 0f ? a : 0f;
}
