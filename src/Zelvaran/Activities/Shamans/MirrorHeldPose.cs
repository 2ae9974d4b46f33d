using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities.Shamans;

/// <summary>Brings a held mirror's visible model up before the eyes: the prop's "PreparedVisual" moves under a holder that
/// cancels the prop's scale, faces the viewer, fits within 0.28 × 0.42 m and stands 18 cm right, 8 cm down and 57 cm
/// ahead of the camera. The carried prop itself stays where the carrying puts it; the model goes back when let go.</summary>
public sealed class MirrorHeldPose
{
    public const string DisplayName = "PreparedVisual";
    public const string HolderName = "HeldMirrorPose";
    public const float MaxWidth = 0.28f;
    public const float MaxHeight = 0.42f;
    public static readonly Vector3 ViewPoint = new(0.18f, -0.08f, 0.57f);

    private Transform? _display;
    private Transform? _parent;
    private Vector3 _position;
    private Quaternion _rotation;
    private Vector3 _scale;

    public bool Posed { get; private set; }
    public Transform? Holder { get; private set; }
    public Transform? Display => _display;

    /// <summary>One frame of posing; a prop without its "PreparedVisual" is left alone.</summary>
    public void Pose(Transform prop, MirrorGlass glass, Camera camera)
    {
        if (!Posed)
        {
            var display = prop.Find(DisplayName);
            if (display == null) return;
            _display = display;
            _parent = display.Parent;
            _position = display.LocalPosition;
            _rotation = display.LocalRotation;
            _scale = display.LocalScale;
            var holder = new GameObject(HolderName);
            holder.Transform.SetParent(prop, false);
            var s = prop.LossyScale;
            holder.Transform.LocalScale = new Vector3(Inverse(s.X), Inverse(s.Y), Inverse(s.Z));
            display.SetParent(holder.Transform, false);
            Holder = holder.Transform;
            Posed = true;
        }
        var d = _display;
        if (d == null || !EngineObject.IsAlive(d.GameObject)) return;
        var eye = camera.Transform;
        d.LocalPosition = Vector3.Zero;
        d.LocalScale = Vector3.One;
        d.Rotation = MathEx.LookRotation(-eye.Up, -eye.Forward);

        var glassTransform = glass.Renderer != null && EngineObject.IsAlive(glass.Renderer) ? glass.Renderer.Transform : d;
        var bounds = glass.Mesh?.Bounds ?? new Bounds(Vector3.Zero, Vector3.One);
        Measure(glassTransform, eye, bounds, out float width, out float height);
        float factor = MathF.Min(MaxWidth / MathF.Max(width, 0.001f), MaxHeight / MathF.Max(height, 0.001f));
        d.LocalScale *= factor;
        var centre = glassTransform.TransformPoint(bounds.Center);
        d.Position += eye.TransformPoint(ViewPoint) - centre;
    }

    /// <summary>The width and height, as the camera sees them, of the box's eight corners.</summary>
    public static void Measure(Transform glass, Transform eye, Bounds bounds, out float width, out float height)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var e = bounds.Extents;
        for (int i = 0; i < 8; i++)
        {
            var corner = bounds.Center + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
            var seen = eye.InverseTransformPoint(glass.TransformPoint(corner));
            minX = MathF.Min(minX, seen.X);
            maxX = MathF.Max(maxX, seen.X);
            minY = MathF.Min(minY, seen.Y);
            maxY = MathF.Max(maxY, seen.Y);
        }
        width = maxX - minX;
        height = maxY - minY;
    }

    /// <summary>The model goes back to its parent and pose; the holder goes.</summary>
    public void Restore()
    {
        if (!Posed) return;
        if (_display != null && EngineObject.IsAlive(_display.GameObject))
        {
            _display.SetParent(_parent != null && EngineObject.IsAlive(_parent.GameObject) ? _parent : null, false);
            _display.LocalPosition = _position;
            _display.LocalRotation = _rotation;
            _display.LocalScale = _scale;
        }
        if (Holder != null && EngineObject.IsAlive(Holder.GameObject)) Holder.GameObject.Destroy();
        Holder = null;
        _display = null;
        _parent = null;
        Posed = false;
    }

    private static float Inverse(float s) => MathF.Abs(s) < 1e-6f ? 1f : 1f / s;
}
