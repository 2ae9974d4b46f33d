using LiteNetLib;
using Zelvaran.Net;

namespace Zelvaran.Bench;

/// <summary>The check of the network benchmarks that their clients are there: a server that lost them measures an
/// empty frame, so the run fails rather than report it.</summary>
internal static class BenchClients
{
    /// <summary>Frames in one measured iteration: about 40 ms of frames back to back. Left to itself the runner
    /// calls a frame for seconds on end, some 100 000 times the real 20 a second; the flood starves the clients'
    /// network threads, their pings stop reaching the server, and after its 5-second timeout the server drops
    /// them all without a word, since these raw clients never poll.</summary>
    public const int FramesPerIteration = 4096;

    /// <summary>Before each measured iteration the server runs a quarter of a second at its real rate, so that
    /// pings and acknowledgements held up by the last burst get through.</summary>
    public static void Breathe(float frameDelta)
    {
        for (int i = 0; i < 5; i++)
        {
            Thread.Sleep(50);
            Zelvaran.Engine.EngineLoop.Step(frameDelta);
        }
    }

    /// <summary>Starts that many raw clients, each connecting to the loopback port (they are never polled).</summary>
    public static List<NetManager> Connect(int port, int count)
    {
        var clients = new List<NetManager>(count);
        for (int i = 0; i < count; i++)
        {
            var client = new NetManager(new EventBasedNetListener()) { UnsyncedEvents = true };
            client.Start();
            client.Connect("127.0.0.1", port, "Zelvaran/1");
            clients.Add(client);
        }
        return clients;
    }

    public static void RequireConnected(NetworkManager manager, IReadOnlyList<NetManager> clients, int expected)
    {
        int onServer = manager.Server.Clients.Count;
        int spawned = manager.Server.Spawned.Count;
        int connected = clients.Count(c => c.FirstPeer?.ConnectionState == ConnectionState.Connected);
        if (onServer == expected && spawned >= expected && connected == expected) return;
        throw new InvalidOperationException(
            $"The benchmark lost its clients: {onServer} of {expected} on the server, {spawned} spawned, " +
            $"{connected} connected on the client side.");
    }
}
