namespace Zelvaran.Activities.Shamans;

/// <summary>How the horror mix sounds for a threat and the player's distances: the drone's level, the heartbeat's pace
/// and loudness, the pause between drags, whether a drag carries, and the sting of a change of threat.</summary>
public static class HorrorAudioRules
{
    public const float StepInterval = 0.42f;
    public const byte NoSting = 255;

    /// <summary>Within this many metres of the lair the heart beats while the spirit is not hunting.</summary>
    public const float LairReach = 9f;

    /// <summary>Within this many metres of a warning or hunting spirit the heart beats.</summary>
    public const float SpiritReach = 14f;

    public const float RoamReach = 24f;

    public static float AmbientLevel(HorrorThreat threat) => threat switch
    {
        HorrorThreat.Warning => 0.55f,
        HorrorThreat.Hunting => 0.95f,
        HorrorThreat.Recovering => 0.35f,
        _ => 0.22f,
    };

    /// <summary>Seconds between beats; 0 is no heartbeat. Near the lair the heart quickens unless the spirit hunts; near a
    /// warning or hunting spirit it quickens more, the quicker of the two winning.</summary>
    public static float HeartbeatInterval(HorrorThreat threat, float lairDistance, float spiritDistance)
    {
        float lair = threat != HorrorThreat.Hunting && lairDistance < LairReach ? Lerp(0.6f, 1.15f, (lairDistance - 3f) / 6f) : 0f;
        if (threat != HorrorThreat.Warning && threat != HorrorThreat.Hunting) return lair;
        if (!(spiritDistance < SpiritReach)) return lair;
        float spirit = Lerp(0.38f, 0.95f, (spiritDistance - 3f) / 11f);
        return lair > 0f ? MathF.Min(lair, spirit) : spirit;
    }

    /// <summary>Full within 3 m, 0.35 from 14 m on.</summary>
    public static float HeartbeatVolume(float distance) => Lerp(1f, 0.35f, (distance - 3f) / 11f);

    public static float RoamCueDelay(float random01) => Lerp(3.5f, 7.5f, random01);

    public static bool RoamAudible(float distance) => distance < RoamReach;

    /// <summary>The sting of a change of threat: the warning, the hunt or the relief; none for the same state, for a return
    /// to watching and for a byte beyond the four states.</summary>
    public static byte StingFor(byte from, byte to)
    {
        if (to == from || to > (byte)HorrorThreat.Recovering) return NoSting;
        return (HorrorThreat)to switch
        {
            HorrorThreat.Warning => ShamanSounds.Warning,
            HorrorThreat.Hunting => ShamanSounds.Hunt,
            HorrorThreat.Recovering => ShamanSounds.Relief,
            _ => NoSting,
        };
    }

    public static float Clamp01(float x) => float.IsNaN(x) ? 0f : Math.Clamp(x, 0f, 1f);

    public static float Lerp(float a, float b, float x) => a + (b - a) * Clamp01(x);
}
