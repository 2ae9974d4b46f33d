/*
 * Builds a complete WAV file in memory: Build packs the channel values into interleaved sample
 * bytes through Write, then puts the RIFF, fmt and data headers around them. The RIFF size is
 * filled in last, once the total length is known.
 */
using System.Buffers.Binary;

namespace Zelvaran.Engine.Tests.Audio;

/// <summary>Writes WAV files of any of the sample formats the reader accepts, for the decoding tests.</summary>
internal static class WavWriter
{
    public const ushort Pcm = 1;
    public const ushort Float = 3;

    /// <summary>Frames of interleaved channel values in −1..1; <paramref name="extraChunk"/> puts an odd-sized chunk
    /// before the samples, and <paramref name="claimedFrames"/> lets the header claim a different length.</summary>
    public static byte[] Build(float[][] channels, int rate, ushort format, int bits, bool extraChunk = false,
        int? claimedFrames = null)
    {
        // The first channel sets the length, so the others must have at least as many values.
        int frames = channels[0].Length;
        int count = channels.Length;
        int bytesPerSample = bits / 8;
        var data = new byte[frames * count * bytesPerSample];
        for (int f = 0, at = 0; f < frames; f++)
            for (int c = 0; c < count; c++, at += bytesPerSample)
                Write(data.AsSpan(at), channels[c][f], format, bits);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            w.Write("LIST"u8);
            // The chunk states 3 bytes but 4 are written, because RIFF pads odd chunks to an even
            // length; a reader that skips just the stated size loses its place.
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        w.Write("fmt "u8);
        w.Write(16);
        w.Write(format);
        w.Write((ushort)count);
        w.Write(rate);
        w.Write(rate * count * bytesPerSample);
        w.Write((ushort)(count * bytesPerSample));
        w.Write((ushort)bits);
        w.Write("data"u8);
        // Only this size follows claimedFrames; the sample bytes and the RIFF size stay true to
        // what was written.
        w.Write((claimedFrames ?? frames) * count * bytesPerSample);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    private static void Write(Span<byte> s, float v, ushort format, int bits)
    {
        if (format == Float)
        {
            // Float samples are either 32 or 64 bits wide; other widths are not handled.
            if (bits == 32) BinaryPrimitives.WriteSingleLittleEndian(s, v);
            else BinaryPrimitives.WriteDoubleLittleEndian(s, v);
            return;
        }
        switch (bits)
        {
            // 8-bit WAV samples are unsigned with silence at 128, so -1, 0 and 1 become 1, 128 and
            // 255.
            case 8: s[0] = (byte)Math.Clamp(MathF.Round(v * 127f) + 128, 0, 255); break;
            case 16: BinaryPrimitives.WriteInt16LittleEndian(s, (short)MathF.Round(v * 32767f)); break;
            case 24:
                int i24 = (int)MathF.Round(v * 8388607f);
                // Low byte first: full scale 1 is 8388607, or 0x7FFFFF, stored as FF FF 7F.
                s[0] = (byte)i24;
                s[1] = (byte)(i24 >> 8);
                s[2] = (byte)(i24 >> 16);
                break;
            // Scaled in double because a float cannot hold 2147483647 and would round it up past
            // the int range.
            default: BinaryPrimitives.WriteInt32LittleEndian(s, (int)Math.Round(v * 2147483647.0)); break;
        }
    }
}
