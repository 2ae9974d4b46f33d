/*
 * Builds one-object scenes for the physics tests and advances the engine. A builder without a
 * Rigidbody gives a fixed collider, one with a Rigidbody a dynamic body that a test may then make
 * kinematic. Nothing moves until Steps is called.
 */
using System.Numerics;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Engine.Tests.PhysicsSuite;

/// <summary>Small scenes for physics tests, stepped at the default fixed step.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// Seconds per step. Tests divide by it to turn a distance moved in one step into a speed.
    /// </summary>
    public const float Step = 0.02f;

    /// <summary>
    /// The box is 1 thick and centred at y = -0.5, so its top face lies at y = 0, the height the
    /// tests measure from.
    /// </summary>
    public static BoxCollider Ground(float halfSize = 20f, string name = "Ground")
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(halfSize * 2f, 1f, halfSize * 2f);
        return box;
    }

    /// <summary>
    /// The layer is set before the collider is added, so the collider joins on its final layer.
    /// </summary>
    public static BoxCollider StaticBox(Vector3 position, Vector3 size, string name = "Box", int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// A size of null gives a unit cube, which rests on the ground with its centre at y = 0.5.
    /// </summary>
    public static Rigidbody DynamicBox(Vector3 position, float mass = 1f, Vector3? size = null, string name = "Crate")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public static Rigidbody DynamicSphere(Vector3 position, float radius = 0.5f, float mass = 1f, string name = "Ball")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>
    /// Steps(100), for example, covers 2 s.
    /// </summary>
    public static void Steps(int count) => EngineLoop.Run(count, Step);
}
