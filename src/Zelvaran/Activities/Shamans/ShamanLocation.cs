using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities.Shamans;

/// <summary>The root of a location scene: where evidence shows, where the hearth is, how far the spirit reaches, the
/// location's lights and props, the van and its box. Every enabled location is listed so the investigation finds a loaded
/// one by id; while the main camera is near, a far fog hides the world beyond it.</summary>
public sealed class ShamanLocation : Component
{
    private static readonly List<ShamanLocation> LoadedList = new();

    /// <summary>Location ids whose scene plays the horror mode, recorded as the scenes are registered, so the answer is
    /// known before a scene loads.</summary>
    private static readonly HashSet<string> HorrorIds = new(StringComparer.Ordinal);

    private string _locationId = ShamanIds.DefaultLocation;
    private Transform?[] _anchors = Array.Empty<Transform?>();
    private Transform? _hearth;
    private float _hearthRadius = 1.6f;
    private Transform? _center;
    private float _radius = 20f;
    private Light?[] _lights = Array.Empty<Light?>();
    private ShamanProp?[] _props = Array.Empty<ShamanProp?>();
    private Transform? _van;
    private Vector3 _vanSize = new(2.4f, 2.4f, 4.8f);
    private IShamanSanctuary? _sanctuary;
    private float _fogEnd = 170f;
    private float _fogStart = 60f;
    private float _fogTriggerRadius = 150f;
    private bool _horror;

    private bool _fogApplied;
    private bool _oldFog;
    private FogMode _oldFogMode;
    private float _oldFogStart;
    private float _oldFogEnd;

    /// <summary>Every enabled location, in order of enabling.</summary>
    public static IReadOnlyList<ShamanLocation> Loaded => LoadedList;

    /// <summary>The investigation that bound this location; the location's buttons and doors reach it here.</summary>
    public IActivity? Game { get; set; }

    public string LocationId => _locationId;
    public IReadOnlyList<Transform?> Anchors => _anchors;
    public Transform? Hearth => _hearth;
    public float HearthRadius => _hearthRadius;
    public Transform? Center => _center;
    public float Radius => _radius;
    public IReadOnlyList<Light?> Lights => _lights;
    public IReadOnlyList<ShamanProp?> Props => _props;
    public Transform? Van => _van;
    public Vector3 VanSize => _vanSize;
    public IShamanSanctuary? Sanctuary => _sanctuary;

    /// <summary>The sanctuary with its hunt doors, when the location's box is one.</summary>
    public ShamanSanctuary? HuntSanctuary => _sanctuary is ShamanSanctuary s && IsAlive(s) ? s : null;
    public bool FogApplied => _fogApplied;
    public float FogStart => _fogStart;
    public float FogEnd => _fogEnd;
    public float FogTriggerRadius => _fogTriggerRadius;

    /// <summary>This scene's own horror flag; read by the horror mode.</summary>
    public bool Horror => _horror;

    /// <summary>The first enabled, living location with exactly this id.</summary>
    public static ShamanLocation? Find(string? locationId)
    {
        foreach (var location in LoadedList)
            if (IsAlive(location) && string.Equals(location._locationId, locationId, StringComparison.Ordinal)) return location;
        return null;
    }

    /// <summary>Whether the scene of this location id plays the horror mode, known from the scene's registration.</summary>
    public static bool IsHorrorLocation(string? locationId) => locationId != null && HorrorIds.Contains(locationId);

    /// <summary>Recorded by the code that registers a location's scene.</summary>
    public static void RecordHorrorLocation(string locationId, bool horror)
    {
        ArgumentNullException.ThrowIfNull(locationId);
        if (horror) HorrorIds.Add(locationId);
        else HorrorIds.Remove(locationId);
    }

    /// <summary>Empties the loaded list; the horror flags stay, as the scene registrations they come with live for the
    /// process.</summary>
    public static void ResetStatics() => LoadedList.Clear();

