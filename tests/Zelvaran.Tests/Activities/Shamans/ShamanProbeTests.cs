/*
 * Runs ShamanProbe step by step against a case that ShamanCaseFixture plays without a window, and
 * compares the probe's state line with what the rules recorded. Start must come first: it builds a
 * pack of one case, a location with four props and one avatar, then checks the probe before and
 * after the case begins. From there Scene.Step makes one probe step, lets the flow tick and
 * refreshes the markers. The found marks and the rite step live in the fixture's shared state,
 * while the shown count depends on the markers, so it can lag behind or stay below the found
 * count.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>The play driver's self-test of a classic case, run headless through the case flow: three evidence steps
/// that the rules see, then the true rite's first step of each kind, the lines each step leaves and the end.</summary>
public sealed class ShamanProbeTests : GameTest
{
    /// <summary>
    /// One running case with its probe. The null! fields are unset until Start fills them: the
    /// location before the props it is configured with, and the fixture before the probe, which
    /// takes its flow and state.
    /// </summary>
    private sealed class Scene
    {
        public ShamanCaseFixture F = null!;
        public ShamanProbe Probe = null!;
        public ShamanMarkers Markers = new();
        public ShamanLocation Location = null!;
        public ShamanProp Mirror = null!, Drum = null!, Milk = null!, Flour = null!;
        public void Tick(float seconds = 0.25f) => F.Flow.Tick(seconds);

        /// <summary>
        /// Ten ticks of 0.25 s give the rules 2.5 s after the probe acts. A silence of 1 s ends
        /// within one call, while one of 3.5 s needs a second.
        /// </summary>
        public void Step(int step, bool expected = true)
        {
            Assert.Equal(expected, Probe.ServerStep(step));
            for (int i = 0; i < 10; i++) Tick();
            // The flow's tick does not touch this marker object, so it is brought up to date by
            // hand from the found marks; without this the shown count would stay behind.
            Markers.Update(F.State.Found, Location.Anchors, Array.Empty<Zelvaran.Engine.Rendering.Material?>());
        }
    }

    /// <summary>
    /// A single spirit in a single case leaves no choice to the seed. Anger does not grow by the
    /// minute, and the incense step after the first keeps the rite unfinished, so the outcome stays
    /// at none while the probe already counts as complete.
    /// </summary>
    private static ShamanPack Pack(List<string> evidence, RiteStep first)
    {
        var pack = new ShamanPack { Id = "p" };
        pack.Spirits.Add(new SpiritDefinition
        {
            Id = "a", Offering = "milk", MessCategory = "dishes", Evidence = evidence,
            Rite = new() { first, new RiteStep { Step = "incense" } },
        });
        pack.Cases.Add(new ShamanCase { Id = "k", Title = "Т", Location = "aal", Spirits = new() { "a" }, AngerPerMinute = 0f, TimeLimitMinutes = 0f });
        return pack;
    }

    /// <summary>
    /// Gravity is off so that a prop stays where the test or the probe lays it, which the distance
    /// checks rely on.
    /// </summary>
    private static ShamanProp Prop(string name, string? item, string? tool, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>().UseGravity = false;
        var prop = go.AddComponent<ShamanProp>();
        prop.Configure(item, "other", tool, false);
        return prop;
    }

    private static Scene Start(List<string> evidence, RiteStep first)
    {
        var s = new Scene { F = new ShamanCaseFixture(Pack(evidence, first)) { Seed = 5 } };
        s.Location = ShamanCaseFixture.BuildLocation("aal");
        // The props wait in a row well away from the origin, one unit apart, so finding one at an
        // anchor later shows that the probe carried it there.
        var away = new Vector3(0f, 0f, -15f);
        s.Mirror = Prop("Mirror", null, "mirror", away);
        s.Drum = Prop("Drum", null, "drum", away + Vector3.UnitX);
        s.Milk = Prop("Milk", "milk", null, away + 2 * Vector3.UnitX);
        s.Flour = Prop("Flour", null, "flour", away + 3 * Vector3.UnitX);
        // Configured a second time with the location's own anchors, hearth and center, only to
        // hand it the four props.
        s.Location.Configure("aal", s.Location.Anchors.ToArray(), s.Location.Hearth, s.Location.Center, 20f, null,
            new[] { s.Mirror, s.Drum, s.Milk, s.Flour });
        s.F.Add(1, new Vector3(0f, 0f, 12f));
        s.F.Flow.ServerStarted();
        s.Probe = new ShamanProbe(s.F.Flow, s.F.State, s.Markers);
        // Before the case starts a step is refused, and the server is not ready while no match
        // runs, even with a location at hand.
        Assert.False(s.Probe.ServerStep(1));
        Assert.False(s.Probe.Ready(isServer: true, matchRunning: false, s.Location));
        s.F.Flow.Start(s.F.Context());
        s.F.Flow.QuietForTests = true;
        // On the server a running match is enough: the location may be null here, unlike on a
        // client.
        Assert.True(s.Probe.Ready(isServer: true, matchRunning: true, null));
        return s;
    }

    /// <summary>
    /// Sound asks for two strikes, which the probe must deliver within its one step; the other
    /// kinds ask for one.
    /// </summary>
    public static TheoryData<string, int> FirstSteps() => new()
    {
        { "offering", 1 },
        { "sound", 2 },
        { "incense", 1 },
        { "silence", 1 },
    };

    [Theory]
    [MemberData(nameof(FirstSteps))]
    public void Three_evidence_steps_and_the_rites_first_step_show_one_by_one_and_then_the_probe_ends(string kind, int count)
    {
        // The 3.5 s matter for silence: they are longer than the 2.5 s one Step ticks through.
        var first = new RiteStep { Step = kind, Tool = kind == "sound" ? "drum" : null, Count = count, Seconds = 3.5f };
        var s = Start(new List<string> { "footprints", "cold", "reflection" }, first);
        Assert.Equal("case=k found=0 shown=0 rite=0 outcome=0", s.Probe.State);

        // Flour laid at the footprints' anchor: the rule finds it there, the marker shows.
        s.Step(1);
        Assert.True(s.F.Flow.Steps.IsFound(ShamanEvidence.Footprints));
        // The setup picks the anchor for each evidence kind, so the expected place is read from it
        // and not fixed here.
        int footprints = s.F.Flow.Setup!.EvidenceAnchors[ShamanEvidence.Footprints];
        Assert.True(Vector3.Distance(s.Flour.Transform.Position, s.Location.Anchors[footprints]!.Position) <= ShamanClassicSteps.RevealRadius);
        Assert.Equal("case=k found=1 shown=1 rite=0 outcome=0", s.Probe.State);
        Assert.False(s.Probe.Complete);
        s.Step(2);
        s.Step(3);
        Assert.Equal("case=k found=3 shown=3 rite=0 outcome=0", s.Probe.State);
        // The mirror lies by the lair, where the reflection shows.
        Assert.True(Vector3.Distance(s.Mirror.Transform.Position, s.F.Flow.LairPosition) <= ShamanClassicSteps.RevealRadius);
        Assert.False(s.Probe.Complete);

        s.Step(4);
        // Silence has lasted 2.5 of its 3.5 s after step 4; step 5 adds another 2.5 s and
        // completes it.
        if (kind == "silence") s.Step(5);
        Assert.Equal("case=k found=3 shown=3 rite=1 outcome=0", s.Probe.State);
        Assert.True(s.Probe.Complete);
        Assert.Equal(ShamanActivity.OutcomeNone, s.F.State.Outcome.Value);
        Assert.Contains("toast shaman.toast.correct", s.F.Transcript);
        Assert.DoesNotContain(s.F.Transcript, t => t.Contains("wrong", StringComparison.Ordinal));
        // A complete probe refuses the next number, which is 6 after silence because that kind
        // already used 5.
        Assert.False(s.Probe.ServerStep(kind == "silence" ? 6 : 5));
    }

    [Fact]
    public void Evidence_found_before_its_step_is_skipped_and_a_broken_silence_is_kept_again()
    {
        var s = Start(new List<string> { "mess", "cold", "smoke" }, new RiteStep { Step = "silence", Seconds = 1f });
        // The spirit's mess showed on its own: the first step brings the next kind to light.
        s.F.Flow.Moved["dishes"] = 2;
        // Two moved things of the spirit's MessCategory, "dishes", are enough for one tick to find
        // the mess without the probe.
        s.Tick();
        Assert.Single(s.F.State.Found);
        s.Step(1);
        Assert.Equal(2, s.F.State.Found.Count);
        // Three steps meet only two kinds still hidden, so steps and finds do not pair up one to
        // one; by the third, all are found and no step was refused.
        s.Step(2);
        s.Step(3);
        // Smoke has no incense prop here: marked as the rule would; no marker for the mess.
        Assert.Equal("case=k found=3 shown=2 rite=0 outcome=0", s.Probe.State);

        // Called directly, since Scene.Step would tick 2.5 s and outlast the 1 s silence. After a
        // single tick of 0.25 s it is still running, so moving the avatar two units breaks it and
        // the rite stays at step 0.
        Assert.True(s.Probe.ServerStep(4));
        s.Tick();
        s.F.Avatars[1].Position += new Vector3(2f, 0f, 0f);
        s.Tick();
        Assert.Contains("toast shaman.toast.silence_broken", s.F.Transcript);
        Assert.Equal(0, s.F.State.RiteStep.Value);
        // The next step begins the silence afresh, and 2.5 s without movement cover its full
        // second.
        s.Step(5);
        Assert.Equal(1, s.F.State.RiteStep.Value);
        Assert.True(s.Probe.Complete);
    }

    [Fact]
    public void A_client_is_ready_once_its_match_runs_with_a_published_case_at_a_loaded_location_and_an_ended_case_is_complete()
    {
        var s = Start(new List<string> { "cold", "smoke", "chime" }, new RiteStep { Step = "incense" });
        // A client needs both a running match and a loaded location; the next two lines take away
        // one at a time.
        Assert.True(s.Probe.Ready(isServer: false, matchRunning: true, s.Location));
        Assert.False(s.Probe.Ready(isServer: false, matchRunning: true, null));
        Assert.False(s.Probe.Ready(isServer: false, matchRunning: false, s.Location));
        Assert.Equal("0.00;0.00;0.00", ShamanProbe.Position(s.Location));
        // The text follows the hearth with two decimals, a point and semicolons: 1.234 becomes
        // 1.23 and -2 becomes -2.00.
        s.Location.Hearth!.Position = new Vector3(1.234f, 0.5f, -2f);
        Assert.Equal("1.23;0.50;-2.00", ShamanProbe.Position(s.Location));

        // An ended case makes the probe complete although it has taken no step, and from then on
        // it is neither ready nor willing to step.
        s.F.Flow.End(ShamanActivity.OutcomeTimeout, ActivityStopReason.TimeUp);
        Assert.True(s.Probe.Complete);
        Assert.False(s.Probe.Ready(isServer: false, matchRunning: true, s.Location));
        Assert.False(s.Probe.ServerStep(1));
    }
}
