using Zelvaran.Engine;

namespace Zelvaran.World.DayNight;

/// <summary>The post effects at one moment.</summary>
public readonly record struct PostFxState(float BloomThreshold, float BloomIntensity, float BloomScatter, float Vignette,
    float Saturation, Color ColorFilter, float Exposure);
