using System.Numerics;

namespace Zelvaran.Engine.Rendering;

/// <summary>A point of view: projection, clearing, which render layers it sees, and where it draws (the
/// screen, or a render texture). Screen points are in pixels from the bottom-left corner, y up.</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private static readonly OrderedSet<Camera> Live = new();

    private Matrix4x4? _customView;
    private Matrix4x4? _customProjection;

    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in metres when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras draw in ascending depth; a later one draws over an earlier one.</summary>
    public float Depth { get; set; }

    /// <summary>Bit per render layer (object layer 0..31) this camera draws.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Where the camera draws; the screen when null.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Whether the post-processing volumes act on this camera (off unless switched on).</summary>
    public bool PostProcessing { get; set; }

    /// <summary>Swaps which faces are culled (for views through a mirror matrix).</summary>
    public bool InvertCulling { get; set; }

    /// <summary>Raised just before this camera draws and just after (windowed only).</summary>
    public event Action<Camera>? BeginRender;
    public event Action<Camera>? EndRender;

    /// <summary>The enabled camera tagged "MainCamera" that was enabled first, or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in Live.Snapshot())
                if (c.IsActiveAndEnabled && c.GameObject.Tag == MainCameraTag) return c;
            return null;
        }
    }

    /// <summary>The enabled cameras as an array that later changes leave alone; the frame reads it without a copy.</summary>
    internal static Camera[] LiveCameras => Live.Snapshot();

    /// <summary>The enabled cameras in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => Live.Snapshot().Where(c => c.IsActiveAndEnabled).ToList();

    /// <summary>Whether an enabled camera other than <paramref name="except"/> draws to the screen with the main
    /// camera's tag; allocates nothing.</summary>
    public static bool AnyOtherMainOnScreen(Camera? except)
    {
        foreach (var c in Live.Snapshot())
            if (c != except && c.IsActiveAndEnabled && c.TargetTexture == null && c.GameObject.Tag == MainCameraTag) return true;
        return false;
    }

    protected override void OnEnable()
    {
        Live.Add(this);
    }

    protected override void OnDisable() => Live.Remove(this);

    protected override void OnDestroy() => Live.Remove(this);

    internal static void ForgetAll() => Live.Clear();

    public int PixelWidth => TargetTexture?.Width ?? Math.Max(1, Screen.Width);
    public int PixelHeight => TargetTexture?.Height ?? Math.Max(1, Screen.Height);
    public float Aspect => PixelWidth / (float)PixelHeight;

    /// <summary>World to camera space (engine frame, +Z ahead); settable for mirrors until reset.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get => _customView ?? RenderMath.WorldToCamera(Transform.Position, Transform.Rotation);
        set => _customView = value;
    }

    public bool HasCustomView => _customView.HasValue;

    public void ResetWorldToCameraMatrix() => _customView = null;

    /// <summary>Camera space (mirrored to the GPU's eye space) to clip space; settable until reset.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => _customProjection ?? DefaultProjection();
        set => _customProjection = value;
    }

    public void ResetProjectionMatrix() => _customProjection = null;

    private Matrix4x4 DefaultProjection() => Orthographic
        ? RenderMath.Orthographic(OrthographicSize, Aspect, NearClipPlane, FarClipPlane)
        : RenderMath.Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>The projection whose near plane is the given camera-space plane (see <see cref="RenderMath.ObliqueNearPlane"/>).</summary>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 cameraSpacePlane) =>
        RenderMath.ObliqueNearPlane(DefaultProjection(), cameraSpacePlane);

    /// <summary>World to the GPU's eye space: the view with Z mirrored.</summary>
    public Matrix4x4 GpuViewMatrix => WorldToCameraMatrix * RenderMath.MirrorZ;

    public Matrix4x4 ViewProjection => GpuViewMatrix * ProjectionMatrix;

    /// <summary>Pixels from the bottom-left and, in Z, the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        float depth = Vector3.Transform(world, WorldToCameraMatrix).Z;
        float w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        var ndc = new Vector2(clip.X / w, clip.Y / w);
        return new Vector3((ndc.X + 1f) * 0.5f * PixelWidth, (ndc.Y + 1f) * 0.5f * PixelHeight, depth);
    }

    /// <summary>0..1 across the view from the bottom-left, and the depth in Z.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / PixelWidth, s.Y / PixelHeight, s.Z);
    }

    /// <summary>The ray from the near plane through a pixel (from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var ndc = new Vector2(screen.X / PixelWidth * 2f - 1f, screen.Y / PixelHeight * 2f - 1f);
        return ViewportRay(ndc);
    }

    public Ray ViewportPointToRay(Vector2 viewport) => ViewportRay(viewport * 2f - Vector2.One);

    /// <summary>The world point at a pixel (from the bottom-left) and a distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var forward = Vector3.TransformNormal(Vector3.UnitZ, CameraToWorld());
        float along = Vector3.Dot(ray.Direction, Vector3.Normalize(forward));
        if (MathF.Abs(along) < 1e-6f) return ray.Origin;
        var origin = Vector3.Transform(Vector3.Zero, CameraToWorld());
        float nearAlong = Vector3.Dot(ray.Origin - origin, Vector3.Normalize(forward));
        return ray.GetPoint((screen.Z - nearAlong) / along);
    }

    private Matrix4x4 CameraToWorld() => Matrix4x4.Invert(WorldToCameraMatrix, out var inv) ? inv : Matrix4x4.Identity;

    private Ray ViewportRay(Vector2 ndc)
    {
        if (!Matrix4x4.Invert(ViewProjection, out var inv)) return new Ray(Transform.Position, Transform.Forward);
        var near = Vector4.Transform(new Vector4(ndc, -1f, 1f), inv);
        var far = Vector4.Transform(new Vector4(ndc, 1f, 1f), inv);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(a, b - a);
    }

    /// <summary>Whether an object on that layer is drawn by this camera.</summary>
    public bool SeesLayer(int layer) => layer is >= 0 and <= 31 && (CullingMask & (1 << layer)) != 0;

    /// <summary>Draws the camera now into its target (an on-demand render); does nothing headless.</summary>
    public void Render()
    {
        if (!IsAlive(this)) return;
        if (!EngineLoop.IsHeadless) RenderDevice.Current?.RenderCamera(this);
    }

    internal void RaiseBeginRender()
    {
        RenderPipeline.RaiseBegin(this);
        BeginRender?.Invoke(this);
    }

    internal void RaiseEndRender()
    {
        EndRender?.Invoke(this);
        RenderPipeline.RaiseEnd(this);
    }
}
