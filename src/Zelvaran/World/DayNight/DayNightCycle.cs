/*
 * Derives one hour of the day and applies it to the scene's light, sky, post effects and sound.
 * Configure must come before Awake, which builds the clips, stars and post volume, offers itself
 * as the clock and applies the first state. While spawned, Hour is computed from the network tick
 * and the two synchronized start values, otherwise from local time. Apply turns the hour into
 * daylight and golden weights with DayCycleMath, and SkyMath and PostFxMath turn these into the
 * values to set. OnDestroy gives back the skybox and the clock registration.
 */
using Zelvaran.Core;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.World.DayNight;

/// <summary>The world's shared time of day. The server fixes a start tick and a start hour; every peer derives the
/// hour from the network tick, so all see the same hour without further messages. Each frame the hour drives
/// the sun, the ambient light, the sky, stars and post effects, and the wind and cricket loops.</summary>
public sealed class DayNightCycle : NetworkBehaviour, IWorldClock
{
    public const string WindClipName = "Wind";
    public const string CricketsClipName = "Crickets";
    public const int WindSeed = 1;
    public const int CricketsSeed = 2;
    private const float NoonHour = 12f;

    private readonly SyncVar<uint> _startTick = new();
    private readonly SyncVar<float> _startHour = new(NoonHour);

    private DayCycleConfig? _config;
    private Light? _sun;
    private AudioSource? _wind;
    private AudioSource? _crickets;
    private AudioClip? _windClip;
    private AudioClip? _cricketsClip;
    /// <summary>
    /// Local time at Awake; the hour counts from here while the object is not spawned.
    /// </summary>
    private double _offlineStart;
    /// <summary>
    /// Set only if this instance put itself in the service locator, so OnDestroy does not remove
    /// another clock.
    /// </summary>
    private bool _registeredClock;
    private bool _broken;
    private SkyStars? _stars;
    private HubPostFx? _postFx;
    /// <summary>
    /// A private copy of the scene's skybox, owned and destroyed here; _originalSkybox is the
    /// material it was copied from.
    /// </summary>
    private Material? _skyMaterial;
    private Material? _originalSkybox;

    /// <summary>Replaces the computed hour when set (tests and screenshots).</summary>
    public float? HourOverride { get; set; }

    public DayCycleConfig? Config => _config;
    public Light? Sun => _sun;
    public SkyStars? Stars => _stars;
    public HubPostFx? PostFx => _postFx;
    public Material? SkyMaterial => _skyMaterial;
    public AudioSource? WindSource => _wind;
    public AudioSource? CricketsSource => _crickets;

    /// <summary>Sets what the scene supplies; call before the component wakes.</summary>
    public void Configure(DayCycleConfig? config, Light? sun, AudioSource? wind = null, AudioSource? crickets = null)
    {
        _config = config;
        _sun = sun;
        _wind = wind;
        _crickets = crickets;
    }

    protected override void OnRegisterNetwork()
    {
        // Wire order: 0 start tick, 1 start hour.
        Register(_startTick);
        Register(_startHour);
    }

    public float Hour
    {
        get
        {
            // Zero elapsed time leaves only HourAt's wrapping, so an override of 26 reads as 2.
            if (HourOverride is { } fixedHour) return DayCycleMath.HourAt(0, 0f, fixedHour);
            var c = _config;
            if (c == null) return NoonHour;
            if (IsSpawned && NetworkManager != null)
            {
                uint now = NetworkManager.TimeManager.Tick;
                // At or before the start tick the day stands at its start hour, which also keeps
                // the unsigned ticks from being subtracted the wrong way round. With the default
                // 24-minute day an hour lasts 60 s, so 90 s after a start at 10 it is 11.5.
                double elapsed = now > _startTick.Value ? TimeManager.TicksToSeconds(_startTick.Value, now) : 0;
                return DayCycleMath.HourAt(elapsed, c.DayLengthSeconds, _startHour.Value);
            }
            return DayCycleMath.HourAt(Time.TimeAsDouble - _offlineStart, c.DayLengthSeconds, c.StartHour);
        }
    }

    /// <summary>
    /// Full day without a config, matching the noon that Hour falls back to.
    /// </summary>
    public float Daylight => _config == null ? 1f : DayCycleMath.Daylight(Hour, _config.TwilightDegrees);

    public float NightFactor => _config == null ? 0f : SkyMath.NightFactor(_config, Daylight);

    protected override void Awake()
    {
        base.Awake();
        _offlineStart = Time.TimeAsDouble;
        if (_config == null || _sun == null)
        {
            Log.Error("DayNightCycle: не заданы конфиг или солнце.");
            _broken = true;
            Enabled = false;
            return;
        }
        _windClip = AmbientSynth.CreateClip(WindClipName, AmbientSynth.WindSamples(WindSeed));
        _cricketsClip = AmbientSynth.CreateClip(CricketsClipName, AmbientSynth.CricketSamples(CricketsSeed));
        StartLoop(_wind, _windClip);
        StartLoop(_crickets, _cricketsClip);
        RenderSettings.Sun = _sun;
        _stars = SkyStars.Create(Transform);
        _postFx = HubPostFx.Create(Transform);
        // A clock that is already registered stays; this one still runs its own scene effects.
        if (!ServiceLocator.TryGet<IWorldClock>(out _))
        {
            ServiceLocator.Register<IWorldClock>(this);
            _registeredClock = true;
        }
        Apply();
    }

