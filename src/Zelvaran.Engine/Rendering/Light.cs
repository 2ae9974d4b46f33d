namespace Zelvaran.Engine.Rendering;

/// <summary>A light source. The scene's sun is a directional light; point and spot lights share a pool of
/// <see cref="MaxPoolLights"/> per draw, the ones that reach nearest the camera winning.</summary>
public sealed class Light : Component
{
    public const int MaxPoolLights = 16;

    private static readonly OrderedSet<Light> Live = new();

    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Metres a point or spot light reaches; it fades to nothing at this distance.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;

    /// <summary>Full angle of a spot light's fully lit core, degrees.</summary>
    public float InnerSpotAngle { get; set; } = 21.8f;

    public bool CastShadows { get; set; }

    internal static Light[] LiveLights => Live.Snapshot();

    protected override void OnEnable()
    {
        Live.Add(this);
    }

    protected override void OnDisable() => Live.Remove(this);

    protected override void OnDestroy() => Live.Remove(this);

    internal static void ForgetAll() => Live.Clear();

    /// <summary>The light the scene's sun is: the one set in <see cref="RenderSettings.Sun"/> when it is
    /// live, else the brightest enabled directional light.</summary>
    public static Light? FindSun()
    {
        var s = RenderSettings.Sun;
        if (s != null && s.IsActiveAndEnabled && s.Type == LightType.Directional) return s;
        Light? best = null;
        foreach (var l in Live.Snapshot())
            if (l.Type == LightType.Directional && l.IsActiveAndEnabled && (best == null || l.Intensity > best.Intensity))
                best = l;
        return best;
    }
}
