using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;

namespace Zelvaran.Player;

/// <summary>The networked player object: a standing capsule body whose pose the owner drives. Its origin is the
/// body's centre, half the standing height above the feet.</summary>
public static class PlayerTemplate
{
    public const float StandingHeight = 1.8f;
    public const float Radius = 0.35f;
    public const float Mass = 70f;

    public static GameObject Build()
    {
        var go = new GameObject("Player");
        go.AddComponent<NetworkObject>();
        var body = go.AddComponent<Rigidbody>();
        body.Mass = Mass;
        // Nothing balances the body yet: it must not topple.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = Radius;
        capsule.Height = StandingHeight;
        go.AddComponent<NetworkPlayer>().Body = body;
        go.AddComponent<NetworkTransform>();

        var visual = Primitives.Create(PrimitiveType.Capsule, new Material(Shader.Lit, "PlayerBody")
        {
            Color = new Color(0.85f, 0.45f, 0.2f),
        }, "Body");
        visual.Transform.SetParent(go.Transform, false);
        // The primitive is 2 m by 1 m.
        visual.Transform.LocalScale = new Vector3(Radius * 2f, StandingHeight / 2f, Radius * 2f);
        return go;
    }
}
