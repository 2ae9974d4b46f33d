/*
 * Checks the scene-side parts of an activity, namely arenas, zones and gates, in a local engine
 * without a network host. Arenas are built inside small registered scenes because they are found
 * by scene name, while zones and gates are made directly. Where a component acts during the
 * engine's loop, the test takes one step by hand and then reads the result.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Tests.Activities;

public sealed class ArenaZoneGateTests : GameTest
{
    /// <summary>
    /// Only x and yaw vary, so the tests can recognise a point by its x alone.
    /// </summary>
    private static Transform Point(float x, float yaw = 0f)
    {
        var go = new GameObject("Point");
        go.Transform.Position = new Vector3(x, 0f, 0f);
        go.Transform.Rotation = MathEx.FromEuler(0f, yaw, 0f);
        return go.Transform;
    }

    /// <summary>
    /// Registers a scene whose builder makes the arena, loads it at once and returns the arena.
    /// LoadNow has run the builder by the time it returns, which is why the result can be taken as
    /// set. The arena stands at x = 100, away from every point, so a fall back to its own pose is
    /// easy to see.
    /// </summary>
    private static ActivityArena ArenaIn(string scene, Action<ActivityArena> configure)
    {
        ActivityArena? made = null;
        SceneRegistry.Register(scene, _ =>
        {
            var go = new GameObject("Arena");
            go.Transform.Position = new Vector3(100f, 2f, 0f);
            made = go.AddComponent<ActivityArena>();
            configure(made);
        });
        SceneManager.LoadNow(scene, SceneLoadMode.Additive);
        return made!;
    }

    [Fact]
    public void An_arena_wraps_spawn_and_spectator_poses_and_falls_back_to_its_own_pose()
    {
        var arena = ArenaIn("ArenaPoses", a => a.Configure(new[] { Point(0f, 90f), Point(1f), Point(2f) }));
        // Without spectator points the spawns are used backwards: index 3 wraps to 0 and gives x =
        // 2, and -1 wraps to 1 and gives x = 1.
        Assert.Equal(new[] { 2f, 1f, 0f, 2f, 1f }, new[] { 0, 1, 2, 3, -1 }.Select(i => arena.SpectatorPose(i).Position.X));
        // Spawns go forwards by the absolute index: 5 % 3 = 2, and -4 gives 4 % 3 = 1.
        Assert.Equal(new[] { 0f, 1f, 2f, 0f, 1f }, new[] { 0, 1, 5, 3, -4 }.Select(i => arena.SpawnPose(i).Position.X));
        Assert.Equal(arena.SpawnPose(0).Rotation, MathEx.FromEuler(0f, 90f, 0f));

        // A null entry still counts as a place: index 1 lands on it and gets the arena's own pose
        // at x = 100, not a spawn point, while -2 wraps to 0 and gets x = 7.
        arena.ConfigureSpectators(new Transform?[] { Point(7f), null });
        Assert.Equal(new[] { 7f, 100f, 7f }, new[] { 0, 1, -2 }.Select(i => arena.SpectatorPose(i).Position.X));

        var bare = ArenaIn("ArenaBare", _ => { });
        Assert.All(new[] { 0, 3, -7 }, i =>
        {
            Assert.Equal(new Vector3(100f, 2f, 0f), bare.SpawnPose(i).Position);
            Assert.Equal(new Vector3(100f, 2f, 0f), bare.SpectatorPose(i).Position);
        });
    }

    [Fact]
    public void Arenas_are_found_by_scene_name_while_enabled()
    {
        var first = ArenaIn("ArenaFind", _ => { });
        Assert.Equal("ArenaFind", first.SceneName);
        Assert.True(ActivityArena.TryFind("ArenaFind", out var found));
        Assert.Same(first, found);
        // Names are matched by case, and a failed search sets the out value to null even though it
        // held the arena before.
        Assert.False(ActivityArena.TryFind("arenafind", out found));
        Assert.Null(found);
        Assert.False(ActivityArena.TryFind("", out _));
        first.Enabled = false;
        Assert.False(ActivityArena.TryFind("ArenaFind", out _));
        // Enabled again first, so that the last search fails because the scene is gone and not
        // because the arena is off.
        first.Enabled = true;
        SceneManager.UnloadScene("ArenaFind");
        EngineLoop.Step(0.02f);
        Assert.False(ActivityArena.TryFind("ArenaFind", out _));
    }

    [Fact]
    public void A_zone_contains_positions_on_its_rotated_and_scaled_box_boundary()
    {
        var go = new GameObject("Zone");
        go.Transform.Position = new Vector3(46f, 0f, -48f);
        go.Transform.Rotation = MathEx.FromEuler(0f, 90f, 0f);
        go.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var box = go.AddComponent<BoxCollider>();
        // The centre is raised by 1, so the box spans y from 0 to 2; after the turn and the scale
        // it spans x from 45 to 47 and z from -52 to -44.
        box.Size = new Vector3(4f, 2f, 2f);
        box.Center = new Vector3(0f, 1f, 0f);
        var zone = go.AddComponent<ActivityZone>();
        // Yaw 90 turns local +X towards world −Z; scaled ×2, the box reaches 4 m each way along world Z.
        Assert.True(zone.Contains(new Vector3(46f, 0.5f, -52f)));
        Assert.True(zone.Contains(new Vector3(46.999f, 2f, -44.001f)));
        Assert.False(zone.Contains(new Vector3(46f, 0.5f, -52.1f)));
        Assert.False(zone.Contains(new Vector3(47.1f, 0.5f, -48f)));
        Assert.False(zone.Contains(new Vector3(46f, -0.1f, -48f)));
        // A NaN coordinate must count as outside, so the test cannot rest on a comparison that NaN
        // fails.
        Assert.False(zone.Contains(new Vector3(float.NaN, 0f, -48f)));
    }

    [Fact]
    public void A_zone_without_a_runner_logs_and_disables_itself_and_makes_its_box_a_trigger()
    {
        var go = new GameObject("Zone_lost");
        var box = go.AddComponent<BoxCollider>();
        var zone = go.AddComponent<ActivityZone>();
        EngineLoop.Step(0.02f);
        Assert.True(box.IsTrigger);
        Assert.False(zone.Enabled);
        Assert.True(WasLogged("[Activity] Zone_lost: у зоны не задан ActivityRunner.", LogKind.Error));
    }

    [Fact]
    public void A_gate_that_is_always_closed_stays_closed_and_one_with_unspawned_runners_opens()
    {
        var go = new GameObject("Gate");
        var blocker = new GameObject("Leaf").AddComponent<BoxCollider>();
        var visual = new GameObject("Leaves");
        var runnerObject = new GameObject("Activity_x");
        var runner = runnerObject.AddComponent<ActivityRunner>();
        var gate = go.AddComponent<ActivityGate>();
        // Both lists contain a null entry, which the gate has to pass over.
        gate.Configure(new ActivityRunner?[] { runner, null }, new Collider?[] { blocker, null }, visual);
        EngineLoop.Step(0.02f);
        // AlwaysClosed has not been touched yet, so a gate starts out closed by default.
        Assert.True(gate.IsClosed);
        Assert.True(blocker.Enabled);
        Assert.True(visual.ActiveSelf);

        // With the override off the runners decide, and one that was never spawned does not keep
        // the gate shut.
        gate.AlwaysClosed = false;
        EngineLoop.Step(0.02f);
        Assert.False(gate.IsClosed);
        Assert.False(blocker.Enabled);
        Assert.False(visual.ActiveSelf);

        // Between changes the gate leaves what others set alone.
        blocker.Enabled = true;
        EngineLoop.Step(0.02f);
        Assert.True(blocker.Enabled);
    }
}
