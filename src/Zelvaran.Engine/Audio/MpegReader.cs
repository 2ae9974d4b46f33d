/*
 * Decodes MP3 by handing NLayer's interleaved samples to the base class, which does the mixing
 * down. Open builds the decoder, checks its channels and rate, and returns null with a reason
 * instead of throwing, except when memory runs out.
 */
using NLayer;

namespace Zelvaran.Engine.Audio;

/// <summary>MPEG layer 3 through NLayer, mixed down to mono.</summary>
internal sealed class MpegReader : InterleavedReader
{
    private readonly MpegFile _file;

    /// <summary>
    /// The length in frames is worked out from the duration: 2.5 s at 44100 Hz gives 110250.
    /// </summary>
    private MpegReader(MpegFile file)
        : base(file.Channels, file.SampleRate, (long)Math.Round(file.Duration.TotalSeconds * file.SampleRate))
    {
        _file = file;
    }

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

    protected override int ReadInterleaved(float[] buffer, int offset, int count) =>
        _file.ReadSamples(buffer, offset, count);

    public override bool Seek(long sample)
    {
        if (!_file.CanSeek) return false;
        // The decoder is positioned by time, so frame 22050 at 44100 Hz becomes 0.5 s; a negative
        // frame means the start.
        _file.Time = TimeSpan.FromSeconds(Math.Max(0, sample) / (double)SampleRate);
        return true;
    }

    public override void Dispose() => _file.Dispose();
}