    public void Configure(string? locationId, Transform?[]? anchors, Transform? hearth, Transform? center, float radius,
        Light?[]? lights, ShamanProp?[]? props)
    {
        _locationId = locationId ?? ShamanIds.DefaultLocation;
        _anchors = anchors ?? Array.Empty<Transform?>();
        _hearth = hearth;
        _center = center;
        _radius = float.IsFinite(radius) ? Math.Max(5f, radius) : 20f;
        _lights = lights ?? Array.Empty<Light?>();
        // A prop travels as one byte and 255 names none, so a location lists at most 255.
        _props = props == null ? Array.Empty<ShamanProp?>() : props.Length > 255 ? props[..255] : props;
    }

    public void ConfigureVan(Transform? van, float sizeX, float sizeY, float sizeZ)
    {
        _van = van;
        _vanSize = new Vector3(Positive(sizeX, 2.4f), Positive(sizeY, 2.4f), Positive(sizeZ, 4.8f));
    }

    public void ConfigureSanctuary(IShamanSanctuary? sanctuary) => _sanctuary = sanctuary;

    public void ConfigureHearthRadius(float radius) => _hearthRadius = float.IsFinite(radius) ? Math.Max(0.5f, radius) : 1.6f;

    public void ConfigureFog(float start, float end, float triggerRadius)
    {
        _fogStart = float.IsFinite(start) ? Math.Max(0f, start) : 60f;
        _fogEnd = float.IsFinite(end) ? Math.Max(0f, end) : 170f;
        _fogTriggerRadius = float.IsFinite(triggerRadius) ? Math.Max(20f, triggerRadius) : 150f;
    }

    public void ConfigureHorror(bool horror) => _horror = horror;

    /// <summary>Inside the van: the safe box when there is one; else the van's box, reaching half a metre below its
    /// floor and its height above.</summary>
    public bool InVan(Vector3 position)
    {
        if (_sanctuary != null) return _sanctuary.Contains(position);
        if (_van == null || !IsAlive(_van.GameObject)) return false;
        var q = Vector3.Transform(position - _van.Position, Quaternion.Inverse(_van.Rotation));
        return MathF.Abs(q.X) <= _vanSize.X / 2f && MathF.Abs(q.Z) <= _vanSize.Z / 2f && q.Y >= -0.5f && q.Y <= _vanSize.Y;
    }

    /// <summary>The centre the fog and the spirit's reach are measured from.</summary>
    public Vector3 CenterPosition => _center != null && IsAlive(_center.GameObject) ? _center.Position : Transform.Position;

    /// <summary>Switches the far fog on or off for a camera at <paramref name="cameraPosition"/>.</summary>
    public void UpdateFog(Vector3 cameraPosition)
    {
        bool near = Vector3.Distance(cameraPosition, CenterPosition) <= _fogTriggerRadius;
        if (near && !_fogApplied) FogOn();
        else if (!near && _fogApplied) FogOff();
    }

    protected override void OnEnable()
    {
        if (!LoadedList.Contains(this)) LoadedList.Add(this);
    }

    protected override void OnDisable()
    {
        LoadedList.Remove(this);
        FogOff();
    }

    protected override void OnDestroy()
    {
        LoadedList.Remove(this);
        FogOff();
    }

    protected override void Update()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        UpdateFog(camera.Transform.Position);
    }

    private void FogOn()
    {
        if (_fogApplied || _fogEnd <= 0f) return;
        _oldFog = RenderSettings.Fog;
        _oldFogMode = RenderSettings.FogMode;
        _oldFogStart = RenderSettings.FogStartDistance;
        _oldFogEnd = RenderSettings.FogEndDistance;
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogStartDistance = _fogStart;
        RenderSettings.FogEndDistance = Math.Max(_fogEnd, _fogStart + 10f);
        _fogApplied = true;
    }

    private void FogOff()
    {
        if (!_fogApplied) return;
        RenderSettings.Fog = _oldFog;
        RenderSettings.FogMode = _oldFogMode;
        RenderSettings.FogStartDistance = _oldFogStart;
        RenderSettings.FogEndDistance = _oldFogEnd;
        _fogApplied = false;
    }

    private static float Positive(float value, float fallback) => float.IsFinite(value) && value > 0f ? value : fallback;
}
