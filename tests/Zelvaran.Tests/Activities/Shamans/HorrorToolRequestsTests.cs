/*
 * Checks what players are told and shown when they use a tool in the horror mode.
 * HorrorToolRequests.NoEffectKey picks the message for a press that did nothing, from the
 * session's state, the tool and the distance to the lair. Apply takes a use that has already been
 * decided, as a HorrorUse, and turns it into sounds, toasts, counters, evidence marks and cues.
 * The Apply tests run a whole case through ShamanCaseFixture, because the tools and the session
 * belong to a started flow, and read the outcome from the fixture's recordings and shared state.
 */
using System.Numerics;
using Zelvaran.Activities.Shamans;

namespace Zelvaran.Tests.Activities.Shamans;

public sealed class HorrorToolRequestsTests : GameTest
{
    /// <summary>Sessions in the states the keys tell apart.</summary>
    private static HorrorSession State(string state)
    {
        var s = new HorrorSession();
        switch (state)
        {
            case "hunting":
                // Time, noise and time again, in this order, bring the session to the hunt that
                // the busy and incense_wait rows expect.
                s.Tick(26f, true);
                s.AddNoise(100f);
                s.Tick(6f, true);
                break;
            case "clues":
                s.Use(ShamanIds.Flour, true);
                s.Use(ShamanIds.Mirror, true);
                break;
            case "incensed":
                s.Use(ShamanIds.Flour, true);
                s.Use(ShamanIds.Mirror, true);
                s.HoldIncense(4f, true);
                break;
            case "sealed":
                s.Use(ShamanIds.Flour, true);
                s.Use(ShamanIds.Mirror, true);
                s.HoldIncense(4f, true);
                // Sealing needs both clues, the full 4 seconds of incense, three bell beats and
                // then four drum beats.
                foreach (var (tool, beats) in new[] { (ShamanIds.Bell, 3), (ShamanIds.Drum, 4) })
                    for (int i = 0; i < beats; i++)
                    {
                        // The second between beats is needed: a strike with no time passed, as in
                        // the "fresh" bell row, is answered with too_fast.
                        s.Tick(1f, false);
                        s.Use(tool, true);
                    }
                break;
        }
        return s;
    }

    /// <summary>
    /// A hunt or a finished seal answers before the tool's own reasons, so flour at the lair during
    /// a hunt is "busy". Null means there is nothing to explain, as for incense at the lair once
    /// the clues are found. For other tools the distance decides: 5 m is near, 7 and 13.9 are warm,
    /// and 14 is already far.
    /// </summary>
    [Theory]
    [InlineData("hunting", ShamanIds.Incense, false, 10f, "shaman.horror.incense_wait")]
    [InlineData("hunting", ShamanIds.Flour, true, 1f, "shaman.horror.busy")]
    [InlineData("sealed", ShamanIds.Flour, true, 1f, "shaman.horror.sealed_done")]
    [InlineData("clues", ShamanIds.Mirror, true, 1f, "shaman.horror.already")]
    [InlineData("fresh", ShamanIds.Bell, true, 1f, "shaman.horror.too_fast")]
    [InlineData("fresh", ShamanIds.Incense, true, 1f, "shaman.horror.incense_early")]
    [InlineData("incensed", ShamanIds.Incense, true, 1f, "shaman.horror.already")]
    [InlineData("clues", ShamanIds.Incense, true, 1f, null)]
    [InlineData("clues", ShamanIds.Incense, false, 9f, "shaman.horror.incense_far")]
    [InlineData("fresh", "teapot", false, 5f, "shaman.horror.nothing_near")]
    [InlineData("fresh", "teapot", false, 7f, "shaman.horror.nothing_warm")]
    [InlineData("fresh", "teapot", false, 13.9f, "shaman.horror.nothing_warm")]
    [InlineData("fresh", "teapot", false, 14f, "shaman.horror.nothing_far")]
    public void A_press_that_did_nothing_says_why(string state, string tool, bool atLair, float distance, string? key) =>
        Assert.Equal(key, HorrorToolRequests.NoEffectKey(State(state), tool, atLair, distance));

