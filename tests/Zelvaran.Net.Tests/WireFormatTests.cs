/*
 * Checks the byte format that NetWriter produces and NetReader takes apart, from single values
 * through registered records to arrays. The valid cases write into a fresh writer, read the bytes
 * back in the same order and compare, some also checking that nothing is left over. The others
 * hand the reader damaged, oversized or truncated data and expect NetReadException.
 */
using System.Numerics;

namespace Zelvaran.Net.Tests;

public class WireFormatTests
{
    private enum Colour : byte { Red = 0, Blue = 1, Green = 7 }

    private static NetReader ReaderOf(NetWriter w) => new(w.ToArray());

    /// <summary>
    /// Zig-zag interleaves the signs so that small negatives stay short: -1 becomes 1, 63 becomes
    /// 126, -64 becomes 127 and 64 becomes 128. Each byte carries seven bits, so 127 is the last
    /// value to fit one byte, and the 32-bit extremes need five.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-1, 1)]
    [InlineData(63, 1)]
    [InlineData(-64, 1)]
    [InlineData(64, 2)]
    [InlineData(int.MaxValue, 5)]
    [InlineData(int.MinValue, 5)]
    public void Int32_is_a_zig_zag_varint(int value, int bytes)
    {
        var w = new NetWriter();
        w.WriteInt32(value);
        Assert.Equal(bytes, w.Length);
        Assert.Equal(value, ReaderOf(w).ReadInt32());
    }

