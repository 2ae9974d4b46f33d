using System.Numerics;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Engine.Tests.PhysicsSuite;

/// <summary>A world whose bodies all sleep is not stepped by the solver, and a moving body is synced only when its
/// transforms moved: every way of waking a sleeping body, or of moving it by code, must still reach it.</summary>
public class RestingWorldTests : EngineTest
{
    private sealed class CollisionLog : Component, ICollisionEnterHandler, ICollisionExitHandler
    {
        public int Enters;
        public int Exits;
        public void OnCollisionEnter(Collision collision) => Enters++;
        public void OnCollisionExit(Collision collision) => Exits++;
    }

    private sealed class Scene
    {
        public BoxCollider Ground = null!;
        public GameObject Stack = null!;
        public Rigidbody Crate = null!;
        public BoxCollider Lid = null!;
        public BoxCollider Wall = null!;
        public Rigidbody Paddle = null!;
        public CollisionLog Log = null!;
    }

    private static PhysicsWorld World => PhysicsModule.Current!.World;

    /// <summary>A crate (with a small lid collider of its own) standing under a plain parent object on the ground,
    /// a fixed wall and a kinematic paddle beside it, stepped until the solver finds the world at rest.</summary>
    private static Scene RestingScene()
    {
        var s = new Scene { Ground = PhysicsScene.Ground() };
        s.Stack = new GameObject("Stack");
        s.Crate = PhysicsScene.DynamicBox(new Vector3(0f, 0.5f, 0f));
        s.Crate.Transform.SetParent(s.Stack.Transform);
        var lid = new GameObject("Lid");
        lid.Transform.SetParent(s.Crate.Transform, false);
        s.Lid = lid.AddComponent<BoxCollider>();
        s.Lid.Size = new Vector3(0.2f, 0.2f, 0.2f);
        s.Wall = PhysicsScene.StaticBox(new Vector3(3f, 0.5f, 0f), new Vector3(0.5f, 1f, 2f), "Wall");
        s.Paddle = PhysicsScene.DynamicBox(new Vector3(-3f, 0.5f, 0f), size: new Vector3(0.5f, 1f, 2f), name: "Paddle");
        s.Paddle.IsKinematic = true;
        s.Log = s.Ground.GameObject.AddComponent<CollisionLog>();
        for (int i = 0; i < 600 && !AtRest(); i++) PhysicsScene.Steps(1);
        Assert.True(AtRest(), "the scene never came to rest");
        return s;
    }

    private static bool AtRest()
    {
        int before = World.SolverStepsSkipped;
        PhysicsScene.Steps(1);
        return World.SolverStepsSkipped == before + 1;
    }

    public static TheoryData<string> Wakes => new()
    {
        "force", "velocity", "wake request", "teleport", "parent moved", "lid moved", "wall moved into it",
        "paddle moved into it", "ground switched off", "body dropped on it", "crate switched off",
    };

    [Theory]
    [MemberData(nameof(Wakes))]
    public void A_resting_world_still_hears_of_every_wake_and_move(string wake)
    {
        var s = RestingScene();
        var crate = s.Crate;
        Rigidbody? dropped = null;
        switch (wake)
        {
            case "force": crate.AddForce(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange); break;
            case "velocity": crate.Velocity = new Vector3(3f, 0f, 0f); break;
            case "wake request": crate.WakeUp(); break;
            case "teleport": crate.Transform.Position = new Vector3(0f, 3f, 0f); break;
            case "parent moved": s.Stack.Transform.Position = new Vector3(0f, 2.5f, 0f); break;
            case "lid moved": s.Lid.Transform.LocalPosition = new Vector3(0f, 0f, 4f); break;
            case "wall moved into it": s.Wall.Transform.Position = new Vector3(0.6f, 0.5f, 0f); break;
            case "paddle moved into it": s.Paddle.Transform.Position = new Vector3(-0.6f, 0.5f, 0f); break;
            case "ground switched off": s.Ground.Enabled = false; break;
            case "body dropped on it": dropped = PhysicsScene.DynamicBox(new Vector3(0f, 2.5f, 0f), name: "Dropped"); break;
            case "crate switched off": crate.GameObject.SetActive(false); break;
        }
        int skipped = World.SolverStepsSkipped;
        PhysicsScene.Steps(1);
        if (wake != "lid moved" && wake != "crate switched off")
            Assert.Equal(skipped, World.SolverStepsSkipped);
        PhysicsScene.Steps(14);
        var at = crate.Transform.Position;
        switch (wake)
        {
            case "force": Assert.True(at.Y > 0.8f, "crate at " + at); break;
            case "velocity": Assert.True(at.X > 0.5f, "crate at " + at); break;
            case "wake request": Assert.False(crate.IsSleeping); break;
            case "teleport":
            case "parent moved":
                Assert.InRange(at.Y, 0.6f, 2.9f);
                Assert.True(Vector3.Distance(crate.Position, at) < 1e-4f, "body at " + crate.Position + ", object at " + at);
                break;
            case "lid moved":
                Assert.True(Physics.Raycast(new Vector3(0f, 5f, 4f), -Vector3.UnitY, out var hit));
                Assert.Same(s.Lid, hit.Collider);
                break;
            // The solver wakes no sleeping body for a fixed collider that is moved into it (it never did): what
            // must hold is that the step after the move is the solver's.
            case "wall moved into it": break;
            case "paddle moved into it": Assert.True(at.X > 0.05f, "crate at " + at); break;
            case "ground switched off": Assert.True(at.Y < 0.3f, "crate at " + at); break;
            case "body dropped on it": Assert.True(dropped!.Transform.Position.Y < 2.2f, "dropped at " + dropped.Transform.Position); break;
            case "crate switched off": Assert.Equal((1, 1), (s.Log.Enters, s.Log.Exits)); break;
        }
    }
}
