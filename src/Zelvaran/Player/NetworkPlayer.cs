using System.Globalization;
using System.Numerics;
using System.Text;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Player;

/// <summary>The networked root of an avatar: who owns it, its name, falls and spectating state. It splits the
/// avatar into the owner's local form and everybody else's remote form, keeps the avatars by client id, runs the
/// server's naming and player-id check when the owner introduces itself, restores and saves the player's
/// profile, and keeps the session's player list up to date.</summary>
public sealed class NetworkPlayer : NetworkBehaviour, IPlayerAvatar
{
    public const string LocalName = "Player";
    public const string RemoteName = "Player (remote)";
    public const float TeleportArrivalWindow = 15f;
    public const float ProfileSaveSeconds = 10f;
    public const float MinSavedPlaceY = -2f;

    /// <summary>Unscaled seconds between two name requests the server serves for one avatar (so one
    /// connection): each request renames, logs and restores the profile.</summary>
    public const float NameRequestInterval = 2f;

    private const int LoggedIdLength = 64;

    private static readonly Dictionary<int, NetworkPlayer> ById = new();
    private static readonly Dictionary<string, int> IdentityBindings = new(StringComparer.Ordinal);
    private static readonly List<string> _pruneBuffer = new();
    private static ServerManager? _bindingsServer;

    private readonly List<Component> _localOnlyBehaviours = new();
    private readonly List<GameObject> _localOnlyObjects = new();
    private Rigidbody? _body;

    private SyncVar<string> _playerName = null!;
    private SyncVar<int> _falls = null!;
    private SyncVar<bool> _spectating = null!;
    private SyncVar<int> _spectateTarget = null!;

    private ServerRpc<int> _serverSetSpectateTarget = null!;
    private TargetRpc<Vector3, CompressedQuaternion> _targetTeleport = null!;
    private ServerRpc<string, string> _serverSetName = null!;

    private bool _applied;
    private bool _inSession;
    private int _sessionId = -1;
    private string? _profileId;
    private double _nextProfileSave;
    private double _nextNameRequest;
    private (string Name, string Id)? _pendingName;

    /// <summary>Components that run only on the owner's machine (input, movement, camera, interaction).</summary>
    public List<Component> LocalOnlyBehaviours => _localOnlyBehaviours;

    /// <summary>Child objects that exist only for the owner (camera, HUD).</summary>
    public List<GameObject> LocalOnlyObjects => _localOnlyObjects;

    /// <summary>The avatar's root body; the one on this object when none is set.</summary>
    public Rigidbody? Body
    {
        get => _body;
        set => _body = value;
    }

    /// <summary>True on the machine that owns this avatar.</summary>
    public bool IsLocal { get; private set; }

    public string PlayerName => _playerName.Value ?? string.Empty;
    public int SpectateTarget => _spectateTarget.Value;
    public int ClientId => OwnerId;
    public Vector3 Position => Transform.Position;
    public int Falls => _falls.Value;

    /// <summary>The crouch comes with the avatar's snapshot synchronization; a plain body never crouches.</summary>
    public bool IsCrouching => false;

    public bool IsSpectating => _spectating.Value;

    /// <summary>The player id whose profile this avatar saves (server side), or none.</summary>
    internal string? ProfileId => _profileId;

    internal static int BindingCount => IdentityBindings.Count;

    internal static bool IsBound(string playerId, out int clientId) => IdentityBindings.TryGetValue(playerId, out clientId);

    internal static void BindForTests(string playerId, int clientId) => IdentityBindings[playerId] = clientId;

    /// <summary>The server's handling of a name request, as if the owner had sent it.</summary>
    internal void RequestNameForTests(string requested, string playerId) => OnServerSetName(requested, playerId, null!);

    // ---------------------------------------------------------------- lookup

    /// <summary>The avatar of a client as this peer's client side shows it; false when there is none or it is
    /// gone, even while its stale entry is still held.</summary>
    public static bool TryFind(int clientId, out NetworkPlayer? player)
    {
        if (ById.TryGetValue(clientId, out var p) && EngineObject.IsAlive(p))
        {
            player = p;
            return true;
        }
        player = null;
        return false;
    }

    public static void ResetStatics()
    {
        ById.Clear();
        IdentityBindings.Clear();
        _pruneBuffer.Clear();
        if (_bindingsServer != null) _bindingsServer.ConnectionStateChanged -= OnServerState;
        _bindingsServer = null;
    }

    // ---------------------------------------------------------------- registration

