/*
 * Runs the manager's server against a bare LiteNetLib client on loopback and reads the server
 * socket's timings from the transport while the client comes and goes. Both tests start the server
 * on port 0, step frames until it reports itself started, and only then dial the port it was
 * given. LiteNetLib queues the client's events until they are polled, so the waits poll it between
 * frames.
 */
using LiteNetLib;
using Zelvaran.Engine;

namespace Zelvaran.Net.Tests;

/// <summary>The server socket's own thread wakes seldom while nobody is connected and at the usual period from
/// the moment a peer joins until the last one has left.</summary>
public class UdpPeriodTests : NetTest
{
    [Fact]
    public void The_server_socket_runs_at_the_idle_period_alone_and_at_the_usual_one_while_a_peer_is_connected()
    {
        Assert.True(Manager.Server.StartConnection(0));
        Assert.True(StepUntil(() => Manager.Server.Started));
        Assert.Equal(UdpTransport.IdleUpdateMilliseconds, Udp.ServerUpdateMilliseconds);

        var raw = new NetManager(new EventBasedNetListener()) { IPv6Enabled = false };
        Assert.True(raw.Start());
        try
        {
            var peer = raw.Connect("127.0.0.1", Udp.Port, RunKey);
            Assert.True(StepUntil(() =>
            {
                raw.PollEvents();
                return peer.ConnectionState == ConnectionState.Connected;
            }, 30), "the raw peer never connected");
            // The client can see itself connected before the server's side has changed its period,
            // so this waits for the change rather than asserting it at once.
            Assert.True(StepUntil(() => Udp.ServerUpdateMilliseconds == UdpTransport.ConnectedUpdateMilliseconds, 30));
            // It stays at the usual period while the peer is there.
            for (int i = 0; i < 20; i++)
            {
                raw.PollEvents();
                Frames();
            }
            Assert.Equal(UdpTransport.ConnectedUpdateMilliseconds, Udp.ServerUpdateMilliseconds);

            peer.Disconnect();
            Assert.True(StepUntil(() =>
            {
                raw.PollEvents();
                return Udp.ServerUpdateMilliseconds == UdpTransport.IdleUpdateMilliseconds;
            }, 30), "the last peer left and the socket kept the usual period");
        }
        finally
        {
            raw.Stop();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_batch_mode_server_waits_longer_for_datagrams_and_still_takes_a_peer_in(bool batch)
    {
        // The command line is static state shared with other tests, so a copy is taken here and
        // put back in the finally block, even after a failed assertion.
        var line = Application.CommandLine.ToArray();
        Application.SetCommandLine(batch ? new[] { "test", Application.BatchModeFlag } : new[] { "test" });
        var raw = new NetManager(new EventBasedNetListener()) { IPv6Enabled = false };
        try
        {
            Assert.True(Manager.Server.StartConnection(0));
            Assert.True(StepUntil(() => Manager.Server.Started));
            // Without the flag the expected wait is read from a fresh NetManager, so the test
            // follows the library's own default instead of repeating a number.
            Assert.Equal(batch ? UdpTransport.BatchReceiveWaitMicroseconds : raw.ReceivePollingTime,
                Udp.ServerReceiveWaitMicroseconds);
            Assert.True(raw.Start());
            var peer = raw.Connect("127.0.0.1", Udp.Port, RunKey);
            Assert.True(StepUntil(() =>
            {
                raw.PollEvents();
                return peer.ConnectionState == ConnectionState.Connected;
            }, 30), "the raw peer never connected");
        }
        finally
        {
            raw.Stop();
            Application.SetCommandLine(line);
        }
    }
}
