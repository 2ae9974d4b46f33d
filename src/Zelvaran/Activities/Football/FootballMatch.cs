/*
 * Runs the rules of a football round over a world interface and a shared state that publishes
 * scores and teams. Start must come first, since it deals out the teams and sets the context whose
 * presence means a round is running; Tick then moves dribbled balls and looks for goals, while
 * Kick and Pass answer requests in between. All of these meet in the kick-off time, which blocks
 * touches and goals, and in the last toucher, who is credited with the next goal. Stop drops the
 * context, after which ticks and requests do nothing.
 */
using System.Globalization;
using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Activities.Football;

/// <summary>The server's side of a football round: teams, dribbling, the goal and bounds check, kicks and passes.
/// It writes the published scores and teams of the shared state and moves the ball through the world; nothing a
/// client sends reaches the ball but through <see cref="Kick"/> and <see cref="Pass"/>, which check the caller's
/// team, place, cooldown and the kick-off block.</summary>
public sealed class FootballMatch
{
    /// <summary>
    /// A horizontal move longer than this in one tick counts as a jump in place, not as running,
    /// and gives the player no speed for dribbling.
    /// </summary>
    public const float MaxStepPerFrame = 3f;
    public const float OutOfBoundsX = 20f;
    public const float OutOfBoundsZ = 14f;
    public const float DefaultBallRadius = 0.35f;
    public const float KickPointHeight = 0.9f;
    public const float StartBlockSeconds = 1f;
    public const float KickSpin = 6f;
    public const float MinPassDistance = 2f;
    public const string NoScorer = "—";

    private readonly FootballSharedState _state;
    private readonly IFootballWorld _world;
    /// <summary>
    /// Each player's position at his last dribble step; Dribble derives his velocity from the
    /// difference.
    /// </summary>
    private readonly Dictionary<int, Vector3> _lastPositions = new();
    /// <summary>
    /// Game time before which a player may not touch the ball again. Kick and Pass share it, so one
    /// cannot be used to skip the other's cooldown.
    /// </summary>
    private readonly Dictionary<int, float> _nextKick = new();
    private FootballConfig _config;
    private ActivityContext? _context;
    private float _ballRadius = DefaultBallRadius;
    private float _kickoffUntil;
    /// <summary>
    /// Set by a dribble, kick or pass; −1 means nobody, and a goal then has no scorer. A reset for
    /// leaving the bounds keeps it.
    /// </summary>
    private int _lastToucher = -1;
    /// <summary>
    /// Copied at the start, so replacing the configuration during a round does not move the target.
    /// </summary>
    private int _goalsToWin;

    public FootballMatch(FootballSharedState state, IFootballWorld world, FootballConfig? config)
    {
        _state = state ?? throw new ArgumentNullException(nameof(state));
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _config = config ?? new FootballConfig();
    }

    private static string Prefix => ActivityRunner.LogPrefix + FootballActivity.ActivityId;

    public FootballConfig Config
    {
        get => _config;
        set => _config = value ?? new FootballConfig();
    }

    /// <summary>The ball's radius, measured from the scene's sphere; the default until then.</summary>
    public float BallRadius
    {
        get => _ballRadius;
        set => _ballRadius = float.IsFinite(value) && value > 0f ? value : DefaultBallRadius;
    }

    /// <summary>A value above 0 replaces the configured goal target at the next start.</summary>
    public int GoalsToWinForTests { get; set; }

    public bool IsRunning => _context != null;
    public int LastToucher => _lastToucher;
    public float KickoffUntil => _kickoffUntil;
    public int GoalsToWin => _goalsToWin;

    public int TeamOf(int clientId) => _state.Teams.TryGetValue(clientId, out byte t) ? t : -1;

