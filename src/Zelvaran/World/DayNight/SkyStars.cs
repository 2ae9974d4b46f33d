/*
 * Shows the star dome and keeps it around the main camera. Create makes the object and Build gives
 * it the mesh from StarDome and a transparent material, with the renderer off. From then on Apply
 * sets the fade and the turn for the hour, while LateUpdate sets position and scale, so neither
 * overwrites the other's part of the transform.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.World.DayNight;

/// <summary>The night's star dome: one static mesh, faded through its material's alpha and turned with the hour,
/// kept centred on the main camera.</summary>
[OnlyForTheEye]
public sealed class SkyStars : Component
{
    public const string ObjectName = "SkyStars";
    public const int Count = 1400;
    public const float Radius = 4000f;
    public const int Seed = 7;
    public const float TiltDegrees = 40f;

    // The dome sits just inside the camera's far plane, whatever that is, so that it is drawn.
    private const float FarPlaneShare = 0.9f;

    private MeshRenderer? _renderer;
    private Material? _material;
    private Mesh? _mesh;
    private float _alpha;

    public bool Visible => _renderer != null && _renderer.Enabled;
    public float Alpha => _alpha;
    public int StarCount => Count;
    public Mesh? Mesh => _mesh;
    public Material? Material => _material;

    public static SkyStars? Create(Transform parent)
    {
        var shader = Shader.Find(Shader.Sprite.Name);
        if (shader == null) return null;
        var go = new GameObject(ObjectName);
        go.Transform.SetParent(parent, false);
        var stars = go.AddComponent<SkyStars>();
        stars.Build(shader);
        return stars;
    }

    private void Build(Shader shader)
    {
        _mesh = StarDome.Build(Count, Radius, Seed);
        _material = new Material(shader, ObjectName) { Color = new Color(1f, 1f, 1f, 0f) };
        _renderer = GameObject.AddComponent<MeshRenderer>();
        _renderer.Mesh = _mesh;
        _renderer.SharedMaterial = _material;
        _renderer.ShadowCasting = ShadowCastingMode.Off;
        _renderer.ReceiveShadows = false;
        _renderer.Enabled = false;
    }

    public void Apply(float alpha, float hour)
    {
        // A NaN or infinite alpha counts as 0 and hides the stars. At 0.01 or below the renderer
        // is off, so an invisible dome is not drawn.
        _alpha = Math.Clamp(float.IsFinite(alpha) ? alpha : 0f, 0f, 1f);
        if (_renderer != null) _renderer.Enabled = _alpha > 0.01f;
        if (_material != null) _material.Color = new Color(1f, 1f, 1f, _alpha);
        // A full day is one turn, so hour 6 gives 90 degrees. The fixed tilt is the left factor,
        // so it leans the axis that the daily turn goes round.
        Transform.Rotation = MathEx.FromEuler(-TiltDegrees, 0f, 0f) * MathEx.FromEuler(0f, hour / 24f * 360f, 0f);
    }

    protected override void LateUpdate()
    {
        if (Application.IsBatchMode) return;
        var cam = Camera.Main;
        if (cam == null) return;
        Transform.Position = cam.Transform.Position;
        // With a far plane of 1000 the scale is 0.9 * 1000 / 4000 = 0.225, a dome of radius 900.
        // Quads shrink along with the radius, so stars keep their apparent size. The scale never
        // exceeds 1.
        float scale = MathF.Min(1f, FarPlaneShare * cam.FarClipPlane / Radius);
        Transform.LocalScale = new Vector3(scale);
    }

    protected override void OnDestroy()
    {
        // Build created the mesh and the material for this component alone, so they are destroyed
        // along with it.
        _mesh?.Destroy();
        _material?.Destroy();
    }
}
