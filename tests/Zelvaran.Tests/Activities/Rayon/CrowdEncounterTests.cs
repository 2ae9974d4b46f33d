/*
 * Drives the crowd's encounter state machine through a real CrowdServer and checks what it sends
 * to a recording link. A test builds a CrowdFixture, adds players, usually calls AskNow to walk
 * the crowd up to the question, then answers or stays silent and steps simulated time. Results are
 * read from the link's recorded Intents, Asks and Outcomes, from the reputation store and from the
 * impulses kept by the test avatars. Chance is pinned through ForcedRoll and ForcedEncounter,
 * which have to be set before the tick that settles the answer. Stab and punch tests skip the
 * question and hit an NPC directly.
 */
using System.Numerics;
using Zelvaran.Activities.Rayon;
using Zelvaran.Engine;
using Zelvaran.Interaction;

namespace Zelvaran.Tests.Activities.Rayon;

/// <summary>The crowd's encounter machine with test players on flat ground: whom it picks, how an answer is
/// settled, warnings, shoves, escorts, the chase and the pause before the next meeting.</summary>
public sealed class CrowdEncounterTests : GameTest
{
    /// <summary>
    /// Ten metres from the crowd's centre, so 4 m in front of NPC 0, which stands at z = 6 on the
    /// default ring.
    /// </summary>
    private static readonly Vector3 Near = new(0f, 0f, 10f);

    [Fact]
    public void Nobody_near_waits_half_an_interval_and_a_player_in_an_activity_is_passed_over()
    {
        // Setting Timer to 0 makes the next tick look for a target. Client 1 is too far away and
        // client 2 is hidden by InActivity, so the search fails and the timer restarts at 45 × 0.5
        // = 22.5 s.
        var f = new CrowdFixture();
        f.AddPlayer(1, new Vector3(0f, 0f, 40f)); // 34 m from the nearest NPC
        var lobby = f.AddPlayer(2, Near);
        f.Link.InActivity.Add(2);
        f.Enc.Timer = 0f;
        f.Tick();
        Assert.Equal(CrowdEncounters.StateIdle, f.Enc.State);
        Assert.Equal(45f * 0.5f, f.Enc.Timer, 2);

        lobby.IsSpectating = false;
        // Out of the activity, client 2 resolves to an avatar again, and the same search now picks
        // him.
        f.Link.InActivity.Remove(2);
        f.Enc.Timer = 0f;
        f.Tick();
        Assert.Equal((CrowdEncounters.StateApproach, 2), (f.Enc.State, f.Enc.Target));
        // He joins a lobby on the way: the crowd leaves without an outcome.
        f.Link.InActivity.Add(2);
        // The target's avatar can no longer be resolved although he is still connected. One tick
        // must notice that, send him the leaving line and record no outcome.
        f.Tick();
        Assert.Contains(f.Enc.State, new[] { CrowdEncounters.StateLeave, CrowdEncounters.StateIdle });
        Assert.Equal((2, CrowdEncounters.LeavingKey), (f.Link.Intents.Last().Client, f.Link.Intents.Last().Key));
        Assert.Empty(f.Link.Outcomes);
        Assert.True(f.RunUntil(() => f.Enc.State == CrowdEncounters.StateIdle, 30f));
    }

    [Fact]
    public void The_nearest_player_is_asked_and_silence_brings_a_warning_and_then_a_shove()
    {
        // Both players are close enough to be asked, at 13.5 m and 10 m from the centre. The
        // farther one is added first, so picking by join order would fail here.
        var f = new CrowdFixture();
        var far = f.AddPlayer(1, new Vector3(0f, 0f, 13.5f));
        var near = f.AddPlayer(2, Near);
        f.AskNow();
        Assert.Equal(2, f.Enc.Target);
        Assert.Equal((2, 8f, f.Enc.Encounter), f.Link.Asks.Single());
        Assert.Equal((f.Enc.Asker, f.Enc.Encounter), f.Link.Talks.Single());

        // The ask lasts 8 s; the extra 0.2 s leaves four ticks of slack. Silence leads to the
        // warning first, and no outcome is sent until the shove itself.
        Assert.True(f.RunUntil(() => f.Enc.State == CrowdEncounters.StateWarning, 8.2f));
        Assert.Equal((2, CrowdEncounters.WarningKey, 1.3f), f.Link.Intents.Last());
        Assert.Empty(f.Link.Outcomes);
        int reliable = f.Link.Reliable;
        Assert.True(reliable > 0);
        // 24 ticks bring the warning to about 1.2 s of its 1.3 s, so no impulse may have landed
        // yet.
        f.Run(1.2f);
        Assert.Empty(near.Impulses); // the warning lasts 1.3 s
        Assert.True(f.RunUntil(() => f.Link.Outcomes.Count == 1, 0.3f));
        Assert.Equal((2, SmokeOutcome.Shoved, f.Enc.Encounter, (sbyte)0), f.Link.Outcomes[0]);
        var impulse = Assert.Single(near.Impulses);
        // The push is a flat unit direction plus 0.15 upwards, times 75, which gives a length of
        // about 75.8.
        Assert.Equal(75f * MathF.Sqrt(1f + 0.15f * 0.15f), impulse.Length(), 1);
        Assert.Empty(far.Impulses);
        Assert.Equal(CrowdEncounters.StateLeave, f.Enc.State);
        // Being shoved for silence leaves the reputation untouched.
        Assert.Equal(0f, f.Server.Reputation.Get(2));
    }

