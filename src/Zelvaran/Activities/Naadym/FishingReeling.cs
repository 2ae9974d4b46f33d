namespace Zelvaran.Activities.Naadym;

/// <summary>The local fisher's side of one catch: the press that hooks, the short tap that reels for a moment, the
/// fish's jerks and the reel model, and the one land report once the reel is done. Plain state, stepped by the HUD.</summary>
public sealed class FishingReeling
{
    public const float JerkSeconds = 0.25f;
    public const float MinJerkGap = 0.6f;
    public const float MaxJerkGap = 1.8f;

    private readonly Func<double> _roll;
    private ReelModel? _reel;
    private bool _landSent;
    private float _nextJerk;
    private float _jerk;
    private float _tapUntil = float.NegativeInfinity;

    public FishingReeling(Func<double>? roll = null) => _roll = roll ?? Random.Shared.NextDouble;

    public ReelModel? Reel => _reel;
    public bool LandSent => _landSent;
    public bool IsTapping(float now) => now < _tapUntil;

    /// <summary>What the state leaves of the catch: waiting or none forget the tap too; a bite forgets the reel.</summary>
    public void Follow(byte state)
    {
        if (state is FishingCasts.StateNone or FishingCasts.StateWaiting)
        {
            _tapUntil = float.NegativeInfinity;
            _reel = null;
            _landSent = false;
        }
        else if (state == FishingCasts.StateBite)
        {
            _reel = null;
            _landSent = false;
        }
    }

    public void DropTap() => _tapUntil = float.NegativeInfinity;

    /// <summary>The primary action went down: at a bite or while reeling a tap reels for at least
    /// <paramref name="tapSeconds"/>; true when the press should ask the server to hook (waiting or biting).</summary>
    public bool Press(byte state, float now, float tapSeconds)
    {
        if (state is FishingCasts.StateBite or FishingCasts.StateReeling) _tapUntil = now + tapSeconds;
        return state is FishingCasts.StateWaiting or FishingCasts.StateBite;
    }

    /// <summary>One reeling frame; returns the outcome to report once the reel is done (null otherwise).</summary>
    public bool? Step(float deltaTime, bool held, FishingConfig? config, float difficulty)
    {
        _reel ??= config != null ? config.CreateReel(difficulty) : new ReelModel(difficulty);
        if (!float.IsFinite(deltaTime) || deltaTime < 0f) deltaTime = 0f;
        _nextJerk -= deltaTime;
        if (_nextJerk <= 0f)
        {
            _nextJerk = MinJerkGap + (float)_roll() * (MaxJerkGap - MinJerkGap);
            _jerk = JerkSeconds;
        }
        float jerk = _jerk > 0f ? 1f : 0f;
        _jerk -= deltaTime;
        _reel.Step(deltaTime, held, jerk);
        if (!_reel.Done || _landSent) return null;
        _landSent = true;
        return _reel.Caught;
    }
}
