/*
 * Presents several child transports as one. Add wires each child to a ChildListener, which turns
 * the child's connection ids into combined ones on the way up; Split undoes this on the way down
 * for sends, kicks and queries. At most one child is recorded as the server and one as the client,
 * in _serverChild and _clientChild. Those are set when a start succeeds and cleared when the child
 * reports its stop, or by Shutdown.
 */
namespace Zelvaran.Net;

/// <summary>Several transports behind one: the server runs on the child chosen when it starts and the client side on
/// <see cref="ClientTransportIndex"/>. Connection ids of the children are kept apart by the child's index.</summary>
public sealed class TransportMultiplexer : Transport
{
    private readonly List<Transport> _children = new();
    /// <summary>
    /// -1 means no server; any other value blocks a further StartServer until the child reports its
    /// stop.
    /// </summary>
    private int _serverChild = -1;
    private int _clientChild = -1;

    public TransportMultiplexer(params Transport[] children)
    {
        foreach (var c in children) Add(c);
    }

    public IReadOnlyList<Transport> Children => _children;

    /// <summary>The child the client side uses.</summary>
    public int ClientTransportIndex { get; private set; }

    /// <summary>Index of the child the server runs on, or -1.</summary>
    public int ServerTransportIndex => _serverChild;

    public void Add(Transport child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child is TransportMultiplexer) throw new ArgumentException("Multiplexers do not nest.", nameof(child));
        // The position becomes part of each combined id, and so does the number of children. Add
        // them all before connections exist: id 7 means child 1, id 3 with two children, but child
        // 1, id 2 with three.
        int index = _children.Count;
        _children.Add(child);
        child.Listener = new ChildListener(this, index);
        // Looks up the multiplexer's filter at each request, so one assigned after Add still
        // applies; with none set, the connection is accepted.
        child.AcceptFilter = address => AcceptFilter?.Invoke(address) ?? true;
        child.ServerReceivedData += RaiseServerReceived;
        child.ClientReceivedData += RaiseClientReceived;
    }

    public bool SetClientTransport(int index)
    {
        if (index < 0 || index >= _children.Count) return false;
        // Affects the next StartClient; a client already running stays on the child held in
        // _clientChild.
        ClientTransportIndex = index;
        return true;
    }

    public Transport? GetChild(int index) => index >= 0 && index < _children.Count ? _children[index] : null;

    public override bool IsServerStarted => _serverChild >= 0 && _children[_serverChild].IsServerStarted;
    public override bool IsClientStarted => _clientChild >= 0 && _children[_clientChild].IsClientStarted;

    internal bool StartServer(int index)
    {
        if (index < 0 || index >= _children.Count || _serverChild >= 0) return false;
        if (!_children[index].StartServer()) return false;
        // Recorded after the child has started, so a failed start leaves the multiplexer free to
        // try another child.
        _serverChild = index;
        return true;
    }

    /// <summary>
    /// Uses the first child; with no children the range check makes it return false.
    /// </summary>
    internal override bool StartServer() => StartServer(0);

    internal override void StopServer(bool sendDisconnectMessages)
    {
        if (_serverChild < 0) return;
        // _serverChild is not cleared here: the child's OnServerStopped report does that, and a
        // child that stops without reporting would keep later starts blocked.
        _children[_serverChild].StopServer(sendDisconnectMessages);
    }

    internal override bool StartClient(string address, ushort port)
    {
        if (_clientChild >= 0) return false;
        var child = GetChild(ClientTransportIndex);
        if (child == null || !child.StartClient(address, port)) return false;
        _clientChild = ClientTransportIndex;
        return true;
    }

    internal override void StopClient()
    {
        // As with the server, _clientChild is released by the child's OnClientDisconnected report.
        if (_clientChild >= 0) _children[_clientChild].StopClient();
    }

    internal override void Poll()
    {
        // Polls the children whether or not they are in use; UdpTransport, for one, announces its
        // server start from Poll.
        foreach (var c in _children) c.Poll();
    }

    /// <summary>
    /// Interleaves the children's ids so that equal ids never collide: with two children, child 1
    /// and id 3 give 3 * 2 + 1 = 7, and Split gets back 7 % 2 = 1 and 7 / 2 = 3.
    /// </summary>
    private int Combine(int child, int id) => id * _children.Count + child;

    private bool Split(int combined, out Transport child, out int id)
    {
        // At least 1, so that with no children the division does not throw and the lookup below
        // fails instead.
        int n = Math.Max(1, _children.Count);
        int index = combined % n;
        id = combined / n;
        // Null goes out only together with a false result, so callers must test the result before
        // using the child.
        child = index >= 0 && index < _children.Count ? _children[index] : null!;
        return child != null;
    }

    internal override bool ServerSend(int transportId, ReadOnlySpan<byte> data, Channel channel) =>
        Split(transportId, out var c, out int id) && c.ServerSend(id, data, channel);

    internal override bool ClientSend(ReadOnlySpan<byte> data, Channel channel) =>
        _clientChild >= 0 && _children[_clientChild].ClientSend(data, channel);

    internal override void Kick(int transportId)
    {
        if (Split(transportId, out var c, out int id)) c.Kick(id);
    }

    internal override int MaxUnreliableSize(int transportId)
    {
        // A negative id means the client side's server. It is not a combined id, so it bypasses
        // Split and goes to the client child as -1.
        if (transportId < 0) return _clientChild >= 0 ? _children[_clientChild].MaxUnreliableSize(-1) : 0;
        return Split(transportId, out var c, out int id) ? c.MaxUnreliableSize(id) : 0;
    }

    internal override int PendingReliable(int transportId)
    {
        if (transportId < 0) return _clientChild >= 0 ? _children[_clientChild].PendingReliable(-1) : 0;
        return Split(transportId, out var c, out int id) ? c.PendingReliable(id) : 0;
    }

    internal override long ClientRoundTripMs => _clientChild >= 0 ? _children[_clientChild].ClientRoundTripMs : 0;

    internal override void Shutdown()
    {
        foreach (var c in _children) c.Shutdown();
        // Reset directly because a child's Shutdown need not report a stop; UdpTransport's does
        // not.
        _serverChild = -1;
        _clientChild = -1;
    }

    /// <summary>Forwards one child's reports with its connection ids made unique.</summary>
    private sealed class ChildListener : ITransportListener
    {
        private readonly TransportMultiplexer _owner;
        private readonly int _index;

        public ChildListener(TransportMultiplexer owner, int index)
        {
            _owner = owner;
            _index = index;
        }

        /// <summary>
        /// Passes the multiplexer in place of the child, so the listener deals with one transport.
        /// </summary>
        public void OnServerStarted(Transport transport) => _owner.Listener?.OnServerStarted(_owner);

        public void OnServerStopped(Transport transport)
        {
            // Cleared before the report goes up, so a listener that restarts the server from its
            // callback is not refused. The comparison keeps another child's report from releasing
            // the running server.
            if (_owner._serverChild == _index) _owner._serverChild = -1;
            _owner.Listener?.OnServerStopped(_owner);
        }

        public void OnRemoteConnected(int transportId, string address) =>
            _owner.Listener?.OnRemoteConnected(_owner.Combine(_index, transportId), address);

        public void OnRemoteDisconnected(int transportId) =>
            _owner.Listener?.OnRemoteDisconnected(_owner.Combine(_index, transportId));

        public void OnServerData(int transportId, ReadOnlyMemory<byte> data, Channel channel) =>
            _owner.Listener?.OnServerData(_owner.Combine(_index, transportId), data, channel);

        public void OnClientConnected() => _owner.Listener?.OnClientConnected();

        public void OnClientDisconnected()
        {
            // The same order lets a listener reconnect from within OnClientDisconnected, since
            // StartClient refuses while _clientChild is set.
            if (_owner._clientChild == _index) _owner._clientChild = -1;
            _owner.Listener?.OnClientDisconnected();
        }

        public void OnClientData(ReadOnlyMemory<byte> data, Channel channel) => _owner.Listener?.OnClientData(data, channel);
    }
}
