/*
 * Eases two volumes, the indoor light multiplier and the hall's lamps towards targets that it
 * works out anew each frame from where the listener stands and what is playing. Update calls Step,
 * which first finds the cinema screen and the listener, then has CacheHall measure the hall and
 * collect its lamps whenever the hall root is missing or gone. The box from CacheHall feeds
 * IsInsideCinema, which decides both the ducking and which lamps count as hall lamps.
 * IndoorLighting.Multiplier is shared outside this component, so OnDestroy sets it back to 1.
 */
using System.Numerics;
using Zelvaran.Cinema;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Stadium;

/// <summary>Keeps the two venues' sounds and the hall's lights in order for the listener on this peer: inside one
/// venue where something plays, the other's sound is lowered; while a film runs or the hall lights are switched
/// off, the hall's indoor light and lamps dim. On first use it sets up the hall's side lights. It lives beside the
/// stadium's music.</summary>
[OnlyForTheEye]
public sealed class VenueAmbience : Component
{
    public const float DuckedVolume = 0.15f;
    public const float CinemaDimmedLight = 0.12f;
    public const float CinemaLightsOffLevel = 0f;
    public const float HallFilmAmbient = 0.45f;
    public const float HallDarkAmbient = 0.12f;
    public const float SearchEvery = 2f;
    /// <summary>
    /// Change per second: falling from 1 to 0.15 takes 0.85 / 3, about 0.28 seconds.
    /// </summary>
    public const float DuckSpeed = 3f;
    public const float LightSpeed = 1.5f;
    public static readonly Vector3 CinemaHalf = new(8f, 8f, 8f);
    public static readonly Vector3 StadiumHalf = new(13f, 8f, 9f);
    public const string HallRendererName = "Hall";
    public const string HallRootObjectName = "CinemaGameplay";

    private StadiumMusic? _music;
    private CinemaScreen? _cinema;
    private AudioListener? _listener;
    private float _searchTimer;
    private Transform? _cinemaRoot;
    private Vector3 _boxMin;
    private Vector3 _boxMax;
    /// <summary>
    /// The three lamp lists run in parallel: index i is one lamp, its undimmed intensity and
    /// whether it hangs inside the hall. They must be filled and cleared together.
    /// </summary>
    private readonly List<Light> _cinemaLamps = new();
    private readonly List<float> _cinemaLampBase = new();
    private readonly List<bool> _hallLamps = new();

    public CinemaScreen? Cinema => _cinema;
    public Transform? CinemaRoot => _cinemaRoot;
    public (Vector3 Min, Vector3 Max) CinemaBox => (_boxMin, _boxMax);
    public IReadOnlyList<Light> CinemaLamps => _cinemaLamps;
    public IReadOnlyList<bool> HallLamps => _hallLamps;