    [Fact]
    public void Every_built_in_kind_round_trips_in_order()
    {
        var w = new NetWriter();
        // The static type of each argument decides what is written, hence the casts: a plain -1234
        // would go out as an int and no longer match the short read below.
        w.Write(true);
        w.Write((byte)200);
        w.Write((short)-1234);
        w.Write((ushort)65000);
        w.Write(-5_000_000);
        w.Write(4_000_000_000u);
        w.Write(-9_000_000_000L);
        w.Write(3.25f);
        w.Write("Привет, мир");
        w.Write(new Vector3(1, -2, 3.5f));
        w.Write(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));
        w.Write(Colour.Green);
        w.Write(new byte[] { 1, 2, 3 });
        var r = ReaderOf(w);
        Assert.True(r.Read<bool>());
        Assert.Equal((byte)200, r.Read<byte>());
        Assert.Equal((short)-1234, r.Read<short>());
        Assert.Equal((ushort)65000, r.Read<ushort>());
        Assert.Equal(-5_000_000, r.Read<int>());
        Assert.Equal(4_000_000_000u, r.Read<uint>());
        Assert.Equal(-9_000_000_000L, r.Read<long>());
        Assert.Equal(3.25f, r.Read<float>());
        Assert.Equal("Привет, мир", r.Read<string>());
        Assert.Equal(new Vector3(1, -2, 3.5f), r.Read<Vector3>());
        Assert.Equal(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f), r.Read<Quaternion>());
        Assert.Equal(Colour.Green, r.Read<Colour>());
        Assert.Equal(new byte[] { 1, 2, 3 }, r.Read<byte[]>());
        // Catches a reader that returns the right values yet consumes fewer bytes than were
        // written.
        Assert.True(r.EndOfData);
    }

    private readonly record struct Entry(int ClientId, float Score, string Name);

    [Fact]
    public void Registered_records_use_their_writer_and_reader()
    {
        // The two delegates must handle the fields in the same order, and registration has to come
        // before the first Write or Read of an Entry.
        NetSerializer<Entry>.Register((w, e) =>
        {
            w.WriteInt32(e.ClientId);
            w.WriteSingle(e.Score);
            w.WriteString(e.Name);
        }, r => new Entry(r.ReadInt32(), r.ReadSingle(), r.ReadString()));
        var writer = new NetWriter();
        writer.Write(new Entry(3, 12.5f, "Аня"));
        Assert.Equal(new Entry(3, 12.5f, "Аня"), ReaderOf(writer).Read<Entry>());
    }

    /// <summary>
    /// Each row breaks one rule. The five bytes ending in 0x7F carry 35 set bits, too many for a
    /// uint; the string of length 10 has two bytes behind it; 0xC3 opens a two-byte UTF-8 sequence
    /// that 0x28 cannot continue; and 0xFF 0xFF 0x03 announces 65535 bytes where one follows.
    /// </summary>
    public static TheoryData<string, byte[], Func<NetReader, object>> Malformed => new()
    {
        { "truncated float", new byte[] { 1, 2, 3 }, r => r.ReadSingle() },
        { "bool that is not 0 or 1", new byte[] { 2 }, r => r.ReadBool() },
        { "varint longer than five bytes", new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 }, r => r.ReadInt32() },
        { "varint above 32 bits", new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x7F }, r => r.ReadUInt32() },
        { "string longer than the message", new byte[] { 10, 65, 66 }, r => r.ReadString() },
        { "string that is not UTF-8", new byte[] { 2, 0xC3, 0x28 }, r => r.ReadString() },
        { "byte block longer than the message", new byte[] { 0xFF, 0xFF, 0x03, 1 }, r => r.ReadBytes() },
        { "empty message", Array.Empty<byte>(), r => r.ReadByte() },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_input_stops_the_read(string what, byte[] data, Func<NetReader, object> read)
    {
        var reader = new NetReader(data);
        // ThrowsAny accepts whatever is thrown, and the exact type check after it then fails on
        // anything else, such as an index error escaping from the reader.
        var ex = Assert.ThrowsAny<Exception>(() => read(reader));
        Assert.IsType<NetReadException>(ex);
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void A_string_above_the_limit_is_refused_even_when_present()
    {
        var w = new NetWriter();
        // An 'x' is one byte in UTF-8, so this is exactly one byte over the limit. The bytes are
        // all there, which leaves the limit as the only ground for refusal; it applies on reading,
        // as the write must succeed for the test to pass.
        w.WriteString(new string('x', NetReader.MaxStringBytes + 1));
        Assert.Throws<NetReadException>(() => ReaderOf(w).ReadString());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(256)]
    public void Arrays_travel_with_their_length_up_to_256_elements(int count)
    {
        NetSerializers.RegisterBuiltIns();
        var w = new NetWriter();
        var vectors = Enumerable.Range(0, count).Select(i => new System.Numerics.Vector3(i, -i, 0.5f)).ToArray();
        var floats = Enumerable.Range(0, count).Select(i => i * 0.25f).ToArray();
        var bools = Enumerable.Range(0, count).Select(i => i % 3 == 0).ToArray();
        // With 256 elements this runs from -128 to 127, the whole sbyte range.
        var signed = Enumerable.Range(0, count).Select(i => (sbyte)(i - 128)).ToArray();
        NetSerializer<System.Numerics.Vector3[]>.Write(w, vectors);
        NetSerializer<float[]>.Write(w, floats);
        NetSerializer<bool[]>.Write(w, bools);
        NetSerializer<sbyte[]>.Write(w, signed);
        var r = new NetReader(w.ToArray());
        Assert.Equal(vectors, NetSerializer<System.Numerics.Vector3[]>.Read(r));
        Assert.Equal(floats, NetSerializer<float[]>.Read(r));
        Assert.Equal(bools, NetSerializer<bool[]>.Read(r));
        Assert.Equal(signed, NetSerializer<sbyte[]>.Read(r));
        Assert.True(r.EndOfData);
    }

    [Fact]
    public void A_longer_array_or_a_count_beyond_the_data_is_a_read_error()
    {
        NetSerializers.RegisterBuiltIns();
        var w = new NetWriter();
        // One element over the limit: the writer lets it through and the reader has to refuse it.
        NetSerializer<float[]>.Write(w, new float[257]);
        Assert.Throws<NetReadException>(() => NetSerializer<float[]>.Read(new NetReader(w.ToArray())));
        // 200 is within the 256 allowed, so here it is the missing data that must stop the read,
        // not the count.
        var lying = new NetWriter();
        lying.WriteUInt32(200); // 200 vectors promised, none there
        Assert.Throws<NetReadException>(() => NetSerializer<System.Numerics.Vector3[]>.Read(new NetReader(lying.ToArray())));
        // A null array comes back as an empty one, so a receiver cannot tell the two apart.
        var nothing = new NetWriter();
        NetSerializer<bool[]>.Write(nothing, null!);
        Assert.Empty(NetSerializer<bool[]>.Read(new NetReader(nothing.ToArray())));
    }
}
