/*
 * Runs the tournament as a small state machine whose stage and clock live in the shared state, so
 * the published values are also the ones it works from. Start draws the bracket and NextMatch
 * stages its first pair; Tick then moves from intro to fight to pause and back to NextMatch, until
 * the bracket has no pair left and the round is finished. CheckFight and ParticipantLeft are the
 * two ways a match ends, and both lead into the pause. Configure must come before Start, and Stop
 * returns to idle.
 */
using System.Globalization;
using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Activities.Naadym;

/// <summary>The places a tournament stages its fights at: the ring's centre, the two start points and the benches.</summary>
public readonly record struct KhureshRing(Vector3 Centre, KhureshPlace StartA, KhureshPlace StartB, IReadOnlyList<KhureshPlace> Benches);

/// <summary>A place with a facing.</summary>
public readonly record struct KhureshPlace(Vector3 Position, Quaternion Rotation);

/// <summary>The server's wrestling tournament: it draws the bracket, calls each pair to the ring and the rest to the
/// benches, watches the fight for falls and ring exits until the time runs out, eliminates the loser and goes on
/// until a champion is left. The avatars' own shoves and blows do the fighting.</summary>
public sealed class KhureshTournament
{
    public const byte StageIdle = 0;
    public const byte StageIntro = 1;
    public const byte StageFight = 2;
    public const byte StagePause = 3;

    private readonly KhureshSharedState _state;
    private readonly Func<int> _seed;
    private NaadymConfig? _config;
    private KhureshRing? _ring;
    private ActivityContext? _context;
    private KhureshBracket? _bracket;
    /// <summary>
    /// Fall counts of the two wrestlers when the fight began. Only a rise above them loses: with 3
    /// here, a count of 3 goes on and 4 is a fall.
    /// </summary>
    private int _fallsA;
    private int _fallsB;

    public KhureshTournament(KhureshSharedState state, Func<int>? seed = null)
    {
        _state = state ?? throw new ArgumentNullException(nameof(state));
        // Any seed from 1 to int.MaxValue − 1; passing a function instead makes the draw
        // repeatable.
        _seed = seed ?? (() => Random.Shared.Next(1, int.MaxValue));
    }

    private static string Prefix => ActivityRunner.LogPrefix + KhureshActivity.ActivityId;

    public KhureshBracket? Bracket => _bracket;
    public NaadymConfig? Config => _config;
    public float RingRadius => _config?.RingRadius ?? NaadymConfig.DefaultRingRadius;

    /// <summary>The contest's timings and its places; a missing one leaves the tournament unable to start.</summary>
    public void Configure(NaadymConfig? config, KhureshRing? ring)
    {
        _config = config;
        _ring = ring;
    }

    /// <summary>
    /// Resets the match number and last winner before anything can fail, so a round that ends at
    /// once shows none of the previous one's results.
    /// </summary>
    public void Start(ActivityContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        _state.Match.Value = 0;
        _state.LastWinner.Value = -1;
        if (_config == null || _ring == null)
        {
            // Without its timings or places no fight could be staged; the round ends at once and says why.
            _context = null;
            _bracket = null;
            Log.Error(Prefix + ": турнир не может начаться — нет конфига, круга или стартовых точек, раунд завершён.");
            context.Finish(ActivityStopReason.Finished);
            return;
        }
        _context = context;
        _bracket = new KhureshBracket(context.Participants, _seed());
        // With fewer than two participants there is no pair to call, so the round finishes while
        // the stage is still idle.
        if (!NextMatch()) context.Finish(ActivityStopReason.Finished);
    }

    /// <summary>
    /// Stages the bracket's current pair and opens the intro; false when there is none. It does not
    /// advance the bracket: the pair stays current until a winner is reported or a wrestler leaves,
    /// so FighterA and FighterB match it through intro and fight.
    /// </summary>
    private bool NextMatch()
    {
        var context = _context;
        var ring = _ring;
        if (context == null || _bracket == null || ring == null || !_bracket.TryGetMatch(out int a, out int b)) return false;
        _state.FighterA.Value = a;
        _state.FighterB.Value = b;
        _state.Match.Value++;
        Place(context, a, ring.Value.StartA);
        Place(context, b, ring.Value.StartB);
        var benches = ring.Value.Benches;
        int k = 0;
        foreach (int p in context.Participants)
        {
            if (p == a || p == b) continue;
            // Waiting players share benches in turn: five players on three benches get 0, 1, 2, 0,
            // 1. With no benches they are not moved, and the check also avoids a division by zero.
            if (benches.Count > 0) Place(context, p, benches[k % benches.Count]);
            k++;
        }
        Enter(StageIntro, _config!.IntroSeconds);
        return true;
    }

    private static void Place(ActivityContext context, int clientId, KhureshPlace pose)
    {
        if (context.TryGetAvatar(clientId, out var avatar) && avatar != null) avatar.ServerTeleport(pose.Position, pose.Rotation);
    }

    private void Enter(byte stage, float seconds)
    {
        _state.Stage.Value = stage;
        _state.StageLeft.Value = seconds;
    }