    private static void StartLoop(AudioSource? source, AudioClip clip)
    {
        if (source == null) return;
        source.Clip = clip;
        source.Loop = true;
        source.SpatialBlend = 0f;
        source.PlayOnAwake = false;
        source.Volume = 0f;
        source.Play();
    }

    protected override void OnStartServer()
    {
        _startTick.Value = NetworkManager?.TimeManager.Tick ?? 0;
        _startHour.Value = _config?.StartHour ?? NoonHour;
    }

    /// <summary>The light, sky, fog and ambient sound of the hour; a batch-mode process shows and plays none of
    /// them after the first, and its clock is the synchronized start tick, not this.</summary>
    protected override void Update()
    {
        if (!Application.IsBatchMode) Apply();
    }

    private void Apply()
    {
        var c = _config;
        var sun = _sun;
        if (_broken || c == null || sun == null) return;
        float m = IndoorLighting.Multiplier;
        // A NaN or infinite multiplier would spread to the sun, ambient and reflection values, so
        // it counts as 1.
        if (!float.IsFinite(m)) m = 1f;
        float hour = Hour;
        float daylight = DayCycleMath.Daylight(hour, c.TwilightDegrees);
        float golden = DayCycleMath.Golden(hour, c.GoldenDegrees);
        float d = Math.Clamp(daylight, 0f, 1f);

        // Daylight above 0.5 means the sun is above the horizon. Otherwise the same light serves
        // as the moon, turned half a day on so that it still shines from above: at 22 it takes the
        // pitch of hour 10, 60°, instead of 240°.
        float lightHour = daylight > 0.5f ? hour : DayCycleMath.HourAt(0, 0f, hour + 12f);
        sun.Transform.Rotation = DayCycleMath.SunRotation(lightHour, c.SunAzimuth);
        sun.Color = Color.Lerp(c.MoonColor, Color.Lerp(c.NoonColor, c.SunsetColor, Math.Clamp(golden, 0f, 1f)), d);
        sun.Intensity = m * SkyMath.Lerp(c.MoonIntensity, c.NoonIntensity, d);
        // The indoor multiplier dims what lights the scene, never the sky seen through a door.
        RenderSettings.AmbientColor = SkyMath.Lerp(c.NightAmbient, c.DayAmbient, d) * m;
        RenderSettings.ReflectionIntensity = m;

        ApplySky(SkyMath.Evaluate(c, daylight, golden), hour);
        _postFx?.Apply(PostFxMath.Evaluate(c, daylight, golden));

        float a = SettingsService.CurrentOrNull?.AmbientVolume ?? 1f;
        // Wind keeps half its volume at night, while the crickets run opposite to daylight and
        // fall silent by full day.
        if (_wind != null) _wind.Volume = a * c.WindVolume * (0.5f + 0.5f * d);
        if (_crickets != null) _crickets.Volume = a * (1f - daylight) * c.CricketsVolume;
    }

    private void ApplySky(SkyState s, float hour)
    {
        var sky = RenderSettings.Skybox;
        // Holds for any skybox other than this copy, so one swapped in later is copied in turn.
        // The settings below then change the copy and leave the scene's material as it was.
        if (sky != null && !ReferenceEquals(sky, _skyMaterial))
        {
            _skyMaterial?.Destroy();
            _originalSkybox = sky;
            _skyMaterial = new Material(sky) { Name = "DayNightSky" };
            RenderSettings.Skybox = _skyMaterial;
        }
        RenderSettings.FogColor = s.Horizon;
        // Linear fog that is already on keeps its mode and distances and takes only the colour;
        // otherwise the fog becomes exponential with the hour's density.
        if (!(RenderSettings.Fog && RenderSettings.FogMode == FogMode.Linear))
        {
            RenderSettings.Fog = true;
            RenderSettings.FogMode = FogMode.ExponentialSquared;
            RenderSettings.FogDensity = s.FogDensity;
        }
        if (_skyMaterial != null)
        {
            SetColor(_skyMaterial, "_SkyTint", s.SkyTint);
            SetColor(_skyMaterial, "_GroundColor", s.Horizon);
            SetFloat(_skyMaterial, "_Exposure", s.Exposure);
            SetFloat(_skyMaterial, "_AtmosphereThickness", s.Atmosphere);
            SetFloat(_skyMaterial, "_SunSize", s.SunSize);
        }
        _stars?.Apply(s.StarAlpha, hour);
    }

    private static void SetColor(Material m, string name, Color value)
    {
        if (m.HasProperty(name)) m.SetColor(name, value);
    }

    private static void SetFloat(Material m, string name, float value)
    {
        if (m.HasProperty(name)) m.SetFloat(name, value);
    }

    protected override void OnDestroy()
    {
        if (_registeredClock && ServiceLocator.TryGet<IWorldClock>(out var clock) && ReferenceEquals(clock, this))
            ServiceLocator.Unregister<IWorldClock>();
        _registeredClock = false;
        if (_skyMaterial != null)
        {
            // The original goes back before the copy is destroyed, so the render settings don't
            // keep a destroyed material; a skybox set by other code stays.
            if (ReferenceEquals(RenderSettings.Skybox, _skyMaterial)) RenderSettings.Skybox = _originalSkybox;
            _skyMaterial.Destroy();
            _skyMaterial = null;
        }
        _windClip?.Destroy();
        _cricketsClip?.Destroy();
        base.OnDestroy();
    }
}