    [Fact]
    public void Results_answer_the_caller_count_the_misses_and_mark_the_clues_at_the_lair()
    {
        var pack = new ShamanPack { Id = "p" };
        pack.Spirits.Add(new SpiritDefinition { Id = "glutton", Evidence = new() { "cold", "smoke", "chime" } });
        pack.Cases.Add(new ShamanCase { Id = "dark", Title = "Тёмное", Location = "aal", Spirits = new() { "glutton" } });
        var f = new ShamanCaseFixture(pack);
        ShamanCaseFixture.BuildLocation("aal");
        f.Add(10, ShamanCaseFixture.InVan);
        // Set before the case starts, since the session and tools read below come from the started
        // horror mode.
        f.Flow.Horror.Forced = true;
        f.Flow.ServerStarted();
        f.Flow.Start(f.Context());
        var tools = f.Flow.Horror.Tools;
        var session = f.Flow.Horror.Mode.Session!;
        // Drops what the start itself announced, so that the list below holds just the answers to
        // the four uses.
        f.Transcript.Clear();

        // The first two results come from the session, which updates its own state as it decides;
        // the later ones are passed in ready-made, as Apply acts on the result it is given.
        tools.Apply(10, ShamanIds.Flour, session.Use(ShamanIds.Flour, false), Vector3.Zero, false, 10f);
        tools.Apply(10, ShamanIds.Flour, session.Use(ShamanIds.Flour, true), Vector3.Zero, true, 1f);
        tools.Apply(10, "teapot", HorrorUse.Empty, Vector3.Zero, false, 10f);
        tools.Apply(10, ShamanIds.Bell, HorrorUse.OffBeat, Vector3.Zero, true, 1f);
        // A wasted use and an off-beat make a sound as well as a toast, while the trace and the
        // empty probe give a toast alone. The toasts go to player 10, the caller.
        Assert.Equal(new[]
        {
            "sound " + ShamanSounds.Wasted, "toast 10 shaman.horror.wasted_2",
            "toast 10 shaman.horror.trace",
            "toast 10 shaman.horror.probe_empty",
            "sound " + ShamanSounds.OffBeat, "toast 10 shaman.horror.off_beat",
        }, f.Transcript);
        Assert.Equal((2, 1), ((int)f.State.StatWasted.Value, (int)f.State.StatOffBeats.Value));
        // The flour trace is recorded as footprints at the lair's anchor, and it is the single
        // mark: misses leave none.
        Assert.Equal(new ShamanEvidenceMark((byte)ShamanEvidence.Footprints, (byte)f.Flow.Horror.LairAnchor), Assert.Single(f.State.Found));
        Assert.Equal(1, f.State.HorrorClues.Value);
        Assert.Equal(1, f.State.HorrorFlour.Value);
    }

    [Fact]
    public void The_trace_the_reflection_a_repel_an_off_beat_and_the_seal_burst_where_they_happened_and_the_reflection_glimpses()
    {
        var pack = new ShamanPack { Id = "p" };
        pack.Spirits.Add(new SpiritDefinition { Id = "glutton", Evidence = new() { "cold", "smoke", "chime" } });
        pack.Cases.Add(new ShamanCase { Id = "dark", Title = "Тёмное", Location = "aal", Spirits = new() { "glutton" } });
        var f = new ShamanCaseFixture(pack);
        ShamanCaseFixture.BuildLocation("aal");
        f.Add(10, ShamanCaseFixture.InVan);
        f.Flow.Horror.Forced = true;
        f.Flow.ServerStarted();
        f.Flow.Start(f.Context());
        var tools = f.Flow.Horror.Tools;
        // Read before the uses and kept apart from the user's position, so the expected cues show
        // which of the two places each one took.
        var lair = f.State.HorrorLair.Value;
        var user = new Vector3(2f, 0f, 3f);
        f.Cues.Clear();

        tools.Apply(10, ShamanIds.Flour, HorrorUse.Wasted, user, false, 10f);
        tools.Apply(10, ShamanIds.Flour, HorrorUse.Trace, user, true, 1f);
        // Neither a wasted use nor the trace causes a glimpse; the reflection that follows brings
        // the count to 1.
        Assert.Equal(0, f.Glimpses);
        tools.Apply(10, ShamanIds.Mirror, HorrorUse.Reflection, user, true, 1f);
        Assert.Equal(1, f.Glimpses);
        tools.Apply(10, ShamanIds.Incense, HorrorUse.Repelled, user, true, 1f);
        tools.Apply(10, ShamanIds.Bell, HorrorUse.OffBeat, user, true, 1f);
        tools.Apply(10, ShamanIds.Drum, HorrorUse.Sealed, user, true, 1f);
        tools.Apply(10, ShamanIds.Bell, HorrorUse.Noise, user, true, 1f);
        // Seven uses give five cues, as the wasted use and the noise give none. The trace and the
        // seal appear at the lair and the reflection 1 m above it. A repel and an off-beat share
        // one cue, 0.7 m above the user.
        Assert.Equal(new (byte, Vector3)[]
        {
            (HorrorCues.Trace, lair),
            (HorrorCues.Reflection, lair + new Vector3(0f, 1f, 0f)),
            (HorrorCues.Repelled, user + new Vector3(0f, 0.7f, 0f)),
            (HorrorCues.Repelled, user + new Vector3(0f, 0.7f, 0f)),
            (HorrorCues.Sealed, lair),
        }, f.Cues);
    }
}
