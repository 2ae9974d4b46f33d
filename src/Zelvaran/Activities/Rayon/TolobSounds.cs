using System.Globalization;
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities.Rayon;

public enum TolobSoundKind : byte
{
    Spit = 0,
    Hit = 1,
    Fall = 2,
    Ask = 3,
    Laugh = 4,
    Shout = 5,
    Grunt = 6,
    Murmur = 7,
}

/// <summary>The small pure rules around the NPCs' voices.</summary>
public static class TolobVoiceRules
{
    public const int MinSyllables = 2;
    public const int MaxSyllables = 9;

    /// <summary>Syllables for a text of this length: 2, or 3 to 9.</summary>
    public static int SyllablesFor(int textLength)
    {
        int n = (int)Math.Round(textLength / 3.2, MidpointRounding.ToEven);
        if (n > MaxSyllables) return MaxSyllables;
        return n < 3 ? MinSyllables : n;
    }

    public static float GainOf(TolobSoundKind kind) => kind switch
    {
        TolobSoundKind.Spit => 0.45f,
        TolobSoundKind.Hit => 0.9f,
        TolobSoundKind.Fall => 0.8f,
        TolobSoundKind.Ask => 0.85f,
        TolobSoundKind.Laugh => 0.85f,
        TolobSoundKind.Shout => 1.0f,
        TolobSoundKind.Grunt => 0.6f,
        TolobSoundKind.Murmur => 0.4f,
        _ => 0.85f,
    };

    /// <summary>The role's pitch moved by the seed within 0.92..1.08.</summary>
    public static float PitchFor(TolobRole role, int seed, TolobSoundTable table)
    {
        double x = seed * 0.618;
        float frac = (float)(x - Math.Floor(x));
        return table.PitchOf(role) * (0.92f + 0.16f * Math.Clamp(frac, 0f, 1f));
    }

    public static bool IsAudible(float distance, float hearDistance) => distance <= hearDistance;
    public static bool IsReady(float now, float readyAt) => now >= readyAt;

    public static bool LaughStarted(int previousActivity, int activity) =>
        previousActivity != TolobAnimIds.LaughPoint && activity == TolobAnimIds.LaughPoint;

    public static bool FellDown(byte previous, byte state) => state is 1 or 2 && previous is not (1 or 2);
    public static bool StartedFleeing(byte previous, byte state) => previous != 3 && state == 3;
}

/// <summary>Plays the district NPCs' sounds on a client: near enough to the listener only, recorded hits and falls
/// from the shared library where it has them, otherwise a voice synthesized once per kind, role, voice and syllable
/// count and kept for every NPC.</summary>
public static class TolobSounds
{
    public const int Voices = 3;
    private static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);

    /// <summary>Every sound that passes the distance test.</summary>
    public static event Action<TolobSoundKind, Vector3>? Played;

    /// <summary>Clips synthesized so far (for the tests and benchmarks).</summary>
    public static int Synthesized { get; private set; }

    public static int CachedClips => Cache.Count;

    public static bool Play(TolobSoundKind kind, Vector3 point, TolobRole role, int seed, int syllables, TolobSoundTable? table)
    {
        // Nobody listens on a dedicated server: no voice is made there.
        if (DedicatedServer.IsDedicated) return false;
        table ??= new TolobSoundTable();
        var listener = ListenerPosition();
        if (listener is { } at && !TolobVoiceRules.IsAudible(Vector3.Distance(at, point), table.HearDistance)) return false;
        float volume = table.Volume * TolobVoiceRules.GainOf(kind);
        float gain = volume * Sfx.EffectsVolume;
        var clip = ClipFor(kind, role, seed, syllables, table);
        Played?.Invoke(kind, point);
        if (clip == null || !(gain > 0.001f)) return false;
        Sfx.PlayAt(clip, point, volume);
        return true;
    }

    public static Vector3? ListenerPosition()
    {
        var camera = Camera.Main;
        return camera != null ? camera.Transform.Position : null;
    }

    public static AudioClip? ClipFor(TolobSoundKind kind, TolobRole role, int seed, int syllables, TolobSoundTable table)
    {
        var library = Sfx.Library;
        if (kind == TolobSoundKind.Fall && library is { Fall.Count: > 0 }) return library.Fall[Random.Shared.Next(library.Fall.Count)];
        if (kind == TolobSoundKind.Hit && library is { Punch.Count: > 0 }) return library.Punch[Random.Shared.Next(library.Punch.Count)];
        int variant = VariantOf(seed);
        string key = KeyOf(kind, role, variant, syllables);
        if (Cache.TryGetValue(key, out var cached) && EngineObject.IsAlive(cached)) return cached;
        var samples = SamplesFor(kind, TolobVoiceRules.PitchFor(role, variant * 7 + 1, table), syllables, variant + 1);
        var clip = AudioClip.Create("Tolob_" + key, Math.Max(samples.Length, 1), TolobVoiceSynth.SampleRate);
        clip.SetData(samples);
        Cache[key] = clip;
        Synthesized++;
        return clip;
    }

    /// <summary>One of three voices per role; a seed and its negative share one.</summary>
    public static int VariantOf(int seed) => (int)(Math.Abs((long)seed) % Voices);

    public static string KeyOf(TolobSoundKind kind, TolobRole role, int variant, int syllables) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}:{3}", kind, role, variant, syllables);

    public static float[] SamplesFor(TolobSoundKind kind, float pitch, int syllables, int seed) => kind switch
    {
        TolobSoundKind.Spit => TolobVoiceSynth.Spit(seed),
        TolobSoundKind.Ask => TolobVoiceSynth.Babble(syllables, pitch, 0.25f, seed),
        TolobSoundKind.Laugh => TolobVoiceSynth.Laugh(pitch, seed),
        TolobSoundKind.Shout => TolobVoiceSynth.Shout(pitch, seed),
        TolobSoundKind.Grunt => TolobVoiceSynth.Grunt(pitch, seed),
        TolobSoundKind.Murmur => TolobVoiceSynth.Babble(syllables, pitch * 0.9f, 0f, seed),
        _ => TolobVoiceSynth.Grunt(pitch * 0.8f, seed),
    };

    public static void ClearCache()
    {
        foreach (var clip in Cache.Values)
            if (EngineObject.IsAlive(clip)) clip.Destroy();
        Cache.Clear();
    }

    /// <summary>Start-up hook: no listeners, an empty cache.</summary>
    public static void ResetStatics()
    {
        Played = null;
        ClearCache();
        Synthesized = 0;
    }
}
