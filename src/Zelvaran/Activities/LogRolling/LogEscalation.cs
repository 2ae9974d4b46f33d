namespace Zelvaran.Activities.LogRolling;

/// <summary>The stages of an escalating round (calm, mixed, chaos), their announcements and graces, and the shove's
/// reach.</summary>
public static class LogEscalation
{
    /// <summary>2 from chaosAfter on, else 1 from mixedAfter on, else 0.</summary>
    public static int Phase(float time, float mixedAfter, float chaosAfter) =>
        time >= chaosAfter ? 2 : time >= mixedAfter ? 1 : 0;

    /// <summary>Within the grace that follows the start of the mixed or the chaos stage: nobody is hit then.</summary>
    public static bool InTransition(float time, float mixedAfter, float chaosAfter, float grace) =>
        (time >= mixedAfter && time < mixedAfter + grace) || (time >= chaosAfter && time < chaosAfter + grace);

    /// <summary>The stage announced at this time (the lead before it starts), or −1.</summary>
    public static int UpcomingPhase(float time, float mixedAfter, float chaosAfter, float lead)
    {
        if (mixedAfter - lead <= time && time < mixedAfter) return 1;
        if (chaosAfter - lead <= time && time < chaosAfter) return 2;
        return -1;
    }

    /// <summary>A facing with a horizontal part and no infinity or not-a-number in it.</summary>
    public static bool IsDirectionValid(float x, float y, float z) =>
        x * x + z * z > 0.001f && float.IsFinite(x * x + y * y + z * z);

    /// <summary>Whether a target at the offset from the shover lies within reach and within the cone of the shover's
    /// horizontal facing.</summary>
    public static bool CanShove(float offsetX, float offsetY, float offsetZ, float forwardX, float forwardY, float forwardZ,
        float range, float minDot)
    {
        if (!IsDirectionValid(forwardX, forwardY, forwardZ)) return false;
        if (!float.IsFinite(offsetX) || !float.IsFinite(offsetY) || !float.IsFinite(offsetZ) || MathF.Abs(offsetY) > range) return false;
        float h = offsetX * offsetX + offsetZ * offsetZ;
        if (!(h > 0.001f) || h > range * range) return false;
        float offsetLength = MathF.Sqrt(h);
        float forwardLength = MathF.Sqrt(forwardX * forwardX + forwardZ * forwardZ);
        float dot = (offsetX * forwardX + offsetZ * forwardZ) / (offsetLength * forwardLength);
        return dot >= minDot;
    }
}
