using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Net;

namespace Zelvaran.Player;

/// <summary>The server's side of one speaker's voice: which packets it takes (none empty, none oversized, no more
/// bytes a second than the budget), who is near enough to hear them, and on which channel each one goes.</summary>
public sealed class VoiceRelay
{
    /// <summary>What a targeted call adds around its packet on the wire, bytes (framing, object, behaviour and
    /// call ids, the packet's length), counted generously.</summary>
    public const int CallOverheadBytes = 32;

    private readonly TokenBucket _budget;
    private readonly int _bytesPerSecond;

    public VoiceRelay(int bytesPerSecond)
    {
        _bytesPerSecond = Math.Max(1, bytesPerSecond);
        _budget = new TokenBucket(_bytesPerSecond);
    }

    /// <summary>Packets dropped for being empty, oversized or over the budget.</summary>
    public int Dropped { get; private set; }

    /// <summary>Whether a packet of <paramref name="length"/> bytes is relayed at <paramref name="realNow"/>
    /// (unscaled seconds).</summary>
    public bool Accept(int length, int maxPacketBytes, double realNow)
    {
        if (length <= 0 || length > maxPacketBytes || !_budget.TryTake(realNow, _bytesPerSecond, length))
        {
            Dropped++;
            return false;
        }
        return true;
    }

    /// <summary>Within the relay distance in three dimensions, the boundary included.</summary>
    public static bool InRange(Vector3 speaker, Vector3 listener, float relayDistance) =>
        Vector3.DistanceSquared(speaker, listener) <= relayDistance * relayDistance;

    /// <summary>Unreliable when the call fits one unreliable datagram, else reliable: a packet the voice allows
    /// is never refused by the networking layer for its size.</summary>
    public static Channel ChannelFor(int packetLength, int maxUnreliableBytes) =>
        maxUnreliableBytes > 0 && (long)packetLength + CallOverheadBytes <= maxUnreliableBytes
            ? Channel.Unreliable
            : Channel.Reliable;
}
