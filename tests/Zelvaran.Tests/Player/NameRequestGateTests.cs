/*
 * Walks a NameRequestGate with a 2-second interval through hand-picked times: a first offer is
 * granted at once, later ones overwrite each other while waiting, and TryTakeDue hands out the
 * last.
 */
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public class NameRequestGateTests
{
    [Fact]
    public void Requests_within_the_interval_wait_and_only_the_latest_is_served_when_it_has_passed()
    {
        var gate = new NameRequestGate(2.0);
        Assert.True(gate.Offer("Анна", "guid:a", 10));
        gate.Served(10);
        Assert.False(gate.Offer("Борис", "guid:b", 10.5));
        Assert.False(gate.Offer("Вера", "guid:c", 11));
        Assert.True(gate.HasPending);
        // Served at 10 started the interval, so the waiting request falls due at 12.
        Assert.False(gate.TryTakeDue(11.99, out _, out _));

        Assert.True(gate.TryTakeDue(12, out string name, out string id));
        Assert.Equal(("Вера", "guid:c"), (name, id));
        Assert.False(gate.HasPending);
        Assert.False(gate.TryTakeDue(20, out _, out _));
        Assert.True(gate.Offer("Глеб", "guid:d", 20));
    }
}
