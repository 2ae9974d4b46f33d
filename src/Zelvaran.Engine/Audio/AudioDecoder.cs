namespace Zelvaran.Engine.Audio;

/// <summary>Opens sound files by type and decodes them into mono samples.</summary>
internal static class AudioDecoder
{
    private const int InitialCapacityLimit = 1 << 21;

    /// <summary>Turns a plain path or a file:// address into a local path; other addresses are refused, as the
    /// engine never fetches sound over a network.</summary>
    public static string? ToLocalPath(string? pathOrUri, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(pathOrUri))
        {
            error = "пустой путь";
            return null;
        }
        if (pathOrUri.Contains("://", StringComparison.Ordinal))
        {
            if (Uri.TryCreate(pathOrUri, UriKind.Absolute, out var uri) && uri.IsFile) return uri.LocalPath;
            error = "поддерживаются только локальные файлы: " + pathOrUri;
            return null;
        }
        return pathOrUri;
    }

    public static ISampleReader? Open(string path, AudioFileType type, out string? error)
    {
        if (!File.Exists(path))
        {
            error = "файл не открылся (нет файла " + path + ")";
            return null;
        }
        Stream? stream = CappedFile.TryOpen(path, CappedFile.SoundCap, out string? refused);
        if (stream == null)
        {
            error = Path.GetFileName(path) + " пропущен: " + refused;
            return null;
        }
        if (type == AudioFileType.Unknown) type = Sniff(stream);
        stream.Position = 0;
        ISampleReader? reader;
        switch (type)
        {
            case AudioFileType.Wav:
                reader = WavReader.Open(stream, out error);
                break;
            case AudioFileType.OggVorbis:
                reader = OggVorbisReader.Open(stream, out error);
                break;
            case AudioFileType.Mpeg:
                reader = MpegReader.Open(stream, out error);
                break;
            default:
                error = "неизвестный формат звука";
                reader = null;
                break;
        }
        if (reader == null) stream.Dispose();
        return reader;
    }

    /// <summary>Tells the encoding from the first bytes: "RIFF", "OggS", an ID3 tag or an MPEG frame sync.</summary>
    public static AudioFileType Sniff(Stream stream)
    {
        Span<byte> head = stackalloc byte[4];
        stream.Position = 0;
        int n = stream.ReadAtLeast(head, 4, throwOnEndOfStream: false);
        stream.Position = 0;
        if (n < 4) return AudioFileType.Unknown;
        if (head.SequenceEqual("RIFF"u8)) return AudioFileType.Wav;
        if (head.SequenceEqual("OggS"u8)) return AudioFileType.OggVorbis;
        if (head[..3].SequenceEqual("ID3"u8) || (head[0] == 0xFF && (head[1] & 0xE0) == 0xE0)) return AudioFileType.Mpeg;
        return AudioFileType.Unknown;
    }

    /// <summary>Reads everything the reader has, up to <see cref="AudioClip.MaxMemorySamples"/>.</summary>
    public static float[] ReadAll(ISampleReader reader, string name)
    {
        // A header's length is only a hint: a damaged or hostile file may claim hours, so memory grows with
        // what actually decodes.
        long expected = reader.TotalSamples;
        int capacity = (int)Math.Clamp(expected > 0 ? expected : reader.SampleRate * 10L, 1, InitialCapacityLimit);
        var data = new float[capacity];
        int total = 0;
        var block = new float[8192];
        while (true)
        {
            int n;
            try
            {
                n = reader.Read(block, 0, block.Length);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // A damaged stretch ends the sound where it starts; what came before still plays.
                Log.Warning("Звук " + name + " повреждён после " + total + " сэмплов: " + ex.Message);
                break;
            }
            if (n <= 0) break;
            if (total + n > data.Length)
            {
                if (data.Length >= AudioClip.MaxMemorySamples)
                {
                    Log.Warning("Звук " + name + " слишком длинный: оставлено " + data.Length + " сэмплов.");
                    break;
                }
                Array.Resize(ref data, (int)Math.Min((long)data.Length * 2, AudioClip.MaxMemorySamples));
            }
            int take = Math.Min(n, data.Length - total);
            Array.Copy(block, 0, data, total, take);
            total += take;
        }
        if (total != data.Length) Array.Resize(ref data, total);
        return data;
    }

    public static void MixDown(float[] interleaved, int channels, float[] mono, int offset, int frames)
    {
        if (channels == 1)
        {
            for (int i = 0; i < frames; i++) mono[offset + i] = Finite(interleaved[i]);
            return;
        }
        float scale = 1f / channels;
        for (int f = 0, at = 0; f < frames; f++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++) sum += interleaved[at++];
            mono[offset + f] = Finite(sum * scale);
        }
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
