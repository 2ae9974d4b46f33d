/*
 * Checks the order, duplicate handling and read-only view of NpcRegistry. The registry is static
 * and outlives a test, so it is cleared in the constructor and again in Dispose; otherwise targets
 * of one test would appear in another.
 */
using Zelvaran.Interaction;

namespace Zelvaran.Tests.Interaction;

public sealed class NpcRegistryTests : GameTest
{
    private sealed class Npc : INpcTarget
    {
        public bool IsHittable => true;
        public void ServerTakeHit(NpcHit hit) { }
    }

    public NpcRegistryTests() => NpcRegistry.Clear();

    public override void Dispose()
    {
        NpcRegistry.Clear();
        base.Dispose();
    }

    [Fact]
    public void Targets_keep_registration_order_without_nulls_or_duplicates()
    {
        var view = NpcRegistry.Targets;
        var (a, b, c) = (new Npc(), new Npc(), new Npc());
        NpcRegistry.Register(b);
        NpcRegistry.Register(null);
        NpcRegistry.Register(a);
        NpcRegistry.Register(b);
        NpcRegistry.Register(c);
        Assert.Equal(new INpcTarget[] { b, a, c }, NpcRegistry.Targets);
        Assert.Same(view, NpcRegistry.Targets);

        // The view fetched at the start follows each change. Null and unknown targets are ignored,
        // and a target registered again goes to the end.
        NpcRegistry.Unregister(a);
        NpcRegistry.Unregister(null);
        NpcRegistry.Unregister(new Npc());
        Assert.Equal(new INpcTarget[] { b, c }, view);
        NpcRegistry.Register(a);
        Assert.Equal(new INpcTarget[] { b, c, a }, view);

        NpcRegistry.Clear();
        Assert.Empty(view);
    }

    [Fact]
    public void The_view_cannot_change_the_list()
    {
        NpcRegistry.Register(new Npc());
        // Read-only collections still implement IList, but Add and Clear throw, so callers must go
        // through Register and Unregister.
        var list = Assert.IsAssignableFrom<IList<INpcTarget>>(NpcRegistry.Targets);
        Assert.True(list.IsReadOnly);
        Assert.Throws<NotSupportedException>(() => list.Add(new Npc()));
        Assert.Throws<NotSupportedException>(() => list.Clear());
        Assert.Single(NpcRegistry.Targets);
    }
}
