/*
 * Decodes Ogg Vorbis by giving NVorbis's interleaved samples to the base class for mixing down.
 * Open accepts 1 to 32 channels and a rate from 1 to AudioClip.MaxFrequency; failures other than
 * lack of memory become null with a reason.
 */
namespace Zelvaran.Engine.Audio;

/// <summary>Ogg Vorbis through NVorbis, mixed down to mono.</summary>
internal sealed class OggVorbisReader : InterleavedReader
{
    private readonly NVorbis.VorbisReader _reader;

    /// <summary>
    /// A negative length from the decoder is stored as 0, which leaves Seek only the start to go
    /// to.
    /// </summary>
    private OggVorbisReader(NVorbis.VorbisReader reader)
        : base(reader.Channels, reader.SampleRate, Math.Max(0, reader.TotalSamples))
    {
        _reader = reader;
    }

    public static OggVorbisReader? Open(Stream stream, out string? error)
    {
        error = null;
        NVorbis.VorbisReader? reader = null;
        try
        {
            // The decoder owns the stream from here on, so disposing the reader closes it too.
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

    protected override int ReadInterleaved(float[] buffer, int offset, int count) =>
        _reader.ReadSamples(buffer, offset, count);

    public override bool Seek(long sample)
    {
        _reader.SeekTo(Math.Clamp(sample, 0, Math.Max(0, TotalSamples)), SeekOrigin.Begin);
        return true;
    }

    public override void Dispose() => _reader.Dispose();
}
