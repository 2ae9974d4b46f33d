/*
 * Covers both ends of the crowd's snapshot: the server side that fills arrays with positions,
 * sitting flags, states and activities, and the client view that applies and shows them. Fill
 * raises the revision, and ApplySnapshot uses it to refuse anything not newer than what it last
 * took. Show then carries the accepted state to the screen and counts the sound cues it plays. The
 * tests feed the view hand-made arrays, except the last one, which runs a fixture with NPCs, a
 * player and an encounter and reads the server's arrays directly.
 */
using System.Numerics;
using Zelvaran.Activities.Rayon;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Activities.Rayon;

/// <summary>The crowd's snapshot: revisions across the wrap, short or hostile arrays, and the pose rules.</summary>
public sealed class CrowdSnapshotTests : GameTest
{
    /// <summary>
    /// The difference incoming − current is read as a signed number and must be above zero. 0 −
    /// uint.MaxValue wraps to 1 and is newer; 0x80000001 − 1 is 0x80000000, the most negative int,
    /// and so counts as older. A plain comparison would refuse each snapshot after the wrap.
    /// </summary>
    [Theory]
    [InlineData(8u, 7u, true)]
    [InlineData(5u, 7u, false)]
    [InlineData(7u, 7u, false)]
    [InlineData(0u, uint.MaxValue, true)] // the counter wrapped
    [InlineData(uint.MaxValue, 0u, false)]
    [InlineData(0x80000001u, 1u, false)] // half the counter away counts as older
    public void Newer_by_the_signed_difference(uint incoming, uint current, bool newer) =>
        Assert.Equal(newer, TolobCrowd.IsNewerSnapshot(incoming, current));

    /// <summary>
    /// The view is built on the fixture's own NPCs, so it starts from their scene pose.
    /// </summary>
    private static (CrowdFixture, CrowdClientView) View()
    {
        var f = new CrowdFixture(count: 3);
        return (f, new CrowdClientView(f.Npcs, f.Config));
    }

    /// <summary>
    /// Puts each NPC at the same x with everything else zero, which makes x show which snapshot was
    /// taken. The result tells whether it was accepted.
    /// </summary>
    private static bool Apply(CrowdClientView view, uint revision, float x, int count = 3) =>
        view.ApplySnapshot(revision, Enumerable.Repeat(new Vector3(x, 0f, 0f), count).ToArray(), new float[count], new bool[count],
            new byte[count], new byte[count], new bool[count], new byte[count]);

    [Fact]
    public void An_older_snapshot_is_dropped_and_one_past_the_wrap_applied()
    {
        var (_, view) = View();
        Assert.Equal(new Vector3(0f, 0f, 6f), view.ShownPositions[0]); // the scene pose until the first snapshot
        Assert.True(view.ShownSitting[0]);
        Assert.True(Apply(view, 7, 1f));
        Assert.False(Apply(view, 5, 2f));
        Assert.Equal(1f, view.ShownPositions[0].X);
        // uint.MaxValue − 7 read as signed is −8.
        Assert.False(Apply(view, uint.MaxValue, 3f)); // far behind 7, not ahead
        view.Stop(); // a new connection takes any revision
        Assert.True(Apply(view, uint.MaxValue, 3f));
        Assert.True(Apply(view, 0, 4f));
        Assert.Equal(4f, view.ShownPositions[2].X);
    }

    [Fact]
    public void A_latecomer_shows_the_poses_of_the_first_snapshot_without_a_sound_cue_and_hears_later_changes()
    {
        var (_, view) = View();
        view.Show(0.02f);
        // The first snapshot he gets already holds a knocked-out NPC, a fleeing one, a laugh and a weapon.
        Assert.True(view.ApplySnapshot(40, new Vector3[3], new float[3], new bool[3], new byte[] { 1, 3, 0 },
            new byte[] { 0, 0, TolobAnimIds.LaughPoint }, new bool[3], new byte[] { 0, 1, 0 }));
        // Shown twice, so that a cue merely delayed by a frame would be noticed as well.
        view.Show(0.02f);
        view.Show(0.02f);
        Assert.Equal(0, view.CuesPlayed);
        // Just the last NPC's state differs from revision 40, so exactly one cue may follow; the
        // states already known must stay silent.
        Assert.True(view.ApplySnapshot(41, new Vector3[3], new float[3], new bool[3], new byte[] { 1, 3, 2 },
            new byte[] { 0, 0, TolobAnimIds.LaughPoint }, new bool[3], new byte[] { 0, 1, 0 }));
        view.Show(0.02f);
        Assert.Equal(1, view.CuesPlayed); // NPC 2 falls dead: the fall, without a grunt
    }