    /// <summary>
    /// At reputation zero a refusal is punished by a roll below 0.5 and let go from 0.5 upwards, so
    /// 0.49 and 0.5 sit on both sides of the limit. The last column is the reputation expected
    /// afterwards.
    /// </summary>
    [Theory]
    [InlineData(SmokeChoice.NoSmoke, 0.49f, SmokeOutcome.Shoved, 0f)]
    [InlineData(SmokeChoice.NoSmoke, 0.5f, SmokeOutcome.LostInterest, 0.25f)]
    [InlineData(SmokeChoice.Talk, 0f, SmokeOutcome.Escort, 2f)]
    [InlineData(SmokeChoice.Talk, 0.99f, SmokeOutcome.Shoved, 0f)]
    public void An_answer_at_reputation_zero_is_settled_by_the_smoke_chances(SmokeChoice choice, float roll, SmokeOutcome expected,
        float reputation)
    {
        var f = new CrowdFixture();
        f.Enc.ForcedEncounter = TolobEncounter.Smoke;
        f.Enc.ForcedRoll = roll;
        f.AddPlayer(2, Near);
        f.AskNow();
        // Answer just stores the choice; the following tick settles it and changes the reputation.
        Assert.True(f.Enc.Answer(2, choice));
        f.Tick();
        Assert.Equal(reputation, f.Server.Reputation.Get(2), 4);
        if (expected == SmokeOutcome.Shoved)
        {
            // A shove passes through the 1.3 s warning before its outcome is sent, while the other
            // results are reported in the settling tick. Hence the wait in this branch alone.
            Assert.Equal(CrowdEncounters.StateWarning, f.Enc.State);
            Assert.True(f.RunUntil(() => f.Link.Outcomes.Count == 1, 1.5f));
        }
        Assert.Equal(expected, f.Link.Outcomes.Single().Outcome);
        // An outcome is not followed by a "leaving" line, which would take its place in the prompt.
        Assert.DoesNotContain(f.Link.Intents, i => i.Key == CrowdEncounters.LeavingKey);
        // The log line carries the reputation from before the answer took effect: it reads 0.0
        // even in the Escort case, which ends at 2.
        Assert.Contains(Logged, l => l.Text.StartsWith("[Tolobs] #2: Smoke (спросил №", StringComparison.Ordinal) &&
                                     l.Text.Contains("ответ " + choice + ", убежал False, друг False, репутация 0.0 → " + expected + "."));
    }

    [Fact]
    public void An_escort_shows_plus_two_and_ends_beyond_three_trigger_radii()
    {
        var f = new CrowdFixture();
        // The lowest roll makes Talk succeed, as in the Escort case of the smoke chances.
        f.Enc.ForcedRoll = 0f;
        var p = f.AddPlayer(2, Near);
        f.AskNow();
        f.Enc.Answer(2, SmokeChoice.Talk);
        f.Tick();
        Assert.Equal((SmokeOutcome.Escort, (sbyte)2), (f.Link.Outcomes[0].Outcome, f.Link.Outcomes[0].Reputation));
        Assert.Equal(CrowdEncounters.StateEscort, f.Enc.State);
        // The escort is limited to 60 s, so the two seconds run below stay well inside it and the
        // end that follows comes from distance.
        Assert.Equal(60f, f.Enc.Timer, 1);
        f.Run(2f);
        Assert.Equal(CrowdEncounters.StateEscort, f.Enc.State);
        // Three trigger radii of 14 m make the 42 m limit. The avatar is moved in one jump, and
        // the next tick has to end the escort.
        p.Transform.Position = new Vector3(0f, 0f, 60f); // > 42 m from the crowd's centre
        f.Tick();
        Assert.Equal(CrowdEncounters.StateLeave, f.Enc.State);
        Assert.Equal((2, CrowdEncounters.LeavingKey, 4f), f.Link.Intents.Last());
    }

