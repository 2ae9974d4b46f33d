using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.World.Locations;

/// <summary>The hand mirror's visible model: a wooden frame with a handle along its forward axis and the glass on its
/// upper face, lying flat on the mirror's case; held up, the glass faces the eyes and the handle
/// hangs down. The glass is its own thin mesh, so that its thinnest axis (up) is the way it looks.</summary>
public static class ShamanMirrorModel
{
    public const string DisplayName = "PreparedVisual";
    public const string GlassMaterial = "SP_Mirror";
    public static readonly Vector3 FrameSize = new(0.2f, 0.02f, 0.28f);
    public static readonly Vector3 GlassSize = new(0.17f, 0.004f, 0.25f);
    public static readonly Vector3 HandleSize = new(0.045f, 0.022f, 0.13f);

    public static GameObject Build(Transform prop, Vector3 localPosition)
    {
        // The model's own renderer is the glass; the frame and the handle sit under it.
        var glass = new Material(Shader.Lit, GlassMaterial) { Color = new Color(0.72f, 0.8f, 0.88f) };
        glass.SetFloat(Shader.Smoothness, 0.9f);
        var display = Part(prop, DisplayName, GlassSize, localPosition, glass);
        var wood = new Material(Shader.Lit, "SL_MirrorFrame") { Color = new Color(0.42f, 0.27f, 0.15f) };
        var frameAt = new Vector3(0f, -(FrameSize.Y + GlassSize.Y) / 2f + 0.001f, 0f);
        Part(display.Transform, "Frame", FrameSize, frameAt, wood);
        Part(display.Transform, "Handle", HandleSize, frameAt + new Vector3(0f, 0f, (FrameSize.Z + HandleSize.Z) / 2f), wood);
        return display;
    }

    /// <summary>A box of the size in its own mesh (not a scaled unit cube).</summary>
    private static GameObject Part(Transform parent, string name, Vector3 size, Vector3 local, Material material)
    {
        var mesh = Primitives.CreateMesh(PrimitiveType.Cube);
        var vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++) vertices[i] *= size;
        mesh.SetVertices(vertices);
        mesh.RecalculateBounds();
        mesh.Name = "Mirror" + name;
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return go;
    }
}
