/*
 * Runs one round from Start to Stop, with _context as the mark that a round is live: Tick, Judge
 * and Shove do nothing without it. Start clears the last round's records and publishes direction,
 * seed and start tick, from which LogMotion derives the angle. Each Tick sorts the remaining
 * players into fallen, struck, arrived or late, then scores those still in and finishes the round
 * when LogRound says it is over. Falls, late arrivals and departures meet in Eliminate, while
 * strikes, shocks and shoves meet in Contact, whose records later name the cause of a fall. Three
 * clocks run side by side: _elapsed for scores, spin time for contacts, judges and shoves, and the
 * world's game time for the hit cooldown.
 */
using System.Globalization;
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Networking;

namespace Zelvaran.Activities.LogRolling;

/// <summary>The server's side of a log round: who arrived, who fell, who the rotor struck and whom the strike
/// threw into, the judges' reversals and surges and the arena's shoves. It writes the published values of the
/// shared state and reads the rotor from the same motion as every peer, so its hit tests run against the angles
/// that every screen shows.</summary>
public sealed class LogServerRound
{
    /// <summary>
    /// The reasons are fragments of the log sentence built in Eliminate; what the player gets is a
    /// separate feedback key.
    /// </summary>
    public const string FellReason = "свалился";
    public const string LateReason = "не добрался до помоста";
    public const string LeftReason = "вышел";

    private readonly LogSharedState _state;
    private readonly LogMotion _motion;
    private readonly ILogServerWorld _world;

    private readonly LogRound _round = new();
    private ActivityContext? _context;
    private float _elapsed;
    /// <summary>
    /// The round time before the current tick's step, which is the score of a player who goes out.
    /// </summary>
    private float _lastSafeTime;
    /// <summary>
    /// The angle at which the last tick's sweep ended and the next one begins.
    /// </summary>
    private float _previousAngle;
    private readonly HashSet<int> _arrived = new();
    /// <summary>
    /// Game time of the last strike or shock per player; both start the same cooldown against the
    /// beams.
    /// </summary>
    private readonly Dictionary<int, float> _lastHitTime = new();
    private readonly Dictionary<int, string> _lastContact = new();
    private readonly Dictionary<int, float> _lastContactTime = new();
    /// <summary>
    /// A copy of the remaining ids, needed because Eliminate shortens the round's own list while
    /// Tick walks through the players.
    /// </summary>
    private readonly List<int> _buffer = new();
    private readonly List<int> _unseen = new();
    /// <summary>
    /// The best score among those already out, which serves as a floor for the live score of those
    /// still standing.
    /// </summary>
    private float _bestOutScore;

    public LogServerRound(LogSharedState state, LogMotion motion, ILogServerWorld world)
    {
        _state = state ?? throw new ArgumentNullException(nameof(state));
        _motion = motion ?? throw new ArgumentNullException(nameof(motion));
        _world = world ?? throw new ArgumentNullException(nameof(world));
    }

    private static string Prefix => ActivityRunner.LogPrefix + LogActivity.ActivityId;

    public IReadOnlyList<int> Remaining => _round.Remaining;
    public bool HasContext => _context != null;
    public float Elapsed => _elapsed;
    public bool HasArrived(int clientId) => _arrived.Contains(clientId);

