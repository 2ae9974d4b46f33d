using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities.Shamans;

/// <summary>The hand mirror on the client that holds it: brings the mirror up before the eyes and shows in its glass a
/// live reflection rendered on request into a 512 × 512 texture, in which the spirit's apparition stands where the naked
/// eye sees nothing. Posing, the glass and the apparition are plain classes; this component owns the reflection camera,
/// its texture and the glass's material copy, and gives everything back as soon as the mirror is let go.</summary>
public sealed class ShamanMirrorReflection : Component
{
    public const int ReflectionLayer = MirrorApparition.Layer;
    public const float ShowRadius = MirrorApparition.ShowRadius;
    public const int TextureSize = 512;
    public const string TextureName = "ShamanMirrorReflection";
    public const string MaterialName = "HeldMirrorReflection";
    public const string CameraName = "ShamanMirrorCamera";
    public const float MaxFar = 35f;
    public const float NearOffset = 0.006f;

    /// <summary>The render layer the reflection leaves out (by the scenes' convention, what should not mirror).</summary>
    public const int HiddenLayer = 2;

    private const string HideReason = "mirror-reflection";

    private readonly MirrorGlass _glass = new();
    private readonly MirrorHeldPose _pose = new();
    private readonly MirrorApparition _apparition = new();
    private IShamanHorrorView? _game;
    private ShamanProp? _prop;
    private IShamanMirrorCatalog? _catalog;
    private Camera? _source;
    private Camera? _camera;
    private RenderTexture? _target;
    private Material? _material;
    private int _oldMask;

    public void Configure(IShamanHorrorView? game, ShamanProp? prop, IShamanMirrorCatalog? catalog)
    {
        _game = game;
        _prop = prop;
        _catalog = catalog;
    }

    public RenderTexture? Reflection => _target;
    public bool IsRendering => _target != null;
    public Camera? ReflectionCamera => _camera;
    public GameObject? Apparition => _apparition.Model != null && IsAlive(_apparition.Model) ? _apparition.Model : null;
    public MirrorGlass Glass => _glass;
    public MirrorHeldPose HeldPose => _pose;
    public Material? ReflectionMaterial => _material;

    public bool FindSurface() => _prop != null && IsAlive(_prop) && _glass.Find(_prop.GameObject);

    /// <summary>The matrix that mirrors points across the plane n·x + d = 0 (n of unit length), in the engine's row-vector
    /// form: the upper block is I − 2nnᵀ and the translation −2dn stands in the bottom row.</summary>
    public static Matrix4x4 ReflectionMatrix(Vector4 plane)
    {
        float x = plane.X, y = plane.Y, z = plane.Z, d = plane.W;
        return new Matrix4x4(
            1f - 2f * x * x, -2f * x * y, -2f * x * z, 0f,
            -2f * y * x, 1f - 2f * y * y, -2f * y * z, 0f,
            -2f * z * x, -2f * z * y, 1f - 2f * z * z, 0f,
            -2f * d * x, -2f * d * y, -2f * d * z, 1f);
    }

    /// <summary>The glass's plane facing the viewer: its normal axis in the world, turned round when the viewer stands
    /// behind it, through the centre of the glass.</summary>
    public static Vector4 FacingPlane(Vector3 worldNormal, Vector3 point, Vector3 viewer)
    {
        var n = worldNormal.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(worldNormal);
        if (Vector3.Dot(n, viewer - point) < 0f) n = -n;
        return new Vector4(n, -Vector3.Dot(n, point));
    }

    protected override void LateUpdate()
    {
        var game = _game;
        if (game == null || !game.HorrorViewAlive || _prop == null || !IsAlive(_prop) || _catalog == null || !game.HorrorPropHeldLocally(_prop))
        {
            Release();
            return;
        }
        if (!_glass.Found && !FindSurface()) return;
        var source = Camera.Main;
        if (source == null) return;
        if (_target != null && !ReferenceEquals(source, _source)) ReleaseResources();
        if (_target == null) CreateResources(source);
        _pose.Pose(_prop.Transform, _glass, source);
        _apparition.Update(_catalog, game, source.Transform.Position);
        Render(source);
    }

