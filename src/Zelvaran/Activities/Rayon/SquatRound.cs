/*
 * Runs the contest's rules without touching the network. Start seats the participants, Tick counts
 * down the sit-down and then judges, scores and times the toughs, and ParticipantLeft and Stop
 * remove sitters from outside. Results go out through the sink and the context's scores, and
 * CheckEnd finishes the context when the rules call the round over. A set _context marks a live
 * round: calls into the context or the sink may lead back to Stop, so it is tested again after
 * judging.
 */
using System.Globalization;
using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Activities.Rayon;

/// <summary>What the server's round of the squat contest tells its activity: who was judged out and why (as it
/// happens), who left the yard's list (after the pass), and when a tough is due.</summary>
public interface ISquatRoundSink
{
    /// <summary>
    /// Called in the middle of the judging pass, while the player still counts as a sitter.
    /// </summary>
    void Judged(int clientId, SquatOut reason);
    void WentOut(int clientId);
    void SendTolob();
}

/// <summary>One round of the squat contest on the server: seats the participants on their cardboards, waits out
/// the sit-down, judges every squatter each tick, scores the time held in tenths, crowns the last one and times the
/// toughs' sendings.</summary>
public sealed class SquatRound
{
    public const byte PhaseIdle = 0, PhaseSitDown = 1, PhasePlaying = 2;
    public const float SeatLift = 0.1f;
    public const string OutLog = "{0}: #{1} выбыл ({2}) на {3:0.0} с.";
    public const string ChampionLog = "{0}: чемпион двора — #{1}.";

    public sealed class Sitter
    {
        public Vector3 Cardboard;
        /// <summary>
        /// Fall count to compare against; only a higher count during play puts the sitter out.
        /// </summary>
        public int FallsAtStart;
        /// <summary>
        /// Seconds spent standing without a break; a single tick of crouching resets it to 0.
        /// </summary>
        public float StandingFor;
    }

    private readonly RayonConfig? _config;
    private readonly IReadOnlyList<Transform> _cardboards;
    private readonly ISquatRoundSink _sink;
    private readonly Dictionary<int, Sitter> _sitters = new();
    private readonly List<int> _scratch = new();
    /// <summary>
    /// Holds the same ids as _sitters, in seating order. Both must change together, because Judge
    /// looks up _sitters for each id in this list and would throw on a missing one.
    /// </summary>
    private readonly List<int> _order = new();
    private ActivityContext? _context;

    public SquatRound(RayonConfig? config, IReadOnlyList<Transform> cardboards, ISquatRoundSink sink)
    {
        _config = config;
        _cardboards = cardboards;
        _sink = sink;
    }

    public byte Phase { get; private set; }
    public float PhaseLeft { get; private set; }
    public float Elapsed { get; private set; }
    public float NextShove { get; private set; }
    public bool HasContext => _context != null;
    public int StillSitting => _sitters.Count;
    public bool IsSitter(int clientId) => _sitters.ContainsKey(clientId);
    public IEnumerable<int> SitterIds => _order;
    public Sitter? SitterOf(int clientId) => _sitters.TryGetValue(clientId, out var s) ? s : null;

    /// <summary>Seats the participants; a round without config or cardboards cannot be run and ends at once.</summary>
    public void Start(ActivityContext context, string name)
    {
        _context = context;
        _sitters.Clear();
        _order.Clear();
        Elapsed = 0f;
        if (_config == null || _cardboards.Count == 0)
        {
            Log.Error(ActivityRunner.LogPrefix + name + ": у «Района» не заданы конфиг или картонки — раунд закончен сразу.");
            // Cleared before Finish, so that anything Finish calls back into finds no live round.
            _context = null;
            Phase = PhaseIdle;
            context.Finish(ActivityStopReason.Finished);
            return;
        }
        var participants = context.Participants;
        for (int i = 0; i < participants.Count; i++)
        {
            int id = participants[i];
            // Wraps around when there are more participants than cardboards: with 4 cardboards the
            // fifth participant, i = 4, shares the first one.
            var cardboard = _cardboards[i % _cardboards.Count];
            int falls = 0;
            if (context.TryGetAvatar(id, out var avatar) && avatar != null)
            {
                avatar.ServerTeleport(cardboard.Position + new Vector3(0f, SeatLift, 0f), cardboard.Rotation);
                falls = avatar.Falls;
            }
            // A participant without an avatar is still seated, with a baseline of 0 falls, and
            // counts as a sitter.
            _sitters[id] = new Sitter { Cardboard = cardboard.Position, FallsAtStart = falls };
            _order.Add(id);
        }
        Phase = PhaseSitDown;
        PhaseLeft = _config.SitDownSeconds;
    }