    public void Start(ActivityContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var config = _motion.Config;
        if (config == null || !_world.TryGetPlatformTop(out _))
        {
            // Every position test of a round is measured from the platform's top: without it (or without the
            // tuning) no player could ever arrive, fall or be struck, and the round would hang until its time ran
            // out. It ends at once instead, and says why.
            _round.Start(Array.Empty<int>());
            _context = null;
            _state.Spinning.Value = false;
            Log.Error(Prefix + ": раунд не может начаться — у «Бревна» нет конфига или помоста, раунд завершён.");
            context.Finish(ActivityStopReason.Finished);
            return;
        }

        _context = context;
        _round.Start(context.Participants);
        _lastHitTime.Clear();
        _arrived.Clear();
        _elapsed = 0f;
        _lastSafeTime = 0f;
        _bestOutScore = 0f;

        // Judge events and the ready times are spin times, and spin time restarts at 0. Left over
        // from a longer round, they would fire or block at the wrong moments of this one.
        _state.JudgeReversals.Clear();
        _state.JudgeSurges.Clear();
        _state.JudgeReady.Clear();
        _state.JudgeGlobalReady.Value = 0f;
        _state.ShoveReady.Clear();
        _lastContact.Clear();
        _lastContactTime.Clear();

        // The direction flips from round to round: 0 or -1 becomes 1, and 1 becomes -1.
        _state.Direction.Value = _state.Direction.Value <= 0 ? (sbyte)1 : (sbyte)-1;
        _state.Seed.Value = _world.NextSeed();
        // Rounded up to whole ticks so that the delay is not cut short: 0.25 s at a tick of 0.1 s
        // gives 3 ticks.
        uint delayTicks = (uint)MathF.Ceiling((float)(config.StartDelay / Net.TimeManager.TickDelta));
        _state.SpinStartTick.Value = _world.CurrentTick + delayTicks;
        _state.Spinning.Value = true;
        // Read after the new values are published, because the angle is computed from them. An
        // angle kept from the last round would make the first sweep cover an arc the rotor never
        // turned through.
        _previousAngle = _motion.CurrentAngle;
        Log.Info(Format("{0}: бревно закрутилось, на помосте {1}.", LogActivity.ActivityId, _round.StartedWith));
    }

    public void Tick(float deltaTime)
    {
        var context = _context;
        var config = _motion.Config;
        if (context == null || config == null) return;
        if (!_world.TryGetPlatformTop(out var top)) return;
        if (!MathEx.IsFinite(deltaTime) || deltaTime < 0f) deltaTime = 0f;

        // Taken before the step is added: with ticks of 0.02 s, a player who falls in the tick
        // that brings the round to 12.34 s scores 12.32.
        _lastSafeTime = _elapsed;
        _elapsed += deltaTime;
        float angle = _motion.CurrentAngle;

        _buffer.Clear();
        _unseen.Clear();
        var remaining = _round.Remaining;
        for (int i = 0; i < remaining.Count; i++) _buffer.Add(remaining[i]);

        for (int i = 0; i < _buffer.Count; i++)
        {
            int id = _buffer[i];
            // A player without an avatar this tick, or whose position is not a number, neither falls nor stands: he
            // stays in the round unscored until he is seen again.
            if (!context.TryGetAvatar(id, out var avatar) || avatar == null || !MathEx.IsFinite(avatar.Position))
            {
                _unseen.Add(id);
                continue;
            }
            var position = avatar.Position;
            var offset = position - top;
            // Height of the feet over the platform's top, 0 when standing on it; the avatar's
            // position is its root, FeetBelowRoot above the feet.
            float feet = offset.Y - config.FeetBelowRoot;
            if (_arrived.Contains(id))
            {
                // Falling is judged by depth and for players who have arrived, so someone still on
                // the way up from below is not counted as fallen.
                if (feet < -config.FallDepth)
                {
                    string cause = CauseOf(id, config);
                    _world.Feedback(id, cause);
                    Eliminate(id, FellReason);
                }
                else
                {
                    HitTest(id, avatar, offset, feet, _previousAngle, angle, config);
                }
            }
            else if (feet > -LogActivity.ArrivalTolerance && Horizontal(offset) <= _motion.PlatformRadius)
            {
                _arrived.Add(id);
            }
            else if (_elapsed > LogActivity.ArrivalTimeout)
            {
                _world.Feedback(id, "log.out.arrival");
                Eliminate(id, LateReason);
            }
            // A call made for this player may have led to Stop, which clears the context after
            // writing the exact scores. Going on would overwrite them with rounded ones.
            if (_context == null) return;
        }

        // Moved on after every player has been tested, so that all share one sweep and the next
        // begins exactly where this one ended.
        _previousAngle = angle;
        // At 12.34 s the tenths give 12.3, but if someone has just gone out with 12.32 the
        // standing players get 12.32. Players not seen this tick keep the score they had.
        float live = LiveScore();
        for (int i = 0; i < remaining.Count; i++)
            if (!_unseen.Contains(remaining[i])) context.Scores.Set(remaining[i], live);
        if (_round.IsOver) context.Finish(ActivityStopReason.Finished);
    }

