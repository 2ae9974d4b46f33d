/*
 * Simulates particles in a packed array and turns them into one mesh of camera-facing quads.
 * Outside batch mode, Update passes the frame time to Simulate, which first emits through
 * EmitOverTime and Spawn, then ages and moves what is alive. Positions stay in the space chosen by
 * SimulationSpace and become world positions only when read, through WorldPosition. Collect
 * rebuilds the quads from the current state for the camera it is given, so it depends on the
 * simulation having run before it. Play and Stop govern emission alone; live particles keep moving
 * until their lifetime ends or Clear drops them.
 */
using System.Numerics;

namespace Zelvaran.Engine.Rendering;

/// <summary>Emits, moves and draws particles as camera-facing billboards. The simulation runs every frame
/// in batch mode too (only the drawing needs a window): lifetimes, speeds, sizes, rotations and colours
/// drawn at random, gravity, noise, sphere and cone emitters, rate and bursts, and size and colour over
/// each particle's life.</summary>
public sealed class ParticleSystem : Renderer
{
    private struct Particle
    {
        /// <summary>
        /// In the object's space or the world's, depending on SimulationSpace; switching that while
        /// particles live reinterprets the stored values.
        /// </summary>
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Rotation;
        public Color Color;
        /// <summary>
        /// Phase offset for Noise, 0..100, so that particles at the same place drift differently.
        /// </summary>
        public float Seed;
    }

    /// <summary>
    /// Only the first _count slots are alive; what lies beyond them is left over and gets
    /// overwritten by Spawn.
    /// </summary>
    private Particle[] _particles = new Particle[16];
    private int _count;
    private Random _random = new();
    private float _cycleTime;
    /// <summary>
    /// Fraction of a particle owed by the rate but not yet emitted; it carries over from frame to
    /// frame and across loops.
    /// </summary>
    private float _emitDebt;
    /// <summary>
    /// Index of the first burst not yet handled in this cycle.
    /// </summary>
    private int _nextBurst;
    private bool _playing;
    private bool _emitting;
    private float _noiseTime;
    private Mesh? _mesh;
    private MaterialOverrides? _softDot;
    private static Texture2D? _dotTexture;

    // Main
    public bool Loop { get; set; } = true;
    public float Duration { get; set; } = 5f;
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>
    /// Zero or less lets nothing spawn. Lowering it removes no live particles; spawning just waits
    /// until enough have died.
    /// </summary>
    public int MaxParticles { get; set; } = 1000;
    public FloatRange StartLifetime { get; set; } = 5f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 1f;

    /// <summary>Radians.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplies the earth's 9.81 m/s² downwards.</summary>
    public float GravityModifier { get; set; }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    // Emission
    public bool EmissionEnabled { get; set; } = true;
    public float RateOverTime { get; set; } = 10f;
    /// <summary>
    /// Keep these in ascending Time: EmitOverTime walks the list once per cycle and stops at the
    /// first burst still to come.
    /// </summary>
    public List<ParticleBurst> Bursts { get; } = new();

    // Shape
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Degrees between the cone's axis and its side.</summary>
    public float ShapeAngle { get; set; } = 25f;

    public Vector3 BoxSize { get; set; } = Vector3.One;

    // Noise
    public bool NoiseEnabled { get; set; }
    public float NoiseStrength { get; set; } = 1f;
    public float NoiseFrequency { get; set; } = 0.5f;
    public float NoiseScrollSpeed { get; set; }
    public int NoiseOctaves { get; set; } = 1;

    // Over lifetime
    public Curve? SizeOverLifetime { get; set; }
    public float SizeOverLifetimeMultiplier { get; set; } = 1f;
    public Gradient? ColorOverLifetime { get; set; }

    public bool IsPlaying => _playing;
    public bool IsEmitting => _playing && _emitting;
    public int ParticleCount => _count;

    /// <summary>Playing, or still showing particles.</summary>
    public bool IsRunning => _playing || _count > 0;

    /// <summary>Makes the random draws repeatable.</summary>
    public void SetSeed(int seed) => _random = new Random(seed);

    protected override void Start()
    {
        if (PlayOnAwake && !_playing) Play();
    }

