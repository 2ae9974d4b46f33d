using Zelvaran.Engine;

namespace Zelvaran.Net;

/// <summary>Messages waiting to leave towards one peer. Messages of a frame are packed together; reliable packets
/// are handed to the transport only while its window of unacknowledged packets has room, so a large transfer
/// waits here instead of piling up inside the transport, and a peer that falls too far behind is reported.</summary>
internal sealed class Outbox
{
    /// <summary>Reliable packets are closed at this size (a larger single message travels alone).</summary>
    public const int ReliablePacketSize = 60 * 1024;

    /// <summary>Unacknowledged reliable packets the transport may hold for one peer.</summary>
    public const int ReliableWindow = 384;

    /// <summary>Reliable bytes that may wait here before the peer counts as unable to keep up.</summary>
    public const long MaxQueuedBytes = 48L * 1024 * 1024;

    private readonly Transport _transport;
    private readonly int _transportId;
    private readonly bool _toServer;
    private readonly NetWriter _reliable = new(1024);
    private readonly NetWriter _unreliable = new(512);
    private readonly Queue<byte[]> _queue = new();
    private readonly List<byte[]> _unreliablePackets = new();
    private long _queuedBytes;

    public Outbox(Transport transport, int transportId, bool toServer)
    {
        _transport = transport;
        _transportId = transportId;
        _toServer = toServer;
    }

    public long QueuedBytes => _queuedBytes + _reliable.Length;

    /// <summary>True once more than <see cref="MaxQueuedBytes"/> waited; the owner then drops the peer.</summary>
    public bool Overflowed { get; private set; }

    public void Add(byte type, ReadOnlySpan<byte> body, Channel channel)
    {
        if (channel == Channel.Unreliable)
        {
            AddUnreliable(type, body);
            return;
        }
        if (Overflowed) return;
        int size = 1 + 5 + body.Length;
        if (_reliable.Length > 0 && _reliable.Length + size > ReliablePacketSize) CloseReliable();
        Append(_reliable, type, body);
        if (_reliable.Length >= ReliablePacketSize) CloseReliable();
        if (QueuedBytes > MaxQueuedBytes) Overflowed = true;
    }

    private void AddUnreliable(byte type, ReadOnlySpan<byte> body)
    {
        int max = _transport.MaxUnreliableSize(_toServer ? -1 : _transportId);
        int size = 1 + VarSize(body.Length) + body.Length;
        if (max <= 0) return;
        if (size > max)
        {
            Log.Error("[Net] Ненадёжное сообщение в " + size + " байт больше пакета (" + max + ") — не отправлено.");
            return;
        }
        if (_unreliable.Length + size > max) CloseUnreliable();
        Append(_unreliable, type, body);
    }

    private static int VarSize(int n)
    {
        int s = 1;
        while (n >= 0x80) { n >>= 7; s++; }
        return s;
    }

    private static void Append(NetWriter w, byte type, ReadOnlySpan<byte> body)
    {
        w.WriteByte(type);
        w.WriteVarUInt64((ulong)body.Length);
        w.WriteRaw(body);
    }

    private void CloseReliable()
    {
        if (_reliable.Length == 0) return;
        var packet = _reliable.ToArray();
        _queue.Enqueue(packet);
        _queuedBytes += packet.Length;
        _reliable.Reset();
    }

    private void CloseUnreliable()
    {
        if (_unreliable.Length == 0) return;
        _unreliablePackets.Add(_unreliable.ToArray());
        _unreliable.Reset();
    }

    /// <summary>Hands what may leave now to the transport.</summary>
    public void Flush()
    {
        foreach (var p in _unreliablePackets) Send(p, Channel.Unreliable);
        _unreliablePackets.Clear();
        if (_unreliable.Length > 0)
        {
            Send(_unreliable.Span, Channel.Unreliable);
            _unreliable.Reset();
        }

        // The usual frame: nothing waits and the window has room, so the packet leaves without a copy.
        if (_queue.Count == 0 && _reliable.Length > 0 &&
            _transport.PendingReliable(_toServer ? -1 : _transportId) < ReliableWindow)
        {
            Send(_reliable.Span, Channel.Reliable);
            _reliable.Reset();
            return;
        }
        CloseReliable();
        while (_queue.Count > 0)
        {
            int pending = _transport.PendingReliable(_toServer ? -1 : _transportId);
            if (pending >= ReliableWindow) break;
            var p = _queue.Dequeue();
            _queuedBytes -= p.Length;
            Send(p, Channel.Reliable);
        }
    }

    private void Send(ReadOnlySpan<byte> packet, Channel channel)
    {
        if (_toServer) _transport.ClientSend(packet, channel);
        else _transport.ServerSend(_transportId, packet, channel);
    }

    public void Clear()
    {
        _reliable.Reset();
        _unreliable.Reset();
        _queue.Clear();
        _unreliablePackets.Clear();
        _queuedBytes = 0;
        Overflowed = false;
    }
}
