using Silk.NET.OpenAL;

namespace Zelvaran.Engine.Audio;

/// <summary>One sound playing on the device. OpenAL has no blend between flat and positional sound, so a voice
/// is a pair of native sources started together on the same samples: a flat one (placed on the listener, no
/// fading) and a positional one, their gains split by the spatial blend.</summary>
internal sealed unsafe class NativeVoice
{
    /// <summary>OpenAL refuses a pitch of 0; this is as slow as it goes.</summary>
    private const float MinNativePitch = 0.001f;

    private readonly AudioOutput _output;
    private readonly uint[] _sources = new uint[2];
    private bool _paused;

    private NativeVoice(AudioOutput output, uint flat, uint positional)
    {
        _output = output;
        _sources[0] = flat;
        _sources[1] = positional;
    }

    public uint Flat => _sources[0];
    public uint Positional => _sources[1];
    public StreamFeed? Feed { get; private set; }

    /// <summary>Starts the clip at <paramref name="offsetSeconds"/>; null when the device cannot play it.</summary>
    public static NativeVoice? Start(AudioOutput output, AudioModule module, AudioClip clip, double offsetSeconds,
        in VoiceSettings settings, bool paused)
    {
        uint flat = output.RentSource();
        if (flat == 0) return null;
        uint positional = output.RentSource();
        if (positional == 0)
        {
            output.ReturnSource(flat);
            return null;
        }
        var voice = new NativeVoice(output, flat, positional);
        var al = output.Al;
        al.SetSourceProperty(flat, SourceBoolean.SourceRelative, true);
        al.SetSourceProperty(flat, SourceVector3.Position, 0f, 0f, 0f);
        al.SetSourceProperty(flat, SourceFloat.RolloffFactor, 0f);
        al.SetSourceProperty(positional, SourceBoolean.SourceRelative, false);
        al.SetSourceProperty(positional, SourceFloat.RolloffFactor, 1f);
        // OpenAL caps a source's gain at 1 unless told otherwise: a source turned up past 1 must be heard so.
        al.SetSourceProperty(flat, SourceFloat.MaxGain, output.GainLimit);
        al.SetSourceProperty(positional, SourceFloat.MaxGain, output.GainLimit);
        voice.Apply(settings);
        voice._paused = paused;
        if (clip.IsStreamed)
        {
            var reader = OpenStream(clip);
            if (reader == null)
            {
                voice.Release();
                return null;
            }
            voice.Feed = new StreamFeed(output, voice._sources, reader, clip.Frequency, settings.Loop,
                (long)(offsetSeconds * clip.Frequency), paused, module.FeedGate);
            module.AddFeed(voice.Feed);
            return voice;
        }
        uint buffer = clip.BufferFor(output);
        if (buffer == 0)
        {
            voice.Release();
            return null;
        }
        foreach (var s in voice._sources)
        {
            al.SetSourceProperty(s, SourceInteger.Buffer, (int)buffer);
            al.SetSourceProperty(s, SourceBoolean.Looping, settings.Loop);
            al.SetSourceProperty(s, SourceFloat.SecOffset, (float)offsetSeconds);
        }
        if (!paused) voice.PlayPair();
        al.GetError();
        return voice;
    }

    private static ISampleReader? OpenStream(AudioClip clip)
    {
        if (clip.File != null)
        {
            var reader = AudioDecoder.Open(clip.File.Path, clip.File.Type, out string? error);
            if (reader == null) Log.Warning("Поток " + clip.Name + " не открылся: " + error);
            return reader;
        }
        return new CallbackReader(clip);
    }

    public void Apply(in VoiceSettings s)
    {
        var al = _output.Al;
        float blend = Math.Clamp(s.SpatialBlend, 0f, 1f);
        float pitch = MathF.Max(s.Pitch, MinNativePitch);
        float volume = Math.Clamp(s.Volume, 0f, _output.GainLimit);
        al.SetSourceProperty(Flat, SourceFloat.Gain, volume * (1f - blend));
        al.SetSourceProperty(Positional, SourceFloat.Gain, volume * blend);
        al.SetSourceProperty(Flat, SourceFloat.Pitch, pitch);
        al.SetSourceProperty(Positional, SourceFloat.Pitch, pitch);
        var p = AudioSpace.ToNative(s.Position);
        al.SetSourceProperty(Positional, SourceVector3.Position, p.X, p.Y, p.Z);
        al.SetSourceProperty(Positional, SourceFloat.ReferenceDistance, s.MinDistance);
        al.SetSourceProperty(Positional, SourceFloat.MaxDistance, s.MaxDistance);
        if (Feed == null)
        {
            al.SetSourceProperty(Flat, SourceBoolean.Looping, s.Loop);
            al.SetSourceProperty(Positional, SourceBoolean.Looping, s.Loop);
        }
        else Feed.Loop = s.Loop;
    }

    public void Pause()
    {
        if (_paused) return;
        _paused = true;
        if (Feed != null) Feed.SetPaused(true);
        else fixed (uint* p = _sources) _output.Al.SourcePause(2, p);
    }

    public void Resume()
    {
        if (!_paused) return;
        _paused = false;
        if (Feed != null) Feed.SetPaused(false);
        else PlayPair();
    }

    public void Seek(double seconds)
    {
        if (Feed != null)
        {
            Feed.Seek((long)(seconds * Feed.SampleRate));
            return;
        }
        var al = _output.Al;
        // A playing source jumps at once; a paused one starts from there when resumed.
        foreach (var s in _sources) al.SetSourceProperty(s, SourceFloat.SecOffset, (float)seconds);
    }

    private void PlayPair()
    {
        fixed (uint* p = _sources) _output.Al.SourcePlay(2, p);
    }

    /// <summary>Stops the voice and gives its native sources back.</summary>
    public void Release(AudioModule? module = null)
    {
        if (_output.IsDisposed) return;
        if (Feed != null)
        {
            module?.RemoveFeed(Feed);
            Feed.Dispose();
            Feed = null;
        }
        _output.ReturnSource(_sources[0]);
        _output.ReturnSource(_sources[1]);
    }
}
