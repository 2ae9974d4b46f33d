/*
 * Checks that one drain handles only those queued when it starts: 4 and 7 join in order, 2 is
 * dropped as not connected, and 7, queued again by his own join, stays for the next drain.
 */
using Zelvaran.Activities;

namespace Zelvaran.Tests.Activities;

public class ActivityJoinQueueTests
{
    [Fact]
    public void The_drain_hands_the_connected_players_over_in_order_and_a_player_queued_again_meanwhile_waits()
    {
        var queue = new ActivityJoinQueue();
        queue.Add(4);
        queue.Add(2);
        queue.Add(7);
        var joined = new List<int>();

        queue.Drain(id => id != 2, id =>
        {
            joined.Add(id);
            if (id == 7) queue.Add(7); // the join found the results still showing and queued him again
        });

        Assert.Equal(new[] { 4, 7 }, joined);
        Assert.Equal(1, queue.Count);
        Assert.True(queue.Contains(7));
        Assert.False(queue.Contains(2));
    }
}
