/*
 * Turns a decoder's multi-channel output into mono reads. Read asks the subclass's ReadInterleaved
 * for samples until the request is met or the stream ends, then has AudioDecoder.MixDown fold them
 * into the caller's array. The scratch buffer is shared by successive reads, so calls must not
 * overlap.
 */
namespace Zelvaran.Engine.Audio;

/// <summary>A decoder that yields interleaved frames, mixed down to mono for the engine's clips.</summary>
internal abstract class InterleavedReader : ISampleReader
{
    private readonly int _channels;
    private float[] _interleaved = Array.Empty<float>();

    protected InterleavedReader(int channels, int sampleRate, long totalSamples)
    {
        _channels = channels;
        SampleRate = sampleRate;
        TotalSamples = totalSamples;
    }

    public int SampleRate { get; }
    public long TotalSamples { get; }

    /// <summary>Reads up to <paramref name="count"/> interleaved samples; 0 or less at the end.</summary>
    protected abstract int ReadInterleaved(float[] buffer, int offset, int count);

    public int Read(float[] mono, int offset, int count)
    {
        count = Math.Min(count, mono.Length - offset);
        if (count <= 0) return 0;
        int want = count * _channels;
        // Grown only when too small, and to at least 4096 frames, so steady reads stop allocating.
        if (_interleaved.Length < want) _interleaved = new float[Math.Max(want, 4096 * _channels)];
        int got = 0;
        while (got < want)
        {
            int n = ReadInterleaved(_interleaved, got, want - got);
            if (n <= 0) break;
            got += n;
        }
        // A trailing partial frame is dropped: 7 stereo samples give 3 frames.
        int frames = got / _channels;
        AudioDecoder.MixDown(_interleaved, _channels, mono, offset, frames);
        return frames;
    }

    public abstract bool Seek(long sample);

    public abstract void Dispose();
}
