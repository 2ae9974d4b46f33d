using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Activities.Naadym;

/// <summary>Festival fishing in the hub: free play at the jetties in summer and the ice holes in winter. The server's
/// casts are a plain class behind this component; every player sees only his own state, which the server sends him.
/// The HUD and the spot buttons hold a reference to it; it registers nowhere.</summary>
public sealed class FishingService : NetworkBehaviour, IFishingWorld
{
    public const byte StateNone = FishingCasts.StateNone;
    public const byte StateWaiting = FishingCasts.StateWaiting;
    public const byte StateBite = FishingCasts.StateBite;
    public const byte StateReeling = FishingCasts.StateReeling;
    public const float LatencyAllowance = FishingCasts.LatencyAllowance;
    public const string CaughtKey = "fishing.caught";

    private FishingConfig? _config;
    private Transform[] _spots = Array.Empty<Transform>();
    private bool[] _winterSpots = Array.Empty<bool>();

    private ServerRpc<int> _castRpc = null!;
    private ServerRpc _hookRpc = null!;
    private ServerRpc<bool> _landRpc = null!;
    private ServerRpc _stopRpc = null!;
    private TargetRpc<byte, int, float, string> _stateRpc = null!;

    private readonly FishingCasts _casts;
    private NetworkObject? _networkObject;

    public FishingService() => _casts = new FishingCasts(this);

    /// <summary>Raised on every state message and when this client stops.</summary>
    public event Action? LocalStateChanged;

    /// <summary>The key of a message from the server, after <see cref="LocalStateChanged"/>.</summary>
    public event Action<string>? LocalMessage;

    public byte LocalState { get; private set; }
    public int LocalSpot { get; private set; } = -1;
    public float LocalDifficulty { get; private set; }

    /// <summary>The tuning and the spot points; the winter flags keep their indices.</summary>
    public void Configure(FishingConfig? config, Transform[]? spots, bool[]? winterSpots = null)
    {
        _config = config;
        _spots = spots ?? Array.Empty<Transform>();
        _winterSpots = winterSpots ?? Array.Empty<bool>();
        _casts.Configure(config, _spots.Select(s => s != null ? s.Position : new Vector3(float.NaN)).ToArray(), _winterSpots);
    }

    public FishingConfig? Config => _config;
    public IReadOnlyList<Transform> Spots => _spots;
    internal FishingCasts Casts => _casts;

    public bool IsNetworkSpawned => (_networkObject ??= GetComponentInParent<NetworkObject>()) is { IsSpawned: true } obj && !obj.IsDestroyed;

    public bool IsSpotActive(int spot) => _casts.IsSpotActive(spot);
    public bool IsSpotBusy(int spot) => _casts.IsSpotBusy(spot);

    protected override void OnRegisterNetwork()
    {
        _castRpc = AddServerRpc<int>(OnCast);
        _hookRpc = AddServerRpc(OnHook);
        _landRpc = AddServerRpc<bool>(OnLand);
        _stopRpc = AddServerRpc(OnStop);
        _stateRpc = AddTargetRpc<byte, int, float, string>(OnState);
    }

    // ---------------------------------------------------------------- requests

    public void RequestCast(int spot)
    {
        if (IsNetworkSpawned) _castRpc.Send(spot);
    }

    public void RequestHook()
    {
        if (IsNetworkSpawned) _hookRpc.Send();
    }

    public void RequestLand(bool caught)
    {
        if (IsNetworkSpawned) _landRpc.Send(caught);
    }

    public void RequestStop()
    {
        if (IsNetworkSpawned) _stopRpc.Send();
    }

    /// <summary>Server test hook: that player's fish bites on the next frame.</summary>
    public bool BiteNowForTests(int clientId) => IsServerInitialized && _casts.BiteNow(clientId);

    private void OnCast(int spot, NetworkConnection? caller)
    {
        if (caller != null && IsServerInitialized) _casts.CastLine(caller.ClientId, spot);
    }

    private void OnHook(NetworkConnection? caller)
    {
        if (caller != null && IsServerInitialized) _casts.Hook(caller.ClientId);
    }

    private void OnLand(bool caught, NetworkConnection? caller)
    {
        if (caller != null && IsServerInitialized) _casts.Land(caller.ClientId, caught);
    }

    private void OnStop(NetworkConnection? caller)
    {
        if (caller != null && IsServerInitialized) _casts.Stop(caller.ClientId);
    }

    private void OnState(byte state, int spot, float difficulty, string message)
    {
        if (!IsClientInitialized) return;
        LocalState = state <= StateReeling ? state : StateNone;
        LocalSpot = spot;
        LocalDifficulty = float.IsFinite(difficulty) ? Math.Clamp(difficulty, 0f, 1f) : 0f;
        LocalStateChanged?.Invoke();
        if (!string.IsNullOrEmpty(message)) LocalMessage?.Invoke(message);
    }

    protected override void OnStopClient()
    {
        LocalState = StateNone;
        LocalSpot = -1;
        LocalDifficulty = 0f;
        LocalStateChanged?.Invoke();
    }

    protected override void Update()
    {
        if (IsServerInitialized && NetworkManager?.Server.Started == true) _casts.Frame(Time.DeltaTime);
    }

    // ---------------------------------------------------------------- what the casts ask of the scene

    float IFishingWorld.GameTime => Time.TimeSeconds;

    bool IFishingWorld.IsConnected(int clientId) => NetworkManager?.Server.TryGetConnection(clientId, out _) == true;

    bool IFishingWorld.TryGetPosition(int clientId, out Vector3 position)
    {
        position = default;
        if (!PlayerAvatars.TryFind(NetworkManager?.Server, clientId, out var avatar) || avatar == null) return false;
        position = avatar.Position;
        return true;
    }

    bool IFishingWorld.TryGetWinter(out bool winter)
    {
        winter = false;
        if (!ServiceLocator.TryGet<ISeasonService>(out var season)) return false;
        winter = season.IsWinter;
        return true;
    }

    double IFishingWorld.NextRoll() => Random.Shared.NextDouble();

    void IFishingWorld.SendState(int clientId, byte state, int spot, float difficulty, string message)
    {
        var server = NetworkManager?.Server;
        if (server == null || !server.TryGetConnection(clientId, out var connection)) return;
        _stateRpc.Send(connection, state, spot, difficulty, message);
    }

    void IFishingWorld.ChatCaught(string name, string fishKey, string weight)
    {
        if (!ServiceLocator.TryGet<ITextChat>(out var chat)) return;
        chat.ServerSystem(CaughtKey, new[] { name, fishKey, weight }, FishIsTheOnlyKey);
    }

    // The player's name stands as written, even one that starts with "@": only the fish's name is a key.
    private static bool FishIsTheOnlyKey(int index) => index == 1;

    string IFishingWorld.NameOf(int clientId) => NameOf(clientId);

    /// <summary>The player's name as the session lists it, else "#" and his id.</summary>
    public static string NameOf(int clientId)
    {
        if (ServiceLocator.TryGet<PlayerSession>(out var session) && session.TryGet(clientId, out var entry) &&
            !string.IsNullOrEmpty(entry!.Name))
            return entry.Name;
        return "#" + clientId.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
