using Silk.NET.OpenAL;

namespace Zelvaran.Engine.Audio;

/// <summary>One open OpenAL device with its context, and the pool of native sources played on it.</summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    private const int AlcFrequency = 0x1007;
    private const int AlcMonoSources = 0x1010;
    private const int AlcFormatChannelsSoft = 0x1990;
    private const int AlcFormatTypeSoft = 0x1991;
    private const int AlcStereoSoft = 0x1501;
    private const int AlcFloatSoft = 0x1406;

    /// <summary>Each voice plays on two native sources (flat and positional), so ask for more than the default.</summary>
    private const int RequestedSources = 1024;

    public const int LoopbackSampleRate = 44100;

    /// <summary>OpenAL's float sample format (AL_EXT_FLOAT32), which OpenAL Soft always has.</summary>
    public const BufferFormat MonoFloat = (BufferFormat)0x10010;

    private static int _generations;

    private readonly Device* _device;
    private readonly Context* _context;
    private readonly Stack<uint> _freeSources = new();
    private readonly List<uint> _allSources = new();
    private bool _sourcesExhausted;

    /// <summary>OpenAL Soft's query of the largest gain a source may take (AL_SOFT_gain_clamp_ex).</summary>
    private const int AlGainLimitSoft = 0x200E;

    private AudioOutput(Device* device, Context* context, bool loopback, int sampleRate, float gainLimit)
    {
        _device = device;
        _context = context;
        IsLoopback = loopback;
        SampleRate = sampleRate;
        GainLimit = gainLimit;
        Generation = Interlocked.Increment(ref _generations);
    }

    public AL Al => AudioNative.Al!;
    public bool IsLoopback { get; }
    public int SampleRate { get; }

    /// <summary>The largest gain a source of this device plays at: OpenAL's own limit, at least 1.</summary>
    public float GainLimit { get; }

    /// <summary>Distinguishes this output from earlier ones, whose buffers a clip may still name.</summary>
    public int Generation { get; }

    public bool IsDisposed { get; private set; }

    public static AudioOutput? Open(AudioOutputMode mode)
    {
        if (mode == AudioOutputMode.None) return null;
        bool loopback = mode == AudioOutputMode.Loopback;
        var device = loopback ? AudioNative.OpenLoopbackDevice() : AudioNative.OpenOutputDevice();
        if (device == null)
        {
            Log.Warning(loopback ? "Петлевое звуковое устройство OpenAL недоступно." : "Звуковое устройство недоступно: звука не будет.");
            return null;
        }
        var alc = AudioNative.Alc!;
        Context* context;
        if (loopback)
        {
            int* attributes = stackalloc int[]
            {
                AlcFormatChannelsSoft, AlcStereoSoft, AlcFormatTypeSoft, AlcFloatSoft, AlcFrequency, LoopbackSampleRate,
                AlcMonoSources, RequestedSources, 0,
            };
            context = alc.CreateContext(device, attributes);
        }
        else
        {
            int* attributes = stackalloc int[] { AlcMonoSources, RequestedSources, 0 };
            context = alc.CreateContext(device, attributes);
        }
        if (context == null)
        {
            Log.Warning("Контекст OpenAL не создан: звука не будет.");
            alc.CloseDevice(device);
            return null;
        }
        alc.MakeContextCurrent(context);
        int rate = LoopbackSampleRate;
        if (!loopback)
        {
            alc.GetContextProperty(device, (GetContextInteger)AlcFrequency, 1, &rate);
            if (rate <= 0) rate = LoopbackSampleRate;
        }
        var al = AudioNative.Al!;
        // Voices fade linearly between their minimum and maximum distance and never shift in pitch with speed.
        al.DistanceModel(DistanceModel.LinearDistanceClamped);
        al.DopplerFactor(0f);
        al.GetError();
        float gainLimit = 1f;
        if (al.IsExtensionPresent("AL_SOFT_gain_clamp_ex"))
        {
            float limit = al.GetStateProperty((StateFloat)AlGainLimitSoft);
            if (al.GetError() == AudioError.NoError && float.IsFinite(limit) && limit > 1f) gainLimit = limit;
        }
        AudioNative.DeviceOpened();
        return new AudioOutput(device, context, loopback, rate, gainLimit);
    }

    /// <summary>A native source from the pool, or 0 when the device has none left.</summary>
    public uint RentSource()
    {
        if (_freeSources.Count > 0) return _freeSources.Pop();
        Al.GetError();
        uint source = Al.GenSource();
        if (Al.GetError() != AudioError.NoError || source == 0)
        {
            if (!_sourcesExhausted) Log.Warning("OpenAL: кончились источники звука, лишние звуки не слышны.");
            _sourcesExhausted = true;
            return 0;
        }
        _allSources.Add(source);
        return source;
    }

    public void ReturnSource(uint source)
    {
        if (source == 0 || IsDisposed) return;
        Al.SourceStop(source);
        Al.SetSourceProperty(source, SourceInteger.Buffer, 0);
        Al.GetError();
        _freeSources.Push(source);
    }

    /// <summary>Renders stereo float frames of what the listener hears (loopback only).</summary>
    public void Render(float[] interleavedStereo, int frames)
    {
        if (!IsLoopback || IsDisposed) return;
        frames = Math.Min(frames, interleavedStereo.Length / 2);
        fixed (float* p = interleavedStereo) AudioNative.RenderLoopback(_device, p, frames);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        foreach (var s in _allSources) Al.SourceStop(s);
        foreach (var s in _allSources) Al.DeleteSource(s);
        _allSources.Clear();
        _freeSources.Clear();
        var alc = AudioNative.Alc!;
        alc.MakeContextCurrent(null);
        alc.DestroyContext(_context);
        alc.CloseDevice(_device);
        AudioNative.DeviceClosed();
    }
}
