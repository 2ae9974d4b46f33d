/*
 * Lights the street lamps from the day cycle's night factor. Configure supplies the cycle, the
 * lamp positions and the glowing heads, and Awake builds a pool of point lights from the defaults.
 * Outside batch mode, Update finds a cycle if it has none, tints the heads through ApplyGlow, then
 * either switches the pool off for the day or keeps it burning. While it burns, a timer calls
 * Reassign, which has NearestLamps choose the positions the pool's lights move to. Heads and
 * positions are separate lists, so a head glows whether or not a real light stands at it.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.World.DayNight;

/// <summary>The town's street lamps at night: every head glows through its emission, and a small pool of real
/// point lights moves to the lamps nearest the camera.</summary>
public sealed class NightLamps : Component
{
    public const float ReassignSeconds = 0.4f;
    public const float LampDrop = 0.35f;
    public const string LightPrefix = "LampLight_";
    private const int DefaultPool = 8;
    private const float DefaultRange = 16f;
    private static readonly Color DefaultColor = new(1f, 0.78f, 0.5f, 1f);

    private DayNightCycle? _cycle;
    private readonly List<Vector3> _positions = new();
    private readonly List<Renderer> _glow = new();
    private readonly List<Light> _pool = new();
    private readonly List<int> _picked = new();
    private readonly List<float> _distances = new();
    private readonly ClockLookup _lookup = new();
    private float _timer;
    /// <summary>
    /// Night factors are never negative, so -1 means no glow has been applied yet and the first
    /// ApplyGlow call goes through.
    /// </summary>
    private float _lastFactor = -1f;

    public float GlowFactor { get; private set; }
    public int LampCount => _positions.Count;
    public IReadOnlyList<Light> Pool => _pool;
    public int ClockSearches => _lookup.Searches;

    public int LitCount
    {
        get
        {
            int n = 0;
            foreach (var l in _pool)
                if (l.Enabled && l.Intensity > 0.01f) n++;
            return n;
        }
    }

    public void Configure(DayNightCycle? cycle, IEnumerable<Vector3> positions, IEnumerable<Renderer>? heads)
    {
        _cycle = cycle;
        _positions.Clear();
        _positions.AddRange(positions);
        _glow.Clear();
        if (heads != null) _glow.AddRange(heads);
    }

    protected override void Awake() => BuildPool(DefaultPool, DefaultRange, DefaultColor);

    private void BuildPool(int size, float range, Color color)
    {
        // The old lights go first so that a rebuild replaces the pool instead of adding to it. New
        // lights start disabled at zero intensity and stay dark until Reassign places them.
        foreach (var l in _pool)
            if (EngineObject.IsAlive(l)) EngineObject.Destroy(l.GameObject);
        _pool.Clear();
        for (int i = 0; i < size; i++)
        {
            var go = new GameObject(LightPrefix + i);
            go.Transform.SetParent(Transform, false);
            var light = go.AddComponent<Light>();
            light.Type = LightType.Point;
            light.CastShadows = false;
            light.Range = range;
            light.Color = color;
            light.Intensity = 0f;
            light.Enabled = false;
            _pool.Add(light);
        }
    }

    protected override void Update()
    {
        // Only a picture: a batch-mode process has nobody to show it to.
        if (Application.IsBatchMode) return;
        // Reached only while no cycle is set. The frame that finds one rebuilds the pool with the
        // size, range and colour of its config, in place of the defaults from Awake.
        if (_cycle == null)
        {
            _cycle = _lookup.Resolve(null, Time.DeltaTime);
            if (_cycle == null) return;
            var found = _cycle.Config!;
            BuildPool(found.LampPoolSize, found.LampRange, found.LampColor);
        }
        var c = _cycle.Config;
        if (c == null) return;
        float f = _cycle.NightFactor;
        ApplyGlow(c, f);
        if (f <= 0.005f)
        {
            foreach (var l in _pool)
                if (l.Enabled)
                {
                    l.Intensity = 0f;
                    l.Enabled = false;
                }
            // A spent timer makes the first dark frame call Reassign at once, instead of waiting
            // out what was left of the interval.
            _timer = 0f;
            return;
        }
        _timer -= Time.DeltaTime;
        if (_timer <= 0f)
        {
            _timer = ReassignSeconds;
            Reassign();
        }
        // Runs after Reassign, so a light enabled this frame gets its intensity in the same frame.
        foreach (var l in _pool)
            if (l.Enabled) l.Intensity = f * c.LampIntensity;
    }

    private void ApplyGlow(DayCycleConfig c, float f)
    {
        // The comparison is with the last applied factor, not the last frame's, so slow changes
        // add up: after 0.500, a factor of 0.503 is skipped and 0.506 is applied.
        if (_lastFactor >= 0f && MathF.Abs(f - _lastFactor) < 0.005f) return;
        _lastFactor = f;
        GlowFactor = f;
        var e = c.LampColor * (c.LampGlow * f);
        foreach (var r in _glow)
            if (EngineObject.IsAlive(r)) r.Overrides.SetColor(Shader.EmissionColor, e);
    }

    /// <summary>Moves the pool's lights to the lamps nearest the camera.</summary>
    public void Reassign()
    {
        var cam = Camera.Main;
        var reference = cam != null ? cam.Transform.Position : Transform.Position;
        NearestLamps.Pick(_positions, reference, _pool.Count, _picked, _distances);
        // Picked lamps map to pool lights by rank, nearest first. With fewer lamps than lights,
        // the lights left over are switched off.
        for (int j = 0; j < _pool.Count; j++)
        {
            var light = _pool[j];
            if (j < _picked.Count)
            {
                light.Transform.Position = _positions[_picked[j]] - new Vector3(0f, LampDrop, 0f);
                light.Enabled = true;
            }
            else light.Enabled = false;
        }
    }
}
