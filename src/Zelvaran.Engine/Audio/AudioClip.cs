using Silk.NET.OpenAL;

namespace Zelvaran.Engine.Audio;

/// <summary>A mono sound: samples held in memory, or a stream read while it plays (a file decoded on the fly,
/// or a reader callback on the audio thread).</summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>Longest clip held in memory (about 50 minutes at 44.1 kHz); longer files are cut.</summary>
    internal const int MaxMemorySamples = 1 << 27;

    public const int MaxFrequency = 192000;

    private string _name;
    private readonly float[]? _data;
    private uint _buffer;
    private int _bufferGeneration;
    private bool _dataChanged;

    private AudioClip(string name, int samples, int frequency, bool streamed, float[]? data,
        AudioReadCallback? reader, AudioFileSource? file)
    {
        _name = name;
        Samples = samples;
        Frequency = frequency;
        IsStreamed = streamed;
        _data = data;
        Reader = reader;
        File = file;
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    /// <summary>Clips are mono: files with more channels are mixed down when they are read.</summary>
    public int Channels => 1;

    /// <summary>Length in samples.</summary>
    public int Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)LengthSeconds;

    internal double LengthSeconds => (double)Samples / Frequency;

    public bool IsStreamed { get; }

    internal AudioReadCallback? Reader { get; }
    internal AudioFileSource? File { get; }
    internal float[]? Data => _data;

    /// <summary>A clip of <paramref name="lengthSamples"/> mono samples at <paramref name="frequency"/> Hz, silent
    /// until <see cref="SetData"/> fills it. A streamed clip asks <paramref name="reader"/> for its samples while
    /// it plays (on the audio thread); a clip in memory asks it once, now.</summary>
    public static AudioClip Create(string name, int lengthSamples, int frequency, bool stream = false,
        AudioReadCallback? reader = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(lengthSamples, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(frequency, MaxFrequency);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(lengthSamples, MaxMemorySamples);
        if (stream) return new AudioClip(name ?? string.Empty, lengthSamples, frequency, true, null, reader, null);
        var data = new float[lengthSamples];
        if (reader != null)
        {
            try
            {
                reader(data);
            }
            catch (Exception ex)
            {
                Log.Error("AudioClip " + name + ": чтение сэмплов упало: " + ex.Message);
                Array.Clear(data);
            }
        }
        return new AudioClip(name ?? string.Empty, lengthSamples, frequency, false, data, null, null);
    }

    internal static AudioClip FromDecoded(string name, float[] data, int frequency) =>
        new(name, data.Length, frequency, false, data, null, null);

    internal static AudioClip FromFile(string name, AudioFileSource file, int samples, int frequency) =>
        new(name, samples, frequency, true, null, null, file);

    /// <summary>Copies samples into the clip from <paramref name="offsetSamples"/> on; what does not fit is left
    /// out. False for a streamed or destroyed clip.</summary>
    public bool SetData(float[] data, int offsetSamples = 0)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (_data == null || IsDestroyed || offsetSamples < 0 || offsetSamples >= _data.Length) return false;
        int n = Math.Min(data.Length, _data.Length - offsetSamples);
        Array.Copy(data, 0, _data, offsetSamples, n);
        _dataChanged = true;
        return true;
    }

    /// <summary>Copies samples out of the clip from <paramref name="offsetSamples"/> on, wrapping round its end.
    /// False for a streamed or destroyed clip.</summary>
    public bool GetData(float[] data, int offsetSamples = 0)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (_data == null || IsDestroyed || offsetSamples < 0) return false;
        int at = offsetSamples % _data.Length;
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = _data[at];
            if (++at == _data.Length) at = 0;
        }
        return true;
    }

    /// <summary>Stops every voice playing the clip and frees its native buffer.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        AudioModule.Find()?.OnClipDestroyed(this);
        ReleaseBuffer();
    }

    /// <summary>Starts reading a WAV, Ogg Vorbis or MP3 file (a path or a file:// address) in the background.
    /// A streamed clip keeps only the file's description and decodes while it plays.</summary>
    public static AudioClipRequest LoadAsync(string pathOrUri, AudioFileType type, bool stream = false) =>
        AudioClipRequest.Start(pathOrUri, type, stream);

    /// <summary>The clip's samples as a native buffer of the output, uploaded when first needed or changed.</summary>
    internal unsafe uint BufferFor(AudioOutput output)
    {
        if (_data == null) return 0;
        var al = output.Al;
        if (_buffer != 0 && _bufferGeneration == output.Generation && !_dataChanged) return _buffer;
        if (_buffer != 0 && _bufferGeneration == output.Generation)
        {
            // A buffer still attached to a source cannot be refilled; later plays get a fresh one.
            al.GetError();
            fixed (float* p = _data) al.BufferData(_buffer, AudioOutput.MonoFloat, p, _data.Length * sizeof(float), Frequency);
            if (al.GetError() == AudioError.NoError)
            {
                _dataChanged = false;
                return _buffer;
            }
        }
        al.GetError();
        uint buffer = al.GenBuffer();
        fixed (float* p = _data) al.BufferData(buffer, AudioOutput.MonoFloat, p, _data.Length * sizeof(float), Frequency);
        if (al.GetError() != AudioError.NoError)
        {
            Log.Warning("AudioClip " + Name + ": OpenAL не принял сэмплы.");
            al.DeleteBuffer(buffer);
            return 0;
        }
        _buffer = buffer;
        _bufferGeneration = output.Generation;
        _dataChanged = false;
        return buffer;
    }

    private void ReleaseBuffer()
    {
        var output = AudioModule.Find()?.Output;
        if (_buffer != 0 && output != null && !output.IsDisposed && output.Generation == _bufferGeneration)
        {
            output.Al.DeleteBuffer(_buffer);
            output.Al.GetError();
        }
        _buffer = 0;
    }
}
