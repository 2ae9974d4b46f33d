/*
 * Checks when trigger and collision callbacks reach the components of the objects involved, and
 * what data they carry. A test builds a small scene through PhysicsScene, attaches recording
 * components such as TriggerLog or CollisionLog, runs a number of physics steps and then compares
 * the records. The recorders assert nothing themselves, so a wrong call shows up after the
 * stepping and not inside it. Distances and step counts belong together: a step lasts 0.02 s, so
 * 50 steps are one second of motion.
 */
using System.Numerics;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Engine.Tests.PhysicsSuite;

public class EventTests : EngineTest
{
    /// <summary>
    /// Enter and exit go into one list with the other collider's name, so a comparison with the
    /// whole list checks order, partner and absence of repeats together. Stays are merely counted,
    /// since their number depends on timing.
    /// </summary>
    private sealed class TriggerLog : Component, ITriggerEnterHandler, ITriggerExitHandler, ITriggerStayHandler
    {
        public readonly List<string> Calls = new();
        public int Stays;
        public void OnTriggerEnter(Collider other) => Calls.Add("enter:" + other.Name);
        public void OnTriggerExit(Collider other) => Calls.Add("exit:" + other.Name);
        public void OnTriggerStay(Collider other) => Stays++;
    }

    /// <summary>
    /// Keeps the Collision objects themselves, which the tests read after the stepping has ended.
    /// Their contacts and impulse must therefore still be readable once the callback has returned.
    /// </summary>
    private sealed class CollisionLog : Component, ICollisionEnterHandler, ICollisionExitHandler
    {
        public readonly List<Collision> Enters = new();
        public readonly List<Collision> Exits = new();
        public void OnCollisionEnter(Collision collision) => Enters.Add(collision);
        public void OnCollisionExit(Collision collision) => Exits.Add(collision);
    }

    private sealed class StayLog : Component, ICollisionStayHandler, ICollisionExitHandler
    {
        public int Stays;
        public int Exits;
        public void OnCollisionStay(Collision collision) => Stays++;
        public void OnCollisionExit(Collision collision) => Exits++;
    }

    [Fact]
    public void A_sleeping_body_costs_no_contact_calls_or_sweeps_and_leaves_its_contact_when_it_moves_again()
    {
        PhysicsScene.Ground();
        var box = PhysicsScene.DynamicBox(new Vector3(0f, 0.6f, 0f));
        box.CollisionDetection = CollisionDetectionMode.Continuous;
        var log = box.GameObject.AddComponent<StayLog>();
        // The cap of 500 steps (10 s) turns a box that does not fall asleep into a failed
        // assertion instead of an endless loop.
        for (int i = 0; i < 500 && !box.IsSleeping; i++) PhysicsScene.Steps(1);
        Assert.True(box.IsSleeping);
        Assert.True(log.Stays > 0);
        // The baseline is taken one step after sleep was first seen, so a call still delivered in
        // that step counts as before and not as during the sleep.
        PhysicsScene.Steps(1);
        int stays = log.Stays, exits = log.Exits;
        Assert.False(box.Body!.J.EnableCcd);
        // Equal counters after another second mean that sleep stops the stay calls without being
        // reported as an exit.
        PhysicsScene.Steps(50);
        Assert.Equal((stays, exits), (log.Stays, log.Exits));
        // With gravity off, 3 m/s upwards for 10 steps lifts the box about 0.6 m, clear of the
        // ground, so the contact kept through the sleep has to end with exactly one exit.
        box.UseGravity = false;
        box.WakeUp();
        box.Velocity = new Vector3(0f, 3f, 0f);
        PhysicsScene.Steps(10);
        Assert.True(box.Body!.J.EnableCcd);
        Assert.Equal(exits + 1, log.Exits);
    }

    [Fact]
    public void TriggerEnterAndExitFireOnceEachOnBothObjects()
    {
        var zone = PhysicsScene.StaticBox(new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f), "Zone");
        zone.IsTrigger = true;
        var zoneLog = zone.GameObject.AddComponent<TriggerLog>();
        var mover = PhysicsScene.DynamicBox(new Vector3(0f, 0f, 0f), name: "Mover");
        mover.UseGravity = false;
        var moverLog = mover.GameObject.AddComponent<TriggerLog>();
        mover.Velocity = new Vector3(0f, 0f, 5f);