    /// <summary>
    /// The base pause of 45 s is scaled by standing: 27 s at 0.6, 72 s at 1.6 and 45 s for a
    /// neutral player.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0.6f)]
    [InlineData(3f, 1.6f)]
    [InlineData(0f, 1f)]
    public void The_next_meeting_comes_sooner_for_a_disliked_player_and_later_for_a_liked_one(float start, float scale)
    {
        var f = new CrowdFixture();
        f.Enc.ForcedRoll = 0.999f; // a refusal that goes unpunished: +0.25 keeps each side of its line
        // The starting reputation has to be in place before the meeting ends, because the pause is
        // scaled by it.
        f.Server.Reputation.Add(2, start);
        f.AddPlayer(2, Near);
        f.AskNow();
        f.Enc.Answer(2, SmokeChoice.NoSmoke);
        f.Tick();
        Assert.Equal(SmokeOutcome.LostInterest, f.Link.Outcomes.Single().Outcome);
        Assert.True(f.RunUntil(() => f.Enc.State == CrowdEncounters.StateIdle, 30f));
        // RunUntil tests its condition before ticking again, so Timer is read on the tick that
        // entered idle, before it counts down.
        Assert.Equal(45f * scale, f.Enc.Timer, 1);
    }

    [Fact]
    public void Only_the_targets_first_answer_during_the_ask_counts()
    {
        // No tick runs between the answers below, so the state stays at the ask and a refused
        // answer is refused because of who gives it or because a choice is already stored.
        var f = new CrowdFixture();
        f.AddPlayer(2, Near);
        f.AddPlayer(3, new Vector3(0f, 0f, 30f));
        Assert.False(f.Enc.Answer(2, SmokeChoice.Talk)); // nothing asked yet
        f.AskNow();
        Assert.False(f.Enc.Answer(3, SmokeChoice.Talk));
        Assert.Equal(SmokeChoice.None, f.Enc.Choice);
        Assert.True(f.Enc.Answer(2, SmokeChoice.NoSmoke));
        Assert.False(f.Enc.Answer(2, SmokeChoice.Talk));
        Assert.Equal(SmokeChoice.NoSmoke, f.Enc.Choice);
    }

    [Fact]
    public void A_friend_or_an_escape_ends_the_ask_calmly()
    {
        var f = new CrowdFixture();
        f.AddPlayer(2, Near);
        // The friend starts 40 m out, so the ask begins with the target alone; moving him within
        // 2.5 m of the target is what ends it.
        var friend = f.AddPlayer(3, new Vector3(0f, 0f, 40f));
        f.AskNow();
        friend.Transform.Position = Near + new Vector3(2.5f, 0f, 0f);
        f.Tick();
        // One tick settles it without any answer, warning or shove, and the target gains the same
        // 0.25 as for an unpunished refusal.
        Assert.Equal(SmokeOutcome.LostInterest, f.Link.Outcomes.Single().Outcome);
        Assert.Contains(Logged, l => l.Text.Contains("убежал False, друг True"));
        Assert.Equal(0.25f, f.Server.Reputation.Get(2), 4);
    }