    public void Start(ActivityContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        _context = context;
        _goalsToWin = GoalsToWinForTests > 0 ? GoalsToWinForTests : _config.GoalsToWin;
        _state.ScoreRed.Value = 0;
        _state.ScoreBlue.Value = 0;
        _state.Teams.Clear();
        var players = context.Participants;
        // The team follows from the place in the participant list, not from the client id.
        for (int i = 0; i < players.Count; i++) _state.Teams[players[i]] = (byte)FootballMath.TeamOf(i);
        _lastPositions.Clear();
        _nextKick.Clear();
        _lastToucher = -1;
        ResetBall();
        _kickoffUntil = _world.GameTime + StartBlockSeconds;
        // The round still starts and only logs the problem: without a ball Tick returns at once,
        // and without a field the goal check does.
        if (!_world.HasBall || !_world.HasField)
            Log.Error(Prefix + ": нет мяча или корня стадиона — голы не засчитываются.");
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}{1}: старт, игроков {2}, до {3} голов.",
            ActivityRunner.LogPrefix, FootballActivity.ActivityId, players.Count, _goalsToWin));
    }

    public void Tick(float deltaTime)
    {
        var context = _context;
        if (context == null || !_world.HasBall) return;
        // A bad time step becomes zero, which gives players no velocity but still lets the goal
        // check run.
        if (!float.IsFinite(deltaTime) || deltaTime < 0f) deltaTime = 0f;
        Dribble(context, deltaTime);
        // The context is read again because Dribble calls out to the world and the goal check
        // relies on a round still running.
        if (_context != null) CheckGoalAndBounds();
    }

    /// <summary>
    /// Forgetting the position keeps a returning player from being measured against his old place.
    /// His team and cooldown stay until the next start.
    /// </summary>
    public void ParticipantLeft(int clientId) => _lastPositions.Remove(clientId);

    public void Stop()
    {
        // Published scores and teams are left as they are; the next Start clears them.
        _context = null;
        ResetBall();
    }

    /// <summary>Puts the ball back on the centre spot, still.</summary>
    public void ResetBall()
    {
        if (!_world.HasBall || !_world.HasField) return;
        // With the default radius the ball's centre is put 0.47 above the root's origin, leaving a
        // gap of 0.12 under it.
        _world.PlaceBall(_world.ToWorld(new Vector3(0f, _ballRadius + 0.12f, 0f)));
    }

    private void Dribble(ActivityContext context, float deltaTime)
    {
        float now = _world.GameTime;
        if (now < _kickoffUntil) return;
        var players = context.Participants;
        for (int i = 0; i < players.Count; i++)
        {
            int id = players[i];
            if (!context.TryGetAvatar(id, out var avatar) || avatar == null) continue;
            var p = avatar.Position;
            if (!MathEx.IsFinite(p)) continue;
            var v = Vector3.Zero;
            if (deltaTime > 0f && _lastPositions.TryGetValue(id, out var last) && Horizontal(p - last).Length() <= MaxStepPerFrame)
                v = new Vector3((p.X - last.X) / deltaTime, 0f, (p.Z - last.Z) / deltaTime);
            // Stored before the distance check, so a player far from the ball already has a fresh
            // position when he reaches it.
            _lastPositions[id] = p;

            var b = _world.BallPosition;
            var toBall = Horizontal(b - p);
            // A ball more than 1.4 above the player's position passes over him untouched.
            if (toBall.Length() > _config.DribbleRadius || b.Y > p.Y + 1.4f) continue;
            var ballVelocity = _world.BallVelocity;
            var push = FootballMath.DribbleVelocity(v, ballVelocity, _config.DribbleMinSpeed, _config.DribbleFactor);
            // A zero push means no dribble, and normalizing it below would give NaN.
            if (push.LengthSquared() < 1e-10f) continue;
            float along = toBall.LengthSquared() > 1e-12f ? Vector3.Dot(Vector3.Normalize(push), Vector3.Normalize(toBall)) : 0f;
            // The cosine must exceed 0.2, about 78 degrees, so a player running away from the ball
            // does not drag it along. A ball exactly on his spot gives 0 and is not pushed.
            if (along <= 0.2f) continue;
            // The vertical speed is kept so a bounce goes on. Later players in the loop see this
            // new velocity, and the last one to push becomes the toucher.
            _world.BallVelocity = new Vector3(push.X, ballVelocity.Y, push.Z);
            _lastToucher = id;
        }
    }

    private void CheckGoalAndBounds()
    {
        if (!_world.HasField) return;
        var q = _world.ToLocal(_world.BallPosition);
        // The X limit is 20 for the default half length of 11, and 21 for one of 18, so it stays
        // at least 3 beyond the goal line.
        if (!MathEx.IsFinite(q) || q.Y < -3f || MathF.Abs(q.X) > Math.Max(_config.PitchHalfLength + 3f, OutOfBoundsX) ||
            MathF.Abs(q.Z) > OutOfBoundsZ)
        {
            ResetBall();
            return;
        }
        int team = FootballMath.GoalScoredBy(q, _ballRadius, _config.PitchHalfLength, _config.GoalHalfWidth, _config.GoalHeight);
        // A ball found in the goal during the block is ignored, so one goal cannot be counted
        // again before play resumes.
        if (team == FootballMath.NoGoal || _world.GameTime < _kickoffUntil) return;

        if (team == FootballMath.Red) _state.ScoreRed.Value++;
        else _state.ScoreBlue.Value++;
        int red = _state.ScoreRed.Value, blue = _state.ScoreBlue.Value;
        var context = _context!;
        var players = context.Participants;
        // Each participant's own score is his team's total, not the goals he shot.
        for (int i = 0; i < players.Count; i++)
            context.Scores.Set(players[i], TeamOf(players[i]) == FootballMath.Red ? red : blue);
        string scorer = _lastToucher >= 0 ? _world.NameOf(_lastToucher) : string.Empty;
        _world.SendGoal(team, scorer, red, blue);
        _world.ChatGoal(scorer.Length > 0 ? scorer : NoScorer, team, red, blue);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: гол, {1}:{2}.", Prefix, red, blue));
        _lastToucher = -1;
        ResetBall();
        _kickoffUntil = _world.GameTime + _config.KickoffPause;
        // Finishing comes last, once the scores, messages and ball are settled.
        if (red >= _goalsToWin || blue >= _goalsToWin) context.Finish(ActivityStopReason.Finished);
    }

    /// <summary>A player's charged kick along his aim; false when it is refused.</summary>
    public bool Kick(int clientId, Vector3 aim, float charge)
    {
        if (float.IsNaN(charge) || !CanTouch(clientId, aim, out _)) return false;
        var v = FootballMath.KickVelocity(aim, charge, _config.MinKickSpeed, _config.MaxKickSpeed, _config.KickLift);
        // Refused before the cooldown is set, so a kick without effect costs the player nothing.
        if (v == Vector3.Zero) return false;
        _nextKick[clientId] = _world.GameTime + _config.KickCooldown;
        _world.BallVelocity = v;
        _world.BallAngularVelocity = _world.RandomInUnitSphere() * KickSpin;
        _lastToucher = clientId;
        return true;
    }

    /// <summary>A player's pass to the team mate nearest his aim, or along the aim when none is; false when refused.</summary>
    public bool Pass(int clientId, Vector3 aim)
    {
        if (!CanTouch(clientId, aim, out int team)) return false;
        var flat = new Vector3(aim.X, 0f, aim.Z);
        // An aim pointing almost straight up or down has no usable horizontal direction.
        if (flat.LengthSquared() < 0.001f) return false;
        flat = Vector3.Normalize(flat);
        // The search starts from the cosine of the widest angle, 0.707 for 45 degrees, and a mate
        // must beat it. The smallest angle wins whatever the distance: 30 degrees (0.866) beats 40
        // (0.766).
        float best = MathF.Cos(_config.PassAngle * MathF.PI / 180f);
        var direction = flat;
        float distance = _config.PassFallbackDistance;
        var context = _context!;
        var ball = _world.BallPosition;
        var players = context.Participants;
        for (int i = 0; i < players.Count; i++)
        {
            int id = players[i];
            if (id == clientId || TeamOf(id) != team || !context.TryGetAvatar(id, out var mate) || mate == null) continue;
            var r = Horizontal(mate.Position - ball);
            float length = r.Length();
            // The lower limit also keeps the division below away from zero.
            if (!float.IsFinite(length) || length < MinPassDistance || length > _config.PassRange) continue;
            var unit = r / length;
            float c = Vector3.Dot(flat, unit);
            if (c > best)
            {
                best = c;
                direction = unit;
                distance = length;
            }
        }
        // Speed grows with distance: at 0.8 per metre, 15 m gives 12, while 5 m gives 4 and is
        // raised to 6, and 30 m gives 24 and is cut to 16.
        float speed = distance * _config.PassSpeedPerMeter;
        if (speed < _config.PassMinSpeed) speed = _config.PassMinSpeed;
        else if (speed > _config.PassMaxSpeed) speed = _config.PassMaxSpeed;
        _world.BallVelocity = direction * speed + new Vector3(0f, speed * _config.PassLift, 0f);
        _world.BallAngularVelocity = Vector3.Zero;
        _lastToucher = clientId;
        _nextKick[clientId] = _world.GameTime + _config.KickCooldown;
        return true;
    }

    /// <summary>The checks a kick and a pass share: a round with a ball, a finite aim, a team, no kick-off block,
    /// an avatar, no cooldown and the ball within reach of his kick point.</summary>
    private bool CanTouch(int clientId, Vector3 aim, out int team)
    {
        team = TeamOf(clientId);
        var context = _context;
        if (context == null || !_world.HasBall || !float.IsFinite(aim.X) || !float.IsFinite(aim.Z) || team < 0) return false;
        float now = _world.GameTime;
        if (now < _kickoffUntil) return false;
        if (!context.TryGetAvatar(clientId, out var avatar) || avatar == null || !MathEx.IsFinite(avatar.Position)) return false;
        if (_nextKick.TryGetValue(clientId, out float next) && now < next) return false;
        var kickPoint = avatar.Position + new Vector3(0f, KickPointHeight, 0f);
        // Measured in three dimensions from a point 0.9 above the avatar's position, so a ball's
        // height uses up part of the reach.
        return Vector3.Distance(_world.BallPosition, kickPoint) <= _config.KickRange;
    }

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);
}
