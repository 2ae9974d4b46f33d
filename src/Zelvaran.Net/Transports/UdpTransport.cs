using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Zelvaran.Engine;

namespace Zelvaran.Net;

/// <summary>UDP over LiteNetLib: one socket for the server side and one for the client side. LiteNetLib's own
/// thread keeps resends and acknowledgements going between frames; its events are drained on the main thread.</summary>
public sealed class UdpTransport : Transport
{
    /// <summary>What a client must present to be accepted: the game's protocol. Tests that share a machine with
    /// other test runs give theirs a key of their own, so that a stray client of another run is refused.</summary>
    internal string ConnectionKey { get; set; } = "Zelvaran/1";
    private const int MaxClientFragments = 1024;

    /// <summary>How often the server socket's own thread runs (resends, acknowledgements, pings, timeouts, and the
    /// sends queued since) while peers are connected: the library's usual period.</summary>
    internal const int ConnectedUpdateMilliseconds = 15;

    /// <summary>The same with nobody connected, when it has nothing to resend, ping or time out: an idle server
    /// then wakes ten times a second rather than 66. A peer's arrival brings the usual period back at once.</summary>
    internal const int IdleUpdateMilliseconds = 100;

    /// <summary>How long the server's receiving thread waits for a datagram before it looks again, in a batch-mode
    /// process (a dedicated server): a datagram ends the wait at once, so the wait only sets how often an idle
    /// server wakes for nothing (the library's 50 ms is 20 times a second), and how long stopping the server may
    /// take at most.</summary>
    internal const int BatchReceiveWaitMicroseconds = 250_000;

    private NetManager? _server;
    private NetManager? _client;
    private NetPeer? _clientPeer;
    private readonly Dictionary<int, NetPeer> _peers = new();
    private bool _serverStartPending;
    private bool _clientConnected;

    static UdpTransport() => NetDebug.Logger ??= LiteNetLogBridge.Shared;

    public override bool IsServerStarted => _server?.IsRunning == true;

    /// <summary>Counts what the server socket sends (benchmarks read it; set before the server starts).</summary>
    internal bool CollectStatistics { get; set; }

    internal (long Bytes, long Packets) ServerSent =>
        _server == null ? (0, 0) : (_server.Statistics.BytesSent, _server.Statistics.PacketsSent);

    internal void ResetServerStatistics() => _server?.Statistics.Reset();
    public override bool IsClientStarted => _client?.IsRunning == true;

    private int TimeoutMs => (int)Math.Clamp(TimeoutSeconds * 1000f, 200f, 600_000f);

    private NetManager Create(EventBasedNetListener listener)
    {
        var m = new NetManager(listener)
        {
            DisconnectTimeout = TimeoutMs,
            ReconnectDelay = 250,
            AutoRecycle = true,
            UnconnectedMessagesEnabled = false,
            // A server listens on IPv4 and IPv6 at the same port, so "[::1]:7770" reaches it like "127.0.0.1:7770".
            IPv6Enabled = true,
        };
        m.MaxConnectAttempts = Math.Max(2, TimeoutMs / m.ReconnectDelay);
        return m;
    }

    internal override bool StartServer()
    {
        if (_server != null) return false;
        var listener = new EventBasedNetListener();
        var server = Create(listener);
        server.EnableStatistics = CollectStatistics;
        // A client's reliable message is reassembled from at most this many fragments (about 1.4 MB), so a
        // hostile client cannot make the server hold huge partial packets.
        server.MaxFragmentsCount = MaxClientFragments;
        listener.ConnectionRequestEvent += request =>
        {
            bool full = server.ConnectedPeersCount >= MaxClients
                        || AcceptFilter?.Invoke(request.RemoteEndPoint?.ToString() ?? string.Empty) == false;
            if (full) request.Reject();
            else if (request.AcceptIfKey(ConnectionKey) != null) Quicken(server);
        };
        listener.PeerConnectedEvent += peer =>
        {
            _peers[peer.Id] = peer;
            Quicken(server);
            Listener?.OnRemoteConnected(peer.Id, peer.ToString() ?? string.Empty);
        };
        listener.PeerDisconnectedEvent += (peer, _) =>
        {
            if (server.ConnectedPeersCount == 0) server.UpdateTime = IdleUpdateMilliseconds;
            // Peer ids are reused: only the peer that holds the id now may release it.
            if (!_peers.TryGetValue(peer.Id, out var known) || known != peer) return;
            _peers.Remove(peer.Id);
            Listener?.OnRemoteDisconnected(peer.Id);
        };
        listener.NetworkReceiveEvent += (peer, reader, _, method) =>
        {
            int size = reader.AvailableBytes;
            RaiseServerReceived(size);
            if (!_peers.TryGetValue(peer.Id, out var known) || known != peer) return;
            var data = new ReadOnlyMemory<byte>(reader.RawData, reader.Position, size);
            Listener?.OnServerData(peer.Id, data, ToChannel(method));
        };
        server.UpdateTime = IdleUpdateMilliseconds;
        if (Application.IsBatchMode) server.ReceivePollingTime = BatchReceiveWaitMicroseconds;
        bool ok;
        try
        {
            ok = server.Start(IPAddress.Any, IPAddress.IPv6Any, Port);
        }
        catch (SocketException)
        {
            ok = false;
        }
        if (!ok)
        {
            server.Stop();
            return false;
        }
        _server = server;
        // Port 0 asks for any free port; the chosen one is kept so that clients can be told.
        if (Port == 0) Port = (ushort)server.LocalPort;
        _serverStartPending = true;
        return true;
    }

