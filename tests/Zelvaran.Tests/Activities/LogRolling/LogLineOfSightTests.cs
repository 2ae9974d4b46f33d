using System.Numerics;
using Zelvaran.Activities.LogRolling;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Tests.Activities.LogRolling;

/// <summary>The shove's line over real colliders: the shover's own body and the target's limbs never block it, a
/// wall does, a trigger does not.</summary>
public sealed class LogLineOfSightTests : GameTest
{
    private static GameObject Body(string name, Vector3 at, float limbX)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<CapsuleCollider>();
        var limb = new GameObject(name + "_arm");
        limb.Transform.SetParent(go.Transform, false);
        limb.Transform.LocalPosition = new Vector3(limbX, 0f, 0f);
        limb.AddComponent<SphereCollider>().Radius = 0.15f;
        return go;
    }

    private static void Wall(Vector3 at, bool trigger)
    {
        var go = new GameObject("Wall");
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.2f, 3f, 3f);
        box.IsTrigger = trigger;
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void AShoveIsBlockedOnlyBySomethingSolidBetween(bool wall, bool trigger, bool blocked)
    {
        // Each body holds a limb out on the line between them.
        var shover = Body("Shover", new Vector3(0f, 1f, 0f), 0.45f);
        var target = Body("Target", new Vector3(2f, 1f, 0f), -0.45f);
        if (wall) Wall(new Vector3(1f, 1f, 0f), trigger);
        Physics.SyncTransforms();
        Assert.Equal(blocked, LogLineOfSight.Blocked(shover.Transform.Position, target.Transform.Position, shover.GetComponent<CapsuleCollider>(),
            target.GetComponent<CapsuleCollider>()));
    }
}