    protected override void OnRegisterNetwork()
    {
        // Wire order: these four values, then the six calls below, exactly so on every peer.
        _playerName = Register(new SyncVar<string>(string.Empty));
        _falls = Register(new SyncVar<int>(0));
        _spectating = Register(new SyncVar<bool>(false));
        _spectateTarget = Register(new SyncVar<int>(-1));

        _serverSetSpectateTarget = AddServerRpc<int>(OnServerSetSpectateTarget, requireOwnership: true);
        _targetTeleport = AddTargetRpc<Vector3, CompressedQuaternion>(OnTargetTeleport);
        AddTargetRpc<float>(OnTargetSetLook);
        AddServerRpc(OnServerReturnToSpawn, requireOwnership: true);
        AddServerRpc<Vector3>(OnServerRescue, requireOwnership: true);
        _serverSetName = AddServerRpc<string, string>(OnServerSetName, requireOwnership: true);

        _playerName.OnChange += OnNameOrFallsChanged;
        _falls.OnChange += OnFallsChanged;
        _spectating.OnChange += OnSpectatingChanged;
    }

    protected override void Awake()
    {
        base.Awake();
        _body ??= GetComponent<Rigidbody>();
    }

    protected override void Start()
    {
        var obj = NetworkObject;
        if (!_applied && (obj == null || !obj.IsNetworked)) SetLocal(true);
    }

    // ---------------------------------------------------------------- network lifecycle

    protected override void OnStartServer()
    {
        var server = NetworkManager?.Server;
        if (server != null && _bindingsServer != server)
        {
            if (_bindingsServer != null) _bindingsServer.ConnectionStateChanged -= OnServerState;
            _bindingsServer = server;
            server.ConnectionStateChanged += OnServerState;
        }

        // The root always stands unrotated; the facing belongs to the owner's camera.
        float yaw = MathEx.ToEuler(Transform.Rotation).Y;
        if (MathF.Abs(MathEx.DeltaAngle(yaw, 0f)) > 0.01f)
        {
            Transform.Rotation = Quaternion.Identity;
            if (_body != null) _body.Rotation = Quaternion.Identity;
        }

        // A process without a client side (a dedicated server) shows nobody's avatar as its own: without this
        // the server copies would keep the template's input, camera and movement.
        if (NetworkManager?.Client.Started != true) SetLocal(false);
        UpdateSession();
    }

    protected override void OnStopServer()
    {
        if (!string.IsNullOrEmpty(_profileId))
        {
            SaveProfile();
            if (IdentityBindings.TryGetValue(_profileId!, out int bound) && bound == OwnerId) IdentityBindings.Remove(_profileId!);
        }
        if (!IsClientInitialized) LeaveSession();
    }

    protected override void OnStartClient()
    {
        SetLocal(IsOwner);
        if (OwnerId >= 0) ById[OwnerId] = this;
        ApplySpectating(_spectating.Value);
        UpdateSession();
        if (IsOwner) _serverSetName.Send(PlayerNameStore.Load(), PlayerIdentity.Current);
    }

    protected override void OnStopClient()
    {
        if (ById.TryGetValue(OwnerId, out var p) && p == this) ById.Remove(OwnerId);
        if (!IsServerInitialized) LeaveSession();
    }

    protected override void OnOwnershipClient(int previousOwnerId) => SetLocal(IsOwner);

    protected override void Update()
    {
        if (!IsServerInitialized || NetworkManager?.Server.Started != true) return;
        double now = Time.UnscaledTimeAsDouble;
        if (_pendingName is { } pending && now >= _nextNameRequest)
        {
            _pendingName = null;
            ApplyName(pending.Name, pending.Id);
        }
        if (!string.IsNullOrEmpty(_profileId) && now >= _nextProfileSave) SaveProfile();
    }

    protected override void OnDestroy()
    {
        if (!string.IsNullOrEmpty(_profileId)) SaveProfile();
        if (_playerName != null)
        {
            _playerName.OnChange -= OnNameOrFallsChanged;
            _falls.OnChange -= OnFallsChanged;
            _spectating.OnChange -= OnSpectatingChanged;
        }
        LeaveSession();
    }

    private static void OnServerState(LocalConnectionState state)
    {
        // Client ids start again from 0 on the next run: a binding kept from this one would name a stranger.
        if (state is LocalConnectionState.Stopping or LocalConnectionState.Stopped) IdentityBindings.Clear();
    }

    // ---------------------------------------------------------------- forms

