using System.Buffers.Binary;
using Zelvaran.Engine;

namespace Zelvaran.Data;

/// <summary>The picture size a PNG or JPEG declares in its header, read without decoding: a file of a few
/// kilobytes may declare a picture that would take gigabytes once decoded.</summary>
public static class PictureHeader
{
    /// <summary>How far into a JPEG the frame header is looked for (thumbnails and metadata come first).</summary>
    public const int MaxJpegScanBytes = 1 << 20;

    private static ReadOnlySpan<byte> PngSignature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>False when the file is neither a PNG with its IHDR first nor a JPEG with a frame header.
    /// Input/output failures reach the caller, and so does a file that is no regular one or larger than a picture
    /// may be (as an <see cref="IOException"/> saying so).</summary>
    public static bool TryRead(string path, out int width, out int height)
    {
        using var stream = CappedFile.TryOpen(path, CappedFile.PictureCap, out string? refused, bufferSize: 4096)
                           ?? throw new IOException(refused);
        return TryRead(stream, out width, out height);
    }

    public static bool TryRead(Stream stream, out int width, out int height)
    {
        width = height = 0;
        var head = new byte[24];
        int read = ReadFully(stream, head, 0, head.Length);
        if (read >= 24 && head.AsSpan(0, 8).SequenceEqual(PngSignature) && head[12] == (byte)'I' && head[13] == (byte)'H' &&
            head[14] == (byte)'D' && head[15] == (byte)'R')
        {
            // Unsigned 31-bit values by the format; anything larger reads as a negative int and is refused.
            width = BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16));
            height = BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20));
            return true;
        }
        if (read >= 2 && head[0] == 0xFF && head[1] == 0xD8)
        {
            stream.Position = 2;
            return TryReadJpeg(stream, out width, out height);
        }
        return false;
    }

    private static bool TryReadJpeg(Stream stream, out int width, out int height)
    {
        width = height = 0;
        var buf = new byte[9];
        while (stream.Position < MaxJpegScanBytes)
        {
            int b = stream.ReadByte();
            if (b < 0) return false;
            if (b != 0xFF) return false;
            int marker = stream.ReadByte();
            while (marker == 0xFF) marker = stream.ReadByte(); // fill bytes
            if (marker < 0) return false;
            if (marker == 0xD8 || marker is >= 0xD0 and <= 0xD7 || marker == 0x01) continue;
            if (marker == 0xD9 || marker == 0xDA) return false; // no frame header before the picture data
            if (ReadFully(stream, buf, 0, 2) < 2) return false;
            int length = (buf[0] << 8) | buf[1];
            if (length < 2) return false;
            bool frame = marker is >= 0xC0 and <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
            if (frame)
            {
                if (length < 7 || ReadFully(stream, buf, 0, 5) < 5) return false;
                height = (buf[1] << 8) | buf[2];
                width = (buf[3] << 8) | buf[4];
                return true;
            }
            stream.Seek(length - 2, SeekOrigin.Current);
        }
        return false;
    }

    private static int ReadFully(Stream stream, byte[] buffer, int offset, int count)
    {
        int total = 0;
        while (total < count)
        {
            int n = stream.Read(buffer, offset + total, count - total);
            if (n <= 0) break;
            total += n;
        }
        return total;
    }
}
