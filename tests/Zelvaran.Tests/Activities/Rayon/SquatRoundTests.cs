/*
 * Drives the squat round, its rules, the yard of toughs and a single agent by calling their tick
 * and step methods directly, with the engine loop used only where a body has to get up. Round
 * starts a contest over fake avatars, Playing ticks it past the sit-down, and Sink records what
 * the round reports. A test then changes an avatar's state, ticks again and reads the sink, the
 * scores or _finished. The yard tests use real bodies from Toughs, and hit the NPC first before
 * passing the same hit to the yard through React.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Rayon;
using Zelvaran.Engine;
using Zelvaran.Interaction;
using Zelvaran.Networking;

namespace Zelvaran.Tests.Activities.Rayon;

/// <summary>The squat contest's server round and yard, with stand-in avatars and real NPC bodies.</summary>
public sealed class SquatRoundTests : GameTest
{
    /// <summary>
    /// Seconds per simulated tick; Run turns 4.1 s into 82 of them.
    /// </summary>
    private const float Tick = 0.05f;

    /// <summary>
    /// Crouches by default, so nobody goes out until a test changes something. Falls is a running
    /// count, not a flag: a fall shows as a rise in it.
    /// </summary>
    private sealed class Squatter : IPlayerAvatar
    {
        public int ClientId { get; init; }
        public Vector3 Position { get; set; }
        public int Falls { get; set; }
        public bool IsCrouching { get; set; } = true;
        public bool IsSpectating => false;
        public void ServerSetSpectating(bool spectating) { }
        public void ServerTeleport(Vector3 position, Quaternion rotation) => Position = position;
    }

    /// <summary>
    /// The interface methods are explicit because the list Judged could not share its name with a
    /// public method.
    /// </summary>
    private sealed class Sink : ISquatRoundSink
    {
        public readonly List<(int Id, SquatOut Reason)> Judged = new();
        public readonly List<int> Out = new();
        public int Sendings;
        void ISquatRoundSink.Judged(int clientId, SquatOut reason) => Judged.Add((clientId, reason));
        void ISquatRoundSink.WentOut(int clientId) => Out.Add(clientId);
        void ISquatRoundSink.SendTolob() => Sendings++;
    }

    private readonly Sink _sink = new();
    private readonly Dictionary<int, Squatter> _avatars = new();
    private readonly List<int> _participants = new();
    /// <summary>
    /// Set only by the context's stop callback, so null means the round is still running.
    /// </summary>
    private ActivityStopReason? _finished;
    private ActivityContext _context = null!;

    /// <summary>
    /// Puts the cardboards on a ring of 3 m radius around (165, 340), 45 degrees apart: number 0
    /// lies at z = 343 and number 2 at x = 168. A ninth would land on the first.
    /// </summary>
    private static List<Transform> Cardboards(int count)
    {
        var list = new List<Transform>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Cardboard" + i);
            go.Transform.Position = new Vector3(165f + 3f * MathF.Sin(i * MathF.PI / 4f), 1f, 340f + 3f * MathF.Cos(i * MathF.PI / 4f));
            list.Add(go.Transform);
        }
        return list;
    }

    /// <summary>
    /// Starts a round for ids 1 to players. Without avatars the context's lookup gives null for
    /// each id. Call it once per test, since the participant list is filled here and not cleared.
    /// </summary>
    private SquatRound Round(int players, int cardboards = 8, RayonConfig? config = null, bool withAvatars = true)
    {
        for (int i = 1; i <= players; i++)
        {
            _participants.Add(i);
            if (withAvatars) _avatars[i] = new Squatter { ClientId = i };
        }
        var scores = new ScoreBoard();
        scores.Reset(_participants);
        _context = new ActivityContext(_participants, default, r =>
        {
            _finished = r;
            return true;
        }, scores, id => _avatars.TryGetValue(id, out var a) ? a : null, null);
        var round = new SquatRound(config ?? new RayonConfig(), Cardboards(cardboards), _sink);
        round.Start(_context, "Activity_rayon.squat");
        return round;
    }

    /// <summary>
    /// The quotient is rounded because 0.05 has no exact binary form and truncating could lose a
    /// tick. By default the ticks are quiet, so no toughs are sent.
    /// </summary>
    private static void Run(SquatRound round, float seconds, bool quiet = true)
    {
        int ticks = (int)MathF.Round(seconds / Tick);
        for (int i = 0; i < ticks; i++) round.Tick(Tick, quiet);
    }

    /// <summary>
    /// Stops on the very tick that begins play, within a limit of 100 ticks or 5 s, so a test can
    /// count its times from an Elapsed of about zero.
    /// </summary>
    private SquatRound Playing(int players, int cardboards = 8)
    {
        var round = Round(players, cardboards);
        for (int i = 0; i < 100 && round.Phase != SquatRound.PhasePlaying; i++) round.Tick(Tick, true);
        Assert.Equal(SquatRound.PhasePlaying, round.Phase);
        Assert.InRange(round.Elapsed, 0f, 0.001f);
        return round;
    }

    /// <summary>
    /// The rim is 1.1 m and the allowed standing time 0.4 s, and a value equal to its limit still
    /// passes. The last row breaks both limits and shows that leaving the cardboard outranks
    /// standing.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0.4f, SquatOut.None)] // standing exactly 0.4 s is not yet out
    [InlineData(false, 0.5f, 0.41f, SquatOut.Stood)]
    [InlineData(false, 1.1f, 0f, SquatOut.None)] // exactly on the rim
    [InlineData(false, 1.11f, 0f, SquatOut.LeftCardboard)]
    [InlineData(true, 5f, 3f, SquatOut.Fell)] // fell and left in one tick: fell
    [InlineData(false, 5f, 3f, SquatOut.LeftCardboard)]
    public void Judging_order_and_edges(bool fell, float distance, float standing, SquatOut reason) =>
        Assert.Equal(reason, SquatRules.Judge(fell, distance, 1.1f, standing, 0.4f));

    /// <summary>
    /// 12.25 is 122.5 tenths and goes down to 122, while 12.35 is 123.5 tenths and goes up to 124.
    /// </summary>
    [Theory]
    [InlineData(12.25f, 12.2f)]
    [InlineData(12.35f, 12.4f)]
    [InlineData(0f, 0f)]
    public void Scores_are_tenths_halves_to_even(float held, float score) => Assert.Equal(score, SquatRules.Tenths(held));

    /// <summary>
    /// Both values run in a straight line for 60 s and then hold. At 30 s the interval is 6 - 3.5 /
    /// 2 = 4.25 and the chance 0.15 + 0.35 / 2 = 0.325.
    /// </summary>
    [Theory]
    [InlineData(0f, 6f, 0.15f)]
    [InlineData(30f, 4.25f, 0.325f)]
    [InlineData(60f, 2.5f, 0.5f)]
    [InlineData(600f, 2.5f, 0.5f)]
    public void Intervals_and_hard_chances_ramp_over_a_minute(float elapsed, float interval, float hard)
    {
        var c = new RayonConfig();
        Assert.Equal(interval, c.ShoveInterval(elapsed), 4);
        Assert.Equal(hard, c.HardChance(elapsed), 4);
    }

    /// <summary>
    /// A round begun by several ends when at most one still sits; a round begun by one ends only
    /// when nobody does.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(3, 1, true)]
    [InlineData(3, 2, false)]
    [InlineData(2, 0, true)]
    public void When_a_round_is_over(int participants, int sitting, bool over) => Assert.Equal(over, SquatRules.IsOver(participants, sitting));

    [Fact]
    public void Standing_a_moment_is_forgiven_and_crouching_again_resets_it()
    {
        var round = Playing(2);
        var a = _avatars[1];
        a.IsCrouching = false;
        round.Tick(0.2f, true);
        round.Tick(0.2f, true); // exactly 0.4 s standing: not yet
        Assert.Empty(_sink.Judged);
        // One crouched tick clears the 0.4 s gathered so far. Without that the next 0.2 s of
        // standing would make 0.6 s and put him out.
        a.IsCrouching = true;
        round.Tick(Tick, true);
        a.IsCrouching = false;
        round.Tick(0.2f, true);
        round.Tick(0.2f, true);
        Assert.Empty(_sink.Judged);
        round.Tick(0.01f, true);
        Assert.Equal((1, SquatOut.Stood), Assert.Single(_sink.Judged));
        Assert.True(WasLogged("[Activity] rayon.squat: #1 выбыл (Stood) на 4.9 с.", LogKind.Log) ||
                    Logged.Any(l => l.Text.StartsWith("[Activity] rayon.squat: #1 выбыл (Stood)", StringComparison.Ordinal)));
    }

    [Fact]
    public void Leaving_the_cardboard_counts_horizontally_only()
    {
        var round = Playing(2);
        var seat = round.SitterOf(1)!.Cardboard;
        // In a straight line this is about 5.1 m from the seat, but only the 1.09 m sideways
        // counts, which is still inside the rim.
        _avatars[1].Position = seat + new Vector3(1.09f, 5f, 0f);
        round.Tick(Tick, true);
        Assert.Empty(_sink.Judged);
        _avatars[1].Position = seat + new Vector3(1.2f, 0f, 0f);
        round.Tick(Tick, true);
        Assert.Equal((1, SquatOut.LeftCardboard), Assert.Single(_sink.Judged));
    }

    [Fact]
    public void A_fall_while_sitting_down_does_not_count()
    {
        var round = Round(2);
        _avatars[1].Falls = 3; // a rag-doll fall during the sit-down
        Run(round, 4.1f);
        Run(round, 1f);
        Assert.Equal(SquatRound.PhasePlaying, round.Phase);
        Assert.Empty(_sink.Judged);
        // The rise from 3 to 4 during play is what counts; the three falls from before play were
        // not held against him.
        _avatars[1].Falls = 4;
        round.Tick(Tick, true);
        Assert.Equal((1, SquatOut.Fell), Assert.Single(_sink.Judged));
    }

    [Fact]
    public void Two_out_in_one_tick_make_the_third_champion()
    {
        var round = Playing(3);
        Run(round, 2f);
        _avatars[2].IsCrouching = false;
        // Two ticks bring player 2 to exactly 0.4 s, which is still allowed. The next tick makes
        // it 0.45 s, the same tick in which player 1's fall is seen.
        round.Tick(0.2f, true);
        round.Tick(0.2f, true);
        Assert.Empty(_sink.Out);
        _avatars[1].Falls = 1;
        round.Tick(Tick, true); // both in this tick
        Assert.Equal(new[] { 1, 2 }, _sink.Out);
        Assert.Equal(ActivityStopReason.Finished, _finished);
        float held = _context.Scores.Get(1);
        Assert.Equal(held, _context.Scores.Get(2), 3);
        // The champion's score is the same held time plus a bonus of 10.
        Assert.Equal(held + 10f, _context.Scores.Get(3), 3);
        Assert.Contains(Logged, l => l.Text == "[Activity] rayon.squat: чемпион двора — #3.");
    }

    [Fact]
    public void When_the_last_go_out_together_nobody_is_champion()
    {
        var round = Playing(2);
        _avatars[1].Falls = 1;
        _avatars[2].Falls = 1;
        // The number sitting drops from two to zero in one tick, so there is no moment with a
        // single sitter left to crown.
        round.Tick(Tick, true);
        Assert.Equal(ActivityStopReason.Finished, _finished);
        Assert.Equal(_context.Scores.Get(1), _context.Scores.Get(2));
        Assert.DoesNotContain(Logged, l => l.Text.Contains("чемпион", StringComparison.Ordinal));
    }

    [Fact]
    public void A_lone_player_plays_until_he_is_out()
    {
        var round = Playing(1);
        Run(round, 10f);
        Assert.Null(_finished);
        // The score already follows the held time while he sits, before the round has finished.
        Assert.Equal(10f, _context.Scores.Get(1), 1);
        _avatars[1].Falls = 1;
        round.Tick(Tick, true);
        Assert.Equal(ActivityStopReason.Finished, _finished);
    }

    [Fact]
    public void More_players_than_cardboards_share_them_by_index()
    {
        Round(5, cardboards: 2);
        // Starting the round teleports each avatar to its cardboard. With two of them, players 1,
        // 3 and 5 have indices 0, 2 and 4 and share the first, while player 2 gets the other.
        Assert.Equal(_avatars[1].Position, _avatars[3].Position);
        Assert.Equal(_avatars[1].Position, _avatars[5].Position);
        Assert.NotEqual(_avatars[1].Position, _avatars[2].Position);
    }

    [Fact]
    public void A_participant_without_an_avatar_is_never_judged_and_can_only_leave()
    {
        var round = Round(2, withAvatars: false);
        Run(round, 10f);
        Assert.Equal(2, round.StillSitting);
        Assert.Empty(_sink.Judged);
        Assert.Null(_finished);
        round.ParticipantLeft(1); // one left of two: he is the champion
        Assert.Equal(ActivityStopReason.Finished, _finished);
        Assert.Equal(SquatRules.Tenths(round.Elapsed) + 10f, _context.Scores.Get(2), 3);
    }

    [Fact]
    public void A_round_without_config_or_cardboards_finishes_at_once_with_one_error()
    {
        var round = Round(2, cardboards: 0);
        Assert.Equal(ActivityStopReason.Finished, _finished);
        Assert.Single(Logged, l => l.Kind == LogKind.Error);
        Assert.Equal(SquatRound.PhaseIdle, round.Phase);
        round.Tick(Tick, false); // nothing to divide by
        Assert.Equal(0, _sink.Sendings);
        // A missing config is refused at Start like missing cardboards and logs its own error,
        // which makes two in all.
        var none = new SquatRound(null, Cardboards(2), _sink);
        none.Start(_context, "x");
        Assert.Equal(2, Logged.Count(l => l.Kind == LogKind.Error));
    }

    [Fact]
    public void Toughs_come_after_six_seconds_then_more_often_and_never_while_quiet()
    {
        var round = Playing(4);
        Run(round, 5.95f, quiet: false);
        Assert.Equal(0, _sink.Sendings);
        // Two more ticks carry the play time from 5.95 to 6.05 s, across the first interval of 6
        // s.
        Run(round, 0.1f, quiet: false);
        Assert.Equal(1, _sink.Sendings);
        // No interval is longer than 6 s, so an unquiet minute would have brought about ten
        // sendings or more.
        Run(round, 60f, quiet: true);
        Assert.Equal(1, _sink.Sendings);
    }

    // ------------------------------------------------------------------------------------- the yard

    private static List<GameObject?> Toughs(int count, bool npc = true)
    {
        var config = new TolobCombatConfig();
        var list = new List<GameObject?>();
        for (int i = 0; i < count; i++)
        {
            // The bodies stand 3 m apart along the x axis, and each index also serves as the seed
            // of that NPC's rolls. A test that needs another seed calls Configure again.
            var body = TolobBody.Build("Tolob_" + i, new Vector3(160.5f + 3f * i, 0f, 347.4f), 180f, TolobRole.Classic, i, npc);
            body.GetComponent<TolobNpc>()?.Configure(config, i);
            list.Add(body);
        }
        return list;
    }

    [Fact]
    public void A_sitter_with_a_tough_at_him_is_not_chosen_again_and_busy_toughs_skip_the_sending()
    {
        var yard = new SquatYard(Toughs(2), new RayonConfig());
        var random = new Random(1);
        Assert.True(yard.Send(new[] { 7 }, random, 0f) >= 0);
        Assert.Equal(-1, yard.Send(new[] { 7 }, random, 0f)); // nobody open
        // Sitter 7 is already a target, so only 8 can be drawn, whatever the random numbers. After
        // that both toughs are under way, and the open sitter 9 gets none.
        int second = yard.Send(new[] { 7, 8 }, random, 0f);
        Assert.True(second >= 0);
        Assert.Equal(8, yard.Agents[second].Target);
        Assert.Equal(-1, yard.Send(new[] { 7, 8, 9 }, random, 0f)); // nobody free
    }

    [Fact]
    public void A_sent_tough_walks_up_shoves_and_walks_home()
    {
        var yard = new SquatYard(Toughs(1), new RayonConfig());
        var player = new Vector3(165f, 0f, 340f);
        var shoves = new List<(int, int)>();
        yard.Send(new[] { 5 }, new Random(1), 0f);
        float now = 0f;
        // The clock advances inside the call, once per step, and 400 steps allow 20 s. The first
        // callback gives a target's position, or null for none; the second receives the agent's
        // index and its target.
        for (int i = 0; i < 400 && shoves.Count == 0; i++) yard.Step(Tick, now += Tick, id => id == 5 ? player : null, (a, t) => shoves.Add((a, t)));
        Assert.Equal((0, 5), Assert.Single(shoves));
        Assert.InRange(CrowdWalker.Flat(yard.Agents[0].Position - player), 0.5f, 1.11f);
        for (int i = 0; i < 400 && !yard.Agents[0].IsFree; i++) yard.Step(Tick, now += Tick, _ => player, (_, _) => { });
        Assert.Equal(yard.Agents[0].Home, yard.Agents[0].Position);
        Assert.False(yard.AgentsMoving);
        Assert.False(yard.Step(Tick, now += Tick, _ => player, (_, _) => { })); // at rest: no message
    }

    [Fact]
    public void A_knocked_down_tough_that_was_the_only_one_moving_gets_up_and_walks_home()
    {
        var toughs = Toughs(1);
        var yard = new SquatYard(toughs, new RayonConfig());
        var npc = toughs[0]!.GetComponent<TolobNpc>()!;
        yard.Send(new[] { 5 }, new Random(1), Time.TimeSeconds);
        var player = new Vector3(165f, 0f, 340f);
        // The engine and the yard are stepped in turn on the same clock. One second is enough for
        // the tough to be on his way without having arrived.
        for (int i = 0; i < 20; i++)
        {
            EngineLoop.Step(Tick);
            yard.Step(Tick, Time.TimeSeconds, _ => player, (_, _) => { });
        }
        Assert.Equal(TolobAgent.Mode.Walking, yard.Agents[0].State);
        // Five punches knock him down, and React then tells the yard. The yard steps after this
        // get null as the target's position, so all he can do is go home.
        for (int i = 0; i < 5; i++) npc.ServerTakeHit(new NpcHit(3, player, false, false, "Petya"));
        yard.React(npc, new NpcHit(3, player, false, false, "Petya"), Time.TimeSeconds);
        yard.Step(Tick, Time.TimeSeconds, _ => player, (_, _) => { });
        Assert.False(yard.AgentsMoving); // its agent is skipped while it lies
        var midYard = yard.Agents[0].Position;
        for (int i = 0; i < 2000 && !yard.Agents[0].IsFree; i++)
        {
            EngineLoop.Step(0.05f);
            yard.Step(0.05f, Time.TimeSeconds, _ => null, (_, _) => { });
        }
        Assert.False(npc.IsDown);
        Assert.NotEqual(midYard, yard.Agents[0].Position);
        Assert.True(yard.Agents[0].IsFree, yard.Agents[0].State.ToString());
        Assert.True(yard.IsReacting(0, Time.TimeSeconds)); // still sore: not sent yet
        // Sitting at home is not enough to be sent again: the reaction has its own end time, and
        // the yard must be stepped past it before ReactUntil returns to zero.
        for (int i = 0; i < 2000 && yard.ReactUntil(0) > 0f; i++)
        {
            EngineLoop.Step(0.05f);
            yard.Step(0.05f, Time.TimeSeconds, _ => null, (_, _) => { });
        }
        Assert.Equal(0f, yard.ReactUntil(0)); // the reaction ends and the tough is free again
        Assert.False(yard.IsReacting(0, Time.TimeSeconds));
        Assert.True(yard.Send(new[] { 5 }, new Random(1), Time.TimeSeconds) >= 0);
    }

    [Fact]
    public void A_knife_on_one_tough_sends_the_standing_sitters_at_the_attacker()
    {
        var toughs = Toughs(3);
        var yard = new SquatYard(toughs, new RayonConfig());
        var npc = toughs[1]!.GetComponent<TolobNpc>()!;
        var stab = new NpcHit(4, new Vector3(165f, 0f, 345f), true, false, "Kolya");
        npc.ServerTakeHit(stab);
        yard.React(npc, stab, 10f);
        // Only the middle tough was stabbed, yet all three walk at client 4. The reaction lasts 25
        // s, counted from the hit at 10 s.
        Assert.All(yard.Agents, a => Assert.Equal((TolobAgent.Mode.Walking, 4), (a.State, a.Target)));
        Assert.Equal(10f + 25f, yard.ReactUntil(0));
        var positions = new Vector3[3];
        var sitting = new bool[3];
        var states = new byte[3];
        yard.Fill(positions, new float[3], sitting, states, 10f);
        Assert.All(sitting, Assert.False);
    }

    [Theory]
    [InlineData(1, false)] // seed 1 rolls 0.761: flees at the default chance
    [InlineData(0, true)] // seed 0 always fights
    public void A_punched_tough_fights_back_or_flees_by_its_seed(int seed, bool fights)
    {
        var toughs = Toughs(1);
        var npc = toughs[0]!.GetComponent<TolobNpc>()!;
        npc.Configure(new TolobCombatConfig(), seed);
        var yard = new SquatYard(toughs, new RayonConfig());
        var punch = new NpcHit(2, new Vector3(160.5f, 0f, 344f), false, false, "Misha");
        npc.ServerTakeHit(punch);
        yard.React(npc, punch, 1f);
        Assert.Equal(fights ? TolobAgent.Mode.Walking : TolobAgent.Mode.Fleeing, yard.Agents[0].State);
        // The hit came at 1 s and the reaction lasts 6 s, whether he fights or flees.
        Assert.Equal(7f, yard.ReactUntil(0));
    }

    [Fact]
    public void The_agents_message_carries_down_states()
    {
        var toughs = Toughs(2);
        // A missing body keeps its place in the arrays and is reported as sitting with state 0, so
        // the indices of the others do not shift.
        toughs.Add(null);
        var yard = new SquatYard(toughs, new RayonConfig());
        toughs[0]!.GetComponent<TolobNpc>()!.ServerKnockDown(5f);
        var states = new byte[3];
        var sitting = new bool[3];
        yard.Fill(new Vector3[3], new float[3], sitting, states, 0f);
        Assert.Equal(new byte[] { 1, 0, 0 }, states);
        Assert.Equal(new[] { false, true, true }, sitting);
    }

    [Fact]
    public void An_agent_moves_half_its_reach_short_and_heads_its_way()
    {
        var agent = new TolobAgent(Vector3.Zero);
        // A target 1 m away is already within the reach of 1.1 m. The next one is not, so the
        // agent walks to half its reach of 1 m before x = 3, which is 2.5, and ignores the height
        // of 9.
        Assert.True(agent.MoveTowards(new Vector3(1f, 0f, 0f), 5f, 1.1f));
        Assert.False(agent.MoveTowards(new Vector3(3f, 9f, 0f), 5f, 1f));
        Assert.Equal(new Vector3(2.5f, 0f, 0f), agent.Position);
        Assert.Equal(90f, agent.Yaw, 3);
        agent.Flee(new Vector3(2.5f, 0f, 5f));
        // The flight outlasts the first step, and only the following one turns it into a return.
        // The walk back then ends exactly on the home position.
        Assert.False(agent.Step(10f, null, 1f, 1f));
        Assert.Equal(TolobAgent.Mode.Fleeing, agent.State);
        agent.Step(1f, null, 1f, 1f);
        Assert.Equal(TolobAgent.Mode.Returning, agent.State);
        for (int i = 0; i < 20; i++) agent.Step(1f, null, 1f, 1f);
        Assert.Equal((TolobAgent.Mode.Sitting, Vector3.Zero), (agent.State, agent.Position));
        // Recalling an agent that already sits at home must not set it walking.
        agent.Recall();
        Assert.Equal(TolobAgent.Mode.Sitting, agent.State);
    }
}