    internal void SetLocal(bool local)
    {
        if (_applied && IsLocal == local) return;
        _applied = true;
        IsLocal = local;
        GameObject.Name = local ? LocalName : RemoteName;
        foreach (var go in _localOnlyObjects)
            if (EngineObject.IsAlive(go)) go.SetActive(local);
        foreach (var c in _localOnlyBehaviours)
            if (EngineObject.IsAlive(c)) c.Enabled = local;
        if (_body != null)
        {
            _body.IsKinematic = !local;
            if (!local) _body.Interpolation = RigidbodyInterpolation.None;
        }
    }

    internal void ApplySpectating(bool on)
    {
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule != null) capsule.IsTrigger = on;
    }

    private void OnSpectatingChanged(bool previous, bool next, bool asServer) => ApplySpectating(next);

    public void ServerSetSpectating(bool spectating)
    {
        if (!RequireServer()) return;
        _spectating.Value = spectating;
        ApplySpectating(spectating);
    }

    /// <summary>The spectator view's request on the local avatar: tells the server whom it watches.</summary>
    public void ServerSetSpectateTarget(int clientId) => _serverSetSpectateTarget.Send(clientId);

    private void OnServerSetSpectateTarget(int clientId, NetworkConnection caller) => _spectateTarget.Value = clientId;

    // ---------------------------------------------------------------- session list

    private void OnNameOrFallsChanged(string previous, string next, bool asServer) => UpdateSession();

    private void OnFallsChanged(int previous, int next, bool asServer) => UpdateSession();

    /// <summary>Enters this avatar into the peer's player list. The server side fills it too, so that a
    /// dedicated server, which has no client side, knows its players' names.</summary>
    private void UpdateSession()
    {
        if (!IsClientInitialized && !IsServerInitialized) return;
        if (OwnerId < 0 || !ServiceLocator.TryGet<PlayerSession>(out var session)) return;
        _sessionId = OwnerId;
        session.Set(_sessionId, PlayerName, IsOwner);
        session.SetFalls(_sessionId, _falls.Value);
        _inSession = true;
    }

    private void LeaveSession()
    {
        if (!_inSession) return;
        _inSession = false;
        if (ServiceLocator.TryGet<PlayerSession>(out var session)) session.Remove(_sessionId);
    }

    // ---------------------------------------------------------------- falls

    /// <summary>A knock-down counts as a fall where it happens on the server's own copy.</summary>
    internal void OnKnockedDown()
    {
        if (!IsServerInitialized || NetworkManager?.Server.Started != true) return;
        _falls.Value++;
    }

    /// <summary>Server only: one more fall for this avatar.</summary>
    internal void ServerCountFall()
    {
        if (!IsServerInitialized || NetworkManager?.Server.Started != true) return;
        _falls.Value++;
    }

    // ---------------------------------------------------------------- naming and identity

    private void OnServerSetName(string requested, string playerId, NetworkConnection caller)
    {
        if (Time.UnscaledTimeAsDouble < _nextNameRequest)
        {
            // Too soon after the last one: the latest request is served once the interval has passed.
            _pendingName = (requested ?? string.Empty, playerId ?? string.Empty);
            return;
        }
        ApplyName(requested ?? string.Empty, playerId ?? string.Empty);
    }

    private void ApplyName(string requested, string playerId)
    {
        var server = NetworkManager?.Server;
        if (server == null || !server.Started || !IsServerInitialized) return;
        _nextNameRequest = Time.UnscaledTimeAsDouble + NameRequestInterval;
        int owner = OwnerId;

        var taken = new List<string>();
        foreach (var conn in server.Clients.Values)
        {
            if (conn.ClientId == owner) continue;
            var other = conn.FirstObject?.GetComponent<NetworkPlayer>();
            if (other != null) taken.Add(other.PlayerName);
        }
        string name = PlayerNameRules.MakeUnique(PlayerNameRules.Sanitize(requested), taken);
        _playerName.Value = name;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}Сервер: игрок клиента #{1} — «{2}».", "[Net] ", owner, name));

        PruneBindings(server);
        bool boundToOther = playerId.Length > 0 && IdentityBindings.TryGetValue(playerId, out int boundTo) && boundTo != owner;
        string address = OwnerAddress();
        var result = IdentityValidation.Check(playerId, boundToOther, address);
        // A platform id can only be vouched for by the platform's own connection; over the direct route anybody
        // could type somebody else's number and take over their profile.
        if (result == IdentityCheck.Accept && IdentityValidation.IsSteamClaim(playerId) && !IdentityValidation.IsSteamAddress(address))
            result = IdentityCheck.SteamMismatch;

        if (result == IdentityCheck.Accept)
        {
            if (!string.IsNullOrEmpty(_profileId) && _profileId != playerId
                && IdentityBindings.TryGetValue(_profileId!, out int previous) && previous == owner)
                IdentityBindings.Remove(_profileId!);
            IdentityBindings[playerId] = owner;
            RestoreProfile(playerId);
            return;
        }
        _profileId = null;
        Log.Warning(string.Format(CultureInfo.InvariantCulture,
            "{0}Сервер: клиент #{1} прислал недопустимый id «{2}» ({3}) — профиль не восстанавливаю.",
            "[Net] ", owner, ForLog(playerId), result));
    }

    private static void PruneBindings(ServerManager server)
    {
        _pruneBuffer.Clear();
        foreach (var pair in IdentityBindings)
            if (!server.Clients.ContainsKey(pair.Value)) _pruneBuffer.Add(pair.Key);
        foreach (var key in _pruneBuffer) IdentityBindings.Remove(key);
        _pruneBuffer.Clear();
    }

    private string OwnerAddress()
    {
        try
        {
            return NetworkObject?.Owner?.Address ?? string.Empty;
        }
        catch (Exception)
        {
            return string.Empty;
        }
    }

    /// <summary>A client's text as it may go into the log: one line, and not without end.</summary>
    private static string ForLog(string text)
    {
        var sb = new StringBuilder(Math.Min(text.Length, LoggedIdLength) + 1);
        foreach (char c in text)
        {
            if (sb.Length == LoggedIdLength)
            {
                sb.Append('…');
                break;
            }
            sb.Append(char.IsControl(c) ? '?' : c);
        }
        return sb.ToString();
    }

    // ---------------------------------------------------------------- profiles

    internal void RestoreProfile(string playerId)
    {
        if (!PlayerIdentity.IsValid(playerId)) return;
        _profileId = playerId;
        _nextProfileSave = Time.UnscaledTimeAsDouble + ProfileSaveSeconds;
        if (!PlayerProfileStore.TryGet(playerId, out var stored) || stored == null) return;
        _falls.Value = stored.Falls;
        if (!PlayerProfileStore.CanRestorePlace(stored, GameObject.Scene.Name, DateTime.UtcNow)) return;
        // The stored place itself is taken back through the avatar's safe-spot search and teleport, which
        // come with its movement.
    }

    internal void SaveProfile()
    {
        if (string.IsNullOrEmpty(_profileId)) return;
        var profile = new PlayerProfile
        {
            Id = _profileId!,
            Name = PlayerName,
            Falls = _falls.Value,
            SavedAtUtc = DateTime.UtcNow,
        };
        var root = Transform.Position;
        if (root.Y > MinSavedPlaceY && PlayerProfileStore.IsWorldPlace(root))
        {
            profile.Scene = GameObject.Scene.Name;
            profile.Position = root;
            profile.Yaw = MathEx.ToEuler(Transform.Rotation).Y;
        }
        else if (PlayerProfileStore.TryGet(_profileId, out var previous) && previous != null)
        {
            profile.Scene = previous.Scene;
            profile.Position = previous.Position;
            profile.Yaw = previous.Yaw;
        }
        PlayerProfileStore.Put(profile);
        _nextProfileSave = Time.UnscaledTimeAsDouble + ProfileSaveSeconds;
    }

    // ---------------------------------------------------------------- moves

    /// <summary>Server only: the owner moves its own avatar, so the server asks it to.</summary>
    public void ServerTeleport(Vector3 position, Quaternion rotation)
    {
        if (!RequireServer()) return;
        var owner = NetworkObject!.Owner;
        if (owner != null && owner.IsLocalClient)
        {
            TeleportLocal(position, rotation);
            return;
        }
        if (owner != null && owner.IsActive) _targetTeleport.Send(owner, position, CompressedQuaternion.Compress(rotation));
    }

    /// <summary>Places the avatar on this peer, its root unrotated (the facing is the camera's).</summary>
    public void TeleportLocal(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, Quaternion.Identity);
        if (_body == null) return;
        _body.Teleport(position, Quaternion.Identity);
        if (_body.IsKinematic) return;
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
    }

    private void OnTargetTeleport(Vector3 position, CompressedQuaternion rotation) => TeleportLocal(position, rotation.Decompress());

    // The look hand-over, the return to spawn and the fall rescue belong to the avatar's camera and movement.
    private void OnTargetSetLook(float yaw) { }

    private void OnServerReturnToSpawn(NetworkConnection caller) { }

    private void OnServerRescue(Vector3 target, NetworkConnection caller) { }
}
