using Zelvaran.Engine;

namespace Zelvaran.World.DayNight;

/// <summary>Tuning of the world's day: its length, the sun and the light, the sky, fog and stars, the post
/// effects and the night lamps. Shared read-only by the clock and everything that follows it.</summary>
public sealed class DayCycleConfig
{
    public string Name { get; init; } = "DayCycleConfig";

    // Clock and sun.
    public float DayLengthMinutes { get; init; } = 24f;
    public float StartHour { get; init; } = 10f;
    public float SunAzimuth { get; init; } = 30f;
    public float TwilightDegrees { get; init; } = 8f;
    public float GoldenDegrees { get; init; } = 15f;
    public Color NoonColor { get; init; } = new(1f, 0.96f, 0.88f, 1f);
    public Color SunsetColor { get; init; } = new(1f, 0.55f, 0.3f, 1f);
    public float NoonIntensity { get; init; } = 1.3f;
    public Color MoonColor { get; init; } = new(0.45f, 0.55f, 0.85f, 1f);
    public float MoonIntensity { get; init; } = 0.18f;
    public Color DayAmbient { get; init; } = new(0.55f, 0.6f, 0.7f, 1f);
    public Color NightAmbient { get; init; } = new(0.06f, 0.07f, 0.12f, 1f);
    public float WindVolume { get; init; } = 0.12f;
    public float CricketsVolume { get; init; } = 0.08f;

    // Sky, fog and stars.
    public Color SkyDayTint { get; init; } = new(0.5f, 0.5f, 0.5f, 1f);
    public Color SkyDuskTint { get; init; } = new(0.46f, 0.5f, 0.86f, 1f);
    public Color SkyNightTint { get; init; } = new(0.12f, 0.17f, 0.34f, 1f);
    public float DayExposure { get; init; } = 1.25f;
    public float NightExposure { get; init; } = 0.06f;
    public float DayAtmosphere { get; init; } = 1f;
    public float DuskAtmosphere { get; init; } = 1.25f;
    public float NightAtmosphere { get; init; } = 0.4f;
    public float DaySunSize { get; init; } = 0.04f;
    public Color DayFog { get; init; } = new(0.7f, 0.78f, 0.86f, 1f);
    public Color NightFog { get; init; } = new(0.03f, 0.04f, 0.08f, 1f);
    public Color DuskFog { get; init; } = new(0.95f, 0.66f, 0.5f, 1f);
    public float DayFogDensity { get; init; } = 0.0011f;
    public float DuskFogDensity { get; init; } = 0.0018f;
    public float NightFogDensity { get; init; } = 0.0016f;
    public float StarsBelowDaylight { get; init; } = 0.4f;

    // Post effects.
    public float BloomThreshold { get; init; } = 1f;
    public float BloomDay { get; init; } = 0.15f;
    public float BloomNight { get; init; } = 0.9f;
    public float BloomScatter { get; init; } = 0.65f;
    public float PostExposure { get; init; } = 0.55f;

    /// <summary>EV steps added to the post exposure as the day fades to night (none by default), for a night that
    /// reads like a moonlit evening rather than a black screen.</summary>
    public float NightExposureLift { get; init; }
    public float VignetteDay { get; init; } = 0.16f;
    public float VignetteNight { get; init; } = 0.3f;
    public float SaturationDay { get; init; } = 8f;
    public float SaturationDusk { get; init; } = 16f;
    public float SaturationNight { get; init; } = -14f;
    public Color FilterDay { get; init; } = new(1f, 1f, 1f, 1f);
    public Color FilterDusk { get; init; } = new(1f, 0.86f, 0.74f, 1f);
    public Color FilterNight { get; init; } = new(0.82f, 0.9f, 1f, 1f);

    // Night lamps.
    public float LampsOnBelowDaylight { get; init; } = 0.75f;
    public float LampsFullBelowDaylight { get; init; } = 0.05f;
    public Color LampColor { get; init; } = new(1f, 0.78f, 0.5f, 1f);
    public int LampPoolSize { get; init; } = 8;
    public float LampRange { get; init; } = 16f;
    public float LampIntensity { get; init; } = 2.4f;
    public float LampGlow { get; init; } = 2.5f;

    public float DayLengthSeconds => DayLengthMinutes * 60f;
}