    /// <summary>The standing players' score while the round runs: the round time in the tenths the board shows,
    /// never below a fallen player's. Written every tick to the hundredth it would republish the whole ranking to
    /// every observer fifty times a second; the exact time is written when the round stops.</summary>
    private float LiveScore() => Math.Max(MathF.Floor(_elapsed * 10f) / 10f, _bestOutScore);

    private string CauseOf(int clientId, LogConfig config)
    {
        // With a window of 2 s, a contact at spin time 10 is blamed for a fall at 11.5 but no
        // longer at 12. The contact's own key is returned, so the player receives the same key as
        // at the contact.
        if (_lastContact.TryGetValue(clientId, out var key) && _lastContactTime.TryGetValue(clientId, out float at) &&
            _motion.SpinTime - at < config.CauseWindow)
            return key;
        return "log.out.fall";
    }

    private void HitTest(int clientId, IPlayerAvatar avatar, Vector3 offset, float feet, float from, float to, LogConfig config)
    {
        if (!_motion.HasSpinStarted) return;
        float t = _motion.SpinTime;
        // No strikes during the grace around a change of stage, when the number of beams changes.
        if (config.EscalationEnabled && LogEscalation.InTransition(t, config.MixedAfter, config.ChaosAfter, config.PhaseGrace)) return;
        float d = Horizontal(offset);
        if (d > _motion.CurrentPlatformRadius + config.PlayerRadius) return;
        float now = _world.GameTime;
        if (_lastHitTime.TryGetValue(clientId, out float lastHit) && now - lastHit < config.HitCooldown) return;

        // Crouching lowers the head and jumping raises the feet; these two heights decide whether
        // a beam meets the body or passes it.
        float head = feet + (avatar.IsCrouching ? config.CrouchHeight : config.StandingHeight);
        float bearing = LogMath.AngleOf(offset.X, offset.Y, offset.Z);
        float half = LogMath.HalfWidth(d, config.LogRadius, config.PlayerRadius);
        int n = _motion.AxisCount;
        if (n < 1) return;
        int mask = _motion.CurrentHighBeamMask;
        float lowTop = config.LogHeight + config.LogRadius;
        bool hit = false;
        bool hitHigh = false;
        for (int i = 0; !hit && i < n; i++)
        {
            bool high = LogMath.IsHighAxis(mask, i);
            if (!LogMath.BeamTouchesBody(high, feet, head, lowTop, config.HighBeamBottom, config.HighBeamTop)) continue;
            // Angle between this beam and the first: 0 and 90 degrees for two beams, 0, 60 and 120
            // for three. The rig sets the heights of the Axis_ parts but not their turn, so the
            // scene's layout has to agree with these offsets.
            float o = i * 180f / Math.Min(n, 3);
            // The whole arc covered since the last tick is tested, not just the present angle, so
            // a fast beam cannot skip over a player between ticks.
            if (!LogMath.SweepHits(o + from, o + to, bearing, half)) continue;
            hit = true;
            hitHigh = high;
        }
        if (!hit) return;
        var receiver = _world.ReceiverOf(avatar);
        // Leaves before the cooldown and the contact are recorded, so a strike that cannot be
        // delivered leaves no trace.
        if (receiver == null) return;

        _lastHitTime[clientId] = now;
        Contact(clientId, hitHigh ? "log.contact.high" : "log.contact.low");
        // Distance times angular speed in radians is the beam's speed where the player stands: 4
        // units out at 90 degrees a second gives about 6.28 units a second, so the rim hits harder
        // than the middle.
        float scale = LogMath.ImpactScale(d * _motion.CurrentAngularSpeed * 0.017453292f, config.ImpactSpeedReference,
            config.ImpactMinScale, config.ImpactMaxScale);
        var dir = LogMath.SweepDirection(offset.X, offset.Y, offset.Z, _motion.CurrentDirection);
        // The lift follows the strength less steeply than the push: strength 0.5 gives 0.8 of
        // HitLift, 1 gives all of it and 2 gives 1.4.
        receiver.ReceiveImpact(dir * (scale * config.HitImpulse) + Vector3.UnitY * ((scale * 0.4f + 0.6f) * config.HitLift));
        Shock(clientId, avatar.Position, dir, scale, config);
        Log.Info(Format("{0}: бревно задело игрока #{1} (сила ×{2:0.0}).", LogActivity.ActivityId, clientId, scale));
    }

