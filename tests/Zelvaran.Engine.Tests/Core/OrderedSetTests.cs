namespace Zelvaran.Engine.Tests.Core;

/// <summary>The engine's ordered sets keep join order, hold each item once, and hand a pass a snapshot that what
/// the pass changes leaves alone.</summary>
public class OrderedSetTests
{
    private sealed class Item(string name)
    {
        public string Name { get; } = name;
        public int Rank { get; init; }
        public override string ToString() => Name;
    }

    private static string Names(OrderedSet<Item> set) => string.Join(",", set.Snapshot().Select(i => i.Name));

    // A script of "+x" (add), "-x" (remove); the set's order afterwards.
    [Theory]
    [InlineData("+a +b +c", "a,b,c")]
    [InlineData("+a +b +a +b", "a,b")]
    [InlineData("+a +b +c -b", "a,c")]
    [InlineData("+a +b +c -a +a", "b,c,a")]
    [InlineData("+a -a -a +b", "b")]
    [InlineData("-a +b", "b")]
    [InlineData("+a +b -a -b", "")]
    public void Scripts_leave_the_items_in_join_order_once_each(string script, string expected)
    {
        var items = new Dictionary<string, Item>();
        var set = new OrderedSet<Item>();
        foreach (var step in script.Split(' '))
        {
            var name = step[1..];
            if (!items.TryGetValue(name, out var item)) items[name] = item = new Item(name);
            if (step[0] == '+') set.Add(item);
            else set.Remove(item);
        }
        Assert.Equal(expected, Names(set));
        Assert.Equal(set.Snapshot().Length, set.Count);
        foreach (var (name, item) in items) Assert.Equal(expected.Split(',').Contains(name), set.Contains(item));
    }

    [Fact]
    public void Add_and_remove_report_whether_they_changed_the_set()
    {
        var set = new OrderedSet<Item>();
        var a = new Item("a");
        Assert.True(set.Add(a));
        Assert.False(set.Add(a));
        Assert.True(set.Remove(a));
        Assert.False(set.Remove(a));
    }

    [Fact]
    public void Many_removals_keep_the_order_of_what_stays()
    {
        var all = Enumerable.Range(0, 1000).Select(i => new Item(i.ToString())).ToArray();
        var set = new OrderedSet<Item>();
        foreach (var i in all) set.Add(i);
        // Every third leaves, in a scattered order, with snapshots taken in between so the holes get closed
        // at different moments.
        foreach (var i in all.Where((_, n) => n % 3 == 0).Reverse())
        {
            set.Remove(i);
            if (int.Parse(i.Name) % 50 == 0) set.Snapshot();
        }
        var kept = all.Where((_, n) => n % 3 != 0).ToArray();
        Assert.Equal(kept, set.Snapshot());
        // What joins after the removals goes last, and each item is still found where it is.
        var late = new Item("late");
        set.Add(late);
        Assert.Same(late, set.Snapshot()[^1]);
        set.Remove(kept[0]);
        Assert.Equal(kept.Skip(1).Append(late), set.Snapshot());
    }

    [Fact]
    public void A_snapshot_stays_as_it_was_while_the_set_changes_and_is_reused_while_it_does_not()
    {
        var a = new Item("a");
        var b = new Item("b");
        var c = new Item("c");
        var set = new OrderedSet<Item>();
        set.Add(a);
        set.Add(b);
        var pass = set.Snapshot();
        Assert.Same(pass, set.Snapshot());

        // What a pass does to the set shows in the next pass only.
        var walked = new List<Item>();
        foreach (var i in pass)
        {
            walked.Add(i);
            if (i == a)
            {
                set.Remove(b);
                set.Add(c);
            }
        }
        Assert.Equal(new[] { a, b }, walked);
        Assert.Equal(new[] { a, b }, pass);
        Assert.Equal(new[] { a, c }, set.Snapshot());
    }

    [Fact]
    public void Stable_sort_orders_by_rank_and_keeps_join_order_among_equals()
    {
        var set = new OrderedSet<Item>();
        var items = new[] { new Item("a") { Rank = 2 }, new Item("b") { Rank = 1 }, new Item("c") { Rank = 2 },
            new Item("d") { Rank = 0 }, new Item("e") { Rank = 1 } };
        foreach (var i in items) set.Add(i);
        set.Remove(items[1]);
        var before = set.Snapshot();
        set.StableSort((x, y) => x.Rank.CompareTo(y.Rank));
        Assert.Equal("d,e,a,c", Names(set));
        Assert.Equal("a,c,d,e", string.Join(",", before.Select(i => i.Name)));
        // The sort keeps the lookups right: removing after it takes out the right item.
        set.Remove(items[0]);
        Assert.Equal("d,e,c", Names(set));
    }

    [Fact]
    public void Clear_empties_the_set_and_lets_items_join_again()
    {
        var a = new Item("a");
        var set = new OrderedSet<Item>();
        set.Add(a);
        set.Snapshot();
        set.Clear();
        Assert.Empty(set.Snapshot());
        Assert.False(set.Contains(a));
        Assert.True(set.Add(a));
        Assert.Equal("a", Names(set));
    }
}
