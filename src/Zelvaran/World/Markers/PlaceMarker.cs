using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.World.Markers;

/// <summary>A floating arrow with a name label that marks a place from afar: it bobs and spins, shrinks away as the
/// viewer comes close, grows with distance, and turns its label to the viewer.</summary>
[OnlyForTheEye]
public sealed class PlaceMarker : Component
{
    public const string ArrowMeshName = "PlaceMarkerArrow";

    // Up close the marker has no size; its children keep a tiny one so that their world transforms stay invertible.
    private const float MinScale = 1e-4f;

    private static Mesh? _pyramid;

    private MeshRenderer? _arrow;
    private WorldText? _label;
    private float _hideDistance = 8f;
    private float _showDistance = 16f;
    private float _baseDistance = 20f;
    private float _maxScale = 4f;
    private float _bobHeight = 0.4f;
    private float _bobSpeed = 1.6f;
    private float _spinSpeed = 60f;
    private Vector3 _home;

    public MeshRenderer? Arrow => _arrow;
    public WorldText? Label => _label;

    /// <summary>The size the marker has now (0 when hidden up close).</summary>
    public float CurrentScale { get; private set; }

    public void Configure(MeshRenderer? arrow, WorldText? label)
    {
        _arrow = arrow;
        _label = label;
        if (_arrow != null) _arrow.Mesh = Pyramid();
    }

    public void SetDistances(float hide, float show, float baseDistance)
    {
        _hideDistance = hide;
        _showDistance = show;
        _baseDistance = baseDistance;
    }

    public float VisibilityAt(float distance) => PlaceMarkerMath.Visibility(distance, _hideDistance, _showDistance);

    protected override void Awake()
    {
        _home = Transform.LocalPosition;
        if (_arrow != null) _arrow.Mesh = Pyramid();
    }

    /// <summary>The one arrow mesh: an upside-down square pyramid 1 m high, tip at the origin.</summary>
    public static Mesh Pyramid()
    {
        if (_pyramid is { IsDestroyed: false }) return _pyramid;
        var t = new Vector3[]
        {
            new(0, 0, 0), new(0.5f, 1, -0.5f), new(-0.5f, 1, -0.5f),
            new(0, 0, 0), new(0.5f, 1, 0.5f), new(0.5f, 1, -0.5f),
            new(0, 0, 0), new(-0.5f, 1, 0.5f), new(0.5f, 1, 0.5f),
            new(0, 0, 0), new(-0.5f, 1, -0.5f), new(-0.5f, 1, 0.5f),
            new(-0.5f, 1, -0.5f), new(0.5f, 1, -0.5f), new(0.5f, 1, 0.5f),
            new(-0.5f, 1, -0.5f), new(0.5f, 1, 0.5f), new(-0.5f, 1, 0.5f),
        };
        var mesh = new Mesh(ArrowMeshName);
        mesh.SetVertices(t);
        mesh.SetTriangles(Enumerable.Range(0, t.Length).ToArray());
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        _pyramid = mesh;
        return mesh;
    }

    protected override void LateUpdate()
    {
        // Only a picture: a batch-mode process has nobody to show it to.
        if (Application.IsBatchMode) return;
        var cam = Camera.Main;
        if (cam == null) return;
        Follow(cam.Transform.Position, Time.TimeSeconds, Time.DeltaTime);
    }

    /// <summary>One frame's bob, size, spin and label turn for a viewer at <paramref name="viewer"/>.</summary>
    public void Follow(Vector3 viewer, float time, float deltaTime)
    {
        Transform.LocalPosition = _home + new Vector3(0f, _bobHeight * MathF.Sin(time * _bobSpeed), 0f);
        var at = Transform.Position;
        float d = Vector3.Distance(viewer, at);
        float scale = PlaceMarkerMath.Scale(d, _hideDistance, _showDistance, _baseDistance, _maxScale);
        CurrentScale = scale;
        Transform.LocalScale = new Vector3(MathF.Max(scale, MinScale));
        if (scale <= 0f)
        {
            if (_arrow != null) _arrow.Hide(ArrowMeshName);
            _label?.Hide(ArrowMeshName);
        }
        else
        {
            _arrow?.Show(ArrowMeshName);
            _label?.Show(ArrowMeshName);
        }
        if (_arrow != null)
            _arrow.Transform.LocalRotation *= MathEx.FromEuler(0f, _spinSpeed * deltaTime, 0f);
        if (_label == null) return;
        var flat = new Vector3(at.X - viewer.X, 0f, at.Z - viewer.Z);
        if (flat.LengthSquared() <= 0.001f) return;
        _label.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
    }

    public static void ResetStatics() => _pyramid = null;
}
