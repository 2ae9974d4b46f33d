namespace Zelvaran.Player;

/// <summary>The voice's distances and limits. The derived distances keep a usable order whatever is set: the
/// sound fades over at least 0.1 m and the server relays at least as far as it can be heard.</summary>
public sealed class VoiceConfig
{
    private readonly float _minDistance;
    private readonly float _maxDistance;
    private readonly float _relayDistance;

    public VoiceConfig(float minDistance = 2f, float maxDistance = 25f, float relayDistance = 30f,
        int maxPacketBytes = 8192, float bufferSeconds = 0.6f, int serverBytesPerSecond = 16 * 1024)
    {
        _minDistance = minDistance;
        _maxDistance = maxDistance;
        _relayDistance = relayDistance;
        MaxPacketBytes = maxPacketBytes;
        BufferSeconds = bufferSeconds;
        ServerBytesPerSecond = serverBytesPerSecond;
    }

    /// <summary>Full volume up to this distance, m.</summary>
    public float MinDistance => _minDistance;

    /// <summary>Inaudible beyond this distance, m.</summary>
    public float MaxDistance => MathF.Max(_maxDistance, _minDistance + 0.1f);

    /// <summary>The server relays no voice farther than this, m.</summary>
    public float RelayDistance => MathF.Max(_relayDistance, MaxDistance);

    /// <summary>Larger packets are dropped.</summary>
    public int MaxPacketBytes { get; }

    /// <summary>Playback buffer length, s: more is smoother but later.</summary>
    public float BufferSeconds { get; }

    /// <summary>Bytes a second the server relays of one speaker; what exceeds it is dropped.</summary>
    public int ServerBytesPerSecond { get; }
}
