using Zelvaran.Net;

namespace Zelvaran.Net.Tests;

/// <summary>The size of one unreliable datagram as callers read it, so that a message too big for it can take the
/// reliable channel instead of being dropped.</summary>
public sealed class UnreliableLimitTests : NetTest
{
    [Fact]
    public void Nothing_fits_before_a_connection_and_the_hosts_own_client_has_no_limit()
    {
        Assert.Equal(0, Manager.Client.MaxUnreliableBytes);
        Assert.Equal(0, Manager.Server.MaxUnreliableBytes(null));
        StartHost();
        Assert.Equal(int.MaxValue, Manager.Client.MaxUnreliableBytes);
        Assert.Equal(int.MaxValue, Manager.Server.MaxUnreliableBytes(Manager.Server.LocalConnection));
        Manager.Client.StopConnection();
        Assert.True(StepUntil(() => !Manager.Client.Started));
        Assert.Equal(0, Manager.Client.MaxUnreliableBytes);
    }
}
