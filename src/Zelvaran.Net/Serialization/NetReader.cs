using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Zelvaran.Net;

/// <summary>Reads the wire form written by <see cref="NetWriter"/>. Every read is bounded by the message it reads:
/// running past its end, an overlong varint or an oversized length stops the read, and the layer drops the
/// whole message, so a handler never sees a half-read call.</summary>
public sealed class NetReader
{
    /// <summary>Longest string a reader accepts, in UTF-8 bytes.</summary>
    public const int MaxStringBytes = 64 * 1024;

    private ReadOnlyMemory<byte> _data;
    private int _position;

    public NetReader(ReadOnlyMemory<byte> data) => _data = data;

    public NetReader(ReadOnlyMemory<byte> data, INetworkObjectResolver? resolver)
    {
        _data = data;
        Resolver = resolver;
    }

    /// <summary>Finds the objects that references in the message name; without one every reference reads as none.</summary>
    public INetworkObjectResolver? Resolver { get; set; }

    public int Position => _position;
    public int Remaining => _data.Length - _position;
    public bool EndOfData => _position >= _data.Length;

    internal void SetSource(ReadOnlyMemory<byte> data)
    {
        _data = data;
        _position = 0;
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > Remaining) throw new NetReadException("read past the end of the message");
        var span = _data.Span.Slice(_position, count);
        _position += count;
        return span;
    }

    public byte ReadByte() => Take(1)[0];

    public bool ReadBool()
    {
        byte b = ReadByte();
        return b switch
        {
            0 => false,
            1 => true,
            _ => throw new NetReadException("bad bool " + b),
        };
    }

    public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));
    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public int ReadInt32()
    {
        ulong raw = ReadVarUInt64(5);
        if (raw > uint.MaxValue) throw new NetReadException("varint out of range");
        uint v = (uint)raw;
        return (int)(v >> 1) ^ -(int)(v & 1);
    }

    public uint ReadUInt32()
    {
        ulong raw = ReadVarUInt64(5);
        if (raw > uint.MaxValue) throw new NetReadException("varint out of range");
        return (uint)raw;
    }

    public long ReadInt64()
    {
        ulong v = ReadVarUInt64(10);
        return (long)(v >> 1) ^ -(long)(v & 1);
    }

    public uint ReadFixedUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public Vector3 ReadVector3() => new(ReadSingle(), ReadSingle(), ReadSingle());

    public Quaternion ReadQuaternion() => new(ReadSingle(), ReadSingle(), ReadSingle(), ReadSingle());

    public Quaternion ReadCompressedQuaternion() => new CompressedQuaternion(ReadFixedUInt32()).Decompress();

    public string ReadString()
    {
        int count = ReadLength(MaxStringBytes);
        try
        {
            return new UTF8Encoding(false, true).GetString(Take(count));
        }
        catch (DecoderFallbackException)
        {
            throw new NetReadException("string is not UTF-8");
        }
    }

    /// <summary>A length-prefixed byte block, at most <paramref name="maxLength"/> bytes (and never more than the
    /// message holds).</summary>
    public byte[] ReadBytes(int maxLength = int.MaxValue) => Take(ReadLength(maxLength)).ToArray();

    internal ReadOnlyMemory<byte> ReadBytesMemory(int maxLength = int.MaxValue)
    {
        int count = ReadLength(maxLength);
        if (count > Remaining) throw new NetReadException("block longer than the message");
        var mem = _data.Slice(_position, count);
        _position += count;
        return mem;
    }

    /// <summary>A reference written by <see cref="NetWriter.WriteNetworkObject"/>, resolved on this peer; null for
    /// none and for an object this peer does not know.</summary>
    public NetworkObject? ReadNetworkObject()
    {
        uint id = ReadUInt32();
        if (id == 0 || id > int.MaxValue) return null;
        var obj = Resolver?.Resolve((int)id, ReadingAsServer);
        // A client may only name objects it has been shown.
        if (obj != null && Caller != null && !Caller.IsLocalClient && !obj.Observers.Contains(Caller)) return null;
        return obj;
    }

    /// <summary>Any type with a reader (built in or registered with <see cref="NetSerializer{T}.Register"/>).</summary>
    public T Read<T>() => NetSerializer<T>.Read(this);

    /// <summary>True while the layer reads a message that a client sent to this peer's server side.</summary>
    internal bool ReadingAsServer { get; set; }

    /// <summary>The client whose message is being read on the server, or null.</summary>
    internal NetworkConnection? Caller { get; set; }

    /// <summary>Most elements an array argument may hold; a longer one is a read error that drops the message.</summary>
    public const int MaxArrayElements = 256;

    /// <summary>An array written by <see cref="NetWriter.WriteArray{T}"/>, at most <see cref="MaxArrayElements"/> long.</summary>
    public T[] ReadArray<T>(Func<NetReader, T> read, int maxElements = MaxArrayElements)
    {
        ulong raw = ReadVarUInt64(5);
        if (raw > (ulong)maxElements || raw > (ulong)Remaining) throw new NetReadException("array of " + raw + " elements out of range");
        var result = new T[(int)raw];
        for (int i = 0; i < result.Length; i++) result[i] = read(this);
        return result;
    }

    internal int ReadLength(int max)
    {
        ulong raw = ReadVarUInt64(5);
        if (raw > (ulong)max || raw > (ulong)Remaining) throw new NetReadException("length " + raw + " out of range");
        return (int)raw;
    }

    internal ulong ReadVarUInt64(int maxBytes)
    {
        ulong result = 0;
        for (int i = 0; i < maxBytes; i++)
        {
            byte b = ReadByte();
            result |= (ulong)(b & 0x7F) << (7 * i);
            if ((b & 0x80) == 0) return result;
        }
        throw new NetReadException("varint too long");
    }
}
