using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Zelvaran.Net;

/// <summary>Writes the layer's wire form into a growable buffer: little-endian fixed-size numbers, varints for
/// 32- and 64-bit integers (signed ones zig-zagged) and length-prefixed strings and byte blocks.</summary>
public sealed class NetWriter
{
    private byte[] _buffer;
    private int _length;

    public NetWriter(int capacity = 256) => _buffer = new byte[Math.Max(16, capacity)];

    public int Length => _length;

    public ReadOnlySpan<byte> Span => new(_buffer, 0, _length);

    internal ArraySegment<byte> Segment => new(_buffer, 0, _length);

    public void Reset() => _length = 0;

    public byte[] ToArray() => Span.ToArray();

    private Span<byte> Grow(int count)
    {
        int need = _length + count;
        if (need > _buffer.Length)
        {
            int size = _buffer.Length;
            while (size < need) size *= 2;
            Array.Resize(ref _buffer, size);
        }
        var span = new Span<byte>(_buffer, _length, count);
        _length = need;
        return span;
    }

    public void WriteByte(byte value) => Grow(1)[0] = value;

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteInt16(short value) => BinaryPrimitives.WriteInt16LittleEndian(Grow(2), value);

    public void WriteUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Grow(2), value);

    /// <summary>Zig-zag varint: small magnitudes of either sign take one byte.</summary>
    public void WriteInt32(int value) => WriteVarUInt64((uint)((value << 1) ^ (value >> 31)));

    public void WriteUInt32(uint value) => WriteVarUInt64(value);

    public void WriteInt64(long value) => WriteVarUInt64((ulong)((value << 1) ^ (value >> 63)));

    public void WriteFixedUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Grow(4), value);

    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Grow(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Grow(8), value);

    public void WriteVector3(Vector3 value)
    {
        WriteSingle(value.X);
        WriteSingle(value.Y);
        WriteSingle(value.Z);
    }

    public void WriteQuaternion(Quaternion value)
    {
        WriteSingle(value.X);
        WriteSingle(value.Y);
        WriteSingle(value.Z);
        WriteSingle(value.W);
    }

    /// <summary>The rotation in the 32-bit compressed form (four bytes).</summary>
    public void WriteCompressedQuaternion(Quaternion value) => WriteFixedUInt32(CompressedQuaternion.Compress(value).Value);

    /// <summary>UTF-8 with a varint byte count; null is written as the empty string.</summary>
    public void WriteString(string? value)
    {
        value ??= string.Empty;
        int count = Encoding.UTF8.GetByteCount(value);
        WriteVarUInt64((ulong)count);
        Encoding.UTF8.GetBytes(value, Grow(count));
    }

    /// <summary>A byte block with a varint length.</summary>
    public void WriteBytes(ReadOnlySpan<byte> value)
    {
        WriteVarUInt64((ulong)value.Length);
        value.CopyTo(Grow(value.Length));
    }

    /// <summary>An array with a varint count, each element by its writer; null is written as empty.</summary>
    public void WriteArray<T>(T[]? values, Action<NetWriter, T> write)
    {
        int count = values?.Length ?? 0;
        WriteVarUInt64((ulong)count);
        for (int i = 0; i < count; i++) write(this, values![i]);
    }

    /// <summary>Bytes without a length (the reader must know how many to take).</summary>
    public void WriteRaw(ReadOnlySpan<byte> value) => value.CopyTo(Grow(value.Length));

    /// <summary>A reference to a networked object by its id; null and unspawned objects are written as none.</summary>
    public void WriteNetworkObject(NetworkObject? value) =>
        WriteUInt32(value != null && value.ObjectId > 0 ? (uint)value.ObjectId : 0u);

    /// <summary>Any type with a writer (built in or registered with <see cref="NetSerializer{T}.Register"/>).</summary>
    public void Write<T>(T value) => NetSerializer<T>.Write(this, value);

    internal void WriteVarUInt64(ulong value)
    {
        while (value >= 0x80)
        {
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        WriteByte((byte)value);
    }

    /// <summary>Reserves room for a length written later by <see cref="PatchLength"/> (always 4 varint bytes).</summary>
    internal int ReserveLength()
    {
        int at = _length;
        Grow(4);
        return at;
    }

    internal void PatchLength(int at)
    {
        uint value = (uint)(_length - at - 4);
        if (value >= 1u << 28) throw new InvalidOperationException("Message too long.");
        _buffer[at] = (byte)(value | 0x80);
        _buffer[at + 1] = (byte)((value >> 7) | 0x80);
        _buffer[at + 2] = (byte)((value >> 14) | 0x80);
        _buffer[at + 3] = (byte)(value >> 21);
    }

    internal void Truncate(int length)
    {
        if (length >= 0 && length <= _length) _length = length;
    }
}
