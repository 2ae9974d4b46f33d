/*
 * Turns each throw into a timed flight and each landing into a quad stuck to the picture, with one
 * sound. Throw only records a flight; nothing appears until Update, which is meant to run once per
 * frame, has counted the release delay down. Update moves the flights first and ages the splats
 * afterwards, because a landing adds to the splat queue and that queue must not change while it is
 * being walked. Picture and the materials are set from outside, and a landing without a picture or
 * splat material leaves nothing to see or hear.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;

namespace Zelvaran.Cinema;

/// <summary>Tomatoes in flight and the splats they leave on the picture: at most <see cref="CinemaReactions.MaxSplats"/>
/// kept, each fully visible for a while, then fading out. Every peer keeps its own.</summary>
public sealed class TomatoSplats
{
    public const string TomatoName = "Tomato";
    public const string SplatName = "TomatoSplat";
    public const float TomatoScale = 0.22f;
    public const float StartBehind = 4f;
    public const float ArcHeight = 3.6f;
    public const float SplatLift = 0.03f;
    public const float MinSize = 0.7f;
    public const float MaxSize = 1.3f;

    private sealed class Flight
    {
        /// <summary>
        /// Asked for its hand position once, at the release, so the thrower may move or vanish
        /// later without bending the path.
        /// </summary>
        public IGestureTarget? Thrower;
        public Vector3 Target;
        /// <summary>
        /// Seconds left until the tomato leaves the hand; counts down only while Tomato is null.
        /// </summary>
        public float Wait = GestureKinds.ThrowReleaseSeconds;
        public Vector3 Start;
        public GameObject? Tomato;
        /// <summary>
        /// Seconds in the air. It stays 0 in the update that creates the tomato and grows from the
        /// next one on.
        /// </summary>
        public float T;
    }

    private sealed class Splat
    {
        public GameObject? Object;
        public MeshRenderer? Renderer;
        /// <summary>
        /// Seconds since the landing, which decide both the fade and the removal.
        /// </summary>
        public float Age;
    }

    private readonly Transform _owner;
    private readonly Random _random;
    private readonly List<Flight> _flights = new();
    private readonly Queue<Splat> _splats = new();
    /// <summary>
    /// Made at the first visible splat and shared by the later ones until Destroy drops it.
    /// </summary>
    private AudioClip? _sound;

    public TomatoSplats(Transform owner, Random? random = null)
    {
        _owner = owner;
        _random = random ?? new Random();
    }

    public Transform? Picture { get; set; }
    public Material? TomatoMaterial { get; set; }
    public Material? SplatMaterial { get; set; }

    public int SplatsMade { get; private set; }
    public int LiveSplats => _splats.Count;
    public int Flying => _flights.Count;
    public AudioClip? Sound => _sound;

    /// <summary>The splats still in the queue, oldest first (a faded one is gone but keeps its place).</summary>
    public IEnumerable<GameObject?> SplatObjects => _splats.Select(s => EngineObject.IsAlive(s.Object) ? s.Object : null);

    public void Throw(IGestureTarget? thrower, Vector3 target) => _flights.Add(new Flight { Thrower = thrower, Target = target });

    /// <summary>Where a tomato flying from start to target is at t seconds: a straight line lifted into an arc that
    /// rises 0.9 above it half way.</summary>
    public static Vector3 FlightPoint(Vector3 start, Vector3 target, float t)
    {
        // The clamp holds the tomato on the target once the time is up. At a quarter of the flight
        // the lift is 3.6 * 0.25 * 0.75 = 0.675, and it is 0 at both ends.
        float u = Math.Clamp(t / CinemaReactions.FlightSeconds, 0f, 1f);
        return start + (target - start) * u + Vector3.UnitY * (ArcHeight * u * (1f - u));
    }

    public void Update(float dt)
    {
        // Runs backwards so that removing a finished flight does not make the loop skip its
        // neighbour.
        for (int i = _flights.Count - 1; i >= 0; i--)
        {
            if (Advance(_flights[i], dt)) _flights.RemoveAt(i);
        }
        foreach (var splat in _splats) Fade(splat, dt);
    }

    /// <summary>True when the flight is over.</summary>
    private bool Advance(Flight f, float dt)
    {
        if (f.Tomato == null)
        {
            f.Wait -= dt;
            if (f.Wait > 0f) return false;
            // A missing thrower, or one whose component was destroyed during the wait, has no hand
            // to ask, so the tomato then starts StartBehind units from the target, against the
            // owner's forward direction.
            f.Start = f.Thrower is Component c && !EngineObject.IsAlive(c) || f.Thrower == null
                ? f.Target - _owner.Forward * StartBehind
                : f.Thrower.HandPosition;
            f.Tomato = Primitives.Create(PrimitiveType.Sphere, TomatoMaterial, TomatoName);
            // The sphere is only for show, so a collider that comes with it is removed before it
            // can touch anything.
            var collider = f.Tomato.GetComponent<Collider>();
            if (collider != null) EngineObject.Destroy(collider);
            f.Tomato.Transform.LocalScale = new Vector3(TomatoScale);
            f.Tomato.Transform.Position = FlightPoint(f.Start, f.Target, 0f);
            return false;
        }
        f.T += dt;
        if (f.T >= CinemaReactions.FlightSeconds)
        {
            EngineObject.Destroy(f.Tomato);
            MakeSplat(f.Target);
            return true;
        }
        f.Tomato.Transform.Position = FlightPoint(f.Start, f.Target, f.T);
        return false;
    }

    public void MakeSplat(Vector3 point)
    {
        // Counts landings, including those that the next check turns away, so it can exceed the
        // number of splats created.
        SplatsMade++;
        if (Picture == null || !EngineObject.IsAlive(Picture.GameObject) || SplatMaterial == null) return;
        // Makes room before adding, oldest first, so the queue never grows past the limit. An
        // entry that has already faded has no object left to destroy.
        while (_splats.Count >= CinemaReactions.MaxSplats)
        {
            var old = _splats.Dequeue();
            if (EngineObject.IsAlive(old.Object)) EngineObject.Destroy(old.Object);
            old.Object = null;
        }
        // With a draw of 0.5 the size is 0.7 + 0.5 * 0.6 = 1.0. Size is drawn before rotation, so
        // swapping the two changes what a seeded random produces.
        float size = MinSize + (float)_random.NextDouble() * (MaxSize - MinSize);
        var go = Primitives.Create(PrimitiveType.Quad, SplatMaterial, SplatName);
        var collider = go.GetComponent<Collider>();
        if (collider != null) EngineObject.Destroy(collider);
        go.Transform.SetParent(Picture, true);
        // Lifted slightly off the picture, against its forward direction, so the two surfaces do
        // not lie in the same plane and flicker.
        go.Transform.Position = point - Picture.Forward * SplatLift;
        go.Transform.Rotation = Picture.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (float)_random.NextDouble() * 2f * MathF.PI);
        var scale = Picture.LossyScale;
        // Local scale is multiplied by the parent's, so dividing by it gives the wanted world
        // size: a size of 1.0 on a picture scaled by 4 needs 0.25.
        go.Transform.LocalScale = new Vector3(size / NonZero(scale.X), size / NonZero(scale.Y), 1f);
        var renderer = go.GetComponent<MeshRenderer>();
        if (renderer != null)
        {
            renderer.SharedMaterial = SplatMaterial;
            renderer.ShadowCasting = ShadowCastingMode.Off;
        }
        _splats.Enqueue(new Splat { Object = go, Renderer = renderer });
        _sound ??= MakeSound();
        AudioSource.PlayClipAtPoint(_sound, point, SplatSound.Volume);
    }

    /// <summary>
    /// Keeps the division finite for a flat picture; larger values pass through with their sign.
    /// </summary>
    private static float NonZero(float v) => MathF.Abs(v) < 1e-5f ? 1e-5f : v;

    private static void Fade(Splat s, float dt)
    {
        if (!EngineObject.IsAlive(s.Object)) return;
        s.Age += dt;
        float fading = s.Age - CinemaReactions.SplatLife;
        if (fading < 0f) return;
        if (fading >= CinemaReactions.SplatFade)
        {
            EngineObject.Destroy(s.Object);
            s.Object = null;
            return;
        }
        // Opacity falls in a straight line, so half way through the fade it is 0.5. The colour
        // goes into this renderer's overrides because the splats share one material.
        s.Renderer?.Overrides.SetColor(Shader.BaseColor, Color.White.WithAlpha(1f - fading / CinemaReactions.SplatFade));
    }

    public static AudioClip MakeSound()
    {
        var clip = AudioClip.Create(SplatSound.ClipName, SplatSound.Samples, SplatSound.Frequency);
        clip.SetData(SplatSound.Make());
        return clip;
    }

    public void Destroy()
    {
        // A flight still waiting for its release has no tomato yet, hence the check.
        foreach (var f in _flights)
        {
            if (EngineObject.IsAlive(f.Tomato)) EngineObject.Destroy(f.Tomato);
        }
        _flights.Clear();
        _sound?.Destroy();
        _sound = null;
    }
}
