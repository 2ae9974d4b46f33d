using Zelvaran.Networking;

namespace Zelvaran.Tests.Networking;

public class JoinGateTests
{
    [Theory]
    [InlineData("203.0.113.7:50123", "203.0.113.7")]
    [InlineData("[2001:db8::5]:7770", "2001:db8::5")]
    [InlineData("2001:db8::5", "2001:db8::5")]
    [InlineData("127.0.0.1:9", "127.0.0.1")]
    [InlineData("  10.0.0.2:1  ", "10.0.0.2")]
    [InlineData("steam-peer", "steam-peer")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void The_host_of_a_transport_address_is_its_ip(string? address, string host)
    {
        Assert.Equal(host, JoinGate.HostOf(address));
    }

    // Addresses of connections that arrive one after the other, none of them joining; which are taken.
    [Theory]
    [InlineData(new[] { "203.0.113.7:1", "203.0.113.7:2", "203.0.113.7:3", "203.0.113.7:4", "203.0.113.7:5" },
        new[] { true, true, true, true, false })]
    [InlineData(new[] { "203.0.113.7:1", "203.0.113.7:2", "203.0.113.7:3", "203.0.113.7:4", "198.51.100.1:1" },
        new[] { true, true, true, true, true })]
    [InlineData(new[] { "127.0.0.1:1", "127.0.0.1:2", "127.0.0.1:3", "127.0.0.1:4", "127.0.0.1:5", "127.0.0.1:6" },
        new[] { true, true, true, true, true, true })]
    [InlineData(new[] { "[::1]:1", "[::1]:2", "[::1]:3", "[::1]:4", "[::1]:5" }, new[] { true, true, true, true, true })]
    [InlineData(new[] { "[2001:db8::5]:1", "2001:db8::5", "[2001:db8::5]:3", "[2001:db8::5]:4", "[2001:db8::5]:9" },
        new[] { true, true, true, true, false })]
    public void One_address_may_have_four_joining_at_a_time_loopback_any_number(string[] addresses, bool[] admitted)
    {
        var gate = new JoinGate(15f, 4);
        var got = addresses.Select((a, i) => gate.Admit(i + 1, a, 0)).ToArray();
        Assert.Equal(admitted, got);
    }

    [Fact]
    public void A_connection_that_joins_or_leaves_frees_its_place_for_the_next_from_its_address()
    {
        var gate = new JoinGate(15f, 4);
        for (int i = 1; i <= 4; i++) Assert.True(gate.Admit(i, "203.0.113.7:" + i, 0));
        Assert.False(gate.Admit(5, "203.0.113.7:5", 0));
        gate.Joined(1);
        Assert.True(gate.Admit(6, "203.0.113.7:6", 0));
        gate.Left(2);
        Assert.True(gate.Admit(7, "203.0.113.7:7", 0));
        Assert.False(gate.Admit(8, "203.0.113.7:8", 0));
    }

    // Arrival times and the time of the check; which connections are overdue at a deadline of 15 s.
    [Theory]
    [InlineData(new[] { 0.0, 5.0, 10.0 }, 14.9, new int[0])]
    [InlineData(new[] { 0.0, 5.0, 10.0 }, 15.0, new[] { 1 })]
    [InlineData(new[] { 0.0, 5.0, 10.0 }, 40.0, new[] { 1, 2, 3 })]
    public void Connections_past_the_deadline_are_handed_out_once(double[] arrivals, double now, int[] overdue)
    {
        var gate = new JoinGate(15f, 4);
        for (int i = 0; i < arrivals.Length; i++) gate.Admit(i + 1, "127.0.0.1:" + i, arrivals[i]);
        Assert.Equal(overdue, gate.TakeOverdue(now).OrderBy(x => x).ToArray());
        Assert.Empty(gate.TakeOverdue(now));
        Assert.Equal(arrivals.Length - overdue.Length, gate.Pending.Count);
    }

    [Fact]
    public void A_joined_connection_is_never_overdue_and_no_deadline_waits_for_ever()
    {
        var gate = new JoinGate(15f, 4);
        gate.Admit(1, "127.0.0.1:1", 0);
        gate.Joined(1);
        Assert.Empty(gate.TakeOverdue(100));
        var patient = new JoinGate(0f, 0);
        for (int i = 0; i < 20; i++) Assert.True(patient.Admit(i, "203.0.113.7:" + i, 0));
        Assert.Empty(patient.TakeOverdue(1e6));
    }
}
