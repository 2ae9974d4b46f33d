/*
 * Reads a sound file on a pool thread and turns the outcome into an AudioClip or an error text.
 * Start resolves the path and queues Read, which yields a plain Result; Made wraps that in a
 * delegate for the base class, and the clip is constructed only when the delegate is invoked.
 * Failures travel the same route as data, so a bad path also gives a request.
 */
namespace Zelvaran.Engine.Audio;

/// <summary>A sound file being read in the background; a routine yields it to wait for the clip.</summary>
public sealed class AudioClipRequest : FileRequest<AudioClip>
{
    /// <summary>
    /// The continuation runs whether the read succeeded, failed or was cancelled, so the base class
    /// gets a delegate in each case.
    /// </summary>
    private AudioClipRequest(Task<Result> task, string name) : base(task.ContinueWith(t => Made(t, name), TaskScheduler.Default))
    {
    }

    /// <summary>The loaded clip once done, or null when loading failed (see <see cref="FileRequest{TAsset}.Error"/>).</summary>
    public AudioClip? Clip => Asset;

    internal static AudioClipRequest Start(string pathOrUri, AudioFileType type, bool stream)
    {
        string? path = AudioDecoder.ToLocalPath(pathOrUri, out string? error);
        string name = path != null ? Path.GetFileNameWithoutExtension(path) : string.Empty;
        if (path == null) return new AudioClipRequest(Task.FromResult(new Result(null, 0, 0, null, error)), name);
        return new AudioClipRequest(Task.Run(() => Read(path, type, stream, name)), name);
    }

    /// <summary>Blocks until the file is read (tests and tools that have no frame loop to wait in).</summary>
    internal AudioClipRequest Wait()
    {
        BlockUntilRead();
        return this;
    }

    private static Result Read(string path, AudioFileType type, bool stream, string name)
    {
        try
        {
            using var reader = AudioDecoder.Open(path, type, out string? error);
            if (reader == null) return new Result(null, 0, 0, null, error);
            if (stream)
            {
                long total = reader.TotalSamples;
                if (total <= 0) return new Result(null, 0, 0, null, "длина потока неизвестна");
                // The type found by sniffing is stored, so voices that reopen the file later need
                // not sniff it again.
                var resolved = type == AudioFileType.Unknown ? AudioDecoderTypeOf(reader) : type;
                // Clip lengths are ints: a stream of 3,000,000,000 samples is recorded as
                // 2,147,483,647.
                return new Result(null, (int)Math.Min(total, int.MaxValue), reader.SampleRate,
                    new AudioFileSource(path, resolved), null);
            }
            var data = AudioDecoder.ReadAll(reader, name);
            if (data.Length == 0) return new Result(null, 0, 0, null, "в файле нет звука");
            return new Result(data, data.Length, reader.SampleRate, null, null);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Running out of memory is not caught here; it faults the task, and Made reports its
            // message.
            return new Result(null, 0, 0, null, ex.GetType().Name + ": " + ex.Message);
        }
    }

    private static AudioFileType AudioDecoderTypeOf(ISampleReader reader) => reader switch
    {
        WavReader => AudioFileType.Wav,
        OggVorbisReader => AudioFileType.OggVorbis,
        MpegReader => AudioFileType.Mpeg,
        _ => AudioFileType.Unknown,
    };

    /// <summary>
    /// Result is read only after successful completion, so it cannot block. A cancelled task has no
    /// exception, hence the fallback text.
    /// </summary>
    private static Func<(AudioClip?, string?)> Made(Task<Result> read, string name) =>
        read.IsCompletedSuccessfully
            ? () => Make(read.Result, name)
            : () => (null, read.Exception?.InnerException?.Message ?? "чтение прервано");

    private static (AudioClip?, string?) Make(Result r, string name)
    {
        if (r.Error != null) return (null, r.Error);
        return (r.File != null
            ? AudioClip.FromFile(name, r.File, r.Samples, r.Frequency)
            : AudioClip.FromDecoded(name, r.Data!, r.Frequency), null);
    }

    /// <summary>
    /// Make checks Error, then File, then takes Data as non-null, so a Result with neither File nor
    /// Data must carry an Error.
    /// </summary>
    private sealed record Result(float[]? Data, int Samples, int Frequency, AudioFileSource? File, string? Error);
}
