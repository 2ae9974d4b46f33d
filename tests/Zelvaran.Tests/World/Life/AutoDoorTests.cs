/*
 * Checks a sliding door that opens for bodies in its sensor box and closes some time after they
 * leave. MakeDoor builds two leaves, Body drops a visitor at a point and Run steps the engine
 * loop, so each test is a timeline of placing, waiting and reading the door. Fraction tells how
 * far the leaves have moved, from 0 closed to 1 open, while IsOpenTarget tells which way the door
 * is heading.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.World.Doors;

namespace Zelvaran.Tests.World.Life;

public class AutoDoorTests : GameTest
{
    private (AutoDoor Door, Transform A, Transform B) MakeDoor(bool leafBodies = false)
    {
        using var batch = AwakeBatch.Begin();
        var go = new GameObject("Door");
        var a = Leaf("LeafA", go, new Vector3(0, 1.2f, -1f), leafBodies);
        var b = Leaf("LeafB", go, new Vector3(0, 1.2f, 1f), leafBodies);
        var door = go.AddComponent<AutoDoor>();
        // The leaves slide by 2 in opposite directions along z: A goes from −1 to 1 and B from 1
        // to −1. The sensor box is 10 × 3 × 8 around the door.
        door.Configure(a, b, new Vector3(0, 0, 2f), Vector3.Zero, new Vector3(10, 3, 8));
        return (door, a, b);
    }

    private static Transform Leaf(string name, GameObject parent, Vector3 at, bool body)
    {
        var leaf = new GameObject(name);
        leaf.Transform.SetParent(parent.Transform, false);
        leaf.Transform.LocalPosition = at;
        leaf.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 2.4f, 2f);
        if (body) leaf.AddComponent<Rigidbody>().IsKinematic = true;
        return leaf.Transform;
    }

    private static Rigidbody Body(Vector3 at, bool trigger = false)
    {
        var go = new GameObject("Visitor");
        go.Transform.Position = at;
        var c = go.AddComponent<SphereCollider>();
        c.IsTrigger = trigger;
        var rb = go.AddComponent<Rigidbody>();
        // Without gravity and kinematic, the visitor stays where it was put, however long the test
        // runs.
        rb.UseGravity = false;
        rb.IsKinematic = true;
        return rb;
    }

    private static void Run(float seconds)
    {
        // The time is summed in floats, so Run(1f) can take 50 or 51 steps; the poll test allows
        // for that.
        for (float t = 0; t < seconds; t += 0.02f) EngineLoop.Step(0.02f);
    }

    [Fact]
    public void A_body_opens_the_door_and_it_closes_after_the_delay()
    {
        var (door, a, b) = MakeDoor();
        Run(0.1f);
        Assert.Equal(0f, door.Fraction);
        var visitor = Body(new Vector3(3, 1, 0));
        Run(1.3f);
        Assert.Equal(1f, door.Fraction);
        Assert.Equal(1f, a.LocalPosition.Z, 3);
        Assert.Equal(-1f, b.LocalPosition.Z, 3);
        // An open leaf must not block the way, so its colliders are off until the door has closed
        // again.
        Assert.All(a.GameObject.GetComponents<Collider>(), c => Assert.False(c.Enabled));
        EngineObject.Destroy(visitor.GameObject);
        // At 1.8 s after the visitor has gone the closing delay is still running. The next wait
        // covers the rest of it and the slide back.
        Run(1.8f);
        Assert.Equal(1f, door.Fraction);
        Run(0.4f + 1.3f);
        Assert.Equal(0f, door.Fraction);
        Assert.All(a.GameObject.GetComponents<Collider>(), c => Assert.True(c.Enabled));
    }

    [Fact]
    public void Triggers_and_static_geometry_never_open_it()
    {
        var (door, _, _) = MakeDoor();
        // Both objects stand inside the sensor box, so it is their kind that keeps the door shut:
        // one is a trigger, the other has no rigidbody.
        Body(new Vector3(2, 1, 0), trigger: true);
        var wall = new GameObject("Bollard");
        wall.Transform.Position = new Vector3(-2, 1, 0);
        wall.AddComponent<BoxCollider>();
        Run(1f);
        Assert.Equal(0f, door.Fraction);
    }

    [Fact]
    public void Leaves_with_their_own_bodies_do_not_hold_the_door_open()
    {
        // The leaves stand in the sensor box themselves, and if their bodies counted the door
        // would hold itself open for good.
        var (door, _, _) = MakeDoor(leafBodies: true);
        Run(1f);
        Assert.Equal(0f, door.Fraction);
        Assert.False(door.IsOpenTarget);
    }

    [Fact]
    public void More_than_thirty_two_bodies_are_all_seen()
    {
        var (door, _, _) = MakeDoor();
        // The visitors fill x from −4 to 3.8 and z from −2 to 2, within the box. Forty are more
        // than a buffer of 32 can hold, so the sensor has to grow to at least 64 to see them.
        for (int i = 0; i < 40; i++) Body(new Vector3(-4 + 0.2f * i, 1, (i % 5) - 2f));
        Run(0.1f);
        Assert.Equal(40, door.Sensor.LastBodies);
        Assert.True(door.Sensor.Capacity >= 64);
    }

    [Theory]
    [InlineData(false, 50, 51)]
    [InlineData(true, 5, 6)]
    public void The_sensor_is_looked_into_every_frame_in_a_window_and_five_times_a_second_in_batch_mode(bool batch,
        int least, int most)
    {
        Application.SetBatchModeForTests(batch);
        var (door, _, _) = MakeDoor();
        // One frame first, so that start-up does not fall into the counted second.
        Run(0.02f);
        int before = door.Polls;
        Run(1f);
        Assert.InRange(door.Polls - before, least, most);
        Body(new Vector3(3, 1, 0));
        // Waits one batch interval and two frames more, long enough for a look in either mode. The
        // target is checked because the leaves themselves need longer to open.
        Run(AutoDoor.BatchPollInterval + 0.04f);
        Assert.True(door.IsOpenTarget);
    }

    [Fact]
    public void Leaves_at_rest_are_left_alone_so_the_physics_has_nothing_to_take_again()
    {
        var (door, a, b) = MakeDoor();
        Run(0.1f);
        // Writing an unchanged position again each frame would still count as a change, so the
        // versions are compared over half a second at rest, first closed and then open.
        int va = a.Version, vb = b.Version;
        Run(0.5f);
        Assert.Equal((va, vb), (a.Version, b.Version));
        var visitor = Body(new Vector3(3, 1, 0));
        Run(1.3f);
        Assert.Equal(1f, door.Fraction);
        va = a.Version;
        Run(0.5f);
        Assert.Equal(va, a.Version);
        Assert.Equal(1f, a.LocalPosition.Z, 3);
        EngineObject.Destroy(visitor.GameObject);
    }
}