    /// <summary>
    /// Passes a strike on to the remaining players within ShockRadius, measured horizontally. It
    /// ends there: a shocked player sets off no further shock.
    /// </summary>
    private void Shock(int hitId, Vector3 at, Vector3 dir, float scale, LogConfig config)
    {
        var context = _context;
        // Written as a negated comparison so that NaN switches the shock off just as zero does.
        if (context == null || !(config.ShockRadius > 0f) || !(config.ShockScale > 0f)) return;
        var remaining = _round.Remaining;
        for (int i = 0; i < remaining.Count; i++)
        {
            int id = remaining[i];
            if (id == hitId || !context.TryGetAvatar(id, out var other) || other == null) continue;
            var position = other.Position;
            if (!MathEx.IsFinite(position)) continue;
            float dx = position.X - at.X, dz = position.Z - at.Z;
            float r = MathF.Sqrt(dx * dx + dz * dz);
            if (r > config.ShockRadius) continue;
            var receiver = _world.ReceiverOf(other);
            if (receiver == null) continue;
            var away = r <= 1e-5f ? Vector3.Zero : new Vector3(dx / r, 0f, dz / r);
            // The push mostly follows the beam and leans away from the struck player. For a
            // sideways neighbour and a dir of length 1, the sum (1, 0.5) becomes about (0.89,
            // 0.45). A neighbour at the same spot has no direction away and gets dir alone.
            var sum = dir + 0.5f * away;
            float length = sum.Length();
            var push = length <= 1e-5f ? Vector3.Zero : sum / length;
            // Starts the neighbour's hit cooldown, so the beam that threw the first player does
            // not strike this one straight afterwards.
            _lastHitTime[id] = _world.GameTime;
            Contact(id, "log.contact.chain");
            receiver.ReceiveImpact(push * (config.HitImpulse * scale * config.ShockScale) +
                                   Vector3.UnitY * (config.HitLift * config.ShockScale));
        }
    }

    public void Eliminate(int clientId, string reason)
    {
        // A player already out is left alone, so the first reason and score stand. Ending the
        // round is not done here but by the check at the end of Tick.
        if (!_round.Eliminate(clientId)) return;
        var context = _context;
        if (context != null)
        {
            context.Scores.Set(clientId, _lastSafeTime);
            _bestOutScore = Math.Max(_bestOutScore, _lastSafeTime);
            context.Eliminate(clientId);
        }
        Log.Info(Format("{0}: игрок #{1} {2} на {3:0.0} с, осталось {4}.", LogActivity.ActivityId, clientId, reason,
            _lastSafeTime, _round.Remaining.Count));
    }

    public void ParticipantLeft(int clientId) => Eliminate(clientId, LeftReason);

    public void Stop(ActivityStopReason reason)
    {
        var context = _context;
        if (context != null)
        {
            var remaining = _round.Remaining;
            // Replaces the live score in tenths with the exact round time.
            for (int i = 0; i < remaining.Count; i++) context.Scores.Set(remaining[i], _elapsed);
        }
        // Ends the spin for LogMotion on all peers: the rotor goes to its rest angle and the
        // platform back to its full radius.
        _state.Spinning.Value = false;
        _context = null;
        Log.Info(Format("{0}: бревно остановлено ({1}), продержались до конца: {2}.", LogActivity.ActivityId, reason,
            _round.Remaining.Count));
    }

    public bool Judge(int clientId, LogEventKind kind)
    {
        // Judging is for eliminated players while the rotor spins, and the last test refuses a
        // kind beyond Surge.
        var config = _motion.Config;
        if (_context == null || config == null || !_motion.IsSpinning || !_world.IsEliminated(clientId) || !_world.IsServer ||
            (byte)kind > (byte)LogEventKind.Surge)
            return false;
        float t = _motion.SpinTime;
        if (t < _state.JudgeGlobalReady.Value || (_state.JudgeReady.TryGetValue(clientId, out float ready) && t < ready))
        {
            _world.Feedback(clientId, "log.judge.wait");
            return false;
        }
        // Comes before the cooldowns are written, so a surge refused at the speed cap costs the
        // judge nothing.
        if (kind == LogEventKind.Surge && !_motion.CanSurge)
        {
            _world.Feedback(clientId, "log.judge.cap");
            return false;
        }
        // At spin time 20, with cooldowns of 3 and 10, other judges may act from 23 and this one
        // from 30.
        _state.JudgeGlobalReady.Value = t + config.JudgeGlobalCooldown;
        _state.JudgeReady[clientId] = t + config.JudgeCooldown;
        bool surge = kind == LogEventKind.Surge;
        (surge ? _state.JudgeSurges : _state.JudgeReversals).Add(t + config.JudgeLead);
        _world.Feedback(clientId, surge ? "log.judge.surge.accepted" : "log.judge.reverse.accepted");
        Log.Info(Format("{0}: судья #{1} — {2} через {3:0.0} с.", LogActivity.ActivityId, clientId,
            surge ? "ускорение" : "разворот", config.JudgeLead));
        return true;
    }

