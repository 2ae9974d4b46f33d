using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using LiteNetLib;
using Xunit.Abstractions;

namespace Zelvaran.App.Tests;

/// <summary>Strangers against a dedicated server process: sockets that connect with the public key and then
/// only keep the link alive hold no more than the joining pool and nothing past the join deadline, and garbage from a sender who does
/// not know the key must neither fill a small disk with log nor stop the server.</summary>
[TakesAbout(45)]
public class StrangerEndToEndTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private const int Slots = 8;
    private const int JoiningPool = 8;

    /// <summary>The join deadline, set as an admin sets it ("-zvr-join-deadline"), short of the 15 s default that the
    /// case would otherwise sit out twice, yet long enough for the early client on a loaded machine to start and be
    /// turned away while the idle sockets still hold the pool, and for the late one to get in.</summary>
    private const int Deadline = 10;
    private readonly ITestOutputHelper _output;

    public StrangerEndToEndTests(ITestOutputHelper output) => _output = output;

    private static string Dump(params AppProcess[] processes) =>
        string.Join("\n-----\n", processes.Select(p => string.Join("\n", p.Lines.TakeLast(80))));

    /// <summary>A breath between two looks at what must not happen.</summary>
    private static bool Pause()
    {
        Thread.Sleep(200);
        return true;
    }

    [Fact]
    public void EightIdleSocketsFillTheJoiningPoolAreDroppedAtTheDeadlineAndARealClientThenJoins()
    {
        using var server = ServerLauncher.PeerWithOptions(out int port, "-zvr-join-deadline", Deadline.ToString(CultureInfo.InvariantCulture));
        var listener = new EventBasedNetListener();
        int connected = 0;
        listener.PeerConnectedEvent += _ => Interlocked.Increment(ref connected);
        var idle = new List<NetManager>();
        try
        {
            // Each from a source port of its own on 127.0.0.2 (the deadline puts their address on cool-down, and
            // the real clients come from 127.0.0.1); LiteNetLib's own pings keep them alive.
            for (int i = 0; i < Slots; i++)
            {
                var socket = new NetManager(listener) { UnsyncedEvents = true, IPv6Enabled = false, DisconnectTimeout = 60000 };
                Assert.True(socket.Start(IPAddress.Parse("127.0.0.2"), IPAddress.IPv6None, 0));
                socket.Connect("127.0.0.1", port, "Zelvaran/1");
                idle.Add(socket);
            }
            Assert.True(AvatarWorld.Eventually(() => Volatile.Read(ref connected) == Slots, Wait), Dump(server));
            var clock = System.Diagnostics.Stopwatch.StartNew();

            // They fill the joining pool (as many as the players' slots). While they hold it, a real client is
            // turned away.
            using (var early = AppProcess.Peer("--join", ServerLauncher.Loopback(port), "--name", "Ранний"))
                Assert.True(early.WaitForLine("PEER disconnected=ConnectFailed", Wait), Dump(server, early));

            // At the deadline each of those joining is dropped with one line.
            Assert.True(AvatarWorld.Eventually(() =>
                server.Lines.Count(l => l.Contains("не вошёл в игру за " + Deadline + " с", StringComparison.Ordinal)) == JoiningPool, Wait), Dump(server));
            Assert.True(clock.Elapsed > TimeSpan.FromSeconds(Deadline - 3), "dropped before the deadline: " + clock.Elapsed);

            using var real = AppProcess.Peer("--join", ServerLauncher.Loopback(port), "--name", "Поздний");
            Assert.True(real.WaitForLine("mode=Client connected=True scene=WorldNew", Wait), Dump(server, real));
            Assert.True(real.WaitForLine(":Поздний*", Wait), Dump(real));
            // Joined in time, it is not dropped at its own deadline.
            AvatarWorld.Holds(() =>
                    Pause() && server.Lines.Count(l => l.Contains("не вошёл в игру", StringComparison.Ordinal)) == JoiningPool &&
                    !real.Lines.Any(l => l.StartsWith("PEER disconnected=", StringComparison.Ordinal)),
                TimeSpan.FromSeconds(Deadline + 1), () => Dump(server, real));
        }
        finally
        {
            foreach (var s in idle) s.Stop();
        }
    }

    private const string NetLibrary = "[Net] LiteNetLib: ";
    private static readonly Regex SummedOnLine = new(@"\(и ещё (\d+) таких с прошлой записи\)$", RegexOptions.CultureInvariant);
    private static readonly Regex SummedAlone = new(@"LiteNetLib: ещё (\d+) сообщений вида", RegexOptions.CultureInvariant);

    /// <summary>The disk the server lives on: its content mirror (the game's packaged content, music and films
    /// among it) and 2 MB besides for its logs, rounded up to a whole MB.</summary>
    private static long DiskBytes
    {
        get
        {
            string content = Path.Combine(Path.GetDirectoryName(AppProcess.ProgramPath("Zelvaran.App.dll"))!, "content");
            long mirror = new DirectoryInfo(content).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length);
            return ((mirror >> 20) + 3) << 20;
        }
    }

    /// <summary>Garbage datagrams the server must have taken in (each one a warning of the network library).</summary>
    private const long FloodWarnings = 250_000;

    private static readonly TimeSpan FloodLimit = TimeSpan.FromSeconds(30);

    /// <summary>What the log may grow by over the flood and a join after it, bytes.</summary>
    private const long LogSlack = 64 * 1024;

    /// <summary>Warnings of the network library the server reported: its lines, and the counts they sum up.</summary>
    private static long NetWarnings(AppProcess server, out int lines)
    {
        long total = 0;
        lines = 0;
        foreach (var line in server.Lines)
        {
            if (!line.Contains(NetLibrary, StringComparison.Ordinal)) continue;
            lines++;
            var alone = SummedAlone.Match(line);
            if (alone.Success)
            {
                total += long.Parse(alone.Groups[1].Value, CultureInfo.InvariantCulture);
                continue;
            }
            var on = SummedOnLine.Match(line);
            total += 1 + (on.Success ? long.Parse(on.Groups[1].Value, CultureInfo.InvariantCulture) : 0);
        }
        return total;
    }

    private static long LogBytes(string folder) =>
        new DirectoryInfo(folder).EnumerateFiles("*.log").Sum(f => f.Length);

    [TmpfsFact]
    public void AGarbageFloodOnASmallDiskLeavesTheServerServingWithItsLogSummedUp()
    {
        using var disk = TmpfsMount.TryMount(DiskBytes, out string refused);
        Assert.True(disk != null, refused);
        using var server = ServerLauncher.GameIn(disk.Path, out int port);
        long free0 = disk.FreeBytes;
        long log0 = LogBytes(disk.Path);

        var random = new Random(15);
        var bytes = new byte[64];
        var to = new IPEndPoint(IPAddress.Loopback, port);
        long sent = 0, warned = 0;
        var clock = Stopwatch.StartNew();
        using (var stranger = new UdpClient())
        {
            while (warned < FloodWarnings && clock.Elapsed < FloodLimit && !server.HasExited)
            {
                for (int i = 0; i < 2000; i++)
                {
                    random.NextBytes(bytes);
                    stranger.Send(bytes, random.Next(1, bytes.Length + 1), to);
                }
                sent += 2000;
                warned = NetWarnings(server, out _);
            }
        }
        var flood = clock.Elapsed;
        Assert.False(server.HasExited, Dump(server));

        // It still serves: a real client joins and is in the world.
        using var guest = AppProcess.Peer("--join", ServerLauncher.Loopback(port), "--name", "Гость");
        Assert.True(guest.WaitForLine("mode=Client connected=True scene=WorldNew", Wait), Dump(server, guest));
        Assert.True(guest.WaitForLine(":Гость*", Wait), Dump(server, guest));
        // The server's log on that disk is still written.
        Assert.False(server.Lines.Any(l => l.Contains("Player log stopped", StringComparison.Ordinal)),
            $"the disk filled: {disk.FreeBytes} B free\n" + Dump(server));
        Assert.True(AvatarWorld.Eventually(() =>
            File.ReadAllText(Path.Combine(disk.Path, "Player.log")).Contains("— «Гость».", StringComparison.Ordinal), Wait), Dump(server));

        warned = NetWarnings(server, out int netLines);
        long grown = LogBytes(disk.Path) - log0;
        // The flood was strong enough that a line per datagram would have filled the disk several times.
        string plain = server.Lines.Where(l => l.Contains(NetLibrary, StringComparison.Ordinal))
            .MinBy(l => l.Length) ?? string.Empty;
        long perDatagram = Encoding.UTF8.GetByteCount(plain) + 1;
        Assert.True(warned * perDatagram > 2 * free0,
            $"too weak a flood: {warned} warnings of {perDatagram} B against {free0} B free\n" + Dump(server));
        // Summed up, they took hardly anything.
        Assert.True(netLines * 1000L < warned, $"{netLines} lines for {warned} warnings\n" + Dump(server));
        Assert.True(grown < LogSlack, $"the log grew by {grown} B\n" + Dump(server));
        Assert.True(disk.FreeBytes > free0 - LogSlack, $"free {disk.FreeBytes} B of {free0} B\n" + Dump(server));
        _output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "garbage flood: {0} datagrams sent in {1:F1} s, {2} taken in by the server, log +{3} B ({4:F5} B per datagram) in {5} lines",
            sent, flood.TotalSeconds, warned, grown, grown / (double)warned, netLines));
    }
}
