using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Zelvaran.App.Tests;

/// <summary>Starts a dedicated server process on a free port of its own and says which, so that two test runs on
/// one machine never meet. A server process is told its port on the command line, so the port is probed first;
/// should another process take it in the moment between, the server fails to start and another port is tried.</summary>
internal static class ServerLauncher
{
    public const string WorldLoaded = "[Net] Сцена загружена: WorldNew";
    public const string HostReady = "mode=Host connected=True scene=WorldNew";
    public const string ClientReady = "mode=Client connected=True scene=WorldNew";
    private const string StartFailed = "Не удалось запустить выделенный сервер";
    private static readonly TimeSpan Boot = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan GiveUp = TimeSpan.FromSeconds(120);

    /// <summary>The game itself in batch mode as a dedicated server.</summary>
    public static AppProcess Game(out int port) =>
        Start(p => new AppProcess("-batchmode", "-zvr-dedicated", "-zvr-port", p), null, out port);

    /// <summary>The game as a dedicated server with its data in the folder given (a small disk).</summary>
    public static AppProcess GameIn(string dataFolder, out int port) =>
        Start(p => new AppProcess("Zelvaran.App.dll", new[] { "-batchmode", "-zvr-dedicated", "-zvr-port", p }, true, dataFolder),
            null, out port);

    /// <summary>The game again on a port that an earlier server of the test held (a host that comes back).</summary>
    public static AppProcess GameOn(int port) =>
        Start(p => new AppProcess("-batchmode", "-zvr-dedicated", "-zvr-port", p), port, out _);

    /// <summary>The test peer in its dedicated-server start-up; <paramref name="prepareData"/> fills each fresh data
    /// folder before its start (a retry on another port gets a new folder, filled again).</summary>
    public static AppProcess Peer(out int port, Action<string>? prepareData = null) =>
        Start(p => AppProcess.PeerWith(prepareData, "--dedicated", "--port", p), null, out port);

    /// <summary>The test peer as a dedicated server with more of the server's options (an admin's
    /// "-zvr-join-deadline 5", say).</summary>
    public static AppProcess PeerWithOptions(out int port, params string[] options) =>
        Start(p => AppProcess.PeerWith(null, new[] { "--dedicated", "--port", p }.Concat(options).ToArray()), null, out port);

    /// <summary>The test peer hosting the town with its own player (a host, not a dedicated server) on a free port;
    /// <paramref name="prepareData"/> fills each fresh data folder before its start.</summary>
    public static AppProcess Host(out int port, string name, Action<string>? prepareData = null)
    {
        var end = DateTime.UtcNow + GiveUp;
        while (true)
        {
            // A free port of its own; should another process take it in the moment between, another is tried.
            port = FreePort();
            var host = AppProcess.PeerWith(prepareData, "--host", "--port", port.ToString(CultureInfo.InvariantCulture), "--name", name);
            var started = DateTime.UtcNow;
            while (DateTime.UtcNow - started < Boot && !host.HasExited)
            {
                if (host.LastLine(HostReady) != null) return host;
                if (host.LastLine("Не удалось запустить сервер") != null || host.LastLine("Сервер не запустился") != null) break;
                Thread.Sleep(50);
            }
            if (host.LastLine(HostReady) != null) return host;
            string tail = string.Join("\n", host.Lines.TakeLast(30));
            host.Dispose();
            if (DateTime.UtcNow > end) throw new InvalidOperationException("no host started\n" + tail);
        }
    }

    /// <summary>A UDP port that nothing on this machine holds at this moment.</summary>
    /// <summary>A chat line of the peer's own that comes back through the server: everything that peer sent
    /// before it on the reliable channel has been handled by the server by then.</summary>
    public static void Barrier(AppProcess peer, string name, string mark, TimeSpan wait)
    {
        peer.Send("say " + mark);
        Assert.True(peer.WaitForLine("PEER chat Player|" + name + "|" + mark, wait), string.Join("\n", peer.Lines.TakeLast(40)));
    }

    public static int FreePort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Any, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    /// <summary>The loopback address with the port, as a player types it.</summary>
    public static string Loopback(int port) => "127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);

    private static AppProcess Start(Func<string, AppProcess> launch, int? fixedPort, out int port)
    {
        var end = DateTime.UtcNow + GiveUp;
        var failures = new List<string>();
        while (true)
        {
            port = fixedPort ?? FreePort();
            var server = launch(port.ToString(CultureInfo.InvariantCulture));
            var started = DateTime.UtcNow;
            while (DateTime.UtcNow - started < Boot && !server.HasExited)
            {
                if (server.LastLine(WorldLoaded) != null) return server;
                if (server.LastLine(StartFailed) != null) break;
                Thread.Sleep(50);
            }
            if (server.LastLine(WorldLoaded) != null) return server;
            failures.Add(string.Join("\n", server.Lines.TakeLast(20)));
            server.Dispose();
            if (DateTime.UtcNow > end)
                throw new InvalidOperationException("no dedicated server started (last port " + port + ")\n" +
                                                    string.Join("\n-----\n", failures.TakeLast(3)));
        }
    }
}
