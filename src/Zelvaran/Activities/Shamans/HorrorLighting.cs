using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities.Shamans;

/// <summary>The dark of a horror case on this peer's view: saves the ambient light, every sun, the location's lights and
/// the camera's clearing, darkens them every frame while in force, carries a headlamp on the camera and a warm lamp in the
/// van, and gives every saved value back. A light that is destroyed meanwhile is skipped; one made after the take-over
/// is never touched.</summary>
public sealed class HorrorLighting
{
    public const string HeadlampName = "ShamanHeadlamp";
    public const string VanLampName = "ShamanVanLamp";
    public static readonly Color Ambient = new(0.08f, 0.1f, 0.13f, 1f);
    public static readonly Color HuntAmbient = new(0.035f, 0.045f, 0.065f, 1f);
    public const float Reflection = 0.05f;
    public const float SunIntensity = 0.11f;
    public static readonly Color SunColor = new(0.48f, 0.6f, 0.85f, 1f);
    public const float RoomLightFactor = 0.22f;
    public static readonly Color Background = new(0.025f, 0.035f, 0.055f, 1f);
    public static readonly Color HeadlampColor = new(0.8f, 0.88f, 1f, 1f);
    public static readonly Vector3 VanLampAt = new(0f, 2.1f, 0f);
    public const float VanLampRange = 4.5f;
    public const float VanLampIntensity = 1.7f;
    public static readonly Color VanLampColor = new(1f, 0.73f, 0.4f, 1f);

    /// <summary>The headlamp's level with the spectral presentation on.</summary>
    public const float SpectralHeadlamp = 6f;

    private readonly List<Light> _directional = new();
    private readonly List<float> _directionalIntensity = new();
    private readonly List<Color> _directionalColor = new();
    private readonly List<Light> _roomLights = new();
    private readonly List<float> _roomIntensity = new();
    private Color _oldAmbient;
    private float _oldReflection;
    private CameraClearFlags _oldClear;
    private Color _oldBackground;

    public bool InForce { get; private set; }

    /// <summary>The camera of the latest take-over; kept after the restore.</summary>
    public Camera? Camera { get; private set; }

    public Light? Headlamp { get; private set; }
    public Light? VanLamp { get; private set; }
    public IReadOnlyList<Light> SavedDirectional => _directional;
    public IReadOnlyList<Light> SavedRoomLights => _roomLights;

    /// <summary>Saves the scene's lighting and hangs the two lamps. The engine's ambient is always flat, so there is no
    /// ambient mode to save besides its colour.</summary>
    public void TakeOver(Camera camera, IReadOnlyList<Light?> roomLights, Transform? van, ShamanConfig config)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(config);
        InForce = true;
        Camera = camera;
        _oldAmbient = RenderSettings.AmbientColor;
        _oldReflection = RenderSettings.ReflectionIntensity;

        _directional.Clear();
        _directionalIntensity.Clear();
        _directionalColor.Clear();
        foreach (var light in GameObject.FindAll<Light>())
        {
            if (light.Type != LightType.Directional || !light.IsActiveAndEnabled) continue;
            _directional.Add(light);
            _directionalIntensity.Add(light.Intensity);
            _directionalColor.Add(light.Color);
        }
        _roomLights.Clear();
        _roomIntensity.Clear();
        foreach (var light in roomLights)
        {
            if (light == null || !EngineObject.IsAlive(light)) continue;
            _roomLights.Add(light);
            _roomIntensity.Add(light.Intensity);
        }

        _oldClear = camera.ClearFlags;
        _oldBackground = camera.BackgroundColor;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Background;

        // Both lamps ask for soft shadows; the renderer draws the sun's shadow only, so they light without one. They take
        // two of the sixteen places of the point and spot light pool.
        var headlamp = new GameObject(HeadlampName);
        headlamp.Transform.SetParent(camera.Transform, false);
        Headlamp = headlamp.AddComponent<Light>();
        Headlamp.Type = LightType.Spot;
        Headlamp.Intensity = config.FlashlightIntensity;
        Headlamp.Range = config.FlashlightRange;
        Headlamp.SpotAngle = config.FlashlightAngle;
        Headlamp.InnerSpotAngle = config.FlashlightInnerAngle;
        Headlamp.CastShadows = true;
        Headlamp.Color = HeadlampColor;

        VanLamp = null;
        if (van != null && EngineObject.IsAlive(van.GameObject))
        {
            var lamp = new GameObject(VanLampName);
            lamp.Transform.SetParent(van, false);
            lamp.Transform.LocalPosition = VanLampAt;
            VanLamp = lamp.AddComponent<Light>();
            VanLamp.Type = LightType.Point;
            VanLamp.Range = VanLampRange;
            VanLamp.Intensity = VanLampIntensity;
            VanLamp.Color = VanLampColor;
            VanLamp.CastShadows = true;
        }
    }

    /// <summary>The dark settings, again each frame: whatever else changed the light meanwhile is overruled.</summary>
    public void Apply(HorrorThreat threat)
    {
        if (!InForce) return;
        RenderSettings.AmbientColor = threat == HorrorThreat.Hunting ? HuntAmbient : Ambient;
        RenderSettings.ReflectionIntensity = Reflection;
        foreach (var light in _directional)
        {
            if (!EngineObject.IsAlive(light)) continue;
            light.Intensity = SunIntensity;
            light.Color = SunColor;
        }
        for (int i = 0; i < _roomLights.Count; i++)
            if (EngineObject.IsAlive(_roomLights[i])) _roomLights[i].Intensity = _roomIntensity[i] * RoomLightFactor;
    }

    /// <summary>The headlamp's level: the configured one without the spectral presentation, else 6, flickering through a
    /// warning.</summary>
    public static float HeadlampLevel(bool spectral, HorrorThreat threat, float configured, float time) =>
        !spectral ? configured
        : threat == HorrorThreat.Warning ? SpectralHeadlamp * (0.55f + 0.45f * MathF.Abs(MathF.Sin(12f * time)))
        : SpectralHeadlamp;

    public void SetHeadlamp(float intensity)
    {
        if (InForce && Headlamp != null && EngineObject.IsAlive(Headlamp)) Headlamp.Intensity = intensity;
    }

    /// <summary>Gives back the ambient light, the suns, the location's lights and the camera's clearing, and takes the
    /// lamps down.</summary>
    public void Restore()
    {
        if (!InForce) return;
        RenderSettings.AmbientColor = _oldAmbient;
        RenderSettings.ReflectionIntensity = _oldReflection;
        for (int i = 0; i < _directional.Count; i++)
        {
            if (!EngineObject.IsAlive(_directional[i])) continue;
            _directional[i].Intensity = _directionalIntensity[i];
            _directional[i].Color = _directionalColor[i];
        }
        for (int i = 0; i < _roomLights.Count; i++)
            if (EngineObject.IsAlive(_roomLights[i])) _roomLights[i].Intensity = _roomIntensity[i];
        if (Camera != null && EngineObject.IsAlive(Camera))
        {
            Camera.ClearFlags = _oldClear;
            Camera.BackgroundColor = _oldBackground;
        }
        if (Headlamp != null && EngineObject.IsAlive(Headlamp)) Headlamp.GameObject.Destroy();
        if (VanLamp != null && EngineObject.IsAlive(VanLamp)) VanLamp.GameObject.Destroy();
        Headlamp = null;
        VanLamp = null;
        _directional.Clear();
        _directionalIntensity.Clear();
        _directionalColor.Clear();
        _roomLights.Clear();
        _roomIntensity.Clear();
        InForce = false;
    }
}
