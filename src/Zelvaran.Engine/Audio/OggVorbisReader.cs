namespace Zelvaran.Engine;

/// <summary>Ogg Vorbis through NVorbis, mixed down to mono.</summary>
internal sealed class OggVorbisReader : ISampleReader
{
    private readonly NVorbis.VorbisReader _reader;
    private readonly int _channels;
    private float[] _interleaved = Array.Empty<float>();

    private OggVorbisReader(NVorbis.VorbisReader reader)
    {
        _reader = reader;
        _channels = reader.Channels;
        SampleRate = reader.SampleRate;
        TotalSamples = Math.Max(0, reader.TotalSamples);
    }

    public int SampleRate { get; }
    public long TotalSamples { get; }

    public static OggVorbisReader? Open(Stream stream, out string? error)
    {
        error = null;
        NVorbis.VorbisReader? reader = null;
        try
        {
            reader = new NVorbis.VorbisReader(stream, closeOnDispose: true);
            if (reader.Channels is < 1 or > 32 || reader.SampleRate is < 1 or > AudioClip.MaxFrequency)
            {
                error = "Ogg: неверные каналы или частота (" + reader.Channels + ", " + reader.SampleRate + ")";
                reader.Dispose();
                return null;
            }
            return new OggVorbisReader(reader);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            reader?.Dispose();
            stream.Dispose();
            error = "не Ogg Vorbis (" + ex.Message + ")";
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
            int n = _reader.ReadSamples(_interleaved, got, want - got);
            if (n <= 0) break;
            got += n;
        }
        int frames = got / _channels;
        AudioDecoder.MixDown(_interleaved, _channels, mono, offset, frames);
        return frames;
    }

    public bool Seek(long sample)
    {
        _reader.SeekTo(Math.Clamp(sample, 0, Math.Max(0, TotalSamples)), SeekOrigin.Begin);
        return true;
    }

    public void Dispose() => _reader.Dispose();
}