    public void Tick(float deltaTime, bool quiet)
    {
        var context = _context;
        if (context == null || _config == null) return;
        if (!float.IsFinite(deltaTime) || deltaTime < 0f) deltaTime = 0f;
        PhaseLeft = MathF.Max(0f, PhaseLeft - deltaTime);
        if (Phase == PhaseSitDown)
        {
            if (PhaseLeft > 0f) return;
            // The baseline is taken again when play begins, so falls during the sit-down are
            // forgiven. Someone seated at 2 falls who falls once before the start gets a baseline
            // of 3, and only a fourth fall puts him out.
            foreach (var (id, sitter) in _sitters)
                sitter.FallsAtStart = context.TryGetAvatar(id, out var a) && a != null ? a.Falls : 0;
            Phase = PhasePlaying;
            NextShove = _config.ShoveInterval(0f);
            return;
        }
        Elapsed += deltaTime;
        Judge(context, deltaTime);
        // Judging may have finished the round and led to Stop, and no tough should be sent then.
        // Quiet also freezes the countdown, which resumes where it stood.
        if (_context == null || quiet) return;
        NextShove -= deltaTime;
        if (NextShove > 0f) return;
        // The interval is set afresh from the elapsed time and not added to the remainder, so one
        // long tick sends at most one tough.
        NextShove = _config.ShoveInterval(Elapsed);
        _sink.SendTolob();
    }

    public void ParticipantLeft(int clientId)
    {
        _sitters.Remove(clientId);
        _order.Remove(clientId);
        // A departure can decide the round too, though CheckEnd ignores it during the sit-down.
        CheckEnd();
    }

    public void Stop()
    {
        _context = null;
        _sitters.Clear();
        _order.Clear();
        Phase = PhaseIdle;
    }

    private void Judge(ActivityContext context, float deltaTime)
    {
        _scratch.Clear();
        float score = SquatRules.Tenths(Elapsed);
        foreach (int id in _order)
        {
            // Without an avatar there is nothing to judge, so the sitter stays in with his last
            // score.
            if (!context.TryGetAvatar(id, out var avatar) || avatar == null) continue;
            var s = _sitters[id];
            s.StandingFor = avatar.IsCrouching ? 0f : s.StandingFor + deltaTime;
            var p = avatar.Position;
            // Only the horizontal distance counts; height above the cardboard is ignored.
            float distance = MathF.Sqrt((p.X - s.Cardboard.X) * (p.X - s.Cardboard.X) + (p.Z - s.Cardboard.Z) * (p.Z - s.Cardboard.Z));
            // NaN fails every comparison, so a broken position is turned into the largest distance
            // instead.
            if (!float.IsFinite(distance)) distance = float.MaxValue;
            var reason = SquatRules.Judge(avatar.Falls > s.FallsAtStart, distance, _config!.CardboardRadius, s.StandingFor,
                _config.StandTolerance);
            // Set before the verdict is looked at, so a player who goes out in this tick still
            // keeps the time held up to now.
            context.Scores.Set(id, score);
            if (reason == SquatOut.None) continue;
            _scratch.Add(id);
            _sink.Judged(id, reason);
            Log.Info(ActivityRunner.LogPrefix + string.Format(CultureInfo.InvariantCulture, OutLog, SquatActivity.ActivityId, id,
                reason, Elapsed));
        }
        // Removal waits until the pass is over, because changing _order inside its own foreach
        // would throw. Everyone who failed in this tick is gone before the end is checked.
        foreach (int id in _scratch)
        {
            _sitters.Remove(id);
            _order.Remove(id);
            _sink.WentOut(id);
        }
        CheckEnd();
    }

    private void CheckEnd()
    {
        var context = _context;
        if (context == null || Phase != PhasePlaying) return;
        if (!SquatRules.IsOver(context.Participants.Count, _sitters.Count)) return;
        // Whoever still squats gets the bonus on top of the time held. If the last sitters went
        // out in the same tick, the list is empty and nobody is champion.
        foreach (int id in _order)
        {
            context.Scores.Set(id, SquatRules.Tenths(Elapsed) + _config!.ChampionBonus);
            Log.Info(ActivityRunner.LogPrefix + string.Format(CultureInfo.InvariantCulture, ChampionLog, SquatActivity.ActivityId, id));
        }
        context.Finish(ActivityStopReason.Finished);
    }
}
