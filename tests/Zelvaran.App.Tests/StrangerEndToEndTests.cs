using LiteNetLib;

namespace Zelvaran.App.Tests;

/// <summary>Strangers against a dedicated server process: sockets that connect with the public key and then
/// only keep the link alive must not hold the slots past the join deadline.</summary>
public class StrangerEndToEndTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private const int Slots = 8;

    private static string Dump(params AppProcess[] processes) =>
        string.Join("\n-----\n", processes.Select(p => string.Join("\n", p.Lines.TakeLast(80))));

    /// <summary>A breath between two looks at what must not happen.</summary>
    private static bool Pause()
    {
        Thread.Sleep(200);
        return true;
    }

    [Fact]
    public void EightIdleSocketsTakeTheSlotsAreDroppedAtTheDeadlineAndARealClientThenJoins()
    {
        using var server = ServerLauncher.Peer(out int port);
        var listener = new EventBasedNetListener();
        int connected = 0;
        listener.PeerConnectedEvent += _ => Interlocked.Increment(ref connected);
        var idle = new List<NetManager>();
        try
        {
            // Each from a source port of its own; LiteNetLib's own pings keep them alive.
            for (int i = 0; i < Slots; i++)
            {
                var socket = new NetManager(listener) { UnsyncedEvents = true, IPv6Enabled = false, DisconnectTimeout = 60000 };
                Assert.True(socket.Start());
                socket.Connect("127.0.0.1", port, "Zelvaran/1");
                idle.Add(socket);
            }
            Assert.True(AvatarWorld.Eventually(() => Volatile.Read(ref connected) == Slots, Wait), Dump(server));
            var clock = System.Diagnostics.Stopwatch.StartNew();

            // While they hold every slot, a real client is turned away.
            using (var early = AppProcess.Peer("--join", ServerLauncher.Loopback(port), "--name", "Ранний"))
                Assert.True(early.WaitForLine("PEER disconnected=ConnectFailed", Wait), Dump(server, early));

            // At the deadline each of them is dropped with one line.
            Assert.True(AvatarWorld.Eventually(() =>
                server.Lines.Count(l => l.Contains("не вошёл в игру за 15 с", StringComparison.Ordinal)) == Slots, Wait), Dump(server));
            Assert.True(clock.Elapsed > TimeSpan.FromSeconds(12), "dropped before the deadline: " + clock.Elapsed);

            using var real = AppProcess.Peer("--join", ServerLauncher.Loopback(port), "--name", "Поздний");
            Assert.True(real.WaitForLine("mode=Client connected=True scene=WorldNew", Wait), Dump(server, real));
            Assert.True(real.WaitForLine(":Поздний*", Wait), Dump(real));
            // Joined in time, it is not dropped at its own deadline.
            AvatarWorld.Holds(() =>
                    Pause() && server.Lines.Count(l => l.Contains("не вошёл в игру", StringComparison.Ordinal)) == Slots &&
                    !real.Lines.Any(l => l.StartsWith("PEER disconnected=", StringComparison.Ordinal)),
                TimeSpan.FromSeconds(16), () => Dump(server, real));
        }
        finally
        {
            foreach (var s in idle) s.Stop();
        }
    }
}
