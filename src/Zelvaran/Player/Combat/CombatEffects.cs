using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Player;

/// <summary>The sounds and blood of a fight, played at a point of the world. The thump, swish and gulp are made
/// from formulas the first time they are needed; recorded punches of the sound library are used when it has
/// them. Volumes follow the effects volume of the settings.</summary>
public static class CombatEffects
{
    public const int SampleRate = 22050;
    public const string BloodObjectName = "Blood";
    public const int BloodParticles = 30;
    public const float BloodSeconds = 2f;
    public static readonly Color BloodColor = new(0.55f, 0.02f, 0.02f, 1f);

    private static AudioClip? _thump, _swish, _gulp;
    private static Material? _bloodMaterial;
    private static int _lastPunch = -1;

    /// <summary>A new session picks its recorded punches afresh.</summary>
    internal static void ResetStatics() => _lastPunch = -1;

    public static AudioClip Thump => _thump ??= Make("PunchThump", 0.18f, (t, i) =>
        0.8f * MathF.Exp(-22f * t) * MathF.Sin(2f * MathF.PI * t * (70f + 120f * MathF.Exp(-40f * t))) +
        0.3f * MathF.Exp(-60f * t) * Noise(i));

    public static AudioClip Swish => _swish ??= Make("KnifeSwish", 0.25f, (t, i) =>
        0.35f * MathF.Sin(4f * MathF.PI * t) * Noise(i));

    public static AudioClip Gulp => _gulp ??= Make("Gulp", 0.35f, (t, _) =>
        0.5f * MathF.Sin(MathF.PI * t / 0.35f) * MathF.Sin(2f * MathF.PI * t * (180f + 60f * MathF.Sin(30f * t))));

    public static void Hit(Vector3 point, bool knife)
    {
        if (!knife)
        {
            var recorded = Sfx.Library?.Punch;
            if (recorded is { Count: > 0 }) Play(Sfx.Pick(recorded, ref _lastPunch), point, 0.9f);
            else Play(Thump, point, 0.8f);
            return;
        }
        Play(Swish, point, 0.5f);
        if (SettingsService.CurrentOrNull?.Blood ?? true) Blood(point);
    }

    public static void Swing(Vector3 point, bool knife)
    {
        if (knife) Play(Swish, point, 0.3f);
    }

    public static void Drink(Vector3 point) => Play(Gulp, point, 0.7f);

    /// <summary>A one-shot at the point, at the effects volume times the given one.</summary>
    public static void Play(AudioClip? clip, Vector3 point, float volume) => Sfx.PlayAt(clip, point, volume);

    /// <summary>A burst of 30 drops that fall and are gone within 2 s.</summary>
    public static void Blood(Vector3 point)
    {
        var go = new GameObject(BloodObjectName);
        go.Transform.Position = point;
        var particles = go.AddComponent<ParticleSystem>();
        particles.Stop(clear: true);
        particles.PlayOnAwake = false;
        particles.Loop = false;
        particles.Duration = 0.2f;
        particles.StartLifetime = new FloatRange(0.5f, 0.9f);
        particles.StartSpeed = new FloatRange(1.5f, 3.5f);
        particles.StartSize = new FloatRange(0.03f, 0.07f);
        particles.StartColor = BloodColor;
        particles.GravityModifier = 1f;
        particles.SimulationSpace = SimulationSpace.World;
        particles.RateOverTime = 0f;
        particles.Bursts.Add(new ParticleBurst(0f, BloodParticles));
        particles.Shape = ParticleShape.Sphere;
        particles.ShapeRadius = 0.05f;
        particles.SharedMaterial = _bloodMaterial ??=
            new Material(Shader.Find(Shader.ParticleUnlit.Name) ?? Shader.Sprite, "BloodDrops") { Color = Color.White };
        particles.Play();
        go.AddComponent<SfxOneShotLifetime>().Remaining = BloodSeconds;
    }

    /// <summary>A mono clip of the given length whose sample i is the function at t = i / 22050, clamped.</summary>
    public static AudioClip Make(string name, float seconds, Func<float, int, float> sample)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(seconds * SampleRate));
        var clip = AudioClip.Create(name, n, SampleRate);
        var data = new float[n];
        for (int i = 0; i < n; i++) data[i] = Math.Clamp(sample(i / (float)SampleRate, i), -1f, 1f);
        clip.SetData(data, 0);
        return clip;
    }

    /// <summary>A repeatable value in −1 .. 1 from an index (the PCG hash).</summary>
    public static float Noise(int index)
    {
        unchecked
        {
            uint state = (uint)index * 747796405u + 2891336453u;
            uint word = ((state >> (int)((state >> 28) + 4u)) ^ state) * 277803737u;
            uint h = (word >> 22) ^ word;
            return (float)(h / 4294967296.0 * 2.0 - 1.0);
        }
    }
}