    /// <summary>The server socket's thread period now (tests read it).</summary>
    internal int ServerUpdateMilliseconds => _server?.UpdateTime ?? 0;

    /// <summary>How long the server's receiving thread waits for a datagram, in microseconds (tests read it).</summary>
    internal int ServerReceiveWaitMicroseconds => _server?.ReceivePollingTime ?? 0;

    /// <summary>A peer is joining or joined: the usual period, and a run of the socket's thread now rather than at
    /// the end of an idle period.</summary>
    private static void Quicken(NetManager server)
    {
        if (server.UpdateTime == ConnectedUpdateMilliseconds) return;
        server.UpdateTime = ConnectedUpdateMilliseconds;
        server.TriggerUpdate();
    }

    internal override void StopServer(bool sendDisconnectMessages)
    {
        var server = _server;
        if (server == null) return;
        _server = null;
        _serverStartPending = false;
        // Disconnect messages go out before the socket closes, so clients learn at once.
        server.Stop(sendDisconnectMessages);
        _peers.Clear();
        Listener?.OnServerStopped(this);
    }

    internal override bool StartClient(string address, ushort port)
    {
        if (_client != null) return false;
        var listener = new EventBasedNetListener();
        var client = Create(listener);
        listener.PeerConnectedEvent += peer =>
        {
            _clientConnected = true;
            Listener?.OnClientConnected();
        };
        listener.PeerDisconnectedEvent += (peer, _) =>
        {
            if (peer != _clientPeer) return;
            EndClient();
        };
        listener.NetworkReceiveEvent += (peer, reader, _, method) =>
        {
            int size = reader.AvailableBytes;
            RaiseClientReceived(size);
            if (peer != _clientPeer) return;
            Listener?.OnClientData(new ReadOnlyMemory<byte>(reader.RawData, reader.Position, size), ToChannel(method));
        };
        try
        {
            if (!client.Start()) return false;
            _client = client;
            _clientPeer = client.Connect(address, port, ConnectionKey);
        }
        catch (Exception ex) when (ex is SocketException or ArgumentException or FormatException)
        {
            client.Stop();
            _client = null;
            Log.Warning("[Net] Не удалось подключиться к «" + address + "»: " + ex.Message);
            return false;
        }
        if (_clientPeer == null)
        {
            client.Stop();
            _client = null;
            return false;
        }
        return true;
    }

    private void EndClient()
    {
        var client = _client;
        _client = null;
        _clientPeer = null;
        _clientConnected = false;
        client?.Stop(true);
        Listener?.OnClientDisconnected();
    }

    internal override void StopClient()
    {
        if (_client == null) return;
        EndClient();
    }

    internal override void Poll()
    {
        if (_serverStartPending && _server != null)
        {
            _serverStartPending = false;
            Listener?.OnServerStarted(this);
        }
        _server?.PollEvents();
        _client?.PollEvents();
        LiteNetLogBridge.Shared.Flush();
    }

    private static Channel ToChannel(DeliveryMethod method) =>
        method == DeliveryMethod.Unreliable ? Channel.Unreliable : Channel.Reliable;

    private static DeliveryMethod ToMethod(Channel channel) =>
        channel == Channel.Unreliable ? DeliveryMethod.Unreliable : DeliveryMethod.ReliableOrdered;

    internal override bool ServerSend(int transportId, ReadOnlySpan<byte> data, Channel channel)
    {
        if (!_peers.TryGetValue(transportId, out var peer)) return false;
        return Send(peer, data, channel);
    }

    internal override bool ClientSend(ReadOnlySpan<byte> data, Channel channel)
    {
        var peer = _clientPeer;
        return peer != null && _clientConnected && Send(peer, data, channel);
    }

    private static bool Send(NetPeer peer, ReadOnlySpan<byte> data, Channel channel)
    {
        if (peer.ConnectionState != ConnectionState.Connected) return false;
        try
        {
            peer.Send(data, 0, ToMethod(channel));
            return true;
        }
        catch (Exception ex) when (ex is TooBigPacketException or InvalidOperationException)
        {
            Log.Error("[Net] Пакет не отправлен: " + ex.Message);
            return false;
        }
    }

    internal override void Kick(int transportId)
    {
        if (_server != null && _peers.TryGetValue(transportId, out var peer)) _server.DisconnectPeer(peer);
    }

    internal override int MaxUnreliableSize(int transportId)
    {
        NetPeer? peer = transportId < 0 ? _clientPeer : _peers.GetValueOrDefault(transportId);
        return peer?.GetMaxSinglePacketSize(DeliveryMethod.Unreliable) ?? 0;
    }

    internal override int PendingReliable(int transportId)
    {
        NetPeer? peer = transportId < 0 ? _clientPeer : _peers.GetValueOrDefault(transportId);
        return peer?.GetPacketsCountInReliableQueue(0, true) ?? 0;
    }

    internal override long ClientRoundTripMs => _clientPeer?.RoundTripTime ?? 0;

    internal override void Shutdown()
    {
        _server?.Stop(true);
        _server = null;
        _peers.Clear();
        _client?.Stop(true);
        _client = null;
        _clientPeer = null;
        _clientConnected = false;
    }
}