    public void Play()
    {
        // Calling Play while already playing leaves the cycle where it is; only a stopped system
        // starts again from time 0.
        if (!_playing)
        {
            _cycleTime = 0f;
            _nextBurst = 0;
            _emitDebt = 0f;
        }
        _playing = true;
        _emitting = true;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go too, else they live on.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    /// <summary>Particles are only a picture: a batch-mode process simulates none.</summary>
    protected override void Update()
    {
        if (!Application.IsBatchMode) Simulate(Time.DeltaTime);
    }

    /// <summary>Advances the system by a time (the frame does it by itself).</summary>
    public void Simulate(float dt)
    {
        // The negated comparison also rejects NaN, which would otherwise spread into ages and
        // positions for good.
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        // Emission comes before the loop, so new particles are aged and moved by this same dt.
        if (_playing && _emitting) EmitOverTime(dt);
        _noiseTime += dt;
        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle fills the gap and the index steps back so that it is
                // processed too. This is cheap but does not keep the particles in order of age.
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += gravity * dt;
            var move = p.Velocity;
            // Noise shifts only this step's movement, not the stored velocity, so the drift does
            // not build up into speed.
            if (NoiseEnabled) move += Noise(p.Position, p.Seed) * NoiseStrength;
            p.Position += move * dt;
        }
    }

    private void EmitOverTime(float dt)
    {
        float duration = MathF.Max(0.01f, Duration);
        float remaining = dt;
        // A long dt is cut at the cycle's end so no burst is missed: with Duration 1, looping, and
        // dt 2.5 from time 0, the steps are 1, 1 and 0.5.
        while (remaining > 0f && _playing)
        {
            float step = MathF.Min(remaining, duration - _cycleTime);
            float from = _cycleTime, to = _cycleTime + step;
            while (_nextBurst < Bursts.Count)
            {
                var burst = Bursts[_nextBurst];
                // Bursts timed at or past the end of the cycle fire when the cycle ends instead of
                // never.
                if (burst.Time > to && !(to >= duration && burst.Time >= duration)) break;
                // A burst earlier than this step is passed over, except at the start of a cycle,
                // where even a negative time fires.
                if (burst.Time >= from || from == 0f) Emit(Math.Max(0, burst.Count));
                _nextBurst++;
            }
            if (EmissionEnabled && RateOverTime > 0f)
            {
                // At rate 10 and steps of 0.016 s the debt grows by 0.16; the seventh step reaches
                // 1.12, emits one particle and keeps 0.12.
                _emitDebt += RateOverTime * step;
                int n = (int)_emitDebt;
                _emitDebt -= n;
                Emit(n);
            }
            _cycleTime = to;
            remaining -= step;
            // The tolerance catches a sum of steps that rounding left just short of the duration.
            if (_cycleTime >= duration - 1e-6f)
            {
                if (Loop)
                {
                    _cycleTime = 0f;
                    _nextBurst = 0;
                }
                else
                {
                    // Clearing _playing also ends the while loop, so the rest of dt emits nothing.
                    _playing = false;
                    _emitting = false;
                }
            }
        }
    }

