using NLayer;

namespace Zelvaran.Engine;

/// <summary>MPEG layer 3 through NLayer, mixed down to mono.</summary>
internal sealed class MpegReader : ISampleReader
{
    private readonly MpegFile _file;
    private readonly int _channels;
    private float[] _interleaved = Array.Empty<float>();

    private MpegReader(MpegFile file)
    {
        _file = file;
        _channels = file.Channels;
        SampleRate = file.SampleRate;
        TotalSamples = (long)Math.Round(file.Duration.TotalSeconds * file.SampleRate);
    }

    public int SampleRate { get; }
    public long TotalSamples { get; }

    public static MpegReader? Open(Stream stream, out string? error)
    {
        error = null;
        MpegFile? file = null;
        try
        {
            file = new MpegFile(stream);
            if (file.Channels is < 1 or > 2 || file.SampleRate is < 1 or > AudioClip.MaxFrequency)
            {
                error = "MP3: неверные каналы или частота (" + file.Channels + ", " + file.SampleRate + ")";
                file.Dispose();
                return null;
            }
            return new MpegReader(file);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            file?.Dispose();
            stream.Dispose();
            error = "не MP3 (" + ex.Message + ")";
            return null;
        }
    }

    public int Read(float[] mono, int offset, int count)
    {
        count = Math.Min(count, mono.Length - offset);
        if (count <= 0) return 0;
        int want = count * _channels;
        if (_interleaved.Length < want) _interleaved = new float[Math.Max(want, 4096 * _channels)];
        int got = 0;
        while (got < want)
        {
            int n = _file.ReadSamples(_interleaved, got, want - got);
            if (n <= 0) break;
            got += n;
        }
        int frames = got / _channels;
        AudioDecoder.MixDown(_interleaved, _channels, mono, offset, frames);
        return frames;
    }

    public bool Seek(long sample)
    {
        if (!_file.CanSeek) return false;
        _file.Time = TimeSpan.FromSeconds(Math.Max(0, sample) / (double)SampleRate);
        return true;
    }

    public void Dispose() => _file.Dispose();
}
