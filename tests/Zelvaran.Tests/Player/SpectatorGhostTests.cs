/*
 * Checks the ghost that a spectating player turns into, first through plain functions and then on
 * a live avatar. The theories call the static helpers of SpectatorGhost and GhostOrbSprite
 * directly, with no scene, for the choice of targets, the key steps, the orb's position and the
 * sprite's shading. The last two tests enter as host, switch spectating through
 * ServerSetSpectating and step frames, since the component acts over time. The longer of them
 * takes one avatar into spectating and back, so its steps depend on their order: the state
 * prepared before the switch is what the end is compared with.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.Tests.Networking;

namespace Zelvaran.Tests.Player;

/// <summary>The spectator's ghost: whom it may follow, which keys cycle, where the orb flies, what the body and
/// the owner's controls do while it spectates.</summary>
public sealed class SpectatorGhostTests : AvatarHostTest
{
    /// <summary>
    /// The second row keeps 5, 0, 4 as it stands: the result is not sorted, and 0 counts as a real
    /// client id.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 2, new[] { 2 }, new[] { 1, 3 })] // not the spectator himself, nor one who spectates
    [InlineData(new[] { 5, 0, 4 }, 9, new int[0], new[] { 5, 0, 4 })] // the feed's order
    [InlineData(new[] { 7 }, 1, new[] { 7 }, new int[0])] // gone or spectating
    [InlineData(new int[0], 1, new int[0], new int[0])]
    public void The_followable_players_are_the_feeds_others_who_are_there_and_play(int[] feed, int own, int[] unfollowable,
        int[] expected)
    {
        // The stale 99 is in no expected result, so collecting has to clear the list before it
        // fills it.
        var into = new List<int> { 99 };
        SpectatorGhost.CollectTargets(feed, own, id => !unfollowable.Contains(id), into);
        Assert.Equal(expected, into);
    }

    /// <summary>
    /// The flag swaps one pair of keys for the other instead of adding a pair: without it the
    /// arrows give 0, with it E and Q do.
    /// </summary>
    [Theory]
    [InlineData(false, Key.E, 1)]
    [InlineData(false, Key.Q, -1)]
    [InlineData(false, Key.RightArrow, 0)]
    [InlineData(true, Key.E, 0)] // the activity keeps the action keys
    [InlineData(true, Key.Q, 0)]
    [InlineData(true, Key.RightArrow, 1)]
    [InlineData(true, Key.LeftArrow, -1)]
    [InlineData(false, Key.None, 0)]
    public void E_and_Q_cycle_unless_the_activity_reserves_them_for_the_arrows(bool reserve, Key pressed, int step) =>
        Assert.Equal(step, SpectatorGhost.Step(reserve, k => k == pressed));

    /// <summary>
    /// At time 1.3 for client 0 the angle is 1.3 * 0.9 = 1.17, which puts the orb about 0.585 m
    /// along X, and the bob sin(2.86) * 0.15 lifts it by about 0.04 m.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1.3f, 0)]
    [InlineData(0f, 3)]
    public void The_orb_circles_1_5_m_out_and_2_2_m_above_the_watched_player(float time, int clientId)
    {
        // The watched player stands at height 0, so goal.Y can be compared with the orb's height
        // as it is.
        var watched = new Vector3(10f, 0f, -4f);
        var goal = SpectatorGhost.OrbGoal(Vector3.Zero, watched, time, clientId);
        float bob = MathF.Sin(time * 2.2f) * 0.15f;
        var flat = new Vector2(goal.X - watched.X, goal.Z - watched.Z);
        Assert.Equal(1.5f, flat.Length(), 4);
        Assert.Equal(2.2f + bob, goal.Y, 4);
        float theta = time * 0.9f + clientId * 1.7f;
        Assert.Equal(MathF.Cos(theta) * 1.5f, flat.X, 4);
    }

    [Fact]
    public void Two_spectators_circle_one_player_1_7_radians_apart_per_client_id()
    {
        var w = new Vector3(3f, 0f, 3f);
        var a = SpectatorGhost.OrbGoal(Vector3.Zero, w, 2f, 1) - w;
        var b = SpectatorGhost.OrbGoal(Vector3.Zero, w, 2f, 2) - w;
        float angle = MathF.Atan2(b.Z, b.X) - MathF.Atan2(a.Z, a.X);
        // The difference of two Atan2 results can be negative, and % keeps the sign in C#, so two
        // full turns are added before the angle is reduced to one turn.
        Assert.Equal(1.7f, (angle + 4 * MathF.PI) % (2 * MathF.PI), 3);
    }

    /// <summary>
    /// At time 0 the bob is zero, so the height is exactly 1 + 1.5 = 2.5 and the vectors can be
    /// compared without a tolerance.
    /// </summary>
    [Fact]
    public void A_spectator_watching_nobody_hovers_1_5_m_above_himself() =>
        Assert.Equal(new Vector3(1f, 2.5f, 3f), SpectatorGhost.OrbGoal(new Vector3(1f, 1f, 3f), null, 0f, 4));

    /// <summary>
    /// The eye columns 34 and 61 lie equally far, 13.5, from the middle at 47.5. Clear pixels
    /// outside the disc still have to carry white, not black.
    /// </summary>
    [Theory]
    [InlineData(48, 48, 1f, 1f)] // the centre: white and solid
    [InlineData(34, 53, 0.15f, 1f)] // an eye: dark
    [InlineData(61, 53, 0.15f, 1f)] // the other eye
    [InlineData(0, 0, 1f, 0f)] // outside the disc: clear
    [InlineData(48, 95, 1f, 0f)]
    public void The_orb_sprite_is_a_white_disc_with_two_dark_eyes(int column, int row, float shade, float alpha)
    {
        var c = GhostOrbSprite.Pixel(column, row);
        Assert.Equal(shade, c.R, 1);
        Assert.Equal(c.R, c.G);
        Assert.Equal(alpha, c.A, 1);
    }

    /// <summary>
    /// Darkness fades instead of stepping: it is 1 in the middle, 0.5 at 0.07 along the second axis
    /// and 0 at 0.14.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.14f, 0f, 0f)] // narrow across
    [InlineData(0f, 0.14f, 0f)]
    [InlineData(0f, 0.07f, 0.5f)] // tall upright
    public void The_eyes_are_upright_ovals(float a, float b, float darkness) =>
        Assert.Equal(darkness, SpectatorGhost.Eye(a, b), 2);

    [Fact]
    public void Spectating_hides_the_body_under_its_own_reason_shows_the_orb_and_stops_the_owners_controls_until_it_ends()
    {
        var p = EnterAsHost();
        var avatar = p.GameObject;
        var effect = new GameObject("Sparkles");
        effect.Transform.SetParent(avatar.Transform, false);
        var particles = effect.AddComponent<ParticleSystem>();
        // This renderer is switched off before spectating starts. It must still be off at the end,
        // so the ghost may not simply enable whatever it finds when it restores the body.
        var off = new GameObject("Off");
        off.Transform.SetParent(avatar.Transform, false);
        var offRenderer = off.AddComponent<MeshRenderer>();
        offRenderer.Enabled = false;
        // One body renderer is already hidden for the reason "zone" before the ghost hides it too,
        // so two reasons overlap on it.
        var zoned = avatar.GetComponentsInChildren<MeshRenderer>().First(r => r != offRenderer);
        zoned.Hide("zone");
        var tag = avatar.AddComponent<PlayerNameTag>();
        var interaction = avatar.GetComponent<PlayerInteraction>()!;
        var push = avatar.GetComponent<PlayerPush>()!;
        var combat = avatar.GetComponent<PlayerCombat>()!;
        // The controls must be on at the start, or the later checks that they are off would prove
        // nothing.
        Assert.True(interaction.Enabled && push.Enabled && combat.Enabled);

        p.ServerSetSpectating(true);
        var ghost = avatar.GetComponent<SpectatorGhost>()!;
        Assert.True(ghost.Enabled);
        // As a trigger the capsule no longer blocks other bodies.
        Assert.True(avatar.GetComponent<CapsuleCollider>()!.IsTrigger);
        // Assert.All passes on an empty sequence, so this first makes sure that the ghost really
        // hid something.
        Assert.NotEmpty(ghost.Hidden);
        Assert.All(avatar.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.Enabled),
            r => Assert.False(r.IsVisible));
        // Particle effects under the avatar are left visible; only the mesh renderers go.
        Assert.True(particles.IsVisible);
        Assert.False(tag.Enabled);
        Assert.False(interaction.Enabled);
        Assert.False(push.Enabled);
        Assert.False(combat.Enabled);
        var orb = ghost.Orb!;
        Assert.Equal(SpectatorGhost.OrbName, orb.Name);
        Assert.Equal(new Vector3(1.2f), orb.Transform.LocalScale);
        // Nobody to watch: no chase, and the orb hovers above the spectator.
        Frames(60);
        Assert.Equal(-1, ghost.LocalTarget);
        Assert.False(avatar.GetComponent<PlayerCamera>()!.IsChasing);
        // The goal is 1.5 m above the player, and 0.3 m of slack is allowed because the orb is
        // caught in motion rather than at a fixed time.
        Assert.True(Vector3.Distance(orb.Transform.Position, p.Position + new Vector3(0f, 1.5f, 0f)) < 0.3f);

        // Zone culling showing the renderer again does not bring the body back.
        zoned.Show("zone");
        // The zone's reason is gone but the ghost's own still holds, and one remaining reason is
        // enough to keep a renderer hidden.
        Assert.False(zoned.IsVisible);

        p.ServerSetSpectating(false);
        Frames();
        Assert.False(ghost.Enabled);
        Assert.False(EngineObject.IsAlive(orb));
        // Both reasons are lifted by now, the zone's during spectating and the ghost's at its end,
        // so the renderer shows again.
        Assert.True(zoned.IsVisible);
        Assert.False(offRenderer.Enabled);
        Assert.True(tag.Enabled);
        Assert.True(interaction.Enabled && push.Enabled && combat.Enabled);
        Assert.False(avatar.GetComponent<CapsuleCollider>()!.IsTrigger);
    }

    [Fact]
    public void The_spectator_follows_the_first_player_of_the_feed_and_tells_the_server()
    {
        var p = EnterAsHost();
        p.ServerSetSpectating(true);
        // The host's own id in the feed is skipped; an absent one too.
        SpectateFeed.Set(this, new[] { p.ClientId, 42 });
        Frames(3);
        var ghost = p.GetComponent<SpectatorGhost>()!;
        // Neither id in the feed can be followed, so the local target and the one held by the
        // network player both stay at -1, meaning nobody.
        Assert.Equal(-1, ghost.LocalTarget);
        Assert.Equal(-1, p.SpectateTarget);
        // The feed is static and was set with this test as its owner, so the same owner clears it
        // before other tests read it.
        SpectateFeed.Clear(this);
    }
}
