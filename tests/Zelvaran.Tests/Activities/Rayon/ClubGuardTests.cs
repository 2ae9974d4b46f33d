/*
 * Checks the club guard at two levels. The pure rules, TargetYaw and ReplyKey, are called with
 * plain numbers, and then a guard built by WorldNewSquat is run through engine steps to see the
 * same rules act over time. The viewer comes from ViewerOverrideForTests, so no camera is needed,
 * and a press is a direct call of Interact.
 */
using System.Numerics;
using Zelvaran.Activities.Rayon;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Interaction;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Activities.Rayon;

public sealed class ClubGuardTests : GameTest
{
    /// <summary>
    /// The bubble texts are compared in English, so the language is fixed and the strings reloaded
    /// before a guard is built.
    /// </summary>
    public ClubGuardTests()
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.SetLanguage("en");
        Loc.Reload();
    }

    [Theory]
    [InlineData(0f, 0.4f, 180f)] // too near: his post heading
    [InlineData(0f, 8.1f, 180f)] // too far
    [InlineData(0f, -5f, 180f)] // in front (south), already facing
    [InlineData(5f, 0f, 90f)] // east, 90° off: turns
    [InlineData(-3f, -3f, 225f)] // south-west
    [InlineData(0f, 5f, 280f)] // straight behind: −180 wraps to +180, held to +100
    [InlineData(0.01f, 5f, 80f)] // just east of behind: the other way round, held to −100
    public void The_guard_turns_to_a_viewer_in_range_within_his_limit(float dx, float dz, float yaw)
    {
        // Yaw 0 looks along +Z and 90 along +X. For the offset (−3, −3) the bearing is 225, which
        // is 45 from the post heading of 180 and within the limit of 100, so it is taken as it is.
        var guard = new Vector3(100f, 0f, 330f);
        float got = ClubGuardRules.TargetYaw(true, guard, 180f, guard + new Vector3(dx, 1.7f, dz), 8f, 100f);
        Assert.Equal(yaw, got, 1);
        // With the first argument false the post heading is returned, whatever the viewer's place.
        Assert.Equal(180f, ClubGuardRules.TargetYaw(false, guard, 180f, guard, 8f, 100f));
    }

    [Fact]
    public void Replies_rotate_and_each_press_restarts_the_time()
    {
        Assert.Equal(new[] { "club.guard.1", "club.guard.2", "club.guard.3", "club.guard.1", "club.guard.2" },
            Enumerable.Range(0, 5).Select(ClubGuardRules.ReplyKey));
        // A negative count still gives a valid key, the same as for 1.
        Assert.Equal("club.guard.2", ClubGuardRules.ReplyKey(-1));
        Assert.Equal(2, ClubGuardRules.SyllablesFor(null));

        var guard = WorldNewSquat.BuildGuard(null);
        EngineLoop.Step(0.02f);
        Assert.False(guard.BubbleShown);
        var texts = new List<string>();
        // The fourth press shows the first text again, as there are three replies.
        for (int i = 0; i < 4; i++)
        {
            guard.Interact(new InteractionContext(null, Vector3.Zero));
            EngineLoop.Step(0.02f);
            texts.Add(guard.BubbleText);
            Assert.True(guard.BubbleShown);
        }
        Assert.Equal(new[] { "Closed. Private party.", "Not in those trainers.", "Come back when you are on the list.", "Closed. Private party." },
            texts);
        // With the step after the last press this makes 3.42 s, and the ten steps below bring it
        // to 3.62 s, so the reply has to end between the two.
        for (int i = 0; i < 170; i++) EngineLoop.Step(0.02f); // 3.4 s after the last press
        Assert.True(guard.IsReplying);
        for (int i = 0; i < 10; i++) EngineLoop.Step(0.02f);
        Assert.False(guard.IsReplying);
        Assert.False(guard.BubbleShown);
    }

    [Fact]
    public void The_guard_faces_a_viewer_at_five_metres_and_turns_back_when_he_leaves()
    {
        var guard = WorldNewSquat.BuildGuard(null);
        guard.ViewerOverrideForTests = WorldNewSquat.GuardPosition + new Vector3(5f, 1.7f, 0f);
        // Two seconds are enough to complete the quarter turn. The target is checked to a tenth of
        // a degree, the actual yaw only to a whole one.
        for (int i = 0; i < 120; i++) EngineLoop.Step(1f / 60f);
        Assert.Equal(90f, guard.TargetYawForTests, 1);
        Assert.Equal(90f, guard.CurrentYaw, 0);
        Assert.Equal(WorldNewSquat.GuardPosition, guard.Transform.Position);
        guard.ViewerOverrideForTests = WorldNewSquat.GuardPosition + new Vector3(20f, 0f, 0f);
        for (int i = 0; i < 120; i++) EngineLoop.Step(1f / 60f);
        // Half a turn may read as 180 or −180, so the sign is dropped.
        Assert.Equal(180f, MathF.Abs(guard.CurrentYaw), 0);
        Assert.Null(guard.GetComponent<TolobNpc>());
        // Whoever hits the capsule must find the guard by looking up through its parents.
        Assert.Same(guard, guard.GetComponent<CapsuleCollider>()!.GetComponentInParent<IInteractable>());
    }

    [Fact]
    public void Without_a_config_he_neither_turns_nor_shows_a_bubble_but_still_answers_and_murmurs()
    {
        var guard = WorldNewSquat.BuildGuard(null);
        // This replaces the setup from BuildGuard, keeping only the post heading. The viewer
        // stands where he would otherwise draw a turn to 90.
        guard.Configure(null, null, 180f);
        guard.ViewerOverrideForTests = WorldNewSquat.GuardPosition + new Vector3(5f, 1.7f, 0f);
        var murmurs = new List<(TolobSoundKind, Vector3)>();
        // Subscribed before the press, so a murmur played within Interact is caught.
        TolobSounds.Played += (k, p) => murmurs.Add((k, p));
        guard.Interact(new InteractionContext(null, Vector3.Zero));
        for (int i = 0; i < 60; i++) EngineLoop.Step(1f / 60f);
        Assert.Equal(180f, MathF.Abs(guard.CurrentYaw), 0);
        Assert.True(guard.IsReplying);
        Assert.Equal(1, guard.Replies);
        var (kind, at) = Assert.Single(murmurs);
        Assert.Equal(TolobSoundKind.Murmur, kind);
        Assert.Equal(WorldNewSquat.GuardPosition + new Vector3(0f, 1.6f, 0f), at);
    }
}
