using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;

namespace Zelvaran.Activities.Shamans;

/// <summary>The spirit's breathing: a looping positional sound a metre above the spirit, heard only by a participant who
/// stands at the location, louder in a hunt. Its clip is a slow hoarse breath made here from filtered noise.</summary>
public sealed class HorrorBreathingLoop
{
    public const string ObjectName = "ShamanHorrorBreathing";
    public const string ClipName = "ShamanHorrorBreathing";
    public const float MinDistance = 1.5f;
    public const float MaxDistance = 22f;
    public const float HuntVolume = 0.65f;
    public const float Volume = 0.25f;
    public const float Lift = 1f;
    public const float ClipSeconds = 3.6f;

    private AudioSource? _source;

    public AudioSource? Source => _source != null && EngineObject.IsAlive(_source) ? _source : null;

    /// <summary>One frame: made when first needed (a clip given and the player there), then placed, levelled and active
    /// exactly while the player is there. The settings' volumes do not scale it.</summary>
    public void Update(bool there, AudioClip? clip, Vector3 spirit, HorrorThreat threat)
    {
        var source = Source;
        if (source == null)
        {
            if (!there || clip == null || !EngineObject.IsAlive(clip)) return;
            var go = new GameObject(ObjectName);
            go.Transform.Position = spirit + new Vector3(0f, Lift, 0f);
            source = go.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Clip = clip;
            source.Loop = true;
            source.SpatialBlend = 1f;
            source.MinDistance = MinDistance;
            source.MaxDistance = MaxDistance;
            source.Volume = threat == HorrorThreat.Hunting ? HuntVolume : Volume;
            source.PlayOnAwake = true;
            source.Play();
            _source = source;
        }
        if (source.GameObject.ActiveSelf != there) source.GameObject.SetActive(there);
        if (!there) return;
        source.Transform.Position = spirit + new Vector3(0f, Lift, 0f);
        source.Volume = threat == HorrorThreat.Hunting ? HuntVolume : Volume;
    }

    public void Destroy()
    {
        if (Source is { } source) source.GameObject.Destroy();
        _source = null;
    }

    /// <summary>A slow breath in and a longer, rougher breath out over 3.6 s, silent at both ends so that it loops.</summary>
    public static AudioClip CreateClip()
    {
        var samples = ShamanSounds.Mix(
            ShamanSounds.Noise(ClipSeconds, 0.09f, t => 0.55f * Breath(t), 41),
            ShamanSounds.Noise(ClipSeconds, 0.35f, t => 0.12f * Breath(t) * (0.6f + 0.4f * MathF.Sin(90f * t)), 42));
        ShamanSounds.Limit(samples);
        var clip = AudioClip.Create(ClipName, samples.Length, ShamanSounds.SampleRate);
        clip.SetData(samples);
        return clip;
    }

    /// <summary>In over the first third, a short hold, out over the next four tenths, then quiet.</summary>
    public static float Breath(float t)
    {
        if (t < 0.33f) return Sin2(t / 0.33f) * 0.7f;
        if (t >= 0.4f && t < 0.82f) return Sin2((t - 0.4f) / 0.42f);
        return 0f;
    }

    private static float Sin2(float x)
    {
        float s = MathF.Sin(MathF.PI * x);
        return s * s;
    }
}
