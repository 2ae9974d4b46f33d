using System.Numerics;

namespace Zelvaran.Activities.Shamans;

/// <summary>What the horror mix hears in one frame: the threat, the listener, the spirit and its lair, the clock and the
/// settings' effects and ambient volumes.</summary>
public readonly record struct HorrorMixInput(
    HorrorThreat Threat, Vector3 Ear, Vector3 Spirit, Vector3 Lair, float Now, float DeltaTime, float UnscaledDeltaTime,
    float Effects, float Ambient);

/// <summary>What the horror mix plays in one frame: the drone's volume, and the sounds due now (a volume of 0 is none).</summary>
public struct HorrorMixCues
{
    public float DroneVolume;
    public byte Sting;
    public float StingVolume;
    public float HeartbeatVolume;
    public float StepVolume;
    public float DragVolume;

    public readonly bool HasSting => Sting != HorrorAudioRules.NoSting;
}

/// <summary>The horror mix's memory from frame to frame: the drone's level, the last threat, the heartbeat, step and drag
/// timers and when the spirit last moved. Each frame turns the synchronized horror state into the sounds due.</summary>
public sealed class HorrorMixState
{
    public const float DroneGain = 0.5f;
    public const float DroneFadePerSecond = 0.4f;
    public const float MovedWindow = 0.4f;
    public const float StingGain = 0.8f;
    public const float HeartbeatGain = 0.7f;
    public const float StepGain = 0.9f;
    public const float DragGain = 0.5f;

    /// <summary>The first beat after the heart was quiet comes this much later.</summary>
    public const float HeartbeatResume = 0.2f;

    /// <summary>Below this squared distance a spirit counts as standing still (5 cm).</summary>
    public const float MoveEpsilonSquared = 0.0025f;

    private readonly Func<float> _random01;

    public HorrorMixState(Func<float>? random01 = null)
    {
        var random = new Random();
        _random01 = random01 ?? (() => (float)random.NextDouble());
    }

    public byte LastThreat { get; private set; }
    public float Level { get; private set; }
    public float HeartTimer { get; private set; }
    public float StepTimer { get; private set; }
    public float RoamTimer { get; private set; }
    public Vector3 LastSpirit { get; private set; }
    public float LastMoveTime { get; private set; } = float.NegativeInfinity;

    /// <summary>Starts from the state at binding: its threat is no change, so binding plays no sting.</summary>
    public void Bind(HorrorThreat threat, Vector3 spirit)
    {
        LastThreat = (byte)threat;
        LastSpirit = spirit;
    }

    public bool SpiritMoving(float now) => now - LastMoveTime < MovedWindow;

    public HorrorMixCues Step(in HorrorMixInput frame)
    {
        var cues = new HorrorMixCues { Sting = HorrorAudioRules.NoSting };
        var threat = frame.Threat;

        float target = HorrorAudioRules.AmbientLevel(threat);
        float fade = DroneFadePerSecond * MathF.Max(0f, frame.UnscaledDeltaTime);
        Level = Level < target ? MathF.Min(target, Level + fade) : MathF.Max(target, Level - fade);
        cues.DroneVolume = frame.Ambient * Level * DroneGain;

        byte now = (byte)threat;
        cues.Sting = HorrorAudioRules.StingFor(LastThreat, now);
        if (cues.HasSting) cues.StingVolume = frame.Effects * StingGain;
        LastThreat = now;

        float spiritDistance = Vector3.Distance(frame.Ear, frame.Spirit);
        float lairDistance = Vector3.Distance(frame.Ear, frame.Lair);

        if (Vector3.DistanceSquared(frame.Spirit, LastSpirit) > MoveEpsilonSquared) LastMoveTime = frame.Now;
        LastSpirit = frame.Spirit;
        bool moving = SpiritMoving(frame.Now);

        float dt = MathF.Max(0f, frame.DeltaTime);
        float interval = HorrorAudioRules.HeartbeatInterval(threat, lairDistance, spiritDistance);
        if (interval > 0f)
        {
            HeartTimer -= dt;
            if (HeartTimer <= 0f)
            {
                cues.HeartbeatVolume = frame.Effects * HorrorAudioRules.HeartbeatVolume(MathF.Min(spiritDistance, lairDistance)) * HeartbeatGain;
                HeartTimer = interval;
            }
        }
        else HeartTimer = HeartbeatResume;

        if (threat == HorrorThreat.Hunting && moving)
        {
            StepTimer -= dt;
            if (StepTimer <= 0f)
            {
                cues.StepVolume = frame.Effects * StepGain;
                StepTimer = HorrorAudioRules.StepInterval;
            }
        }
        else if (threat != HorrorThreat.Warning && threat != HorrorThreat.Hunting && HorrorAudioRules.RoamAudible(spiritDistance) && moving)
        {
            RoamTimer -= dt;
            if (RoamTimer <= 0f)
            {
                cues.DragVolume = frame.Effects * DragGain;
                RoamTimer = HorrorAudioRules.RoamCueDelay(_random01());
            }
        }
        return cues;
    }
}
