using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;

namespace Zelvaran.Core;

/// <summary>One-shot sound effects, flat for the interface or positional in the world, always at the player's
/// effects volume.</summary>
public static class Sfx
{
    public const string LibraryResource = "SfxLibrary";
    public const string UiObjectName = "SfxUi";
    public const string OneShotObjectName = "SfxOneShot";
    public const float OneShotMinDistance = 2f;
    public const float OneShotMaxDistance = 40f;

    private static SfxLibrary? _library;
    private static bool _loaded;
    private static AudioSource? _ui;

    /// <summary>Loaded once; a missing asset stays missing (no retry).</summary>
    public static SfxLibrary? Library
    {
        get
        {
            if (_loaded) return _library;
            _loaded = true;
            _library = Resources.Load<SfxLibrary>(LibraryResource);
            return _library;
        }
    }

    public static float EffectsVolume => SettingsService.CurrentOrNull?.EffectsVolume ?? 1f;

    /// <summary>A clip of the list, never the one played last time when there is a choice.</summary>
    public static AudioClip? Pick(IReadOnlyList<AudioClip>? clips, ref int last)
    {
        if (clips == null || clips.Count == 0) return null;
        last = PickIndex(clips.Count, last);
        return clips[last];
    }

    public static int PickIndex(int count, int last) =>
        count < 2 ? 0 : PickIndex(count, last, Random.Shared.Next(count));

    /// <summary>The choice with its roll (0..count−1) given.</summary>
    public static int PickIndex(int count, int last, int roll)
    {
        if (count < 2) return 0;
        return roll == last ? (last + 1) % count : roll;
    }

    public static void Play2D(AudioClip? clip, float volume = 1f, float pitch = 1f)
    {
        if (clip == null) return;
        if (_ui == null || !EngineObject.IsAlive(_ui))
        {
            var go = new GameObject(UiObjectName);
            go.KeepAcrossLoads();
            _ui = go.AddComponent<AudioSource>();
            _ui.PlayOnAwake = false;
            _ui.SpatialBlend = 0f;
        }
        _ui.Pitch = pitch;
        _ui.PlayOneShot(clip, EffectsVolume * volume);
    }

    public static void PlayAt(AudioClip? clip, Vector3 position, float volume = 1f, float pitch = 1f)
    {
        if (clip == null) return;
        var go = new GameObject(OneShotObjectName);
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Volume = Math.Clamp(EffectsVolume * volume, 0f, 1f);
        source.Pitch = pitch;
        source.SpatialBlend = 1f;
        source.MinDistance = OneShotMinDistance;
        source.MaxDistance = OneShotMaxDistance;
        source.Play();
        go.AddComponent<SfxOneShotLifetime>().Remaining = OneShotLifetime(clip.Length, pitch);
    }

    /// <summary>The clip's length at that pitch, with a near-zero pitch counted as a tenth, plus a margin.</summary>
    public static float OneShotLifetime(float clipLength, float pitch) =>
        clipLength / MathF.Max(MathF.Abs(pitch), 0.1f) + 0.1f;

    /// <summary>Start-up hook: forgets the library, its loaded flag and the flat source.</summary>
    public static void ResetStatics()
    {
        _library = null;
        _loaded = false;
        _ui = null;
    }
}
