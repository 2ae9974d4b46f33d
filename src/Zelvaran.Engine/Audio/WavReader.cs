/*
 * Parses a WAV header and serves its samples as mono floats. Open walks the chunks, takes the
 * format from "fmt " and stops at "data", handing the start and frame count of the samples to the
 * constructor. Read then pulls raw bytes into a scratch buffer, decodes them through Sample and
 * averages the channels. The stream must be seekable and becomes the reader's own on success; when
 * Open returns null it is left open for the caller.
 */
using System.Buffers.Binary;

namespace Zelvaran.Engine.Audio;

/// <summary>Reads RIFF WAVE files: PCM of 8, 16, 24 or 32 bits and IEEE floats of 32 or 64 bits, any channel count
/// (mixed down to mono). A header that claims more data than the file holds is trusted only as far as the file goes.</summary>
internal sealed class WavReader : ISampleReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;
    private const int MaxChannels = 32;

    private readonly Stream _stream;
    private readonly long _dataStart;
    private readonly int _channels;
    private readonly int _bits;
    private readonly bool _float;
    private readonly int _blockAlign;
    private byte[] _scratch = Array.Empty<byte>();
    /// <summary>
    /// The next frame to read, counted in frames and not bytes; Read and Seek keep the stream in
    /// line with it.
    /// </summary>
    private long _position;

    private WavReader(Stream stream, long dataStart, long frames, int channels, int rate, int bits, bool isFloat)
    {
        _stream = stream;
        _dataStart = dataStart;
        TotalSamples = frames;
        _channels = channels;
        SampleRate = rate;
        _bits = bits;
        _float = isFloat;
        // Bytes in one frame across the channels: 16-bit stereo gives 2 * 16 / 8 = 4.
        _blockAlign = channels * bits / 8;
    }

    public int SampleRate { get; }
    public long TotalSamples { get; }

    /// <summary>Reads the header; null with the reason when the stream is not a WAV file this reader handles.</summary>
    public static WavReader? Open(Stream stream, out string? error)
    {
        error = null;
        Span<byte> head = stackalloc byte[12];
        if (stream.ReadAtLeast(head, 12, throwOnEndOfStream: false) < 12 ||
            !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
        {
            error = "не WAV (нет заголовка RIFF/WAVE)";
            return null;
        }
        int channels = 0, rate = 0, bits = 0;
        ushort format = 0;
        bool haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[40];
        long length = stream.Length;
        // Chunks may come in varied order with unknown ones between, so each is skipped by its
        // size until "data" turns up. Fewer than 8 bytes left ends the search.
        while (stream.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            long bodyStart = stream.Position;
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16)
                {
                    error = "WAV: слишком короткий блок fmt";
                    return null;
                }
                // Only the first 40 bytes are of use; a longer chunk is passed over by the jump to
                // the next one.
                int take = (int)Math.Min(size, 40u);
                if (stream.ReadAtLeast(fmt[..take], take, throwOnEndOfStream: false) < take)
                {
                    error = "WAV: обрезанный блок fmt";
                    return null;
                }
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                // The rate is unsigned in the file, so it is capped before the cast; a huge value
                // would otherwise turn negative. The range check further down then rejects it.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]), int.MaxValue);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // An extensible header keeps the real format code in the first two bytes of its
                // subformat field, at offset 24, so at least 26 bytes must have been read.
                if (format == FormatExtensible && take >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                haveFormat = true;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    error = "WAV: блок data раньше блока fmt";
                    return null;
                }
                bool isFloat = format == FormatFloat;
                bool supported = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (isFloat && bits is 32 or 64);
                if (!supported)
                {
                    error = "WAV: неподдерживаемый формат " + format + "/" + bits + " бит";
                    return null;
                }
                if (channels is < 1 or > MaxChannels || rate is < 1 or > AudioClip.MaxFrequency)
                {
                    error = "WAV: неверные каналы или частота (" + channels + ", " + rate + ")";
                    return null;
                }
                long available = Math.Max(0, length - bodyStart);
                // A claimed size of 4294967295 with 1000 bytes left counts as 1000, which is 250
                // frames of 16-bit stereo. The division below drops a partial frame at the end.
                long bytes = Math.Min(size, available);
                long frames = bytes / (channels * bits / 8);
                return new WavReader(stream, bodyStart, frames, channels, rate, bits, isFloat);
            }
            // Chunks are padded to an even size.
            long next = bodyStart + size + (size & 1);
            // The sum is 64-bit, so a size near the 32-bit limit cannot wrap round and send the
            // loop backwards.
            if (next > length) break;
            stream.Position = next;
        }
        error = haveFormat ? "WAV: нет блока data" : "WAV: нет блока fmt";
        return null;
    }

    public int Read(float[] mono, int offset, int count)
    {
        // Limited by the request, the room in the array and the frames left, so chunks that follow
        // the samples are never decoded as sound.
        count = (int)Math.Min(Math.Min(count, mono.Length - offset), TotalSamples - _position);
        if (count <= 0) return 0;
        int bytes = count * _blockAlign;
        if (_scratch.Length < bytes) _scratch = new byte[Math.Max(bytes, 4096 * _blockAlign)];
        int got = _stream.ReadAtLeast(_scratch.AsSpan(0, bytes), bytes, throwOnEndOfStream: false);
        // A stream that ends early yields just the whole frames that arrived.
        int frames = got / _blockAlign;
        int bytesPerSample = _bits / 8;
        float scale = 1f / _channels;
        for (int f = 0; f < frames; f++)
        {
            float sum = 0f;
            int at = f * _blockAlign;
            for (int c = 0; c < _channels; c++, at += bytesPerSample) sum += Sample(at);
            float m = sum * scale;
            // Float files can hold NaN or infinity, which are turned into silence here.
            mono[offset + f] = float.IsFinite(m) ? m : 0f;
        }
        _position += frames;
        return frames;
    }

    /// <summary>
    /// Decodes one sample at a byte offset in the scratch buffer; integer formats are scaled to the
    /// range from -1 to just under 1. Bytes of 8 bits are unsigned with 128 as silence. For 24 bits
    /// the shift left and back right extends the sign: FF FF FF becomes -1, not 16777215. The last
    /// arm is the 64-bit float, as Open lets no other size through.
    /// </summary>
    private float Sample(int at)
    {
        var s = _scratch.AsSpan(at);
        return _bits switch
        {
            8 => (s[0] - 128) / 128f,
            16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
            24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
            32 when _float => BinaryPrimitives.ReadSingleLittleEndian(s),
            32 => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
        };
    }

    public bool Seek(long sample)
    {
        // Clamped, so a seek past the end is allowed and the next Read returns 0.
        _position = Math.Clamp(sample, 0, TotalSamples);
        _stream.Position = _dataStart + _position * _blockAlign;
        return true;
    }

    public void Dispose() => _stream.Dispose();
}
