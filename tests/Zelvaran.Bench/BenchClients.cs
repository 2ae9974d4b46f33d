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

    /// <summary>Starts that many raw clients, each connecting to the loopback port (they are never polled);
    /// with <paramref name="statistics"/> each counts what its socket receives.</summary>
    public static List<NetManager> Connect(int port, int count, bool statistics = false)
    {
        var clients = new List<NetManager>(count);
        for (int i = 0; i < count; i++)
        {
            var client = new NetManager(new EventBasedNetListener()) { UnsyncedEvents = true, EnableStatistics = statistics };
            client.Start();
            client.Connect("127.0.0.1", port, "Zelvaran/1");
            clients.Add(client);
        }
        return clients;
    }

    /// <summary>Starts the manager as a host in this process (its own client too, unless <paramref name="ownClient"/>
    /// is false) with that many counting raw clients, and lets the joins settle for a second.</summary>
    public static List<NetManager> Host(NetworkManager manager, int count, bool ownClient = true)
    {
        if (!manager.Server.StartConnection(0) || !CinemaScreenBytes.RunUntil(() => manager.Server.Started))
            throw new InvalidOperationException("the server did not start");
        if (ownClient && (!manager.Client.StartConnection("127.0.0.1", manager.Server.Port) ||
                          !CinemaScreenBytes.RunUntil(() => manager.Client.IsAuthenticated)))
            throw new InvalidOperationException("the host's client did not connect");
        var clients = Connect(manager.Server.Port, count, statistics: true);
        int expected = count + (ownClient ? 1 : 0);
        if (!CinemaScreenBytes.RunUntil(() => manager.Server.Clients.Count == expected)) throw new InvalidOperationException("the clients did not connect");
        if (ownClient) CinemaScreenBytes.RunFor(1);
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

    /// <summary>Steps the loop until <paramref name="condition"/> holds; a timeout after ten seconds.</summary>
    public static void StepUntil(Func<bool> condition)
    {
        var end = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException();
            Zelvaran.Engine.EngineLoop.Step(0.02f);
            Thread.Sleep(1);
        }
    }

    /// <summary>A raw client's datagram carrying one server call of <paramref name="behaviour"/>, written as the
    /// networking layer writes it; <paramref name="body"/> and <paramref name="packet"/> are reused buffers.</summary>
    public static byte[] ServerCall(NetWriter body, NetWriter packet, NetworkObject obj, NetworkBehaviour behaviour,
        uint rpc, Action<NetWriter> args)
    {
        int index = 0;
        for (int i = 0; i < obj.Behaviours.Count; i++)
            if (obj.Behaviours[i] == behaviour) index = i;
        body.Reset();
        body.WriteUInt32((uint)obj.ObjectId);
        body.WriteUInt32((uint)index);
        body.WriteUInt32(rpc);
        args(body);
        packet.Reset();
        packet.WriteByte(21); // a client's server call
        packet.WriteBytes(body.Span);
        return packet.ToArray();
    }

    /// <summary>Connects <paramref name="count"/> raw clients to the started server and answers, in client-id
    /// order, each server connection with the client socket behind it (the server knows each client by its
    /// address, whose port is the client socket's own).</summary>
    public static List<(NetworkConnection Conn, NetManager Client, NetPeer Peer)> ConnectRaw(NetworkManager manager,
        ushort port, int count)
    {
        var clients = new List<(NetManager Client, NetPeer Peer)>();
        for (int i = 0; i < count; i++)
        {
            var client = new NetManager(new EventBasedNetListener()) { UnsyncedEvents = true, EnableStatistics = true };
            client.Start();
            clients.Add((client, client.Connect("127.0.0.1", port, "Zelvaran/1")));
        }
        StepUntil(() => manager.Server.Clients.Count == count);
        var result = new List<(NetworkConnection, NetManager, NetPeer)>();
        foreach (var conn in manager.Server.Clients.Values.OrderBy(c => c.ClientId))
        {
            var (client, peer) = clients.First(c => conn.Address.EndsWith(":" + c.Client.LocalPort, StringComparison.Ordinal));
            result.Add((conn, client, peer));
        }
        return result;
    }
}
