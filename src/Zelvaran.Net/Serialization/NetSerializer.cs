/*
 * Pairs a type with the two delegates that put it on the wire and take it off again, kept in
 * static fields so each closed NetSerializer<T> has its own pair. NetWriter.Write and
 * NetReader.Read land in Write and Read here. The first use of a type runs its static constructor,
 * which builds a pair for an enum and otherwise has NetSerializers fill in the built-in ones. Any
 * other type needs Register before its first Write or Read.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zelvaran.Net;

/// <summary>
/// The wire carries no type tag, so the paired reader must consume exactly the bytes written here,
/// in the same order.
/// </summary>
public delegate void NetWriteFunc<in T>(NetWriter writer, T value);

public delegate T NetReadFunc<out T>(NetReader reader);

/// <summary>The writer and reader of one type. Built in: bool, byte, short, ushort, int, uint, long, float, double,
/// string, Vector3, Quaternion, <see cref="CompressedQuaternion"/>, byte[], <see cref="NetworkObject"/> references
/// and enums (as one byte). Records register theirs once at start-up on every peer.</summary>
public static class NetSerializer<T>
{
    private static NetWriteFunc<T>? _write;
    private static NetReadFunc<T>? _read;

    static NetSerializer()
    {
        // Enum types are open-ended and cannot be listed in RegisterBuiltIns, so each builds its
        // pair on first use.
        if (typeof(T).IsEnum) RegisterEnum();
        else NetSerializers.RegisterBuiltIns();
    }

    /// <summary>
    /// Reading this runs the static constructor first, so built-in types and enums report true
    /// without an explicit Register.
    /// </summary>
    public static bool IsRegistered => _write != null && _read != null;

    /// <summary>
    /// The last registration wins: the built-in pair is already in place when this body runs, so a
    /// call for int replaces it.
    /// </summary>
    public static void Register(NetWriteFunc<T> write, NetReadFunc<T> read)
    {
        _write = write ?? throw new ArgumentNullException(nameof(write));
        _read = read ?? throw new ArgumentNullException(nameof(read));
    }

    public static void Write(NetWriter writer, T value)
    {
        if (_write == null) throw new InvalidOperationException("No network writer registered for " + typeof(T).Name + ".");
        _write(writer, value);
    }

    public static T Read(NetReader reader)
    {
        if (_read == null) throw new InvalidOperationException("No network reader registered for " + typeof(T).Name + ".");
        return _read(reader);
    }

    private static void RegisterEnum()
    {
        // T has no enum constraint, so the value is reinterpreted in place; the size picks the
        // integer width that matches its storage.
        int size = Unsafe.SizeOf<T>();
        _write = (w, v) =>
        {
            long n = size switch
            {
                1 => Unsafe.As<T, byte>(ref v),
                2 => Unsafe.As<T, short>(ref v),
                4 => Unsafe.As<T, int>(ref v),
                _ => Unsafe.As<T, long>(ref v),
            };
            // Keeps the low eight bits, so values 0 to 255 survive the trip, while 300 would
            // arrive as 44.
            w.WriteByte((byte)n);
        };
        _read = r =>
        {
            byte b = r.ReadByte();
            T result = default!;
            switch (size)
            {
                case 1: Unsafe.As<T, byte>(ref result) = b; break;
                case 2: Unsafe.As<T, short>(ref result) = b; break;
                case 4: Unsafe.As<T, int>(ref result) = b; break;
                default: Unsafe.As<T, long>(ref result) = b; break;
            }
            // A byte that matches no named member is returned as it is.
            return result;
        };
    }
}

/// <summary>Registers the built-in writers and readers once.</summary>
internal static class NetSerializers
{
    private static bool _done;

    public static void RegisterBuiltIns()
    {
        if (_done) return;
        // Set before the calls below, because each Register can run another type's static
        // constructor, which re-enters this method and must return at once.
        _done = true;
        NetSerializer<bool>.Register((w, v) => w.WriteBool(v), r => r.ReadBool());
        NetSerializer<byte>.Register((w, v) => w.WriteByte(v), r => r.ReadByte());
        NetSerializer<short>.Register((w, v) => w.WriteInt16(v), r => r.ReadInt16());
        NetSerializer<ushort>.Register((w, v) => w.WriteUInt16(v), r => r.ReadUInt16());
        NetSerializer<int>.Register((w, v) => w.WriteInt32(v), r => r.ReadInt32());
        NetSerializer<uint>.Register((w, v) => w.WriteUInt32(v), r => r.ReadUInt32());
        NetSerializer<long>.Register((w, v) => w.WriteInt64(v), r => r.ReadInt64());
        NetSerializer<float>.Register((w, v) => w.WriteSingle(v), r => r.ReadSingle());
        NetSerializer<double>.Register((w, v) => w.WriteDouble(v), r => r.ReadDouble());
        NetSerializer<string>.Register((w, v) => w.WriteString(v), r => r.ReadString());
        NetSerializer<Vector3>.Register((w, v) => w.WriteVector3(v), r => r.ReadVector3());
        NetSerializer<Quaternion>.Register((w, v) => w.WriteQuaternion(v), r => r.ReadQuaternion());
        // Fixed four bytes, since a varint would take five once bit 28 or higher is set, as it is
        // whenever the largest index is not 0.
        NetSerializer<CompressedQuaternion>.Register((w, v) => w.WriteFixedUInt32(v.Value),
            r => new CompressedQuaternion(r.ReadFixedUInt32()));
        // A null array travels as length zero and reads back as an empty array.
        NetSerializer<byte[]>.Register((w, v) => w.WriteBytes(v ?? Array.Empty<byte>()), r => r.ReadBytes());
        // The cast keeps the bit pattern: -1 travels as 255 and returns as -1.
        NetSerializer<sbyte>.Register((w, v) => w.WriteByte(unchecked((byte)v)), r => unchecked((sbyte)r.ReadByte()));
        // Short arrays of values (poses of a few bodies and the like), each read held to 256 elements.
        NetSerializer<Vector3[]>.Register((w, v) => w.WriteArray(v, (x, e) => x.WriteVector3(e)), r => r.ReadArray(x => x.ReadVector3()));
        NetSerializer<float[]>.Register((w, v) => w.WriteArray(v, (x, e) => x.WriteSingle(e)), r => r.ReadArray(x => x.ReadSingle()));
        NetSerializer<bool[]>.Register((w, v) => w.WriteArray(v, (x, e) => x.WriteBool(e)), r => r.ReadArray(x => x.ReadBool()));
        NetSerializer<sbyte[]>.Register((w, v) => w.WriteArray(v, (x, e) => x.WriteByte(unchecked((byte)e))),
            r => r.ReadArray(x => unchecked((sbyte)x.ReadByte())));
        NetSerializer<NetworkObject?>.Register((w, v) => w.WriteNetworkObject(v), r => r.ReadNetworkObject());
        // The reader still yields null for no reference or an unknown object; the ! only quiets
        // the compiler, so callers must check.
        NetSerializer<NetworkObject>.Register((w, v) => w.WriteNetworkObject(v), r => r.ReadNetworkObject()!);
    }
}