    public static bool IsInside(Vector3 point, Vector3 centre, Quaternion rotation, Vector3 half)
    {
        // Undoing the venue's rotation lets a turned venue be tested as a plain box. Height is not
        // symmetric: it runs from 1 below the centre to half.Y above it, so with StadiumHalf a
        // local point (12, 3, -9) is inside and (12, -2, 0) is not.
        var local = Vector3.Transform(point - centre, Quaternion.Inverse(rotation));
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Z) <= half.Z && local.Y >= -1f && local.Y <= half.Y;
    }

    public static float DuckFor(bool insideOtherVenue, bool otherVenueActive) => insideOtherVenue && otherVenueActive ? DuckedVolume : 1f;

    public bool IsInsideCinema(Vector3 point)
    {
        if (_cinemaRoot == null || !EngineObject.IsAlive(_cinemaRoot.GameObject)) return false;
        var local = _cinemaRoot.InverseTransformPoint(point);
        return local.X >= _boxMin.X && local.X <= _boxMax.X && local.Y >= _boxMin.Y && local.Y <= _boxMax.Y &&
               local.Z >= _boxMin.Z && local.Z <= _boxMax.Z;
    }

    protected override void Awake() => _music = GetComponent<StadiumMusic>();

    protected override void Update() => Step(Time.DeltaTime);

    internal void Step(float dt)
    {
        if (_music == null) return;
        LookUp(dt);
        if (!EngineObject.IsAlive(_cinema) || !EngineObject.IsAlive(_listener)) return;
        if (_cinemaRoot == null || !EngineObject.IsAlive(_cinemaRoot.GameObject)) CacheHall();
        var p = _listener.Transform.Position;
        bool inCinema = IsInsideCinema(p);
        bool inStadium = IsInside(p, _music.Transform.Position, _music.Transform.Rotation, StadiumHalf);
        float step = DuckSpeed * dt;
        _music.Duck = MathEx.MoveTowards(_music.Duck, DuckFor(inCinema, _cinema.IsActive), step);
        _cinema.Duck = MathEx.MoveTowards(_cinema.Duck, DuckFor(inStadium, _music.IsActive), step);

        var settings = SettingsService.CurrentOrNull;
        bool lightsOff = settings?.CinemaLightsOff ?? false;
        // The light switch wins over a running film, and outside the hall the target is 1 whatever
        // happens in it.
        float indoor = !inCinema ? 1f
            : lightsOff ? _cinema.Config?.DarkHallAmbient ?? HallDarkAmbient
            : _cinema.IsActive ? HallFilmAmbient : 1f;
        IndoorLighting.Multiplier = MathEx.MoveTowards(IndoorLighting.Multiplier, indoor, LightSpeed * dt);

        for (int i = 0; i < _cinemaLamps.Count; i++)
        {
            var lamp = _cinemaLamps[i];
            if (!EngineObject.IsAlive(lamp)) continue;
            float factor = 1f;
            // Lamps outside the hall are switched on again if found disabled and keep their full
            // base intensity. Hall lamps dim whether or not the listener is inside.
            if (!_hallLamps[i])
            {
                if (!lamp.Enabled) lamp.Enabled = true;
            }
            else factor = lightsOff ? CinemaLightsOffLevel : _cinema.IsActive ? CinemaDimmedLight : 1f;
            float b = _cinemaLampBase[i];
            // The speed is scaled by the base intensity, so bright and weak lamps fade in the same
            // time: from full to 0.12 takes 0.88 / 1.5, about 0.59 seconds.
            lamp.Intensity = MathEx.MoveTowards(lamp.Intensity, b * factor, LightSpeed * b * dt);
        }
    }

    private void LookUp(float dt)
    {
        _searchTimer -= dt;
        // The timer is reset only when a search runs. With both objects alive it keeps falling
        // below zero, so a later loss is searched for at once and then every 2 seconds.
        if (_searchTimer > 0f) return;
        if (EngineObject.IsAlive(_cinema) && EngineObject.IsAlive(_listener)) return;
        _searchTimer = SearchEvery;
        if (!EngineObject.IsAlive(_cinema)) _cinema = GameObject.FindFirst<CinemaScreen>();
        if (!EngineObject.IsAlive(_listener)) _listener = GameObject.FindFirst<AudioListener>();
    }

    private void CacheHall()
    {
        var screen = _cinema!;
        // Under the named gameplay object the hall is its parent, so that meshes and lamps beside
        // the screen are found too. Otherwise the screen itself is the root.
        _cinemaRoot = screen.GameObject.Name == HallRootObjectName && screen.Transform.Parent != null ? screen.Transform.Parent : screen.Transform;
        var lights = screen.GetComponent<CinemaSideLights>() ?? screen.GameObject.AddComponent<CinemaSideLights>();
        lights.Configure(_cinemaRoot, screen.Config);

        // This default box holds when no mesh named Hall is found.
        _boxMin = new Vector3(-CinemaHalf.X, -1f, -CinemaHalf.Z);
        _boxMax = CinemaHalf;
        bool any = false;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in _cinemaRoot.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.GameObject.Name != HallRendererName || r.Mesh == null) continue;
            var b = r.Mesh.Bounds;
            for (int c = 0; c < 8; c++)
            {
                // The three bits of c choose min or max per axis: c = 5 gives max X, min Y, max Z.
                // All eight corners go through world space into the root's space, because a
                // rotated mesh can have its extremes at any of them.
                var corner = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
                var local = _cinemaRoot.InverseTransformPoint(r.Transform.TransformPoint(corner));
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
                any = true;
            }
        }
        if (any)
        {
            _boxMin = min;
            _boxMax = max;
        }
        // The floor is set to -1 even when a mesh was measured, as in IsInside.
        _boxMin.Y = -1f;

        _cinemaLamps.Clear();
        _cinemaLampBase.Clear();
        _hallLamps.Clear();
        foreach (var light in _cinemaRoot.GameObject.GetComponentsInChildren<Light>(includeInactive: true))
        {
            string name = light.GameObject.Name;
            if (name != "Light" && name != "CinemaInteriorLight") continue;
            _cinemaLamps.Add(light);
            _cinemaLampBase.Add(light.Intensity);
            // This needs _cinemaRoot and the box already set above, so lamps are collected last.
            _hallLamps.Add(IsInsideCinema(light.Transform.Position));
        }
    }

    protected override void OnDestroy() => IndoorLighting.Multiplier = 1f;
}
