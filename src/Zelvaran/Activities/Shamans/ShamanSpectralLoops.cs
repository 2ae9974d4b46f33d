using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities.Shamans;

/// <summary>
/// The spectral effects that run while the local player is at the horror case's location: the incense's smoke leaning
/// toward the lair while it burns (his own, or briefly when another's seal makes progress) and his cold breath near the
/// lair. Also finds, once per location, the incense prop and the mirrors. All of it goes the moment he stops
/// qualifying and comes back on return.
/// </summary>
public sealed class ShamanSpectralLoops
{
    public const string RootName = "ShamanSpectralLoops";
    public const string SmokeName = "IncenseSmoke";
    public const string BreathName = "ColdBreath";
    public const string PreparedVisual = "PreparedVisual";
    public const float SmokeAfterProgress = 0.5f;
    public const float ProgressStep = 0.001f;
    public const float SmokeLean = 0.55f;
    public const float SmokeAboveProp = 0.13f;
    public const float BreathNearLair = 10f;
    public const float BreathEvery = 3.8f;
    public const int BreathPuffs = 8;
    public static readonly Vector3 BreathOffset = new(0f, -0.13f, 0.25f);
    public static readonly Color SmokeColour = new(0.62f, 0.73f, 0.8f, 0.5f);
    public static readonly Color BreathColour = new(0.7f, 0.84f, 0.95f, 0.2f);

    private readonly List<ShamanProp> _mirrors = new();
    private ShamanLocation? _bound;
    private bool _scanned;
    private ShamanProp? _incense;
    private MeshRenderer[] _incenseRenderers = Array.Empty<MeshRenderer>();
    private Transform? _root;
    private ParticleSystem? _smoke;
    private ParticleSystem? _breath;
    private float _previousIncense;
    private float _smokeUntil = float.NegativeInfinity;
    private float _nextBreath = float.NegativeInfinity;

    public Transform? Root => EngineObject.IsAlive(_root?.GameObject) ? _root : null;
    public ParticleSystem? Smoke => EngineObject.IsAlive(_smoke) ? _smoke : null;
    public ParticleSystem? Breath => EngineObject.IsAlive(_breath) ? _breath : null;
    public ShamanProp? IncenseProp => EngineObject.IsAlive(_incense) ? _incense : null;
    public IReadOnlyList<ShamanProp> Mirrors => _mirrors;
    public float SmokeUntil => _smokeUntil;

    /// <summary>Scans a newly bound location's props for the incense and the mirrors; true when it scanned.</summary>
    public bool Bind(ShamanLocation? location, IReadOnlyList<ShamanProp?> props)
    {
        if (_scanned && ReferenceEquals(location, _bound)) return false;
        _scanned = true;
        _bound = location;
        _incense = null;
        _incenseRenderers = Array.Empty<MeshRenderer>();
        _mirrors.Clear();
        foreach (var prop in props)
        {
            if (prop == null || !EngineObject.IsAlive(prop)) continue;
            if (prop.ToolId == ShamanIds.Incense)
            {
                _incense = prop;
                var visual = prop.Transform.Find(PreparedVisual);
                _incenseRenderers = visual != null ? visual.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true) : Array.Empty<MeshRenderer>();
            }
            else if (prop.ToolId == ShamanIds.Mirror) _mirrors.Add(prop);
        }
        return true;
    }

    /// <summary>Takes every loop away with its root.</summary>
    public void Stop()
    {
        if (EngineObject.IsAlive(_root?.GameObject)) _root!.GameObject.Destroy();
        _root = null;
        _smoke = null;
        _breath = null;
    }

    /// <summary>One frame while the local player qualifies.</summary>
    /// <param name="heldWithKey">He holds the incense and presses its key.</param>
    /// <param name="camera">The camera his breath shows before, or none.</param>
    public void Step(Transform owner, ShamanSpectralCatalog catalog, float incense, Vector3 lair, bool heldWithKey, Camera? camera, float now)
    {
        if (!EngineObject.IsAlive(_root?.GameObject))
        {
            var go = new GameObject(RootName);
            go.Transform.SetParent(owner, false);
            _root = go.Transform;
            _smoke = null;
            _breath = null;
        }
        if (incense > _previousIncense + ProgressStep) _smokeUntil = now + SmokeAfterProgress;
        _previousIncense = incense;
        var prop = IncenseProp;
        bool smoking = prop != null && (heldWithKey || now < _smokeUntil);
        if (smoking)
        {
            if (!EngineObject.IsAlive(_smoke))
                _smoke = ShamanSpectralEffects.Smoke(SmokeName, _root, catalog.Smoke, SmokeColour, 22f, 0.3f, 48);
            var at = SmokePoint(prop!, _incenseRenderers);
            _smoke.Transform.Position = at;
            _smoke.Transform.Rotation = MathEx.LookRotation(Lean(at, lair), Vector3.UnitY);
            _smoke.EmissionEnabled = true;
        }
        else if (EngineObject.IsAlive(_smoke)) _smoke.EmissionEnabled = false;

        if (camera != null && EngineObject.IsAlive(camera) && Vector3.Distance(camera.Transform.Position, lair) < BreathNearLair && now >= _nextBreath)
        {
            _nextBreath = now + BreathEvery;
            if (!EngineObject.IsAlive(_breath))
            {
                _breath = ShamanSpectralEffects.Smoke(BreathName, _root, catalog.Smoke, BreathColour, 0f, 0.23f, 16);
                _breath.StartLifetime = new FloatRange(0.6f, 1.2f);
                _breath.StartSpeed = 0.2f;
            }
            var view = camera.Transform;
            _breath.Transform.SetPositionAndRotation(view.Position + view.Forward * BreathOffset.Z + view.Up * BreathOffset.Y, view.Rotation);
            _breath.Emit(BreathPuffs);
        }
    }

    /// <summary>The top centre of the incense's first renderer, or a little above the prop without one.</summary>
    public static Vector3 SmokePoint(ShamanProp prop, IReadOnlyList<MeshRenderer> renderers)
    {
        foreach (var r in renderers)
        {
            if (!EngineObject.IsAlive(r)) continue;
            var b = r.WorldBounds;
            return b.Center + new Vector3(0f, b.Extents.Y, 0f);
        }
        return prop.Transform.Position + new Vector3(0f, SmokeAboveProp, 0f);
    }

    /// <summary>Up, leaning toward the lair across the floor.</summary>
    public static Vector3 Lean(Vector3 from, Vector3 lair)
    {
        var h = new Vector3(lair.X - from.X, 0f, lair.Z - from.Z);
        h = h.Length() > 0.00001f ? Vector3.Normalize(h) : Vector3.Zero;
        return Vector3.Normalize(Vector3.UnitY + SmokeLean * h);
    }
}
