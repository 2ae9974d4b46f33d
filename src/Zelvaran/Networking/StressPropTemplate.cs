/*
 * Builds the stress box in code: the root holds the networking, physics and collider, and a
 * separate child holds the coloured cube.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;

namespace Zelvaran.Networking;

/// <summary>The stress test's prop: a plain networked box the server moves.</summary>
public static class StressPropTemplate
{
    public const float Size = 0.5f;

    public static GameObject Build()
    {
        var go = new GameObject("StressBox");
        go.AddComponent<NetworkObject>();
        go.AddComponent<Rigidbody>().Mass = 5f;
        go.AddComponent<BoxCollider>().Size = new Vector3(Size);
        go.AddComponent<NetworkTransform>();
        var visual = Primitives.Create(PrimitiveType.Cube, new Material(Shader.Lit, "StressBox")
        {
            Color = new Color(0.6f, 0.45f, 0.3f),
        }, "Box");
        visual.Transform.SetParent(go.Transform, false);
        // Only the child takes this scale; the root's collider already has its own size from the
        // same constant, 0.5 per axis.
        visual.Transform.LocalScale = new Vector3(Size);
        return go;
    }
}