    private void Spawn()
    {
        if (_count >= Math.Max(0, MaxParticles)) return;
        // Capacity doubles up to the limit: 16, 32 and so on to 512, then 1000 for the default
        // MaxParticles. The check above guarantees the limit is still larger than the array here.
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(_particles.Length * 2, Math.Max(16, MaxParticles)));
        var (pos, dir) = ShapePoint();
        if (SimulationSpace == SimulationSpace.World)
        {
            // Converted once at birth, so particles in world space stay behind when the object
            // moves on.
            pos = Transform.TransformPoint(pos);
            dir = Transform.TransformDirection(dir);
        }
        // The rolls run in the order written, after those of ShapePoint, so reordering them
        // changes what a given seed produces. The lifetime's floor keeps Age / Lifetime from
        // dividing by zero.
        _particles[_count++] = new Particle
        {
            Position = pos,
            Velocity = dir * StartSpeed.At(Roll()),
            Lifetime = MathF.Max(0.001f, StartLifetime.At(Roll())),
            Size = MathF.Max(0f, StartSize.At(Roll())),
            Rotation = StartRotation.At(Roll()),
            Color = StartColor,
            Seed = Roll() * 100f,
        };
    }

    private float Roll() => (float)_random.NextDouble();

    /// <summary>A start point and direction in the system's local space.</summary>
    private (Vector3 Position, Vector3 Direction) ShapePoint()
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            {
                var d = RandomDirection();
                // The cube root spreads points evenly through the volume: a roll of 0.125 gives
                // half the radius, and the inner half-radius ball holds an eighth of the volume.
                return (d * ShapeRadius * MathF.Cbrt(Roll()), d);
            }
            case ParticleShape.Cone:
            {
                float a = Roll() * MathF.Tau;
                // The square root does the same for a disc's area: a roll of 0.25 gives half the
                // radius.
                float r = MathF.Sqrt(Roll());
                var onDisc = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                // The clamp stays clear of 90 degrees, where the tangent blows up. At 45 degrees
                // the tangent is 1, so a rim particle leaves at 45 degrees and a central one goes
                // straight ahead.
                float spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * MathEx.Deg2Rad);
                var dir = Vector3.Normalize(new Vector3(onDisc.X * spread, onDisc.Y * spread, 1f));
                // The direction came from the unit disc, so a ShapeRadius of 0 still spreads into
                // a cone.
                return (onDisc * ShapeRadius, dir);
            }
            case ParticleShape.Box:
                return (new Vector3((Roll() - 0.5f) * BoxSize.X, (Roll() - 0.5f) * BoxSize.Y, (Roll() - 0.5f) * BoxSize.Z),
                    Vector3.UnitZ);
            default:
                return (Vector3.Zero, RandomDirection());
        }
    }

    private Vector3 RandomDirection()
    {
        // An even height with an even angle around the axis gives directions spread evenly over
        // the sphere, without crowding at the poles.
        float y = Roll() * 2f - 1f;
        float a = Roll() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        return new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
    }

    /// <summary>Smooth pseudo-random drift in −1..1 per axis, changing over space and time.</summary>
    private Vector3 Noise(Vector3 p, float seed)
    {
        var sum = Vector3.Zero;
        float f = MathF.Max(0.001f, NoiseFrequency), amp = 1f, norm = 0f;
        float t = _noiseTime * NoiseScrollSpeed;
        for (int o = 0; o < Math.Clamp(NoiseOctaves, 1, 4); o++)
        {
            var q = p * f;
            sum += amp * new Vector3(
                MathF.Sin(q.Y * 1.7f + q.Z * 0.9f + t * 2.1f + seed),
                MathF.Sin(q.Z * 1.3f + q.X * 1.1f + t * 1.7f + seed * 1.3f),
                MathF.Sin(q.X * 1.5f + q.Y * 0.7f + t * 1.9f + seed * 0.7f));
            // Dividing by the summed amplitudes keeps the result within -1..1: two octaves weigh 1
            // and 0.5 and are divided by 1.5.
            norm += amp;
            amp *= 0.5f;
            f *= 2f;
        }
        return sum / norm;
    }

    /// <summary>Position, size, rotation and colour of each live particle now (world space).</summary>
    public int GetParticles(Span<(Vector3 Position, float Size, float Rotation, Color Color)> into)
    {
        // Fills no more than the span holds and returns the number written; an index does not stay
        // with one particle, since deaths move slots.
        int n = Math.Min(into.Length, _count);
        for (int i = 0; i < n; i++)
        {
            ref var p = ref _particles[i];
            into[i] = (WorldPosition(p.Position), CurrentSize(p), p.Rotation, CurrentColor(p));
        }
        return n;
    }

    private Vector3 WorldPosition(Vector3 p) => SimulationSpace == SimulationSpace.World ? p : Transform.TransformPoint(p);

    private float CurrentSize(in Particle p)
    {
        float size = p.Size;
        // The multiplier counts only when a curve is set. Dead particles are removed in Simulate,
        // so the curve is read from 0 to just under 1.
        if (SizeOverLifetime != null) size *= SizeOverLifetime.Evaluate(p.Age / p.Lifetime) * SizeOverLifetimeMultiplier;
        return size;
    }

    private Color CurrentColor(in Particle p) =>
        ColorOverLifetime != null ? p.Color * ColorOverLifetime.Evaluate(p.Age / p.Lifetime) : p.Color;

    public override Bounds WorldBounds
    {
        get
        {
            if (_count == 0) return new Bounds(Transform.Position, default);
            // Starts at a particle rather than at empty bounds, which would pull the origin into
            // the box.
            var b = new Bounds(WorldPosition(_particles[0].Position), default);
            for (int i = 1; i < _count; i++) b = b.Encapsulate(WorldPosition(_particles[i].Position));
            return b;
        }
    }

    internal override void Collect(Camera camera, List<DrawItem> items)
    {
        var material = SharedMaterial;
        if (_count == 0 || material == null || material.IsDestroyed) return;
        // With a custom view the Transform need not match what is seen, so the axes come from the
        // inverted view matrix; one that cannot be inverted falls back to the Transform.
        var camRot = camera.HasCustomView && Matrix4x4.Invert(camera.WorldToCameraMatrix, out var inv)
            ? Quaternion.CreateFromRotationMatrix(inv)
            : camera.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        int n = _count;
        var v = new Vector3[n * 4];
        var c = new Color[n * 4];
        var uv = new Vector2[n * 4];
        var idx = new int[n * 6];
        for (int i = 0; i < n; i++)
        {
            ref var p = ref _particles[i];
            var centre = WorldPosition(p.Position);
            float h = CurrentSize(p) * 0.5f;
            float cos = MathF.Cos(p.Rotation), sin = MathF.Sin(p.Rotation);
            // Turns the camera's axes within the screen plane: at a rotation of π/2, r points
            // along up and u along minus right.
            var r = (right * cos + up * sin) * h;
            var u = (up * cos - right * sin) * h;
            int k = i * 4;
            // Corners run bottom left, bottom right, top right, top left; the texture coordinates
            // below follow the same order.
            v[k] = centre - r - u;
            v[k + 1] = centre + r - u;
            v[k + 2] = centre + r + u;
            v[k + 3] = centre - r + u;
            var col = CurrentColor(p);
            c[k] = c[k + 1] = c[k + 2] = c[k + 3] = col;
            uv[k] = new Vector2(0, 0);
            uv[k + 1] = new Vector2(1, 0);
            uv[k + 2] = new Vector2(1, 1);
            uv[k + 3] = new Vector2(0, 1);
            // Clockwise seen from the camera.
            int j = i * 6;
            // Two triangles share the diagonal k to k + 2: the third particle has k = 8 and gets
            // 8, 11, 10 and 8, 10, 9.
            idx[j] = k;
            idx[j + 1] = k + 3;
            idx[j + 2] = k + 2;
            idx[j + 3] = k;
            idx[j + 4] = k + 2;
            idx[j + 5] = k + 1;
        }
        _mesh ??= new Mesh(Name + " particles");
        _mesh.SetAll(v, null, c, uv, idx);
        var overrides = OverridesOrNull;
        // The soft dot steps in only when neither overrides nor a material texture exist, so a
        // caller's own overrides are never replaced.
        if (overrides == null && material.MainTexture == null)
        {
            if (_softDot == null)
            {
                _softDot = new MaterialOverrides();
                _softDot.SetTexture(Shader.BaseMap, DotTexture());
            }
            overrides = _softDot;
        }
        // The vertices are already in world space, hence the identity matrix; the object's own
        // would move them twice.
        items.Add(new DrawItem(_mesh, 0, Matrix4x4.Identity, material, overrides));
    }

    /// <summary>A soft round spot, the look of a particle whose material has no texture.</summary>
    private static Texture2D DotTexture()
    {
        // One texture serves every particle system, which is why OnDestroy does not release it.
        if (_dotTexture != null) return _dotTexture;
        const int size = 32;
        var t = new Texture2D(size, size, "ParticleDot") { WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Pixel centres map to -1..1: x = 0 gives -0.96875 and x = 31 gives 0.96875.
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                // Smoothstep flattens the fade at centre and rim: 0.5 stays 0.5, while 0.25 falls
                // to about 0.16.
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
            }
        t.Apply();
        return _dotTexture = t;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The mesh belongs to this system alone, and is null if Collect never got as far as
        // building it.
        _mesh?.Destroy();
    }
}
