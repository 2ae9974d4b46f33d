using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.World.DayNight;

/// <summary>One light that switches on at night (a sign, a window), optionally with neon-like emission on some
/// meshes that stays faintly visible by day.</summary>
[OnlyForTheEye]
public sealed class NightSwitchedLight : Component
{
    private DayNightCycle? _cycle;
    private Light? _light;
    private float _intensity = 2f;
    private readonly List<Renderer> _glow = new();
    private Color _glowColor = Color.White;
    private float _glowIntensity = 2.2f;
    private float _daylightGlow = 0.12f;
    private readonly ClockLookup _lookup = new();

    public Light? Light => _light;
    public bool IsOn => _light != null && _light.Enabled && _light.Intensity > 0.01f;
    public float CurrentIntensity => _light?.Intensity ?? 0f;
    public float DaylightGlow { get => _daylightGlow; set => _daylightGlow = value; }
    public float GlowIntensity { get => _glowIntensity; set => _glowIntensity = value; }

    public void Configure(DayNightCycle? cycle, Light? light, float intensity, IEnumerable<Renderer>? glow, Color glowColor)
    {
        _cycle = cycle;
        _light = light;
        _intensity = intensity;
        _glow.Clear();
        if (glow != null) _glow.AddRange(glow);
        _glowColor = glowColor;
    }

    /// <summary>The emission a glow renderer takes at a night factor.</summary>
    public static Color GlowAt(Color color, float glowIntensity, float daylightGlow, float nightFactor) =>
        color * (glowIntensity * (daylightGlow + (1f - daylightGlow) * Math.Clamp(nightFactor, 0f, 1f)));

    protected override void Update()
    {
        // Only a picture: a batch-mode process has nobody to show it to.
        if (Application.IsBatchMode) return;
        _cycle = _lookup.Resolve(_cycle, Time.DeltaTime);
        var cycle = _cycle;
        if (cycle == null || cycle.Config == null) return;
        float f = cycle.NightFactor;
        if (_light != null)
        {
            bool on = f > 0.005f;
            if (_light.Enabled != on) _light.Enabled = on;
            _light.Intensity = f * _intensity;
        }
        if (_glow.Count == 0) return;
        var e = GlowAt(_glowColor, _glowIntensity, _daylightGlow, f);
        foreach (var r in _glow)
            if (EngineObject.IsAlive(r)) r.Overrides.SetColor(Shader.EmissionColor, e);
    }
}
