/*
 * Drives the classic case without a window, through the fixture's flow, with time advanced by
 * hand. Start builds a pack, a location and seven parked props, adds one player and starts the
 * flow with a seed that draws spirit "a". A test then moves props or the player's avatar, ticks,
 * and reads the result from the shared state, the brain's anger and the fixture's transcript of
 * toasts, sounds and pushes. Placement is noticed on the next tick, so a tick must follow each
 * move, while a strike acts at once.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>The classic case played headless through the case flow: tools at anchors, offerings at the hearth, strikes,
/// incense and silence, each outcome reached the way players reach it.</summary>
public sealed class ShamanClassicStepsTests : GameTest
{
    /// <summary>
    /// Steps passed in replace the rite of spirit a; without them it is the milk offering and then
    /// two drum strikes. Spirit b always keeps offering and incense, which gives the tests a wrong
    /// suspect's rite to complete.
    /// </summary>
    private static ShamanPack Pack(params RiteStep[] rite)
    {
        var pack = new ShamanPack { Id = "p" };
        pack.Spirits.Add(new SpiritDefinition
        {
            Id = "a", Offering = "milk", Dislikes = "bell", MessCategory = "dishes",
            Evidence = new() { "cold", "reflection", "mess" },
            Rite = (rite.Length > 0 ? rite : new[] { new RiteStep { Step = "offering" }, new RiteStep { Step = "sound", Tool = "drum", Count = 2 } })
                .Select(r => (RiteStep?)r).ToList(),
        });
        pack.Spirits.Add(new SpiritDefinition
        {
            Id = "b", Offering = "bread", Evidence = new() { "smoke", "chime", "footprints" },
            Rite = new() { new RiteStep { Step = "offering" }, new RiteStep { Step = "incense" } },
        });
        // Anger does not grow with time here, so the exact anger values asserted below come from
        // the players' deeds alone.
        pack.Cases.Add(new ShamanCase { Id = "k", Title = "Т", Location = "aal", Spirits = new() { "a", "b" }, AngerPerMinute = 0f, TimeLimitMinutes = 0f });
        return pack;
    }

    private static ShamanProp Prop(string name, string? item, string? tool, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        // Without gravity a prop stays at the height where a test puts it, with no floor needed
        // beneath it.
        go.AddComponent<Rigidbody>().UseGravity = false;
        var prop = go.AddComponent<ShamanProp>();
        // The cup is the one prop in "dishes", the category spirit a makes a mess of; the others
        // share "other".
        prop.Configure(item, item == "cup" ? "dishes" : "other", tool, false);
        return prop;
    }

    private sealed class Scene
    {
        public ShamanCaseFixture F = null!;
        public ShamanLocation Location = null!;
        public ShamanProp Mirror = null!, Drum = null!, Bell = null!, Incense = null!, Milk = null!, Bread = null!, Cup = null!;
        public Vector3 Lair => F.Flow.LairPosition;
        public ShamanClassicSteps Steps => F.Flow.Steps;
        public void Tick(float seconds = 0.25f) => F.Flow.Tick(seconds);
    }

    private static Scene Start(ShamanPack? pack = null, int seed = 2)
    {
        var s = new Scene { F = new ShamanCaseFixture(pack ?? Pack()) { Seed = seed } };
        s.Location = ShamanCaseFixture.BuildLocation("aal");
        // The props are parked a metre apart along x, at z -15, so each test brings in just the
        // ones it needs.
        var away = new Vector3(0f, 0f, -15f);
        s.Mirror = Prop("Mirror", null, "mirror", away);
        s.Drum = Prop("Drum", null, "drum", away + Vector3.UnitX);
        s.Bell = Prop("Bell", null, "bell", away + 2 * Vector3.UnitX);
        s.Incense = Prop("Incense", null, "incense", away + 3 * Vector3.UnitX);
        s.Milk = Prop("Milk", "milk", null, away + 4 * Vector3.UnitX);
        s.Bread = Prop("Bread", "bread", null, away + 5 * Vector3.UnitX);
        s.Cup = Prop("Cup", "cup", null, away + 6 * Vector3.UnitX);
        // Configured a second time to hand over the props, while the anchors, hearth and centre
        // the fixture built are passed back unchanged.
        s.Location.Configure("aal", s.Location.Anchors.ToArray(), s.Location.Hearth, s.Location.Center, 20f, null,
            new[] { s.Mirror, s.Drum, s.Bell, s.Incense, s.Milk, s.Bread, s.Cup });
        s.F.Add(1, new Vector3(0f, 0f, 12f));
        s.F.Flow.ServerStarted();
        s.F.Flow.Start(s.F.Context());
        s.F.Flow.QuietForTests = true;
        // The tests rely on a's tastes and rite. If the seed's draw ever changed, this would fail
        // here rather than in some later anger or evidence check.
        Assert.Equal("a", s.F.Flow.Setup!.SpiritId);
        return s;
    }

    /// <summary>
    /// Transform and body are moved together so the two agree, and the velocity is cleared so the
    /// prop counts as resting. A test that wants a moving prop must set its velocity after this
    /// call.
    /// </summary>
    private static void Place(ShamanProp prop, Vector3 at)
    {
        prop.Transform.Position = at;
        prop.Body!.Position = at;
        prop.Body.Velocity = Vector3.Zero;
    }

    /// <summary>
    /// The two distances bracket the mirror's reach, which ends somewhere from 2.2 up to 2.3
    /// metres.
    /// </summary>
    [Theory]
    [InlineData(2.2f, true)]
    [InlineData(2.3f, false)]
    public void A_mirror_reveals_the_reflection_within_reach_of_its_anchor(float distance, bool found)
    {
        var s = Start();
        Place(s.Mirror, s.Lair + new Vector3(distance, 0f, 0f));
        s.Tick();
        Assert.Equal(found, s.Steps.IsFound(ShamanEvidence.Reflection));
        Assert.Equal(found, s.F.Transcript.Contains("toast shaman.toast.evidence_reflection"));
        // The shared mark carries the lair's anchor, because the reflection shows at the lair.
        if (found) Assert.Contains(new ShamanEvidenceMark(3, (byte)s.F.Flow.Setup!.LairAnchor), s.F.State.Found);
    }

    [Fact]
    public void Cold_shows_to_a_player_within_three_metres_and_mess_after_two_moves_of_its_things()
    {
        var s = Start();
        s.F.Avatars[1].Position = s.Lair + new Vector3(0f, 0f, 3.1f);
        s.Tick();
        Assert.False(s.Steps.IsFound(ShamanEvidence.Cold));
        s.F.Avatars[1].Position = s.Lair + new Vector3(0f, 0f, 2.9f);
        s.Tick();
        Assert.True(s.Steps.IsFound(ShamanEvidence.Cold));
        Assert.True(WasLogged("[Activity] shamans: найдена улика Cold.", LogKind.Log));

        // Five moved toys do not count, since spirit a's mess is dishes; one moved dish is still
        // too few, and the second reveals it.
        s.F.Flow.Moved["toys"] = 5;
        s.F.Flow.Moved["dishes"] = 1;
        s.Tick();
        Assert.False(s.Steps.IsFound(ShamanEvidence.Mess));
        s.F.Flow.Moved["dishes"] = 2;
        s.Tick();
        Assert.True(s.Steps.IsFound(ShamanEvidence.Mess));
        // Evidence of a kind the spirit does not leave never shows.
        Place(s.Drum, s.Lair);
        s.Tick();
        // The two are cold and mess. The drum at the lair has added nothing.
        Assert.Equal(2, s.F.State.Found.Count);
    }

    [Fact]
    public void The_disliked_tool_near_the_lair_angers_once_per_ten_seconds()
    {
        var s = Start();
        Place(s.Bell, s.Lair + new Vector3(3.4f, 0f, 0f));
        s.Tick();
        Assert.Equal(8f, s.F.Flow.Brain!.Anger, 3);
        // The first tick has already cost 8. These 39 ticks of 0.25 s make 9.75 s, still inside
        // the pause; the one after them reaches 10 s and brings anger to 16.
        for (int i = 0; i < 39; i++) s.Tick();
        Assert.Equal(8f, s.F.Flow.Brain.Anger, 3);
        s.Tick();
        Assert.Equal(16f, s.F.Flow.Brain.Anger, 3);
        Assert.Equal(2, s.F.Transcript.Count(t => t == "toast shaman.toast.disliked"));
    }

    [Fact]
    public void An_offering_counts_once_it_rests_and_once_per_stay()
    {
        var s = Start();
        // Raised first so that the calming effect of a correct offering has something to lower.
        s.F.Flow.Brain!.Anger = 50f;
        var hearth = s.Location.Hearth!.Position;
        Place(s.Milk, hearth + new Vector3(1f, 0f, 0f));
        // At 0.5 m/s the milk is still moving and is ignored, even within reach of the hearth; at
        // 0.3 it counts as laid down.
        s.Milk.Body!.Velocity = new Vector3(0.5f, 0f, 0f);
        s.Tick();
        Assert.Equal(0, s.F.State.RiteStep.Value);
        s.Milk.Body.Velocity = new Vector3(0.3f, 0f, 0f);
        s.Tick();
        Assert.Equal(1, s.F.State.RiteStep.Value);
        // A correct offering takes off 15, from 50 to 35, which is more than the 10 of an ordinary
        // correct step.
        Assert.Equal(35f, s.F.Flow.Brain.Anger, 3);
        // The milk still lies at the hearth during these ticks, and neither the toast nor the step
        // may repeat.
        s.Tick();
        s.Tick();
        Assert.Equal(1, s.F.Transcript.Count(t => t == "toast shaman.toast.correct"));
        Assert.Equal(1, s.F.State.RiteStep.Value);
    }

    [Fact]
    public void Strikes_away_from_the_hearth_ask_for_the_tool_and_at_the_hearth_complete_the_true_rite()
    {
        var s = Start();
        // The drum is still parked far off, so the strike earns a hint sent to player 1 alone.
        // Flour, struck next, leaves that hint as the last line.
        s.Steps.Strike(1, "drum");
        Assert.Equal("toast 1 shaman.toast.bring_drum", s.F.Transcript[^1]);
        s.Steps.Strike(1, "flour");
        Assert.Equal("toast 1 shaman.toast.bring_drum", s.F.Transcript[^1]);

        var hearth = s.Location.Hearth!.Position;
        Place(s.Milk, hearth);
        s.Tick();
        // Three metres from the hearth is still near enough for a strike. The rite asks for two:
        // the first sounds without an outcome, the second solves the case and finishes the
        // activity.
        Place(s.Drum, hearth + new Vector3(3f, 0f, 0f));
        s.Steps.Strike(1, "drum");
        Assert.Contains("sound 3", s.F.Transcript);
        Assert.Equal(ShamanActivity.OutcomeNone, s.F.State.Outcome.Value);
        s.Steps.Strike(1, "drum");
        Assert.Equal(ShamanActivity.OutcomeSolved, s.F.State.Outcome.Value);
        Assert.Contains("toast shaman.toast.solved", s.F.Transcript);
        Assert.Equal(new[] { ActivityStopReason.Finished }, s.F.Finishes);
        Assert.True(s.F.Scores.Get(1) > 100f);
    }

    [Fact]
    public void The_wrong_suspects_rite_angers_by_fifty_and_a_wrong_step_pushes_a_player()
    {
        var s = Start();
        var hearth = s.Location.Hearth!.Position;
        // Bread is what spirit b wants, so it advances b's rite while being a wrong step for a:
        // one push and 15 anger.
        Place(s.Bread, hearth);
        s.Tick();
        Assert.Equal("push 3", s.F.Transcript[^1]);
        Assert.Equal(15f, s.F.Flow.Brain!.Anger, 3);
        Place(s.Incense, hearth + new Vector3(2f, 0f, 0f));
        // Twelve moves of 30 degrees close the circle and with it b's rite of bread and incense.
        // The wrong rite costs 50 on top of the 15, giving 65, with no further 15 for the incense
        // as a wrong step.
        for (int deg = 0; deg <= 360; deg += 30)
        {
            float r = deg * MathF.PI / 180f;
            Place(s.Incense, hearth + new Vector3(2f * MathF.Cos(r), 0f, 2f * MathF.Sin(r)));
            s.Tick();
        }
        Assert.Contains("toast shaman.toast.wrong_rite", s.F.Transcript);
        Assert.Equal(65f, s.F.Flow.Brain.Anger, 3);
    }

    [Fact]
    public void Incense_carried_350_degrees_then_out_of_the_ring_counts_nothing()
    {
        var s = Start();
        var hearth = s.Location.Hearth!.Position;
        // Fourteen moves of 25 degrees end at 350, just short of a full turn. The range asserted
        // below allows for rounding in the summed angle.
        for (int deg = 0; deg <= 350; deg += 25)
        {
            float r = deg * MathF.PI / 180f;
            Place(s.Incense, hearth + new Vector3(2f * MathF.Cos(r), 0f, 2f * MathF.Sin(r)));
            s.Tick();
        }
        Assert.InRange(s.Steps.IncenseAngle, 340f, 351f);
        // At 3.3 m the incense is outside the ring, which drops the whole angle to 0 instead of
        // pausing it.
        Place(s.Incense, hearth + new Vector3(3.3f, 0f, 0f));
        s.Tick();
        Assert.Equal(0f, s.Steps.IncenseAngle);
        Assert.DoesNotContain(s.F.Transcript, t => t.Contains("wrong", StringComparison.Ordinal) || t.Contains("correct", StringComparison.Ordinal));
    }

    [Fact]
    public void A_silence_lasts_its_steps_seconds_and_moving_more_than_half_a_metre_breaks_it()
    {
        var s = Start(Pack(new RiteStep { Step = "silence", Seconds = 8f }, new RiteStep { Step = "incense" }));
        Assert.Equal(8f, s.Steps.SilenceSeconds);
        s.Steps.StartSilence();
        Assert.Contains("toast shaman.toast.silence_start", s.F.Transcript);
        // Three metres up do not break the silence, so only the horizontal shift counts, and 0.4
        // is within the limit.
        s.F.Avatars[1].Position += new Vector3(0.4f, 3f, 0f);
        s.Tick(1f);
        Assert.True(s.Steps.SilenceLeft > 0f);
        // This move is 0.2, but the player is now 0.6 from where the silence began. The distance
        // is measured from that start, not from tick to tick, so small steps add up.
        s.F.Avatars[1].Position += new Vector3(0.2f, 0f, 0f);
        s.Tick(0.1f);
        // -1 means no silence is running, as distinct from one with no time left.
        Assert.Equal(-1f, s.Steps.SilenceLeft);
        Assert.Contains("toast shaman.toast.silence_broken", s.F.Transcript);

        s.Steps.StartSilence();
        // A broken silence can be started afresh and needs its full eight seconds again.
        for (int i = 0; i < 8; i++) s.Tick(1f);
        Assert.Equal(1, s.F.State.RiteStep.Value);
        // The rite has moved on to the incense step, which sets no seconds, so the length reads 5.
        Assert.Equal(5f, s.Steps.SilenceSeconds);
    }
}
