/*
 * Checks the gate that limits connections which have arrived but not yet joined. The tests feed it
 * ids, addresses and clock values directly, so no network or real waiting is involved. A
 * connection enters through Admit or Consider and leaves the pending set through Joined, Left or
 * TakeOverdue. The cases cover the cap per address, the shared pool, the deadline, and the
 * cool-down that a missed deadline puts on an address.
 */
using Zelvaran.Networking;

namespace Zelvaran.Tests.Networking;

public class JoinGateTests
{
    /// <summary>
    /// A port is cut off only where one is really present: the bare IPv6 row must keep its last
    /// group, although a colon precedes it. Surrounding spaces go, a name without a port stays
    /// whole, and null gives an empty string.
    /// </summary>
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
        // Everyone arrives at time 0, so no deadline plays a part. In the last row the bracketed
        // and bare forms count as one address, which is why the fifth is refused.
        var got = addresses.Select((a, i) => gate.Admit(i + 1, a, 0)).ToArray();
        Assert.Equal(admitted, got);
    }

    [Fact]
    public void A_connection_that_joins_or_leaves_frees_its_place_for_the_next_from_its_address()
    {
        var gate = new JoinGate(15f, 4);
        for (int i = 1; i <= 4; i++) Assert.True(gate.Admit(i, "203.0.113.7:" + i, 0));
        // The refused connection must hold no place. If it did, number 6 would still be refused
        // after number 1 joins.
        Assert.False(gate.Admit(5, "203.0.113.7:5", 0));
        gate.Joined(1);
        Assert.True(gate.Admit(6, "203.0.113.7:6", 0));
        gate.Left(2);
        Assert.True(gate.Admit(7, "203.0.113.7:7", 0));
        // Numbers 3, 4, 6 and 7 now fill the four places, so joining and leaving freed exactly one
        // each.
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
        // Loopback addresses keep the per-address cap out of this test, so each arrival is
        // pending.
        for (int i = 0; i < arrivals.Length; i++) gate.Admit(i + 1, "127.0.0.1:" + i, arrivals[i]);
        // The deadline is inclusive: the arrival at 0 is overdue at 15.0 but not at 14.9. The
        // result is sorted because its order is not part of what is checked.
        Assert.Equal(overdue, gate.TakeOverdue(now).OrderBy(x => x).ToArray());
        Assert.Empty(gate.TakeOverdue(now));
        // Connections handed out also leave the pending set; at 15.0 one of three goes and two
        // remain.
        Assert.Equal(arrivals.Length - overdue.Length, gate.Pending.Count);
    }

    [Fact]
    public void A_joined_connection_is_never_overdue_and_no_deadline_waits_for_ever()
    {
        var gate = new JoinGate(15f, 4);
        gate.Admit(1, "127.0.0.1:1", 0);
        gate.Joined(1);
        Assert.Empty(gate.TakeOverdue(100));
        // Zero switches off both limits: twenty connections from one address get in, and none is
        // overdue even after a million seconds.
        var patient = new JoinGate(0f, 0);
        for (int i = 0; i < 20; i++) Assert.True(patient.Admit(i, "203.0.113.7:" + i, 0));
        Assert.Empty(patient.TakeOverdue(1e6));
    }

    [Fact]
    public void Joining_connections_draw_on_a_pool_of_their_own_and_one_that_joins_frees_its_place()
    {
        var gate = new JoinGate(15f, 4, joiningPool: 4);
        // Loopback has no per-address cap, but the pool holds for it as for anybody.
        var got = Enumerable.Range(1, 6).Select(i => gate.Consider(i, "127.0.0.2:" + i, 0)).ToArray();
        // Four places are taken by ids 1 to 4, and ids 5 and 6 get the pool's own refusal,
        // distinct from the one for a cool-down.
        Assert.Equal(new[]
        {
            JoinAdmission.Admitted, JoinAdmission.Admitted, JoinAdmission.Admitted, JoinAdmission.Admitted,
            JoinAdmission.JoiningFull, JoinAdmission.JoiningFull,
        }, got);
        gate.Joined(1);
        // The place freed by id 1 goes to a different address, which shows that the pool is
        // shared. Ids 2, 3, 4 and 7 then fill it again.
        Assert.Equal(JoinAdmission.Admitted, gate.Consider(7, "198.51.100.1:1", 1));
        Assert.Equal(JoinAdmission.JoiningFull, gate.Consider(8, "198.51.100.2:1", 1));
    }

    // Times at which the deadline drops a connection of one address (each admitted when the last cool-down ran
    // out), and the cool-down each drop starts: 30 s doubling for repeats up to 10 minutes, afresh after a quiet
    // spell as long as the last one.
    [Theory]
    [InlineData(new[] { 15.0 }, new[] { 30.0 })]
    [InlineData(new[] { 15.0, 60.0, 135.0, 270.0 }, new[] { 30.0, 60.0, 120.0, 240.0 })]
    [InlineData(new[] { 15.0, 60.0, 200.0 }, new[] { 30.0, 60.0, 30.0 })]
    [InlineData(new[] { 15.0, 60.0, 135.0, 270.0, 525.0, 1020.0, 1640.0 }, new[] { 30.0, 60.0, 120.0, 240.0, 480.0, 600.0, 600.0 })]
    public void The_deadline_puts_the_address_on_a_cool_down_that_doubles_for_repeats(double[] drops, double[] coolDowns)
    {
        // Traced for the second row: admitted at 0 and dropped at 15, the address cools for 30 s
        // until 45. Admitted at 45 and dropped at 60, it cools for 60 s until 120, and so on. In
        // the third row the 60 s cool-down ends at 120 and the next drop comes at 200, a gap
        // longer than 60 s, so the count starts again at 30.
        var gate = new JoinGate(15f, 4, joiningPool: 4, coolDownSeconds: 30f);
        for (int i = 0; i < drops.Length; i++)
        {
            double admitted = drops[i] - 15.0;
            // In most rounds this is the very moment the previous cool-down ends, so its end is
            // exclusive: 0.01 s earlier is still refused.
            Assert.Equal(JoinAdmission.Admitted, gate.Consider(i + 1, "127.0.0.2:" + i, admitted));
            Assert.Equal(new[] { i + 1 }, gate.TakeOverdue(drops[i]).ToArray());
            Assert.Equal(coolDowns[i], gate.CoolDownLeft("127.0.0.2", drops[i]), 6);
            // Refused at once while it lasts, from any port of the address; others and the loopback of a
            // player's own machine are not held by it.
            Assert.Equal(JoinAdmission.CoolingDown, gate.Consider(100 + i, "127.0.0.2:9", drops[i] + coolDowns[i] - 0.01));
            Assert.Equal(JoinAdmission.Admitted, gate.Consider(200 + i, "127.0.0.1:9", drops[i] + 1));
            // Without this the loopback connection would stay pending and turn up in the next
            // round's overdue list, which must hold one id only.
            gate.Left(200 + i);
        }
    }

    [Fact]
    public void A_connection_that_sent_its_loaded_report_but_was_slow_to_be_named_puts_no_cool_down()
    {
        var gate = new JoinGate(15f, 4, joiningPool: 8, coolDownSeconds: 30f);
        gate.Admit(1, "127.0.0.1:1", 0);
        gate.Admit(2, "127.0.0.2:1", 0);
        // The predicate marks id 1 as having sent its report. Both connections are still handed
        // out as overdue; only the address of id 2 is put on a cool-down.
        Assert.Equal(new[] { 1, 2 }, gate.TakeOverdue(15, id => id == 1).OrderBy(x => x).ToArray());
        Assert.Equal(0, gate.CoolDownLeft("127.0.0.1", 15));
        Assert.Equal(30, gate.CoolDownLeft("127.0.0.2", 15), 6);
    }

    [Fact]
    public void Several_connections_of_one_burst_earn_one_cool_down_and_the_remembered_addresses_are_bounded()
    {
        // Zero for the cap and the pool means no limit, so the four connections of one address all
        // get in and time out together.
        var gate = new JoinGate(15f, 0, joiningPool: 0, coolDownSeconds: 30f);
        for (int i = 1; i <= 4; i++) gate.Admit(i, "127.0.0.2:" + i, 0);
        Assert.Equal(4, gate.TakeOverdue(15).Count);
        // Four drops in the same check count as one offence. Were each counted, the doubling would
        // have reached 240 s.
        Assert.Equal(30.0, gate.CoolDownLeft("127.0.0.2", 15), 6);

        // Overfills the memory by fifty addresses. Spreading the bits of i over three octets gives
        // each round an address of its own.
        for (int i = 0; i < JoinGate.MaxCoolingAddresses + 50; i++)
        {
            string address = "10." + (i >> 16) + "." + ((i >> 8) & 255) + "." + (i & 255);
            gate.Admit(1000 + i, address, 100 + i * 0.001);
            // Each arrival is checked 100 s later, well past the 15 s deadline, so each one starts
            // a cool-down.
            gate.TakeOverdue(200 + i * 0.001);
        }
        // These cool-downs start at 200 or later and last 30 s, so at 201 none can have run out.
        // An address that shows none has been forgotten because of the bound.
        int cooling = Enumerable.Range(0, JoinGate.MaxCoolingAddresses + 50)
            .Count(i => gate.CoolDownLeft("10." + (i >> 16) + "." + ((i >> 8) & 255) + "." + (i & 255), 201) > 0);
        Assert.True(cooling <= JoinGate.MaxCoolingAddresses, cooling + " addresses remembered");
        // The lower limit makes sure that the memory is kept nearly full, not emptied when it
        // overflows.
        Assert.True(cooling >= JoinGate.MaxCoolingAddresses - 1, cooling + " addresses remembered");
    }
}
