namespace Zelvaran.Engine.Audio;

/// <summary>Reads a generated streamed clip through its callback; the clip's length bounds a sound that does not loop.</summary>
internal sealed class CallbackReader : ISampleReader
{
    private readonly AudioReadCallback? _callback;
    private readonly string _name;
    private long _position;
    private bool _failed;

    public CallbackReader(AudioClip clip)
    {
        _callback = clip.Reader;
        _name = clip.Name;
        SampleRate = clip.Frequency;
        TotalSamples = clip.Samples;
    }

    public int SampleRate { get; }
    public long TotalSamples { get; }

    /// <summary>A looping generated stream never ends: the callback simply goes on being asked.</summary>
    public bool Endless { get; set; }

    /// <summary>The callback always gets the whole array (the feed reads whole blocks from 0); only the first
    /// <paramref name="count"/> samples are kept.</summary>
    public int Read(float[] mono, int offset, int count)
    {
        count = Math.Min(count, mono.Length - offset);
        if (!Endless) count = (int)Math.Min(count, TotalSamples - _position);
        if (count <= 0) return 0;
        if (_callback == null || _failed) Array.Clear(mono, 0, count);
        else
        {
            try
            {
                _callback(mono);
            }
            catch (Exception ex)
            {
                // Reported once: a reader that throws keeps the sound silent instead of flooding the log.
                _failed = true;
                Array.Clear(mono);
                Log.Error("Поток " + _name + ": чтение сэмплов упало: " + ex.Message);
            }
        }
        _position = Endless ? (_position + count) % Math.Max(1, TotalSamples) : _position + count;
        return count;
    }

    public bool Seek(long sample)
    {
        _position = Math.Clamp(sample, 0, TotalSamples);
        return true;
    }

    public void Dispose() { }
}
