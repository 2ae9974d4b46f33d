/*
 * Step runs once a frame: it raises or lowers the show's level depending on whether the music
 * sounds, lets Analyse turn the spectrum into smoothed bands and beats, and has Apply write these
 * to lamps, spots, beams and strips. Begin must run once before that, after Configure, because it
 * records the resting lamp intensities and spot rotations that Apply works from. When the level
 * has faded out, one last Apply restores the resting look and later frames do nothing until sound
 * returns.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Stadium;

/// <summary>While the stadium's music sounds on this peer, the roof spots swing, change colour and flash on the
/// beat with their visible beams, the LED strips glow in shifting colours and the mast lamps dim. It follows the
/// spectrum of this peer's own sound, so it needs no network; a dark show costs nothing.</summary>
public sealed class StadiumLightShow : Component
{
    public const int SpectrumSize = 512;
    public const string BeamName = "Beam";
    public const string BeamMeshName = "StadiumBeam";
    public const float BeamLength = 9f;
    public const float BeamRadius = 1.6f;
    public const int BeamSides = 20;

    private StadiumMusic? _music;
    private Light?[] _spots = Array.Empty<Light?>();
    private Renderer?[] _strips = Array.Empty<Renderer?>();
    private Light?[] _house = Array.Empty<Light?>();
    private Material? _beamMaterial;
    private float _spotPeak = 6f;
    private float _houseDimmed = 0.12f;

    private readonly float[] _spectrum = new float[SpectrumSize];
    /// <summary>
    /// One per band in the order bass, mid, high, so a quiet band still fills its own 0..1 range.
    /// </summary>
    private readonly LightShowMath.Normalizer[] _normalizers = { new(), new(), new() };
    private readonly LightShowMath.BeatDetector _beat = new();
    private Vector3 _bands;
    private float _level;
    private float _flash;
    private int _beatStep;
    private float[] _houseBase = Array.Empty<float>();
    private Quaternion[] _spotBase = Array.Empty<Quaternion>();
    private MeshRenderer?[] _beams = Array.Empty<MeshRenderer?>();
    private Mesh? _beamMesh;
    private bool _wasDark;
    private bool _started;

    public float Level => _level;
    public int BeatCount => _beatStep;
    public IReadOnlyList<Light?> Spots => _spots;
    public IReadOnlyList<MeshRenderer?> Beams => _beams;
    public Vector3 SmoothedBands => _bands;
    public float Flash => _flash;
    public bool IsDark => _wasDark;

    public float SpotPeak
    {
        get => _spotPeak;
        set => _spotPeak = MathF.Max(0f, value);
    }

    public float HouseDimmed
    {
        get => _houseDimmed;
        set => _houseDimmed = Math.Clamp(value, 0f, 1f);
    }

    public void Configure(StadiumMusic? music, Light?[]? spots, Renderer?[]? strips, Light?[]? house, Material? beamMaterial)
    {
        _music = music;
        _spots = spots ?? Array.Empty<Light?>();
        _strips = strips ?? Array.Empty<Renderer?>();
        _house = house ?? Array.Empty<Light?>();
        _beamMaterial = beamMaterial;
    }

    protected override void Start()
    {
        if (!Application.IsBatchMode) Begin();
    }

    /// <summary>
    /// Called from Start and from each Step, but works only once: a second run would record dimmed
    /// lamps and swung spots as their resting state. The arrays made here are indexed alongside
    /// _house and _spots.
    /// </summary>
    private void Begin()
    {
        if (_started) return;
        _started = true;
        _houseBase = _house.Select(l => l != null ? l.Intensity : 0f).ToArray();
        _spotBase = _spots.Select(l => l != null ? l.Transform.LocalRotation : Quaternion.Identity).ToArray();
        _beamMesh = BuildBeamMesh();
        _beams = new MeshRenderer?[_spots.Length];
        for (int i = 0; i < _spots.Length; i++)
        {
            var spot = _spots[i];
            // A missing spot leaves a null in _beams, so the indices still match.
            if (spot == null) continue;
            spot.Intensity = 0f;
            var beam = new GameObject(BeamName);
            beam.Transform.SetParent(spot.Transform, false);
            var renderer = beam.AddComponent<MeshRenderer>();
            renderer.Mesh = _beamMesh;
            renderer.SharedMaterial = _beamMaterial;
            renderer.ShadowCasting = ShadowCastingMode.Off;
            renderer.ReceiveShadows = false;
            renderer.Enabled = false;
            _beams[i] = renderer;
        }
    }

    /// <summary>A cone 9 m long along the spot's forward axis, 1.6 m in radius at its end.</summary>
    public static Mesh BuildBeamMesh()
    {
        // Vertex 0 is the tip, 1 the centre of the end cap, and the rim starts at 2, making 22 in
        // all.
        var vertices = new Vector3[BeamSides + 2];
        vertices[0] = Vector3.Zero;
        vertices[1] = new Vector3(0f, 0f, BeamLength);
        for (int i = 0; i < BeamSides; i++)
        {
            float a = 2f * MathF.PI * i / BeamSides;
            vertices[i + 2] = new Vector3(BeamRadius * MathF.Cos(a), BeamRadius * MathF.Sin(a), BeamLength);
        }
        var triangles = new int[BeamSides * 6];
        for (int i = 0; i < BeamSides; i++)
        {
            // The modulo closes the ring: for the last side, i = 19, rim is 21 and next is 2.
            int rim = i + 2, next = (i + 1) % BeamSides + 2;
            triangles[i * 6 + 0] = 0;
            triangles[i * 6 + 1] = next;
            triangles[i * 6 + 2] = rim;
            // The cap runs round the rim the opposite way to the side, so both faces point out of
            // the cone.
            triangles[i * 6 + 3] = 1;
            triangles[i * 6 + 4] = rim;
            triangles[i * 6 + 5] = next;
        }
        var mesh = new Mesh(BeamMeshName) { Vertices = vertices, Triangles = triangles };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A process that draws nothing (a dedicated server, a test peer) runs no show.</summary>
    protected override void Update()
    {
        if (!Application.IsBatchMode) Step(Time.DeltaTime, Time.TimeSeconds);
    }

    /// <summary>One frame of the show.</summary>
    internal void Step(float dt, float time)
    {
        Begin();
        if (_music != null && EngineObject.IsAlive(_music) && _music.IsSounding)
        {
            // Fades in over 0.4 s; the fade-out below takes a full second.
            _level = MathEx.MoveTowards(_level, 1f, 2.5f * dt);
            Analyse(dt, time);
        }
        else
        {
            _level = MathEx.MoveTowards(_level, 0f, dt);
            if (_level <= 0.001f)
            {
                // The first dark frame still applies the state, so the house lamps return to full
                // and the beams switch off; the frames after it skip the work.
                if (_wasDark) return;
                _wasDark = true;
                Apply(time);
                return;
            }
        }
        _wasDark = false;
        _flash = MathEx.MoveTowards(_flash, 0f, 4f * dt);
        Apply(time);
    }

    private void Analyse(float dt, float time)
    {
        var source = _music!.Source;
        Vector3 bands;
        if (source != null)
        {
            source.GetSpectrumData(_spectrum);
            bands = LightShowMath.Bands(_spectrum, AudioSettings.OutputSampleRate);
        }
        else bands = Vector3.Zero;
        // A practically empty spectrum, or no source at all, is replaced by the artificial pulse.
        if (bands.LengthSquared() < 1e-12f) bands = Pulse(time);
        float bass = _normalizers[0].Apply(bands.X, dt);
        float mid = _normalizers[1].Apply(bands.Y, dt);
        float high = _normalizers[2].Apply(bands.Z, dt);
        // The exponential keeps the smoothing speed much the same at any frame rate; at 60 frames
        // a second k is about 0.21.
        float k = Math.Clamp(1f - MathF.Exp(-14f * dt), 0f, 1f);
        _bands += (new Vector3(bass, mid, high) - _bands) * k;
        // The detector gets the bass before smoothing, which would flatten the jumps it looks for.
        if (_beat.Update(bass, dt))
        {
            _flash = 1f;
            // Each step shifts every hue by 0.13 of the colour circle through LightShowMath.Hue.
            _beatStep++;
        }
    }

    /// <summary>A silent but playing track still drives the show, at two pulses a second.</summary>
    public static Vector3 Pulse(float time)
    {
        // The sine repeats every 0.5 s. At 0.125 s the bands are 1, 0.6 and 0; at 0.375 s they are
        // 0, 0 and 1.
        float a = MathF.Sin(time * 4f * MathF.PI);
        float bass = 0.5f * a + 0.5f;
        return new Vector3(bass, 0.6f * bass, 1f - bass);
    }

    private void Apply(float t)
    {
        float level = Math.Clamp(_level, 0f, 1f);
        for (int i = 0; i < _house.Length; i++)
        {
            var lamp = _house[i];
            if (lamp == null || !EngineObject.IsAlive(lamp)) continue;
            // Goes from the resting intensity at level 0 to the dimmed share at level 1; with 0.12
            // and level 0.5 the factor is 0.56.
            lamp.Intensity = _houseBase[i] * ((_houseDimmed - 1f) * level + 1f);
        }
        int n = _spots.Length;
        for (int i = 0; i < n; i++)
        {
            var spot = _spots[i];
            if (spot == null || !EngineObject.IsAlive(spot)) continue;
            // Spots take bass, mid and high in turn, so neighbours react to different parts of the
            // sound.
            float band = (i % 3) switch { 0 => _bands.X, 1 => _bands.Y, _ => _bands.Z };
            var color = LightShowMath.Hsv(LightShowMath.Hue(t, i, n, _beatStep), 0.85f, 1f);
            // A flash can push this past 1: full level, band and flash give 1.6, or 9.6 after the
            // default peak of 6.
            float intensity = _level * (band * 0.75f + 0.25f + _flash * 0.6f);
            spot.Color = color;
            spot.Intensity = intensity * _spotPeak;
            // The index changes both speed and phase, so the spots don't swing in unison; bass
            // pulls them all the same way.
            float x = MathF.Sin(1.7f * i + t * (0.09f * i + 0.5f)) * 12f - _bands.X * 10f;
            float y = MathF.Sin(t * (0.13f * i + 0.7f) + i) * 28f;
            // Built on the recorded rotation, not the current one, so the swing doesn't add up
            // over frames.
            spot.Transform.LocalRotation = _spotBase[i] * MathEx.FromEuler(x, y, 0f);
            var beam = _beams[i];
            if (beam == null) continue;
            bool on = _level > 0.01f;
            if (beam.Enabled != on) beam.Enabled = on;
            // The beams share one material, so each colour goes into its renderer's overrides.
            if (on) beam.Overrides.SetColor(Shader.BaseColor, new Color(color.R, color.G, color.B, intensity * 0.16f));
        }
        int m = _strips.Length;
        for (int i = 0; i < m; i++)
        {
            var strip = _strips[i];
            if (strip == null || !EngineObject.IsAlive(strip)) continue;
            var color = LightShowMath.Hsv(LightShowMath.Hue(t, i, m, _beatStep), 0.9f, 1f);
            // Strips keep a glow of 0.15 at level 0. At full level this runs from 0.35 without
            // bass to 1.3 with full bass and flash.
            float g = (_bands.X * 0.65f + 0.35f + _flash * 0.3f - 0.15f) * level + 0.15f;
            strip.Overrides.SetColor(Shader.BaseColor, color * g);
        }
    }

    /// <summary>
    /// All beams share this one mesh; it is null if Begin never ran.
    /// </summary>
    protected override void OnDestroy() => _beamMesh?.Destroy();
}