        PhysicsScene.Steps(100); // 10 m at 5 m/s: in at about z = 3.5, out at about z = 6.5
        Assert.Equal(new[] { "enter:Mover", "exit:Mover" }, zoneLog.Calls);
        Assert.Equal(new[] { "enter:Zone", "exit:Zone" }, moverLog.Calls);
        // Zone and mover overlap over about 3 m of travel, at 0.1 m per step, which gives around
        // 30 stay calls. The range leaves room for how the first and last step are counted.
        Assert.InRange(zoneLog.Stays, 20, 40);
        // A trigger does not push: the mover kept its speed.
        Assert.Equal(5f, mover.Velocity.Z, 0.01f);
    }

    [Fact]
    public void TriggerExitFiresWhenTheTriggerIsSwitchedOffOrRestored()
    {
        var zone = PhysicsScene.StaticBox(Vector3.Zero, new Vector3(2f, 2f, 2f), "Zone");
        zone.IsTrigger = true;
        var log = zone.GameObject.AddComponent<TriggerLog>();
        // The body sits in the middle of the zone without gravity and does not leave by itself, so
        // the exit below can come from nothing but the switching off.
        var body = PhysicsScene.DynamicBox(Vector3.Zero, name: "Body");
        body.UseGravity = false;
        PhysicsScene.Steps(3);
        Assert.Equal(new[] { "enter:Body" }, log.Calls);

        zone.Enabled = false;
        PhysicsScene.Steps(2);
        Assert.Equal(new[] { "enter:Body", "exit:Body" }, log.Calls);
        // Switching on again over a body that is still inside counts as a new entry, hence the
        // second enter.
        zone.Enabled = true;
        PhysicsScene.Steps(2);
        Assert.Equal(new[] { "enter:Body", "exit:Body", "enter:Body" }, log.Calls);
    }

    [Fact]
    public void CollisionEnterCarriesImpulseRelativeVelocityContactsAndTheBody()
    {
        var ground = PhysicsScene.Ground();
        var groundLog = ground.GameObject.AddComponent<CollisionLog>();
        var box = PhysicsScene.DynamicBox(new Vector3(0f, 1.5f, 0f), mass: 4f);
        var log = box.GameObject.AddComponent<CollisionLog>();
        box.Velocity = new Vector3(0f, -5f, 0f);

        PhysicsScene.Steps(30);
        // Single also proves that resting on the ground for the remaining steps brings no second
        // enter.
        var hit = Assert.Single(log.Enters);
        Assert.Same(ground, hit.Collider);
        // The ground is a bare collider without a Rigidbody, so the hit identifies it through
        // Collider alone. The relative velocity checked next is positive although the box falls:
        // it is the other side's velocity minus the receiver's own.
        Assert.Null(hit.Rigidbody);
        // After a 1 m drop from 5 m/s the box meets the ground at about 6.7 m/s.
        Assert.InRange(hit.RelativeVelocity.Y, 6.2f, 7f);
        Assert.True(hit.ContactCount >= 1);
        foreach (var c in hit.Contacts)
        {
            // The normal points towards the object that receives the call: up for the box, and
            // down in the ground's record further on. The points lie at y = 0, the top of the
            // ground.
            Assert.Equal(1f, c.Normal.Y, 0.01f);
            Assert.InRange(c.Point.Y, -0.05f, 0.05f);
        }
        // Stopping 4 kg at that speed takes about 27 N·s, upwards on the box.
        Assert.InRange(hit.Impulse.Y, 22f, 31f);

        var seen = Assert.Single(groundLog.Enters);
        Assert.Same(box, seen.Rigidbody);
        // The ground sees the same hit mirrored, with impulse and normal of opposite sign.
        Assert.InRange(seen.Impulse.Y, -31f, -22f);
        Assert.Equal(-1f, seen.GetContact(0).Normal.Y, 0.01f);

        Assert.Empty(log.Exits);
        // 8 m/s upwards for 0.2 s raises the box about 1.4 m against gravity, enough to break the
        // contact once for both sides.
        box.Velocity = new Vector3(0f, 8f, 0f);
        PhysicsScene.Steps(10);
        Assert.Single(log.Exits);
        Assert.Single(groundLog.Exits);
    }

    [Fact]
    public void ExitReachesTheOtherSideWhenAnObjectIsDestroyedInside()
    {
        var zone = PhysicsScene.StaticBox(Vector3.Zero, new Vector3(2f, 2f, 2f), "Zone");
        zone.IsTrigger = true;
        var log = zone.GameObject.AddComponent<TriggerLog>();
        var body = PhysicsScene.DynamicBox(Vector3.Zero, name: "Body");
        body.UseGravity = false;
        PhysicsScene.Steps(2);
        // The exit entry is built from other.Name, so the name of the destroyed object's collider
        // must still be readable when the exit is delivered.
        body.GameObject.Destroy();
        PhysicsScene.Steps(2);
        Assert.Equal(new[] { "enter:Body", "exit:Body" }, log.Calls);
    }

    [Fact]
    public void KinematicBodyInATriggerIsReported()
    {
        var zone = PhysicsScene.StaticBox(Vector3.Zero, new Vector3(2f, 2f, 2f), "Zone");
        zone.IsTrigger = true;
        var log = zone.GameObject.AddComponent<TriggerLog>();
        // The walker moves the body 0.06 m per step, so 100 steps take it from z = -3 to z = 3. It
        // overlaps the zone from about -1.5 to 1.5 and is outside again at the end.
        var body = PhysicsScene.DynamicBox(new Vector3(0f, 0f, -3f), name: "Body");
        body.IsKinematic = true;
        var pusher = body.GameObject.AddComponent<KinematicWalker>();
        pusher.Body = body;
        PhysicsScene.Steps(100);
        Assert.Equal(new[] { "enter:Body", "exit:Body" }, log.Calls);
    }

    private sealed class KinematicWalker : Component
    {
        /// <summary>
        /// Must be set right after AddComponent and before the next step, because FixedUpdate uses
        /// it without a null check.
        /// </summary>
        public Rigidbody Body = null!;
        protected override void FixedUpdate() => Body.MovePosition(Body.Position + new Vector3(0f, 0f, 0.06f));
    }

    [Fact]
    public void IgnoredPairsAndLayersDoNotCollide()
    {
        var ground = PhysicsScene.Ground();
        // Three boxes stand 3 m apart so that they cannot touch one another: one exempt by
        // collider pair, one by layer, and one control that must land. Without the control, a
        // missing ground would pass the test too.
        var ignored = PhysicsScene.DynamicBox(new Vector3(0f, 1f, 0f), name: "ignored");
        Physics.IgnoreCollision(ignored.GetComponent<Collider>()!, ground);
        var layered = PhysicsScene.DynamicBox(new Vector3(3f, 1f, 0f), name: "layered");
        layered.GameObject.Layer = 9;
        Physics.IgnoreLayerCollision(0, 9);
        var normal = PhysicsScene.DynamicBox(new Vector3(-3f, 1f, 0f), name: "normal");
        PhysicsScene.Steps(50);
        // In one second of free fall a box drops about 4.9 m, from y = 1 to about -3.9, while the
        // control rests at half its height, 0.5.
        Assert.True(ignored.Transform.Position.Y < -1f);
        Assert.True(layered.Transform.Position.Y < -1f);
        Assert.InRange(normal.Transform.Position.Y, 0.45f, 0.55f);
        // The layers are asked for in reverse order, since the setting belongs to the pair and not
        // to a direction.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 0));
    }

    [Fact]
    public void IgnoringAPairThatAlreadyTouchesLetsItPass()
    {
        var ground = PhysicsScene.Ground();
        var box = PhysicsScene.DynamicBox(new Vector3(0f, 0.5f, 0f));
        PhysicsScene.Steps(20);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Physics.IgnoreCollision(box.GetComponent<Collider>()!, ground);
        // The box has been resting, so it is woken explicitly; the test does not depend on
        // IgnoreCollision doing that. It then falls about 1.8 m in 30 steps.
        box.WakeUp();
        PhysicsScene.Steps(30);
        Assert.True(box.Transform.Position.Y < 0f);
    }

    [Fact]
    public void CollisionsOfChildCollidersReachTheBodyObject()
    {
        PhysicsScene.Ground();
        var root = new GameObject("Cart");
        root.Transform.Position = new Vector3(0f, 1f, 0f);
        var wheel = new GameObject("Wheel");
        wheel.Transform.SetParent(root.Transform);
        wheel.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
        wheel.AddComponent<SphereCollider>().Radius = 0.2f;
        // The collider sits on the child and the Rigidbody on the root, added last, so the body
        // has to pick up a collider that already exists below it. Both objects must hear of the
        // hit, and ThisCollider tells the root which of its parts was struck.
        root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<CollisionLog>();
        var wheelLog = wheel.AddComponent<CollisionLog>();
        PhysicsScene.Steps(40);
        Assert.Single(rootLog.Enters);
        Assert.Single(wheelLog.Enters);
        Assert.Equal("Wheel", rootLog.Enters[0].ThisCollider.Name);
        Assert.Equal("Ground", rootLog.Enters[0].Collider.Name);
    }

    [Fact]
    public void AHandlerThatThrowsIsLoggedAndTheStepGoesOn()
    {
        var messages = new List<string>();
        Log.MessageReceived += (m, _, _) => messages.Add(m);
        var zone = PhysicsScene.StaticBox(Vector3.Zero, new Vector3(2f, 2f, 2f), "Zone");
        zone.IsTrigger = true;
        // The thrower shares its object with the log, so the log's entry shows that one failing
        // handler does not keep the other from being called.
        zone.GameObject.AddComponent<Thrower>();
        var log = zone.GameObject.AddComponent<TriggerLog>();
        var body = PhysicsScene.DynamicBox(Vector3.Zero, name: "Body");
        body.UseGravity = false;
        PhysicsScene.Steps(2);
        Assert.Contains(messages, m => m.Contains("Thrower") && m.Contains("boom"));
        Assert.Equal(new[] { "enter:Body" }, log.Calls);
    }

    private sealed class Thrower : Component, ITriggerEnterHandler
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
