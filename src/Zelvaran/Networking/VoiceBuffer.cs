namespace Zelvaran.Networking;

/// <summary>A ring of received voice samples: the main thread writes, the audio thread reads. When full the
/// oldest samples give way, so a late reader costs latency, never memory.</summary>
public sealed class VoiceBuffer
{
    private readonly float[] _samples;
    private readonly object _lock = new();
    private int _read;
    private int _count;

    public VoiceBuffer(int capacity) => _samples = new float[Math.Max(1, capacity)];

    public int Capacity => _samples.Length;

    public int Count
    {
        get
        {
            lock (_lock) return _count;
        }
    }

    /// <summary>Appends 16-bit little-endian signed samples; a trailing odd byte is ignored.</summary>
    public void WritePcm16(byte[] pcm, int length)
    {
        length = Math.Min(length, pcm.Length);
        lock (_lock)
        {
            for (int i = 0; i + 1 < length; i += 2)
            {
                short s = (short)(pcm[i] | (pcm[i + 1] << 8));
                int write = (_read + _count) % _samples.Length;
                _samples[write] = s / 32768f;
                if (_count < _samples.Length) _count++;
                else _read = (_read + 1) % _samples.Length;
            }
        }
    }

    /// <summary>Moves the oldest samples into <paramref name="data"/>, zero-fills the rest; allocates nothing.</summary>
    public int Read(float[] data)
    {
        lock (_lock)
        {
            int n = Math.Min(_count, data.Length);
            for (int i = 0; i < n; i++) data[i] = _samples[(_read + i) % _samples.Length];
            Array.Clear(data, n, data.Length - n);
            _read = (_read + n) % _samples.Length;
            _count -= n;
            return n;
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            _read = 0;
            _count = 0;
        }
    }
}