    [Fact]
    public void A_knife_starts_a_chase_that_a_second_stab_renews_without_a_new_warning()
    {
        var f = new CrowdFixture();
        var p = f.AddPlayer(2, new Vector3(0f, 0f, 8f));
        var npc = f.Npcs.Npcs[0]!;
        // The hit reaches the server through the ServerHit event wired up in the fixture, so the
        // chase and the loss of 3 points are there before any tick.
        npc.ServerTakeHit(new NpcHit(2, p.Position, knife: true, drunk: false, "Вася"));
        Assert.Equal(CrowdEncounters.StateChase, f.Enc.State);
        Assert.Equal(-3f, f.Server.Reputation.Get(2));
        Assert.Single(f.Link.Intents, i => i.Key == CrowdEncounters.ChaseKey);
        // Both deadlines are kept from before the second stab: the warning's must stay as it was,
        // while the chase's must move later.
        float warnUntil = f.Enc.ChaseWarningUntil;
        float until = f.Enc.ChaseUntil;
        Assert.Equal(Time.TimeSeconds + 1.3f, warnUntil, 3);
        f.Run(1f);
        Assert.Empty(p.Impulses); // only threatens for 1.3 s
        f.Npcs.Npcs[1]!.ServerTakeHit(new NpcHit(2, p.Position, knife: true, drunk: false, "Вася"));
        Assert.Single(f.Link.Intents, i => i.Key == CrowdEncounters.ChaseKey);
        Assert.Equal(warnUntil, f.Enc.ChaseWarningUntil);
        Assert.True(f.Enc.ChaseUntil > until);
        // The second stab takes the score from -3 to -5, so it costs 2 although the chase is
        // already running.
        Assert.Equal(-5f, f.Server.Reputation.Get(2));
        // Once the warning is over the crowd may shove, and the chase has to end by itself within
        // 30 s.
        Assert.True(f.RunUntil(() => p.Impulses.Count > 0, 5f));
        Assert.True(f.RunUntil(() => f.Enc.State == CrowdEncounters.StateLeave, 30f));
    }

    [Fact]
    public void A_punch_that_downs_costs_one_point_and_one_that_does_not_costs_nothing()
    {
        var f = new CrowdFixture();
        var p = f.AddPlayer(2, new Vector3(0f, 0f, 8f));
        var npc = f.Npcs.Npcs[0]!;
        npc.ServerTakeHit(new NpcHit(2, p.Position, knife: false, drunk: false, "Вася"));
        Assert.Equal(0f, f.Server.Reputation.Get(2));
        // Stops at the punch that downs the NPC. The total of -1 shows that the punches before it
        // were free, and eight is a cap against looping forever.
        for (int i = 0; i < 8 && !npc.IsDown; i++) npc.ServerTakeHit(new NpcHit(2, p.Position, false, false, "Вася"));
        Assert.True(npc.IsDown);
        Assert.Equal(-1f, f.Server.Reputation.Get(2));
        Assert.NotEqual(CrowdEncounters.StateChase, f.Enc.State);
        // A different attacker id gives this hit a score of its own, so a wrongly counted one
        // would show up as a change from 0.
        npc.ServerTakeHit(new NpcHit(7, p.Position, false, false, "x")); // a down NPC takes no more hits
        Assert.Equal(0f, f.Server.Reputation.Get(7));
    }

    [Fact]
    public void A_shove_never_reaches_a_seated_spectating_or_distant_player()
    {
        var f = new CrowdFixture();
        var players = f.Server.Players;
        var a = f.AddPlayer(1, new Vector3(0f, 0f, 3f));
        // ShoveFrom reports whether the push was delivered. Player 1 stands 3 m along +z, within
        // the 3.2 m reach, so the impulse is (0, 0.15, 1) × 75.
        Assert.True(players.ShoveFrom(Vector3.Zero, 1, 1f));
        Assert.Equal(new Vector3(0f, 0.15f, 1f) * 75f, a.Impulses.Single());
        a.IsSpectating = true;
        Assert.False(players.ShoveFrom(Vector3.Zero, 1, 1f));
        a.IsSpectating = false;
        // The seat flag is looked up on the player's own object, so adding the component there is
        // enough to block the shove.
        a.GameObject.AddComponent<CrowdTestSeat>().IsSeated = true;
        Assert.False(players.ShoveFrom(Vector3.Zero, 1, 1f));
        var b = f.AddPlayer(2, new Vector3(3.3f, 5f, 0f)); // 3.3 m flat: beyond the reach of 3.2
        Assert.False(players.ShoveFrom(Vector3.Zero, 2, 1f));
        // Height is left out of the distance, so 9 m up still counts as 0 m away. With no flat
        // direction to take, +z is used, and the scale of 1.5 multiplies the whole vector.
        b.Transform.Position = new Vector3(0f, 9f, 0f); // straight above: pushed along +z, scaled
        Assert.True(players.ShoveFrom(Vector3.Zero, 2, 1.5f));
        Assert.Equal(new Vector3(0f, 0.15f, 1f) * 75f * 1.5f, b.Impulses.Single());
        Assert.Single(a.Impulses);
    }
}
