namespace Zelvaran.Engine.Rendering;

/// <summary>The scene-wide look: flat ambient light, fog, the sky material and the sun.</summary>
public static class RenderSettings
{
    public static Color AmbientColor { get; set; } = DefaultAmbient;

    public static bool Fog { get; set; }
    public static FogMode FogMode { get; set; } = FogMode.ExponentialSquared;
    public static Color FogColor { get; set; } = DefaultFogColor;
    public static float FogDensity { get; set; } = 0.01f;
    public static float FogStartDistance { get; set; }
    public static float FogEndDistance { get; set; } = 300f;

    /// <summary>The sky drawn behind cameras that clear to the sky; a material on the procedural sky shader.</summary>
    public static Material? Skybox { get; set; }

    /// <summary>The scene's sun; when unset the brightest directional light is used.</summary>
    public static Light? Sun { get; set; }

    /// <summary>How bright reflections of the sky are, 0..1.</summary>
    public static float ReflectionIntensity { get; set; } = 1f;

    private static readonly Color DefaultAmbient = new(0.21f, 0.23f, 0.26f);
    private static readonly Color DefaultFogColor = new(0.5f, 0.5f, 0.5f);

    /// <summary>Back to the defaults (a new engine, tests).</summary>
    public static void Reset()
    {
        AmbientColor = DefaultAmbient;
        Fog = false;
        FogMode = FogMode.ExponentialSquared;
        FogColor = DefaultFogColor;
        FogDensity = 0.01f;
        FogStartDistance = 0f;
        FogEndDistance = 300f;
        Skybox = null;
        Sun = null;
        ReflectionIntensity = 1f;
    }

    /// <summary>How much of an object's own colour survives the fog at a distance (1 = no fog).</summary>
    public static float FogFactor(float distance)
    {
        if (!Fog) return 1f;
        distance = MathF.Max(0f, distance);
        if (FogMode == FogMode.Linear)
        {
            float span = FogEndDistance - FogStartDistance;
            if (span <= 1e-6f) return distance >= FogEndDistance ? 0f : 1f;
            return Math.Clamp((FogEndDistance - distance) / span, 0f, 1f);
        }
        float d = MathF.Max(0f, FogDensity) * distance;
        return MathF.Exp(-d * d);
    }
}
