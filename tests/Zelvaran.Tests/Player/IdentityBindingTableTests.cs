/*
 * Exercises IdentityBindingTable, which ties a player id to the number of the connection that owns
 * it. Judge weighs an id's form, its binding and the address it came over, while Bind, Accept,
 * Prune and Release change the bindings. The tests read the outcome back through TryGet and Count.
 */
using Zelvaran.Core;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public class IdentityBindingTableTests
{
    private const string Id = "guid:0123456789abcdef0123456789abcdef";

    [Theory]
    [InlineData(Id, 1, "127.0.0.1:5000", IdentityCheck.Accept)]
    [InlineData(Id, 2, "127.0.0.1:5000", IdentityCheck.BoundToOtherConnection)]
    [InlineData("steam:76561198000000001", 3, "76561198000000001", IdentityCheck.Accept)]
    [InlineData("steam:76561198000000001", 3, "76561198000000002", IdentityCheck.SteamMismatch)]
    // A platform number over the direct route is anybody's to type.
    [InlineData("steam:76561198000000001", 3, "127.0.0.1:5000", IdentityCheck.SteamMismatch)]
    [InlineData("", 3, "127.0.0.1:5000", IdentityCheck.Invalid)]
    public void An_id_is_judged_by_its_form_its_binding_and_its_route(string id, int owner, string address, IdentityCheck expected)
    {
        var table = new IdentityBindingTable();
        // With Id bound to owner 1, the same owner may present it again and owner 2 may not. The
        // steam rows meet no binding, so their address decides.
        table.Bind(Id, 1);
        Assert.Equal(expected, table.Judge(id, owner, address));
    }

    [Fact]
    public void Pruning_frees_the_ids_of_gone_clients_and_a_new_id_frees_the_owners_old_one()
    {
        var table = new IdentityBindingTable();
        table.Bind("guid:a", 1);
        table.Bind("guid:b", 2);
        // The predicate says which owners are still present: 2 passes, so guid:b stays and guid:a
        // goes.
        table.Prune(id => id == 2);
        Assert.False(table.TryGet("guid:a", out _));
        Assert.True(table.TryGet("guid:b", out int bound));
        Assert.Equal(2, bound);

        // Accept binds guid:c and drops the id named as previous, leaving owner 2 with a single
        // entry.
        table.Accept("guid:c", 2, previousId: "guid:b");
        Assert.False(table.TryGet("guid:b", out _));
        Assert.True(table.TryGet("guid:c", out _));

        // Another client's binding is not freed by a release in somebody else's name.
        table.Release("guid:c", 7);
        Assert.Equal(1, table.Count);
        table.Release("guid:c", 2);
        Assert.Equal(0, table.Count);
    }
}
