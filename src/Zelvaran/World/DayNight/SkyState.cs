using Zelvaran.Engine;

namespace Zelvaran.World.DayNight;

/// <summary>What the sky and fog look like at one moment.</summary>
public readonly record struct SkyState(Color SkyTint, float Exposure, float Atmosphere, float SunSize, Color Horizon,
    float FogDensity, float StarAlpha);