    [Fact]
    public void A_short_or_broken_snapshot_updates_only_what_it_covers()
    {
        var (_, view) = View();
        // The arrays have different lengths on purpose: two positions, one yaw, one sitting flag,
        // no activities. Each one is checked against its own length, and an activity value that
        // wasn't sent shows as 0.
        Assert.True(view.ApplySnapshot(1, new[] { new Vector3(1, 0, 0), new Vector3(float.NaN, 0, 0) }, new[] { 90f },
            new[] { true }, new byte[] { 1 }, Array.Empty<byte>(), Array.Empty<bool>(), new byte[] { 9 }));
        Assert.Equal((1f, 0, (byte)1), (view.ShownPositions[0].X, (int)view.ShownActivities[0], view.ShownStates[0]));
        Assert.Equal(6f, view.ShownPositions[2].X, 3); // not covered: where the scene put it
        // NPC 1 has a position entry but no sitting flag, which reads as standing.
        Assert.False(view.ShownSitting[1]);
        // This catches a NaN because the comparison uses Equals, for which NaN equals itself; with
        // != it would pass for any value.
        Assert.NotEqual(float.NaN, view.ShownPositions[1].X);
        // Nine entries for three NPCs are accepted, and the surplus must not be written past the
        // view's own arrays.
        Assert.True(view.ApplySnapshot(2, new Vector3[9], new float[9], new bool[9], new byte[9], new byte[9], new bool[9], new byte[9]));
    }

    [Fact]
    public void A_warning_shows_every_standing_npc_provoking_and_a_laugher_points_only_at_home()
    {
        var f = new CrowdFixture(count: 3);
        f.Server.Fill();
        Assert.Equal(new[] { true, true, true }, f.Server.Sitting);
        Assert.Equal(1u, f.Server.Revision);
        // A laugh needs the assist flag and a reaction time that hasn't run out yet.
        f.Npcs.Assist[1] = CrowdNpcs.AssistLaugh;
        f.Npcs.ReactUntil[1] = Time.TimeSeconds + 5f;
        f.Npcs.Walkers[2].Goal = new Vector3(30f, 0f, 0f);
        f.Npcs.Assist[2] = CrowdNpcs.AssistLaugh;
        f.Server.Fill();
        Assert.Equal(TolobAnimIds.LaughPoint, f.Server.Activities[1]);
        Assert.False(f.Server.Sitting[1]); // reacting: standing
        Assert.Equal(0, f.Server.Activities[2]); // still walking
        Assert.Equal(2u, f.Server.Revision);

        var p = f.AddPlayer(1, new Vector3(0f, 0f, 10f));
        f.AskNow();
        // A roll of 0.999 lies above any talk chance, so the talk fails and the encounter turns
        // into a warning instead of an escort.
        f.Enc.ForcedRoll = 0.999f;
        f.Enc.Answer(1, SmokeChoice.Talk);
        f.Tick();
        Assert.Equal(CrowdEncounters.StateWarning, f.Enc.State);
        var npc = f.Npcs.Npcs[0]!;
        while (!npc.IsDown) npc.ServerTakeHit(new Zelvaran.Interaction.NpcHit(-1, p.Position, false, false, "x"));
        f.Server.Fill();
        // The NPC that is down reports its state and no activity. The others provoke, and the
        // laugh set on NPC 1 earlier gives way to it.
        Assert.Equal(new byte[] { 0, TolobAnimIds.Provoke, TolobAnimIds.Provoke }, f.Server.Activities);
        Assert.Equal((byte)1, f.Server.States[0]);
    }
}
