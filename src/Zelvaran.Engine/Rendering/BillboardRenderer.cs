/*
 * Draws a single tinted quad by adding one item to the camera's draw list on each Collect call.
 * The quad mesh and fallback material are created on first use and shared by all billboards, while
 * tint and texture travel in overrides owned by the instance, so the shared material is not
 * changed.
 */
using System.Numerics;

namespace Zelvaran.Engine.Rendering;

/// <summary>A flat picture with a tint, centred on its object and turned to the camera (or kept in the
/// object's XY plane), its size in metres.</summary>
public sealed class BillboardRenderer : Renderer
{
    private static Mesh? _quad;
    private static Material? _defaultMaterial;
    private readonly MaterialOverrides _own = new();

    public Texture? Texture { get; set; }
    public Color Color { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;
    public bool FaceCamera { get; set; } = true;

    public override Bounds WorldBounds
    {
        get
        {
            // One radius on all axes keeps the bounds independent of the facing: size (2,1) under
            // scale (1,3) gives 6.
            float r = MathF.Max(Size.X, Size.Y) * MathF.Max(Transform.LossyScale.X, Transform.LossyScale.Y);
            return new Bounds(Transform.Position, new Vector3(r));
        }
    }

    internal override void Collect(Camera camera, List<DrawItem> items)
    {
        var material = SharedMaterial ?? (_defaultMaterial ??= new Material(Shader.Sprite, "Billboard"));
        _quad ??= Primitives.CreateMesh(PrimitiveType.Quad);
        var rotation = Transform.Rotation;
        if (FaceCamera)
            rotation = camera.HasCustomView && Matrix4x4.Invert(camera.WorldToCameraMatrix, out var inv)
                ? Quaternion.CreateFromRotationMatrix(inv)
                : camera.Transform.Rotation;
        var scale = Transform.LossyScale * new Vector3(Size.X, Size.Y, 1f);
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) *
                    Matrix4x4.CreateTranslation(Transform.Position);
        // Refilled on every call, so values from the previous one do not linger.
        _own.Clear();
        var user = OverridesOrNull;
        _own.SetColor(Shader.BaseColor, (user?.ColorOf(material, Shader.BaseColor) ?? material.Color) * Color);
        // The billboard's own texture wins, then the renderer's override, then the material's.
        var tex = Texture ?? user?.TextureOf(material, Shader.BaseMap) ?? material.MainTexture;
        _own.SetTexture(Shader.BaseMap, tex);
        items.Add(new DrawItem(_quad, 0, world, material, _own));
    }
}
