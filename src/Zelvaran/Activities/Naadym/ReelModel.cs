namespace Zelvaran.Activities.Naadym;

/// <summary>The reeling mini-game of one hooked fish, run on the fisher's own machine: reeling gains progress and
/// tension (more during the fish's jerks), resting lets the tension fall and the fish pull back. The fish is
/// landed at full progress; the line snaps at full tension.</summary>
public sealed class ReelModel
{
    public const float DefaultReelSpeed = 0.28f;
    public const float DefaultTensionUp = 0.18f;
    public const float DefaultTensionDown = 0.8f;
    public const float DefaultFishPull = 0.08f;
    public const float StartTension = 0.2f;

    private readonly float _difficulty;
    private readonly float _reelSpeed;
    private readonly float _tensionUp;
    private readonly float _tensionDown;
    private readonly float _fishPull;

    public ReelModel(float difficulty, float reelSpeed = DefaultReelSpeed, float tensionUp = DefaultTensionUp,
        float tensionDown = DefaultTensionDown, float fishPull = DefaultFishPull)
    {
        _difficulty = Math.Clamp(float.IsNaN(difficulty) ? 0f : difficulty, 0f, 1f);
        _reelSpeed = Finite(reelSpeed, DefaultReelSpeed);
        _tensionUp = Finite(tensionUp, DefaultTensionUp);
        _tensionDown = Finite(tensionDown, DefaultTensionDown);
        _fishPull = Finite(fishPull, DefaultFishPull);
    }

    public float Difficulty => _difficulty;
    public float Progress { get; private set; }
    public float Tension { get; private set; } = StartTension;
    public bool Caught => Progress >= 1f;
    public bool Snapped => Tension >= 1f;
    public bool Done => Caught || Snapped;

    /// <summary>One frame of <paramref name="deltaTime"/> s, reeling or resting, with the fish's jerk (0 or 1).</summary>
    public void Step(float deltaTime, bool reeling, float jerk)
    {
        if (Done || !float.IsFinite(deltaTime) || deltaTime <= 0f) return;
        if (!float.IsFinite(jerk)) jerk = 0f;
        float d = _difficulty;
        if (reeling)
        {
            Tension += (jerk * 1.2f * d + (d + 0.6f) * _tensionUp) * deltaTime;
            Progress += (1f - 0.5f * d) * _reelSpeed * deltaTime;
        }
        else
        {
            Tension -= _tensionDown * deltaTime;
            Progress -= (d + 0.5f) * _fishPull * deltaTime;
        }
        Tension = Math.Clamp(Tension, 0f, 1f);
        Progress = Math.Clamp(Progress, 0f, 1f);
    }

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;
}
