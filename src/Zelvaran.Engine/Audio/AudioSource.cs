using System.Numerics;

namespace Zelvaran.Engine.Audio;

/// <summary>Plays clips from its object's place: flat (spatial blend 0), positional (1) or a blend of both, fading
/// linearly from full volume at <see cref="MinDistance"/> to silence at <see cref="MaxDistance"/>, without
/// Doppler. One main clip (play, pause, seek, loop) plus any number of overlapping one-shots.</summary>
public sealed class AudioSource : Component
{
    public const float MaxPitch = 3f;
    public const float DefaultMinDistance = 1f;
    public const float DefaultMaxDistance = 500f;

    /// <summary>The name of the temporary objects made by <see cref="PlayClipAtPoint"/>.</summary>
    public const string OneShotObjectName = "One shot audio";

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _spread;
    private float _dopplerLevel = 1f;
    private float _minDistance = DefaultMinDistance;
    private float _maxDistance = DefaultMaxDistance;
    private AudioVoice? _main;
    private readonly List<AudioVoice> _oneShots = new();
    private double _startAt;
    private bool _destroyWhenDone;
    private AudioModule? _module;

    /// <summary>The main clip. Changing it stops the main clip (one-shots play on).</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _clip = value;
        }
    }

    /// <summary>The loudest a source plays: OpenAL Soft's own gain limit (+60 dB); a device with a lower limit
    /// plays at its own.</summary>
    public const float MaxVolume = 1000f;

    /// <summary>0..<see cref="MaxVolume"/>: 1 plays the clip as it is, more amplifies it (a voice turned up).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? _volume : Math.Clamp(value, 0f, MaxVolume);
    }

    /// <summary>Playback rate, −3..3. Sound cannot run backwards: a negative pitch plays forwards at its size.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? _pitch : Math.Clamp(value, -MaxPitch, MaxPitch);
    }

    /// <summary>0 = flat (heard the same everywhere), 1 = fully positional.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? _spatialBlend : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Full volume up to this distance in metres.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? Math.Max(0f, value) : _minDistance;
    }

    /// <summary>Silent beyond this distance; never nearer than just past <see cref="MinDistance"/>.</summary>
    public float MaxDistance
    {
        get => MathF.Max(_maxDistance, _minDistance + 0.01f);
        set => _maxDistance = float.IsFinite(value) ? Math.Max(0f, value) : _maxDistance;
    }

    /// <summary>Spread of a positional sound in degrees (0..360). Kept for the scene: the OpenAL voices here are
    /// point sources.</summary>
    public float Spread
    {
        get => _spread;
        set => _spread = float.IsNaN(value) ? _spread : Math.Clamp(value, 0f, 360f);
    }

    /// <summary>Doppler scale (0..5). The engine runs with Doppler off, so only 0 is ever heard.</summary>
    public float DopplerLevel
    {
        get => _dopplerLevel;
        set => _dopplerLevel = float.IsNaN(value) ? _dopplerLevel : Math.Clamp(value, 0f, 5f);
    }

    public bool Loop { get; set; }

    /// <summary>Whether the source starts its clip when it is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>True while the main clip or a one-shot plays (a paused source is not playing).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_main is { IsSounding: true }) return true;
            foreach (var v in _oneShots)
                if (v.IsSounding) return true;
            return false;
        }
    }

    public bool IsPaused => _main is { Ended: false, Paused: true };

    /// <summary>The main clip's play position in seconds; setting it seeks (or sets where the next play starts).</summary>
    public float Time
    {
        get => (float)(_main is { Ended: false } ? _main.Cursor : _startAt);
        set
        {
            if (!float.IsFinite(value)) return;
            double length = _clip?.LengthSeconds ?? 0;
            double t = Math.Clamp(value, 0, Math.Max(0, length));
            if (_main is { Ended: false })
            {
                _main.Cursor = t;
                _main.Native?.Seek(t);
            }
            else _startAt = t;
        }
    }

    /// <summary>Plays the main clip: from the start when it is already playing, else from <see cref="Time"/>
    /// (where it was paused, or sought to while stopped).</summary>
    public void Play()
    {
        if (_clip == null) return;
        if (!CanSound()) return;
        if (!EngineObject.IsAlive(_clip))
        {
            Log.Warning("AudioSource " + Name + ": клип уничтожен.");
            return;
        }
        double at = _startAt;
        if (_main is { Ended: false, Paused: true }) at = _main.Cursor;
        StopMain();
        _main = new AudioVoice(_clip, oneShot: false, 1f, at);
        _module?.Wake(this);
        StartNative(_main);
    }

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !EngineObject.IsAlive(clip) || !CanSound()) return;
        var voice = new AudioVoice(clip, oneShot: true, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f, 0);
        _oneShots.Add(voice);
        _module?.Wake(this);
        StartNative(voice);
    }

    public void Pause()
    {
        if (_main is { Ended: false, Paused: false })
        {
            _main.Paused = true;
            _main.Native?.Pause();
        }
        foreach (var v in _oneShots)
        {
            if (v.Paused) continue;
            v.Paused = true;
            v.Native?.Pause();
        }
    }

    public void UnPause()
    {
        if (_main is { Ended: false, Paused: true })
        {
            _main.Paused = false;
            _main.Native?.Resume();
        }
        foreach (var v in _oneShots)
        {
            if (!v.Paused) continue;
            v.Paused = false;
            v.Native?.Resume();
        }
    }

    /// <summary>Stops the main clip and every one-shot; the next play starts from the beginning.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var v in _oneShots) ReleaseNative(v);
        _oneShots.Clear();
    }

    /// <summary>Fills <paramref name="spectrum"/> (a power of two, 64..8192 bins) with the magnitudes of what the
    /// source plays now, over 0 .. half the output sample rate, through a Hann window.</summary>
    public void GetSpectrumData(float[] spectrum)
    {
        ArgumentNullException.ThrowIfNull(spectrum);
        AudioSpectrum.Compute(this, spectrum);
    }

    /// <summary>Plays a clip once, fully positional, from a temporary object at <paramref name="position"/> that
    /// destroys itself when the clip ends.</summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null || !EngineObject.IsAlive(clip)) return null;
        var go = new GameObject(OneShotObjectName);
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.Volume = volume;
        source.Clip = clip;
        source._destroyWhenDone = true;
        source.Play();
        if (!source.IsPlaying) go.Destroy();
        return source;
    }

    protected override void OnEnable()
    {
        _module = AudioModule.Current;
        _module.Register(this);
        if (PlayOnAwake && _clip != null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        _module?.Unregister(this);
        _module = null;
    }

    private bool CanSound()
    {
        if (IsActiveAndEnabled && _module != null) return true;
        Log.Warning("AudioSource " + Name + ": выключенный источник не играет.");
        return false;
    }

    private void StopMain()
    {
        if (_main != null) ReleaseNative(_main);
        _main = null;
        _startAt = 0;
    }

    internal IEnumerable<AudioVoice> Voices
    {
        get
        {
            if (_main is { Ended: false }) yield return _main;
            foreach (var v in _oneShots)
                if (!v.Ended) yield return v;
        }
    }

    /// <summary>Whether the module still has to move a voice of this source.</summary>
    internal bool HasVoices => _main != null || _oneShots.Count > 0;

    /// <summary>Kept by the module: whether the source is in its list of sources with voices.</summary>
    internal bool IsAwake { get; set; }

    internal float EffectivePitch => MathF.Abs(_pitch);

    private VoiceSettings SettingsFor(AudioVoice voice) => new()
    {
        Position = Transform.Position,
        Volume = _volume * voice.VolumeScale,
        SpatialBlend = _spatialBlend,
        Pitch = EffectivePitch,
        MinDistance = _minDistance,
        MaxDistance = MaxDistance,
        Loop = !voice.IsOneShot && Loop,
    };

    private void StartNative(AudioVoice voice)
    {
        var output = _module?.Output;
        if (output == null) return;
        var settings = SettingsFor(voice);
        voice.Native = NativeVoice.Start(output, _module!, voice.Clip, voice.Cursor, settings, voice.Paused);
        voice.NativeGeneration = output.Generation;
    }

    private void ReleaseNative(AudioVoice voice)
    {
        voice.Native?.Release(_module);
        voice.Native = null;
        voice.End();
    }

    /// <summary>The frame's bookkeeping: cursors move by real time, finished voices end, the device follows.</summary>
    internal void Advance(double seconds)
    {
        if (_main != null) AdvanceVoice(_main, seconds);
        if (_main is { Ended: true })
        {
            ReleaseNative(_main);
            _main = null;
            _startAt = 0;
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            AdvanceVoice(v, seconds);
            if (!v.Ended) continue;
            ReleaseNative(v);
            _oneShots.RemoveAt(i);
        }
        if (_destroyWhenDone && _main == null && _oneShots.Count == 0) GameObject.Destroy();
    }

    private void AdvanceVoice(AudioVoice voice, double seconds)
    {
        if (!EngineObject.IsAlive(voice.Clip))
        {
            voice.End();
            return;
        }
        voice.Advance(seconds, EffectivePitch, !voice.IsOneShot && Loop);
        if (voice.Ended) return;
        var output = _module?.Output;
        if (output == null) return;
        if (voice.Native != null && voice.NativeGeneration == output.Generation) voice.Native.Apply(SettingsFor(voice));
    }

    internal void OnClipDestroyed(AudioClip clip)
    {
        if (ReferenceEquals(_main?.Clip, clip)) StopMain();
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_oneShots[i].Clip, clip)) continue;
            ReleaseNative(_oneShots[i]);
            _oneShots.RemoveAt(i);
        }
    }
}