    private void CreateResources(Camera source)
    {
        _source = source;
        _oldMask = source.CullingMask;
        source.CullingMask = _oldMask & ~(1 << ReflectionLayer);
        _target = new RenderTexture(TextureSize, TextureSize, TextureName);
        var template = _catalog?.MirrorMaterial;
        _material = template != null ? new Material(template) : new Material(Shader.Mirror);
        _material.Name = MaterialName;
        _material.SetTexture(Shader.ReflectionTex, _target);
        var materials = (Material?[])_glass.Original.Clone();
        materials[_glass.Slot] = _material;
        _glass.Renderer!.SetSharedMaterials(materials);
        var go = new GameObject(CameraName);
        _camera = go.AddComponent<Camera>();
        _camera.Enabled = false;
    }

    private void Render(Camera source)
    {
        var camera = _camera;
        var glass = _glass.Renderer;
        if (camera == null || !IsAlive(camera) || glass == null || !IsAlive(glass) || _target == null || _material == null) return;
        var glassTransform = glass.Transform;
        var eye = source.Transform.Position;
        var plane = FacingPlane(glassTransform.TransformDirection(_glass.Axis), glassTransform.TransformPoint(_glass.Bounds.Center), eye);
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        var p = glassTransform.TransformPoint(_glass.Bounds.Center);

        camera.FieldOfView = source.FieldOfView;
        camera.NearClipPlane = source.NearClipPlane;
        camera.Orthographic = source.Orthographic;
        camera.OrthographicSize = source.OrthographicSize;
        camera.ClearFlags = source.ClearFlags;
        camera.BackgroundColor = source.BackgroundColor;
        camera.Depth = source.Depth;
        camera.PostProcessing = source.PostProcessing;
        camera.Enabled = false;
        camera.TargetTexture = _target;
        camera.FarClipPlane = MathF.Min(source.FarClipPlane, MaxFar);
        camera.CullingMask = (_oldMask & ~(1 << HiddenLayer)) | (1 << ReflectionLayer);

        // Mirrored first, then seen by the main camera (row vectors: the left matrix acts first).
        var reflection = ReflectionMatrix(plane);
        var view = reflection * source.WorldToCameraMatrix;
        camera.WorldToCameraMatrix = view;
        camera.Transform.Position = Vector3.Transform(eye, reflection);

        // The near plane lies on the glass, so that nothing behind it shows in the reflection.
        var point = Vector3.Transform(p + NearOffset * n, view);
        var normal = Vector3.TransformNormal(n, view);
        normal = normal.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(normal);
        var clip = new Vector4(normal, -Vector3.Dot(point, normal));
        var projection = source.Orthographic
            ? RenderMath.Orthographic(source.OrthographicSize, source.Aspect, source.NearClipPlane, camera.FarClipPlane)
            : RenderMath.Perspective(source.FieldOfView, source.Aspect, source.NearClipPlane, camera.FarClipPlane);
        camera.ProjectionMatrix = RenderMath.ObliqueNearPlane(projection, clip);

        glass.Hide(HideReason);
        camera.InvertCulling = true;
        try
        {
            camera.Render();
            _material.SetMatrix(Shader.ReflectionVP, camera.ViewProjection);
        }
        finally
        {
            glass.Show(HideReason);
            camera.InvertCulling = false;
        }
    }

    /// <summary>Gives the mirror back: the model to its place, the glass its material, the main camera its layers; the
    /// reflection camera, the apparition, the texture and the material copy go. The glass stays known.</summary>
    public void Release()
    {
        _pose.Restore();
        ReleaseResources();
    }

    private void ReleaseResources()
    {
        if (_target == null) return;
        if (_glass.Renderer != null && IsAlive(_glass.Renderer)) _glass.Renderer.SetSharedMaterials(_glass.Original);
        if (_source != null && IsAlive(_source)) _source.CullingMask = _oldMask;
        if (_camera != null && IsAlive(_camera)) _camera.GameObject.Destroy();
        _apparition.Destroy();
        _target.Destroy();
        _material?.Destroy();
        _camera = null;
        _target = null;
        _material = null;
        _source = null;
    }

    protected override void OnDisable() => Release();

    protected override void OnDestroy() => Release();
}