    public bool Shove(int clientId, Vector3 forward)
    {
        var config = _motion.Config;
        var context = _context;
        if (!LogEscalation.IsDirectionValid(forward.X, forward.Y, forward.Z) || !_world.IsServer || !_motion.IsSpinning ||
            config == null || !config.EscalationEnabled || context == null || !_round.IsIn(clientId) ||
            !context.TryGetAvatar(clientId, out var shover) || shover == null || shover.IsSpectating)
            return false;
        float t = _motion.SpinTime;
        if (_state.ShoveReady.TryGetValue(clientId, out float ready) && t < ready) return false;
        // Charged before a target is looked for, so a miss costs the cooldown too.
        _state.ShoveReady[clientId] = t + config.ShoveCooldown;

        var origin = shover.Position;
        if (!MathEx.IsFinite(origin)) return false;
        IPlayerAvatar? best = null;
        Interaction.IImpactReceiver? bestReceiver = null;
        int bestId = -1;
        // Begins at the squared range and drops with each accepted target, so the nearest one
        // wins. Squares are compared to spare the root.
        float bestDistance2 = config.ShoveRange * config.ShoveRange;
        var remaining = _round.Remaining;
        for (int i = 0; i < remaining.Count; i++)
        {
            int id = remaining[i];
            if (id == clientId || !context.TryGetAvatar(id, out var other) || other == null || other.IsSpectating) continue;
            var offset = other.Position - origin;
            if (!LogEscalation.CanShove(offset.X, offset.Y, offset.Z, forward.X, forward.Y, forward.Z, config.ShoveRange,
                    config.ShoveMinDot))
                continue;
            float distance2 = offset.LengthSquared();
            if (distance2 > bestDistance2) continue;
            // Asked after the tests of range, facing and distance, so the line check is made just
            // for players who could become the target.
            if (_world.LineBlocked(origin, other.Position, shover, other)) continue;
            var receiver = _world.ReceiverOf(other);
            if (receiver == null) continue;
            best = other;
            bestReceiver = receiver;
            bestId = id;
            bestDistance2 = distance2;
        }
        if (best == null || bestReceiver == null)
        {
            _world.Feedback(clientId, "log.shove.miss");
            return false;
        }
        var flat = best.Position - origin;
        flat.Y = 0f;
        // The push runs from the shover to the target, not along the given forward. A target
        // straight above has no flat direction, and normalizing zero would give NaN, so it gets
        // the lift alone.
        var push = flat.LengthSquared() > 0f ? Vector3.Normalize(flat) : Vector3.Zero;
        bestReceiver.ReceiveImpact(push * config.ShoveImpulse + Vector3.UnitY * config.ShoveLift);
        // A shove is recorded as a contact but starts no hit cooldown, so a beam can strike the
        // shoved player at once.
        Contact(bestId, "log.contact.shove");
        _world.Feedback(clientId, "log.shove.hit");
        Log.Info(Format("log: игрок #{0} толкнул #{1}.", clientId, bestId));
        return true;
    }

    private void Contact(int clientId, string key)
    {
        // The latest contact replaces the earlier one, so a fall is blamed on whatever touched the
        // player last. Key and time are written together because CauseOf needs both.
        _lastContact[clientId] = key;
        _lastContactTime[clientId] = _motion.SpinTime;
        _world.Feedback(clientId, key);
    }

    private static float Horizontal(Vector3 offset) => MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z);

    private static string Format(string format, params object[] args) =>
        ActivityRunner.LogPrefix + string.Format(CultureInfo.InvariantCulture, format, args);
}
