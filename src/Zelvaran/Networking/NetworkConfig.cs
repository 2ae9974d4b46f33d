using Zelvaran.Core;

namespace Zelvaran.Networking;

/// <summary>The network settings of the menu scene, read-only while the game runs.</summary>
public sealed class NetworkConfig
{
    public const ushort DefaultPort = 7770;
    public const int DefaultMaxClients = 8;

    /// <summary>The highest client cap a server may be given (by "-zvr-max-clients" on a dedicated server).</summary>
    public const int MaxAllowedClients = DedicatedServer.MaxClientsLimit;
    public const float DefaultConnectTimeout = 15f;
    public const float DefaultJoinDeadline = 15f;
    public const int DefaultJoiningPerAddress = 4;
    /// <summary>As many may be joining as may play (the default, -1): a full server's players can all come in at once.</summary>
    public const int DefaultJoiningPool = -1;
    public const float DefaultJoinCoolDown = 30f;

    /// <summary>Where the deployment puts the public dedicated server's address.</summary>
    public const string PublicServerVariable = "ZVR_PUBLIC_SERVER";

    private readonly NetworkTransportKind _transport;
    private readonly string _defaultAddress;
    private readonly string _publicServerAddress;
    private readonly ushort _port;
    private readonly int _maxClients;
    private readonly bool _logConnections;
    private readonly float _connectTimeout;
    private readonly int _directTransportIndex;
    private readonly int _steamTransportIndex;
    private readonly float _joinDeadline;
    private readonly int _joiningPerAddress;
    private readonly int _joiningPool;
    private readonly float _joinCoolDown;

    public NetworkConfig(
        NetworkTransportKind transport = NetworkTransportKind.Udp,
        string defaultAddress = "127.0.0.1",
        string? publicServerAddress = null,
        ushort port = DefaultPort,
        int maxClients = DefaultMaxClients,
        bool logConnections = true,
        float connectTimeout = DefaultConnectTimeout,
        int directTransportIndex = 0,
        int steamTransportIndex = 1,
        float joinDeadline = DefaultJoinDeadline,
        int joiningPerAddress = DefaultJoiningPerAddress,
        int joiningPool = DefaultJoiningPool,
        float joinCoolDown = DefaultJoinCoolDown)
    {
        _transport = transport;
        _defaultAddress = defaultAddress ?? string.Empty;
        _publicServerAddress = publicServerAddress ?? Environment.GetEnvironmentVariable(PublicServerVariable)?.Trim() ?? string.Empty;
        _port = port;
        _maxClients = Math.Clamp(maxClients, 1, MaxAllowedClients);
        _logConnections = logConnections;
        _connectTimeout = connectTimeout;
        _directTransportIndex = directTransportIndex;
        _steamTransportIndex = steamTransportIndex;
        _joinDeadline = joinDeadline;
        _joiningPerAddress = joiningPerAddress;
        _joiningPool = joiningPool < 0 ? _maxClients : joiningPool;
        _joinCoolDown = joinCoolDown;
    }

    public NetworkTransportKind Transport => _transport;
    public string DefaultAddress => _defaultAddress;
    public string PublicServerAddress => _publicServerAddress;
    public ushort Port => _port;
    public int MaxClients => _maxClients;
    public bool LogConnections => _logConnections;

    /// <summary>Seconds the menu waits for a host to run or a join to connect; 0 waits for ever.</summary>
    public float ConnectTimeout => _connectTimeout;
    public int DirectTransportIndex => _directTransportIndex;
    public int SteamTransportIndex => _steamTransportIndex;

    /// <summary>Seconds a server gives a connection to load its scene and be named before dropping it; 0 never drops.</summary>
    public float JoinDeadline => _joinDeadline;

    /// <summary>Connections one address may have joining at a time (loopback addresses excepted); 0 is no limit.</summary>
    public int JoiningPerAddress => _joiningPerAddress;

    /// <summary>Connections that may be joining at a time, beside the <see cref="MaxClients"/> players' slots that
    /// only joined connections hold; 0 is no limit of its own (the players' slots then bound both).</summary>
    public int JoiningPool => _joiningPool;

    /// <summary>Seconds an address is refused after the join deadline dropped one of its connections, doubling
    /// for repeats up to ten minutes; 0 is none.</summary>
    public float JoinCoolDown => _joinCoolDown;
}
