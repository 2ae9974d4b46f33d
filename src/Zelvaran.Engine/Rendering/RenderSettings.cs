namespace Zelvaran.Engine.Rendering;

/// <summary>The scene-wide look: flat ambient light, fog, the sky material and the sun.</summary>
public static class RenderSettings
{
    private static readonly Color DefaultAmbient = new(0.21f, 0.23f, 0.26f);
    private static readonly Color DefaultFogColor = new(0.5f, 0.5f, 0.5f);

    private static Color _ambientColor = DefaultAmbient;
    public static Color AmbientColor
    {
        get => _ambientColor;
        set
        {
            _ambientColor = value;
            RenderingModule.Ensure();
        }
    }

    private static bool _fog;
    public static bool Fog
    {
        get => _fog;
        set
        {
            _fog = value;
            RenderingModule.Ensure();
        }
    }

    private static FogMode _fogMode = FogMode.ExponentialSquared;
    public static FogMode FogMode
    {
        get => _fogMode;
        set
        {
            _fogMode = value;
            RenderingModule.Ensure();
        }
    }

    private static Color _fogColor = DefaultFogColor;
    public static Color FogColor
    {
        get => _fogColor;
        set
        {
            _fogColor = value;
            RenderingModule.Ensure();
        }
    }

    private static float _fogDensity = 0.01f;
    public static float FogDensity
    {
        get => _fogDensity;
        set
        {
            _fogDensity = value;
            RenderingModule.Ensure();
        }
    }

    private static float _fogStartDistance = 0f;
    public static float FogStartDistance
    {
        get => _fogStartDistance;
        set
        {
            _fogStartDistance = value;
            RenderingModule.Ensure();
        }
    }

    private static float _fogEndDistance = 300f;
    public static float FogEndDistance
    {
        get => _fogEndDistance;
        set
        {
            _fogEndDistance = value;
            RenderingModule.Ensure();
        }
    }

    private static Material? _skybox = null;
    /// <summary>The sky drawn behind cameras that clear to the sky; a material on the procedural sky shader.</summary>
    public static Material? Skybox
    {
        get => _skybox;
        set
        {
            _skybox = value;
            RenderingModule.Ensure();
        }
    }

    private static Light? _sun = null;
    /// <summary>The scene's sun; when unset the brightest directional light is used.</summary>
    public static Light? Sun
    {
        get => _sun;
        set
        {
            _sun = value;
            RenderingModule.Ensure();
        }
    }

    private static float _reflectionIntensity = 1f;
    /// <summary>How bright reflections of the sky are, 0..1.</summary>
    public static float ReflectionIntensity
    {
        get => _reflectionIntensity;
        set
        {
            _reflectionIntensity = value;
            RenderingModule.Ensure();
        }
    }


    /// <summary>Back to the defaults (the engine does it when it shuts down).</summary>
    public static void Reset() => ResetValues();

    internal static void ResetValues()
    {
        _ambientColor = DefaultAmbient;
        _fog = false;
        _fogMode = FogMode.ExponentialSquared;
        _fogColor = DefaultFogColor;
        _fogDensity = 0.01f;
        _fogStartDistance = 0f;
        _fogEndDistance = 300f;
        _skybox = null;
        _sun = null;
        _reflectionIntensity = 1f;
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