    /// <summary>
    /// Counts the stage's clock down to zero and acts on the stage. Time beyond zero is not carried
    /// over: 0.01 s left and a step of 0.02 s gives 0, and the next stage starts with its full
    /// length.
    /// </summary>
    public void Tick(float deltaTime)
    {
        var context = _context;
        if (context == null || _bracket == null || _config == null) return;
        // A NaN step would otherwise stick in the clock, and a negative one would lengthen the
        // stage.
        if (!float.IsFinite(deltaTime) || deltaTime < 0f) deltaTime = 0f;
        float left = Math.Max(0f, _state.StageLeft.Value - deltaTime);
        _state.StageLeft.Value = left;
        switch (_state.Stage.Value)
        {
            case StageIntro when left <= 0f:
                // Counted at the end of the intro, so falls before the fight do not lose it.
                _fallsA = FallsOf(context, _state.FighterA.Value);
                _fallsB = FallsOf(context, _state.FighterB.Value);
                Enter(StageFight, _config.MatchSeconds);
                break;
            case StageFight:
                // Checked on each tick, not only at the end, since a fall or ring exit ends the
                // fight early; the tick that reaches zero also asks for a decision on time.
                CheckFight(context, left <= 0f);
                break;
            case StagePause when left <= 0f:
                if (!NextMatch()) FinishTournament(context);
                break;
        }
    }

    private static int FallsOf(ActivityContext context, int clientId) =>
        context.TryGetAvatar(clientId, out var avatar) && avatar != null ? avatar.Falls : 0;

    private void CheckFight(ActivityContext context, bool timeUp)
    {
        int a = _state.FighterA.Value, b = _state.FighterB.Value;
        // With either avatar missing there is nothing to compare, so this tick gives no verdict,
        // even when the time is up.
        if (!context.TryGetAvatar(a, out var avatarA) || avatarA == null || !context.TryGetAvatar(b, out var avatarB) || avatarB == null)
            return;
        var centre = _ring!.Value.Centre;
        float distanceA = Flat(avatarA.Position - centre), distanceB = Flat(avatarB.Position - centre);
        float radius = RingRadius;
        // Standing exactly on the radius is still inside. The negated comparison also puts a
        // wrestler outside when the distance cannot be compared.
        int result = KhureshRules.Decide(avatarA.Falls > _fallsA, !(distanceA <= radius), distanceA,
            avatarB.Falls > _fallsB, !(distanceB <= radius), distanceB, timeUp);
        if (result == KhureshRules.GoesOn) return;
        int winner = result == KhureshRules.AWins ? a : b;
        int loser = winner == a ? b : a;
        // Must come before the score is set, because it adds the win that WinsOf then returns: a
        // second victory scores 2.
        _bracket!.ReportWinner(winner);
        context.Eliminate(loser);
        context.Scores.Set(winner, _bracket.WinsOf(winner));
        _state.LastWinner.Value = winner;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: схватка {1} — победил #{2}.", Prefix, _state.Match.Value, winner));
        Enter(StagePause, _config!.PauseSeconds);
    }

    private void FinishTournament(ActivityContext context)
    {
        if (_bracket is { Champion: >= 0 } bracket)
        {
            // The champion gets one point above his wins. Of three players, one who had a bye and
            // won the final has 1 win and scores 2, ahead of the finalist's 1.
            context.Scores.Set(bracket.Champion, bracket.WinsOf(bracket.Champion) + 1);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: чемпион — #{1}.", Prefix, bracket.Champion));
        }
        context.Finish(ActivityStopReason.Finished);
    }

    /// <summary>
    /// The bracket is updated first, at any stage, and gives a running match to the opponent. Only
    /// a wrestler leaving during intro or fight also cuts the stage short.
    /// </summary>
    public void ParticipantLeft(int clientId)
    {
        if (_bracket == null) return;
        _bracket.Remove(clientId);
        bool fighter = clientId == _state.FighterA.Value || clientId == _state.FighterB.Value;
        // During the pause the fighter fields still name the finished pair; without this check,
        // the loser leaving would restart the pause and the winner leaving would hand LastWinner
        // to the loser.
        if (!fighter || _state.Stage.Value == StagePause || _config == null) return;
        _state.LastWinner.Value = clientId == _state.FighterA.Value ? _state.FighterB.Value : _state.FighterA.Value;
        Enter(StagePause, _config.PauseSeconds);
    }

    /// <summary>
    /// Dropping the context and bracket turns later ticks and departures into no-ops. The match
    /// number and last winner stay until the next Start.
    /// </summary>
    public void Stop()
    {
        _context = null;
        _bracket = null;
        Enter(StageIdle, 0f);
        _state.FighterA.Value = -1;
        _state.FighterB.Value = -1;
    }

    /// <summary>
    /// Distance over the ground, ignoring height, so a jump does not count as leaving the ring: an
    /// offset of (3, 5, 4) gives 5. A non-finite result becomes infinity, which is outside any
    /// finite radius.
    /// </summary>
    private static float Flat(Vector3 v)
    {
        float d = new Vector2(v.X, v.Z).Length();
        return float.IsFinite(d) ? d : float.PositiveInfinity;
    }
}
