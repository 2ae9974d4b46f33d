/*
 * Holds football's tuning as values fixed at construction. The constructor passes each argument
 * through a limit, so whoever holds an instance reads numbers that were already checked, and the
 * properties return them as stored except for the top kick speed. FootballMatch reads the
 * properties at each use, apart from the goal target, which it copies when a round starts. To
 * change a tuning, build a new instance and assign it to the match.
 */
using Zelvaran.Core;

namespace Zelvaran.Activities.Football;

/// <summary>The tuning of football: the match, the pitch in the stadium root's coordinates, kicks, dribbling and
/// passes. Each value is held to its accepted range, and one that is not a number takes its default, so a scene's
/// typo cannot make a pitch of no length or a ball that flies off at infinite speed.</summary>
public sealed class FootballConfig
{
    private readonly int _goalsToWin;
    private readonly float _kickoffPause;
    private readonly float _pitchHalfLength;
    private readonly float _goalHalfWidth;
    private readonly float _goalHeight;
    private readonly float _minKickSpeed;
    private readonly float _maxKickSpeed;
    private readonly float _kickLift;
    private readonly float _kickRange;
    private readonly float _kickCooldown;
    private readonly float _dribbleRadius;
    private readonly float _dribbleMinSpeed;
    private readonly float _dribbleFactor;
    private readonly float _passRange;
    private readonly float _passAngle;
    private readonly float _passMinSpeed;
    private readonly float _passMaxSpeed;
    private readonly float _passLift;
    private readonly float _passFallbackDistance;
    private readonly float _passSpeedPerMeter;

    /// <summary>
    /// Most defaults stand twice, in this signature and as the last argument of the limit call in
    /// the body. Change both together, or a NaN will give another value than an omitted argument.
    /// </summary>
    public FootballConfig(
        int goalsToWin = 3,
        float kickoffPause = 1.5f,
        float pitchHalfLength = 11f,
        float goalHalfWidth = 1.95f,
        float goalHeight = 2.2f,
        float minKickSpeed = 6f,
        float maxKickSpeed = 16f,
        float kickLift = 0.22f,
        float kickRange = 2.4f,
        float kickCooldown = 0.45f,
        float dribbleRadius = 1.2f,
        float dribbleMinSpeed = 1.2f,
        float dribbleFactor = 1.15f,
        float passRange = 40f,
        float passAngle = 45f,
        float passMinSpeed = 6f,
        float passMaxSpeed = 16f,
        float passLift = 0.025f,
        float passFallbackDistance = 8f,
        float passSpeedPerMeter = 0.8f)
    {
        // An integer cannot be NaN, so a plain clamp is enough: 0 becomes 1 and 99 becomes 15.
        _goalsToWin = Math.Clamp(goalsToWin, 1, 15);
        _kickoffPause = AtLeast(kickoffPause, 0f, 1.5f);
        // Only a lower limit applies here. A longer pitch is accepted, and the match widens its
        // out-of-bounds limit along X to suit.
        _pitchHalfLength = AtLeast(pitchHalfLength, 1f, 11f);
        _goalHalfWidth = AtLeast(goalHalfWidth, 0.5f, 1.95f);
        _goalHeight = AtLeast(goalHeight, 0.5f, 2.2f);
        _minKickSpeed = AtLeast(minKickSpeed, 1f, 6f);
        _maxKickSpeed = AtLeast(maxKickSpeed, 1f, 16f);
        _kickLift = TuningLimits.Within(kickLift, 0f, 1f, 0.22f);
        _kickRange = AtLeast(kickRange, 0.5f, 2.4f);
        _kickCooldown = AtLeast(kickCooldown, 0.05f, 0.45f);
        _dribbleRadius = AtLeast(dribbleRadius, 0.3f, 1.2f);
        _dribbleMinSpeed = AtLeast(dribbleMinSpeed, 0f, 1.2f);
        _dribbleFactor = AtLeast(dribbleFactor, 0.1f, 1.15f);
        _passRange = AtLeast(passRange, 2f, 40f);
        // The match turns this angle into a cosine threshold. Between 5 and 80 degrees that cosine
        // stays positive, so a team mate behind the aim cannot qualify.
        _passAngle = TuningLimits.Within(passAngle, 5f, 80f, 45f);
        _passMinSpeed = AtLeast(passMinSpeed, 1f, 6f);
        _passMaxSpeed = AtLeast(passMaxSpeed, 1f, 16f);
        _passLift = TuningLimits.Within(passLift, 0f, 0.3f, 0.025f);
        _passFallbackDistance = AtLeast(passFallbackDistance, 1f, 8f);
        _passSpeedPerMeter = AtLeast(passSpeedPerMeter, 0.1f, 0.8f);
    }

    /// <summary>Goals that end the round; without them the round ends by its time.</summary>
    public int GoalsToWin => _goalsToWin;

    /// <summary>After a goal the ball waits on the centre spot this long, s.</summary>
    public float KickoffPause => _kickoffPause;

    public float PitchHalfLength => _pitchHalfLength;
    public float GoalHalfWidth => _goalHalfWidth;
    public float GoalHeight => _goalHeight;
    public float MinKickSpeed => _minKickSpeed;
    /// <summary>
    /// Raised to the minimum when the two are set the wrong way round, so the kick range is not
    /// inverted: a minimum of 10 with a maximum of 5 gives 10 for both.
    /// </summary>
    public float MaxKickSpeed => Math.Max(_minKickSpeed, _maxKickSpeed);
    public float KickLift => _kickLift;
    public float KickRange => _kickRange;
    public float KickCooldown => _kickCooldown;
    public float DribbleRadius => _dribbleRadius;
    public float DribbleMinSpeed => _dribbleMinSpeed;
    public float DribbleFactor => _dribbleFactor;
    public float PassRange => _passRange;
    public float PassAngle => _passAngle;
    public float PassMinSpeed => _passMinSpeed;
    public float PassMaxSpeed => _passMaxSpeed;
    public float PassLift => _passLift;
    public float PassFallbackDistance => _passFallbackDistance;
    public float PassSpeedPerMeter => _passSpeedPerMeter;

    /// <summary>
    /// The finite check comes first because Math.Max returns NaN when either argument is NaN. With
    /// a minimum of 0.5 and a fallback of 1.95, 0.2 gives 0.5, 3 gives 3, and NaN or either
    /// infinity gives 1.95.
    /// </summary>
    private static float AtLeast(float value, float min, float fallback) => float.IsFinite(value) ? Math.Max(min, value) : fallback;
}
