namespace Zelvaran.Activities.Delivery;

/// <summary>The job's pure rules: when it is done, what the team scores and at which gate a road task stands.</summary>
public static class DeliveryRules
{
    /// <summary>Done once every crate is delivered or broken; a job without crates is never done this way.</summary>
    public static bool IsDone(int total, int delivered, int broken) => total > 0 && delivered + broken >= total;

    /// <summary>Points per delivered crate, plus the time bonus when the job is done with something delivered;
    /// rounded to the nearest whole number, halves to the even neighbour.</summary>
    public static float Score(int delivered, float secondsLeft, bool done, DeliveryConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        float a = config.PointsPerBox * delivered;
        if (delivered > 0 && done && float.IsFinite(secondsLeft)) a += config.PointsPerSecondLeft * Math.Max(0f, secondsLeft);
        return MathF.Round(a, MidpointRounding.ToEven);
    }

    /// <summary>The index of the gate at that fraction of the route: (gates − 1) × fraction in single precision,
    /// rounded with ties to even (six gates put 0.3 at the tie 1.5 and so at gate 2), within the gate list.</summary>
    public static int RoadGate(int gateCount, float fraction)
    {
        if (gateCount <= 0) return 0;
        float at = (gateCount - 1) * fraction;
        if (!float.IsFinite(at)) return 0;
        int index = (int)MathF.Round(at, MidpointRounding.ToEven);
        return Math.Clamp(index, 0, gateCount - 1);
    }
}
