using System.Diagnostics;
using System.Globalization;
using System.Net;
using LiteNetLib;
using Xunit.Abstractions;

namespace Zelvaran.App.Tests;

/// <summary>A stranger with the public key and twelve sockets on 127.0.0.2 that reconnect as soon as they are
/// dropped, against a dedicated server with a short join deadline and cool-down (as an admin sets them): it can
/// fill the joining pool at most, never the players' slots, and real clients from 127.0.0.1 get in while it keeps
/// trying.</summary>
public class SlotHolderEndToEndTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan JoinLimit = TimeSpan.FromSeconds(20);
    private const int Sockets = 12;
    private const int JoiningPool = 8;
    private readonly ITestOutputHelper _output;

    public SlotHolderEndToEndTests(ITestOutputHelper output) => _output = output;

    private static string Dump(params AppProcess[] processes) =>
        string.Join("\n-----\n", processes.Select(p => string.Join("\n", p.Lines.TakeLast(60))));

    /// <summary>Sockets that connect from 127.0.0.2 and connect again whenever they are dropped or refused.</summary>
    private sealed class Holder : IDisposable
    {
        private readonly List<NetManager> _sockets = new();
        private readonly Thread _loop;
        private readonly int _port;
        private volatile bool _stop;
        private int _accepted;
        private int _attempts;

        public Holder(int port)
        {
            _port = port;
                for (int i = 0; i < Sockets; i++)
            {
                var listener = new EventBasedNetListener();
                listener.PeerConnectedEvent += _ => Interlocked.Increment(ref _accepted);
                var socket = new NetManager(listener)
                {
                    UnsyncedEvents = true, IPv6Enabled = false, DisconnectTimeout = 60000, ReconnectDelay = 100,
                    MaxConnectAttempts = 3,
                };
                Assert.True(socket.Start(IPAddress.Parse("127.0.0.2"), IPAddress.IPv6None, 0), "no socket on 127.0.0.2");
                _sockets.Add(socket);
            }
            _loop = new Thread(Run) { IsBackground = true };
            _loop.Start();
        }

        public int Accepted => Volatile.Read(ref _accepted);
        public int Attempts => Volatile.Read(ref _attempts);

        private void Run()
        {
            while (!_stop)
            {
                foreach (var socket in _sockets)
                {
                    // Neither connected nor on the way: try again at once.
                    if (socket.FirstPeer is { ConnectionState: ConnectionState.Connected or ConnectionState.Outgoing }) continue;
                    socket.Connect("127.0.0.1", _port, "Zelvaran/1");
                    Interlocked.Increment(ref _attempts);
                }
                Thread.Sleep(50);
            }
        }

        public void Dispose()
        {
            _stop = true;
            _loop.Join(TimeSpan.FromSeconds(5));
            foreach (var s in _sockets) s.Stop();
        }
    }

    /// <summary>A real client from 127.0.0.1, started and then told to connect, again each time it is turned
    /// away (as a player presses "join" again), until it is in the world; the time that took from its first try.</summary>
    private static (AppProcess Client, TimeSpan Took, int Tries) JoinPast(AppProcess server, int port, string name)
    {
        var client = AppProcess.Peer("--name", name, "--no-reconnect");
        try
        {
            Assert.True(client.WaitForLine("PEER start=", Wait), Dump(server, client));
            var clock = Stopwatch.StartNew();
            int tries = 0;
            while (clock.Elapsed < Wait)
            {
                tries++;
                int ends = client.Lines.Count(l => l.StartsWith("PEER disconnected=", StringComparison.Ordinal));
                int answers = client.Lines.Count(l => l.StartsWith("PEER connect=", StringComparison.Ordinal));
                client.Send("connect " + ServerLauncher.Loopback(port));
                Assert.True(AvatarWorld.Eventually(() => client.Lines.Count(l => l.StartsWith("PEER connect=", StringComparison.Ordinal)) > answers, Wait),
                    Dump(client));
                if (client.Lines.Last(l => l.StartsWith("PEER connect=", StringComparison.Ordinal)) != "PEER connect=ok")
                {
                    Thread.Sleep(100);
                    continue;
                }
                AvatarWorld.Eventually(() => client.LastLine(":" + name + "*") != null
                                             || client.Lines.Count(l => l.StartsWith("PEER disconnected=", StringComparison.Ordinal)) > ends, Wait);
                if (client.LastLine(":" + name + "*") != null) return (client, clock.Elapsed, tries);
            }
            throw new InvalidOperationException("no real client got in\n" + Dump(server, client));
        }
        catch
        {
            client.Dispose();
            throw;
        }
    }

    [Fact]
    public void Reconnecting_strangers_fill_the_joining_pool_at_most_and_real_clients_join_while_they_keep_trying()
    {
        using var server = ServerLauncher.PeerWithOptions(out int port, "-zvr-join-deadline", "10", "-zvr-join-cooldown", "5");
        using var holder = new Holder(port);
        // The pool fills; the sockets past it are refused at once and keep trying.
        Assert.True(AvatarWorld.Eventually(() => holder.Accepted >= Sockets && holder.Attempts > Sockets * 2, Wait), Dump(server));
        Assert.True(server.WaitForLine("уже входят " + JoiningPool + " подключений", Wait), Dump(server));
        var clock = Stopwatch.StartNew();

        var (first, firstTook, firstTries) = JoinPast(server, port, "Первый");
        using (first)
        {
            Assert.True(firstTook < JoinLimit, $"the first real client took {firstTook.TotalSeconds:0.0} s\n" + Dump(server, first));
            // The strangers were dropped at the deadline and put on cool-down, loopback as they are.
            Assert.True(server.WaitForLine("Подключения с 127.0.0.2 не принимаю", Wait), Dump(server));

            // Past the first cool-down the strangers come back and are dropped again; another real client still gets in.
            Assert.True(AvatarWorld.Eventually(() =>
                server.Lines.Count(l => l.Contains("(127.0.0.2:", StringComparison.Ordinal) && l.Contains("не вошёл в игру", StringComparison.Ordinal)) > JoiningPool,
                Wait), Dump(server));
            var (second, secondTook, secondTries) = JoinPast(server, port, "Второй");
            using (second)
            {
                Assert.True(secondTook < JoinLimit, $"the second real client took {secondTook.TotalSeconds:0.0} s\n" + Dump(server, second));
                // Both real players are in the one game.
                Assert.True(second.WaitForLine(":Первый", Wait), Dump(second));
                // The first is still in: nothing ended it after it had joined.
                var lines = first.Lines.ToList();
                int joined = lines.FindIndex(l => l.Contains(":Первый*", StringComparison.Ordinal));
                Assert.True(lines.FindLastIndex(l => l.StartsWith("PEER disconnected=", StringComparison.Ordinal)) < joined, Dump(first));
            }

            // However often the strangers were refused, the server wrote a line per burst of each kind (every
            // 10 s at the most: the cool-down's, the full pool's).
            var refusalLines = server.Lines.Where(l => l.Contains("не принимаю", StringComparison.Ordinal)
                                                       && !l.Contains("не вошёл в игру", StringComparison.Ordinal)).ToList();
            int refusals = refusalLines.Count;
            int bound = 2 * ((int)(clock.Elapsed.TotalSeconds / 10) + 2);
            Assert.True(refusals <= bound, $"{refusals} refusal lines for {holder.Attempts} attempts in {clock.Elapsed.TotalSeconds:0} s\n" +
                                           string.Join("\n", refusalLines));
            // Turned away before the transport took them, the refused attempts made no connection at all.
            int admitted = server.Lines.Count(l => l.Contains("подключился (127.0.0.2", StringComparison.Ordinal));
            Assert.True(admitted <= JoiningPool * 6, $"{admitted} connections of the strangers taken for {holder.Attempts} attempts\n" + Dump(server));
            _output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "slot holder: {0} attempts, {1} accepted; real clients in after {2:0.0} s ({3} tries) and {4:0.0} s ({5} tries); {6} refusal lines in {7:0} s",
                holder.Attempts, holder.Accepted, firstTook.TotalSeconds, firstTries, secondTook.TotalSeconds, secondTries,
                refusals, clock.Elapsed.TotalSeconds));
        }
    }
}
