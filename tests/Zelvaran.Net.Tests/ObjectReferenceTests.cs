/*
 * Checks how a reference to a networked object travels: the writer puts down only the object's id,
 * and the reader turns that id back into an object through the resolver passed to its constructor.
 * The tests write bytes with a NetWriter, read them through a StandInResolver that records its
 * questions, and then compare the result with that record. One test gives the reader no resolver
 * at all.
 */
using Zelvaran.Engine;

namespace Zelvaran.Net.Tests;

/// <summary>A reference to a networked object is resolved by the resolver its reader was given, never by looking
/// for the process's manager, and its wire form stays the object id.</summary>
public class ObjectReferenceTests : NetTest
{
    private sealed class StandInResolver : INetworkObjectResolver
    {
        public readonly Dictionary<int, NetworkObject> Objects = new();
        public readonly List<(int Id, bool AsServer)> Asked = new();

        public NetworkObject? Resolve(int objectId, bool asServer)
        {
            // Recorded before the lookup, so an id that resolves to nothing still counts as asked.
            Asked.Add((objectId, asServer));
            return Objects.GetValueOrDefault(objectId);
        }
    }

    private static NetworkObject ObjectWithId(int id)
    {
        var obj = new GameObject("Referenced " + id).AddComponent<NetworkObject>();
        obj.ObjectId = id;
        return obj;
    }

    private static byte[] Written(NetworkObject? obj)
    {
        var w = new NetWriter();
        w.WriteNetworkObject(obj);
        return w.ToArray();
    }

    [Fact]
    public void A_reference_is_the_object_id_on_the_wire_and_reads_back_through_the_given_resolver()
    {
        var resolver = new StandInResolver();
        var target = ObjectWithId(300);
        resolver.Objects[300] = target;
        var bytes = Written(target);
        var plain = new NetWriter();
        plain.WriteUInt32(300);
        Assert.Equal(plain.ToArray(), bytes);

        // The process's manager knows no object 300: only the stand-in can answer.
        Assert.Same(target, new NetReader(bytes, resolver).ReadNetworkObject());
        Assert.Equal(new[] { (300, false) }, resolver.Asked);
        Assert.Same(target, new NetReader(bytes, resolver) { ReadingAsServer = true }.ReadNetworkObject());
        Assert.Equal((300, true), resolver.Asked[^1]);
    }

    /// <summary>
    /// Id 0 and 0x8000_0000, which is one above int.MaxValue, must read as none without a question
    /// to the resolver. Id 41 is asked once and misses, because only 42 is registered.
    /// </summary>
    [Theory]
    [InlineData(0u, false)]
    [InlineData(41u, true)]
    [InlineData(0x8000_0000u, false)]
    public void None_an_unknown_id_and_an_id_out_of_range_read_as_none(uint id, bool asked)
    {
        var resolver = new StandInResolver();
        resolver.Objects[42] = ObjectWithId(42);
        var w = new NetWriter();
        w.WriteUInt32(id);
        Assert.Null(new NetReader(w.ToArray(), resolver).ReadNetworkObject());
        Assert.Equal(asked, resolver.Asked.Count == 1);
    }

    [Fact]
    public void A_reader_without_a_resolver_reads_every_reference_as_none()
    {
        var target = ObjectWithId(7);
        var reader = new NetReader(Written(target));
        Assert.Null(reader.Resolver);
        Assert.Null(reader.ReadNetworkObject());
        // The id has to be consumed even when nothing can resolve it, or whatever followed the
        // reference would be read from the wrong place.
        Assert.True(reader.EndOfData);
    }
}
