using System.Collections;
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
/// profile, and keeps the session's player list up to date. It also moves the avatar: the server's teleport (the
/// owner moves itself, the server only asks), the return to spawn and the rescue of an avatar that fell out of
/// the world.</summary>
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

    /// <summary>Game seconds between two fall rescues, on the owner and on the server.</summary>
    public const float RescueCooldown = 3f;

    /// <summary>Unstuck cooldown when the avatar has no movement tuning to read it from.</summary>
    public const float DefaultUnstuckCooldown = 10f;

    /// <summary>How close to a place where the server saw the avatar stand a rescue target must lie, metres.</summary>
    public const float RescueTargetTolerance = 1.5f;

    /// <summary>Game seconds the server waits for the position updates to show the fall that a rescue request
    /// reports: the request is reliable and may overtake the last unreliable position update.</summary>
    public const float RescueConfirmWindow = 1f;

    /// <summary>Game seconds between the server's looks at whether a standing avatar has ground under it.</summary>
    public const float GroundProbeInterval = 0.5f;

    private const float SpotRayLift = 2f;
    private const float SpotRayLength = 5f;
    private const float SpotFootLift = 0.08f;
    private const float GroundProbeSlack = 0.25f;

    private const int LoggedIdLength = 64;

    private static readonly Dictionary<int, NetworkPlayer> ById = new();
    private static readonly Dictionary<string, int> IdentityBindings = new(StringComparer.Ordinal);
    private static readonly List<string> _pruneBuffer = new();
    private static ServerManager? _bindingsServer;

    private readonly List<Component> _localOnlyBehaviours = new();
    private readonly List<GameObject> _localOnlyObjects = new();
    private Rigidbody? _body;
    private RagdollController? _ragdoll;
    private RagdollController? _hookedRagdoll;
    private PlayerMovement? _movement;
    private PlayerCamera? _camera;
    private PlayerSeat? _seat;
    private PlayerNetworkSync? _sync;

    private SyncVar<string> _playerName = null!;
    private SyncVar<int> _falls = null!;
    private SyncVar<bool> _spectating = null!;
    private SyncVar<int> _spectateTarget = null!;

    private ServerRpc<int> _serverSetSpectateTarget = null!;
    private TargetRpc<Vector3, CompressedQuaternion> _targetTeleport = null!;
    private TargetRpc<float> _targetSetLook = null!;
    private ServerRpc _serverReturnToSpawn = null!;
    private ServerRpc<Vector3> _serverRescue = null!;
    private ServerRpc<string, string> _serverSetName = null!;

    private bool _applied;
    private bool _inSession;
    private int _sessionId = -1;
    private string? _profileId;
    private double _nextProfileSave;
    private double _nextNameRequest;
    private (string Name, string Id)? _pendingName;

    private double _unstuckReady;
    private double _unstuckServerReady;
    private double _rescueReady;
    private float _rescueFloorOffset;

    // The server's own view of the rescue, for avatars that a client moves.
    private double _serverRescueReady;
    private float _serverRescueFloorOffset;
    private Vector3? _pendingRescue;
    private double _pendingRescueUntil;
    private readonly GroundedTrail _groundedTrail = new();
    private Vector3 _lastGroundProbe;
    private double _nextGroundProbe;
    private bool _probedOnce;

    private readonly RaycastHit[] _hits = new RaycastHit[16];
    private readonly Collider[] _overlaps = new Collider[64];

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

    /// <summary>The avatar's rag doll; the one below the avatar when none is set.</summary>
    public RagdollController? Ragdoll
    {
        get => EngineObject.IsAlive(_ragdoll) ? _ragdoll : _ragdoll = GetComponentInChildren<RagdollController>(includeInactive: true);
        set
        {
            _ragdoll = value;
            HookRagdoll();
        }
    }

    /// <summary>As the snapshot synchronization reports it; false without one.</summary>
    public bool IsCrouching => Sync is { } sync && sync.IsCrouching;

    public bool IsSpectating => _spectating.Value;

    // The parts below are added after this component in the template, so they are looked up when first needed.
    private PlayerMovement? Movement => EngineObject.IsAlive(_movement) ? _movement : _movement = GetComponent<PlayerMovement>();
    private PlayerCamera? ViewCamera =>
        EngineObject.IsAlive(_camera) ? _camera : _camera = GetComponentInChildren<PlayerCamera>(includeInactive: true);
    private PlayerSeat? Seat => EngineObject.IsAlive(_seat) ? _seat : _seat = GetComponent<PlayerSeat>();
    private PlayerNetworkSync? Sync => EngineObject.IsAlive(_sync) ? _sync : _sync = GetComponent<PlayerNetworkSync>();

    /// <summary>The host's own avatar: the server's process simulates it, so the server trusts what it reports.</summary>
    private bool ServerOwnsAvatar => Owner is { IsLocalClient: true };

    /// <summary>The owner's rescue height offset; 0, or the height of a teleport target below y = 0.</summary>
    internal float RescueFloorOffset => _rescueFloorOffset;

    internal float ServerRescueFloorOffset => _serverRescueFloorOffset;

    internal GroundedTrail ServerGroundedTrail => _groundedTrail;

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
        _targetSetLook = AddTargetRpc<float>(OnTargetSetLook);
        _serverReturnToSpawn = AddServerRpc(OnServerReturnToSpawn, requireOwnership: true);
        _serverRescue = AddServerRpc<Vector3>(OnServerRescue, requireOwnership: true);
        _serverSetName = AddServerRpc<string, string>(OnServerSetName, requireOwnership: true);

        _playerName.OnChange += OnNameOrFallsChanged;
        _falls.OnChange += OnFallsChanged;
        _spectating.OnChange += OnSpectatingChanged;
    }

    protected override void Awake()
    {
        base.Awake();
        _body ??= GetComponent<Rigidbody>();
        HookRagdoll();
    }

    private void HookRagdoll()
    {
        var ragdoll = Ragdoll;
        if (ragdoll == _hookedRagdoll) return;
        if (EngineObject.IsAlive(_hookedRagdoll)) _hookedRagdoll.KnockedDown -= OnKnockedDown;
        _hookedRagdoll = ragdoll;
        if (ragdoll != null) ragdoll.KnockedDown += OnKnockedDown;
    }

    protected override void Start()
    {
        HookRagdoll();
        // Added here rather than on waking: by now the movement, body and rag doll it listens to are all on the
        // avatar, also when the avatar was assembled piece by piece.
        if (GetComponent<PlayerBodySounds>() == null) GameObject.AddComponent<PlayerBodySounds>();
        var obj = NetworkObject;
        if (!_applied && (obj == null || !obj.IsNetworked)) SetLocal(true);
    }

    // ---------------------------------------------------------------- network lifecycle

    protected override void OnStartServer()
    {
        HookRagdoll();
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
            // The owner's side may not show the object yet in this frame.
            StartRoutine(HandOverYaw(yaw));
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
        HookRagdoll();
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
        if (IsLocal) UpdateFallRescue();
        if (!IsServerInitialized || NetworkManager?.Server.Started != true) return;
        if (!ServerOwnsAvatar)
        {
            RecordGroundedPlace();
            ServePendingRescue();
        }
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
        if (EngineObject.IsAlive(_hookedRagdoll)) _hookedRagdoll.KnockedDown -= OnKnockedDown;
        _hookedRagdoll = null;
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
        Ragdoll?.SetRemote(!local);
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

    /// <summary>A knock-down counts as a fall here only for the host's own avatar. A client's avatar also falls
    /// on a host's client side, mirrored from its snapshots; its fall is counted once, by the server's handling
    /// of the snapshot that reports it (<see cref="ServerCountFall"/>), also where no client side mirrors it.</summary>
    internal void OnKnockedDown()
    {
        if (!IsServerInitialized || NetworkManager?.Server.Started != true || !ServerOwnsAvatar) return;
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
        var place = stored.Position;
        if (!TryFindSafeProfilePosition(place, out var foot))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "{0}Сохранённое место {1} недоступно — возвращаю игрока на безопасный спавн.", "[Net] ", FormatPlace(place)));
            ReturnToSpawn(networked: true);
            return;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}Сервер: «{1}» вернулся — ставлю на прежнее место {2}.",
            "[Net] ", PlayerName, FormatPlace(place)));
        ServerTeleport(foot, MathEx.FromEuler(0f, stored.Yaw, 0f));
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

    // ---------------------------------------------------------------- teleports

    /// <summary>Server only: the owner moves its own avatar, so the server asks it to and tells its own
    /// movement check to expect the jump.</summary>
    public void ServerTeleport(Vector3 position, Quaternion rotation)
    {
        if (!RequireServer()) return;
        if (!MathEx.IsFinite(position) || !MathEx.IsFinite(rotation))
        {
            Log.Warning("[Net] Сервер: телепорт в недопустимую точку " + FormatPlace(position) + " пропущен.");
            return;
        }
        var seat = Seat;
        if (seat != null)
        {
            seat.SetRemoteVehicleSeat(null);
            seat.ServerSetSeated(false);
        }
        Sync?.ExpectTeleport(position, TeleportArrivalWindow);
        _serverRescueFloorOffset = RescueFloorOffsetFor(position.Y);
        var owner = NetworkObject!.Owner;
        if (owner != null && owner.IsLocalClient) TeleportLocal(position, rotation);
        else if (owner != null && owner.IsActive) _targetTeleport.Send(owner, position, CompressedQuaternion.Compress(rotation));
    }

    /// <summary>Moves the avatar on this peer (the owner's) once nothing holds it down; the root stands
    /// unrotated and the rotation becomes the camera's yaw.</summary>
    public void TeleportLocal(Vector3 position, Quaternion rotation)
    {
        Ragdoll?.PrepareForTeleport();
        StopAllRoutines();
        StartRoutine(TeleportWhenStanding(position, rotation));
    }

    private IEnumerator TeleportWhenStanding(Vector3 target, Quaternion rotation)
    {
        while (Ragdoll is { IsDown: true }) yield return null;
        var movement = Movement;
        if (movement != null)
        {
            target = movement.GroundedPosition(target);
            movement.ResetAfterTeleport();
        }
        var seat = Seat;
        if (seat != null && seat.IsSeated) seat.StandLocal(target);
        _rescueFloorOffset = RescueFloorOffsetFor(target.Y);
        Transform.SetPositionAndRotation(target, Quaternion.Identity);
        if (_body != null)
        {
            _body.Teleport(target, Quaternion.Identity);
            if (!_body.IsKinematic)
            {
                _body.Velocity = Vector3.Zero;
                _body.AngularVelocity = Vector3.Zero;
            }
        }
        ViewCamera?.SetLook(MathEx.ToEuler(rotation).Y, 0f);
    }

    /// <summary>Below the world's floor the rescue height moves down with the place the avatar was sent to.</summary>
    internal static float RescueFloorOffsetFor(float targetY) => targetY < 0f ? targetY : 0f;

    private void OnTargetTeleport(Vector3 position, CompressedQuaternion rotation)
    {
        var q = rotation.Decompress();
        if (!MathEx.IsFinite(position) || !MathEx.IsFinite(q)) return;
        TeleportLocal(position, q);
    }

    // ---------------------------------------------------------------- look

    /// <summary>Server only: points the owner's camera.</summary>
    public void ServerSetLook(float yaw)
    {
        if (!RequireServer() || !MathEx.IsFinite(yaw)) return;
        var owner = NetworkObject!.Owner;
        if (owner != null && owner.IsLocalClient) ViewCamera?.SetLook(yaw, 0f);
        else if (owner != null && owner.IsActive) _targetSetLook.Send(owner, yaw);
    }

    private void OnTargetSetLook(float yaw)
    {
        if (MathEx.IsFinite(yaw)) ViewCamera?.SetLook(yaw, 0f);
    }

    private IEnumerator HandOverYaw(float yaw)
    {
        yield return null;
        if (IsServerInitialized && NetworkManager?.Server.Started == true) ServerSetLook(yaw);
    }

    // ---------------------------------------------------------------- return to spawn

    private float UnstuckCooldown => Movement?.Config?.UnstuckCooldown ?? DefaultUnstuckCooldown;

    /// <summary>The pause menu's unstuck button: the local avatar, out of its cooldown, in a scene with a spawn point.</summary>
    public bool CanReturnToSpawn =>
        IsLocal && Time.UnscaledTimeAsDouble >= _unstuckReady && PlayerSpawnPoints.InScene(GameObject.Scene).Count > 0;

    public void RequestReturnToSpawn()
    {
        if (!CanReturnToSpawn) return;
        _unstuckReady = Time.UnscaledTimeAsDouble + UnstuckCooldown;
        var ragdoll = Ragdoll;
        if (ragdoll is { IsDown: true }) ragdoll.GetUpNow();
        if (IsSpawned) _serverReturnToSpawn.Send();
        else ReturnToSpawn(networked: false);
    }

    private void OnServerReturnToSpawn(NetworkConnection caller) => ServerReturnToSpawnRequest();

    /// <summary>The server's own cooldown holds against a client that skips its own.</summary>
    internal void ServerReturnToSpawnRequest()
    {
        if (!IsServerInitialized || NetworkManager?.Server.Started != true) return;
        double now = Time.UnscaledTimeAsDouble;
        if (now < _unstuckServerReady) return;
        _unstuckServerReady = now + UnstuckCooldown;
        ReturnToSpawn(networked: true);
    }

    /// <summary>Sends the avatar to the first free spot at or around its spawn point; nothing when none is free.</summary>
    public void ReturnToSpawn(bool networked)
    {
        var point = PlayerSpawnPoints.Pick(PlayerSpawnPoints.InScene(GameObject.Scene), Math.Max(0, OwnerId));
        if (point == null) return;
        var config = Movement?.Config ?? new PlayerMovementConfig();
        var origin = point.Transform.Position;
        for (int i = 0; i < SpawnSpotSearch.CandidateCount; i++)
        {
            if (!TryFreeSpot(SpawnSpotSearch.Candidate(origin, i), config, out var foot)) continue;
            if (networked) ServerTeleport(foot, point.Transform.Rotation);
            else TeleportLocal(foot, point.Transform.Rotation);
            return;
        }
    }

    private bool TryFreeSpot(Vector3 candidate, PlayerMovementConfig config, out Vector3 foot)
    {
        foot = default;
        if (!TryGround(candidate + Vector3.UnitY * SpotRayLift, SpotRayLength, config, fixedOnly: false, out var hit)) return false;
        foot = hit.Point + Vector3.UnitY * SpotFootLift;
        return IsStandingRoomFree(foot, config);
    }

    /// <summary>The nearest hit straight below that is ground (not an avatar, and with <paramref name="fixedOnly"/>
    /// not a moving body either), if it is walkable. Another avatar is no ground: a spot on someone's head would
    /// otherwise pass, where the standing test should find him in the way.</summary>
    private bool TryGround(Vector3 from, float length, PlayerMovementConfig config, bool fixedOnly, out RaycastHit ground)
    {
        ground = default;
        int n = Physics.RaycastNonAlloc(from, -Vector3.UnitY, _hits, length, config.GroundMask, QueryTriggers.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = _hits[i].Collider;
            if (c == null || IsOwnCollider(c) || (fixedOnly && c.AttachedRigidbody != null)) continue;
            if (c.GameObject.GetComponentInParent<NetworkPlayer>() != null) continue;
            ground = _hits[i];
            return ground.Normal.Y >= MathF.Cos(config.MaxSlopeAngle * MathF.PI / 180f);
        }
        return false;
    }

    private bool IsStandingRoomFree(Vector3 foot, PlayerMovementConfig config)
    {
        var bottom = foot + Vector3.UnitY * config.Radius;
        var top = foot + Vector3.UnitY * (config.StandingHeight - config.Radius);
        int n = Physics.OverlapCapsuleNonAlloc(bottom, top, config.Radius, _overlaps, Physics.AllLayers, QueryTriggers.Ignore);
        // A full buffer may hide a stranger behind the avatar's own bones.
        if (n >= _overlaps.Length) return false;
        for (int i = 0; i < n; i++)
            if (_overlaps[i] != null && !IsOwnCollider(_overlaps[i])) return false;
        return true;
    }

    private bool IsOwnCollider(Collider c) => c.Transform == Transform || c.Transform.IsChildOf(Transform);

    /// <summary>A safe standing spot at a saved place: fixed, not too steep ground right below it, and room to
    /// stand. False for places below the world or without movement tuning.</summary>
    public bool TryFindSafeProfilePosition(Vector3 position, out Vector3 foot)
    {
        foot = default;
        var config = Movement?.Config;
        if (!MathEx.IsFinite(position) || position.Y <= MinSavedPlaceY || config == null) return false;
        Physics.SyncTransforms();
        float length = config.StepHeight + config.StandingHeight / 2f + config.GroundSnapDistance;
        if (!TryGround(position + Vector3.UnitY * config.StepHeight, length, config, fixedOnly: true, out var hit)) return false;
        var spot = hit.Point + Vector3.UnitY * (2f * Physics.DefaultContactOffset);
        if (!IsStandingRoomFree(spot, config)) return false;
        foot = spot;
        return true;
    }

    // ---------------------------------------------------------------- fall rescue

    private void UpdateFallRescue()
    {
        double now = Time.TimeAsDouble;
        if (now < _rescueReady) return;
        var movement = Movement;
        var config = movement?.Config;
        if (config == null) return;
        var root = Transform.Position;
        if (root.Y > config.FallRescueHeight + _rescueFloorOffset) return;
        _rescueReady = now + RescueCooldown;
        var target = movement!.TryGetLastSafePosition(out var safe) ? safe : new Vector3(0f, 1f, 0f);
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "[Player] Провалился ниже мира ({0}) — возвращаю на {1}.",
            FormatCoordinates(root), FormatPlace(target)));
        var ragdoll = Ragdoll;
        if (ragdoll is { IsDown: true }) ragdoll.GetUpNow();
        if (IsSpawned) _serverRescue.Send(target);
        else TeleportLocal(target, Transform.Rotation);
    }

    private void OnServerRescue(Vector3 target, NetworkConnection caller) => ServerRescueRequest(target);

    /// <summary>The server serves a rescue only for an avatar that it has really seen fall below the rescue
    /// height, at most once per cooldown, and only back to a place where it saw the avatar stand; any other
    /// target becomes a return to spawn.</summary>
    internal RescueDecision ServerRescueRequest(Vector3 target)
    {
        if (!IsServerInitialized || NetworkManager?.Server.Started != true) return RescueDecision.Refused;
        if (!MathEx.IsFinite(target) || _pendingRescue != null) return RescueDecision.Refused;
        if (Time.TimeAsDouble < _serverRescueReady) return RescueDecision.Refused;
        if (ServerOwnsAvatar) return ServeRescue(target);
        if (IsBelowServerRescueHeight()) return ServeRescue(target);
        _pendingRescue = target;
        _pendingRescueUntil = Time.TimeAsDouble + RescueConfirmWindow;
        return RescueDecision.Waiting;
    }

    private void ServePendingRescue()
    {
        if (_pendingRescue is not { } target) return;
        if (IsBelowServerRescueHeight())
        {
            _pendingRescue = null;
            ServeRescue(target);
            return;
        }
        if (Time.TimeAsDouble < _pendingRescueUntil) return;
        _pendingRescue = null;
        Log.Warning(string.Format(CultureInfo.InvariantCulture,
            "[Net] Сервер: клиент #{0} просил спасения из-под мира, но стоит на {1} — отказано.", OwnerId,
            FormatPlace(Transform.Position)));
    }

    private bool IsBelowServerRescueHeight()
    {
        float height = Movement?.Config?.FallRescueHeight ?? new PlayerMovementConfig().FallRescueHeight;
        return Transform.Position.Y <= height + _serverRescueFloorOffset;
    }

    private RescueDecision ServeRescue(Vector3 target)
    {
        _serverRescueReady = Time.TimeAsDouble + RescueCooldown;
        if (ServerOwnsAvatar || _groundedTrail.IsNear(target, RescueTargetTolerance))
        {
            ServerTeleport(target, Transform.Rotation);
            return RescueDecision.Teleported;
        }
        ReturnToSpawn(networked: true);
        return RescueDecision.ReturnedToSpawn;
    }

    /// <summary>Remembers where the server sees a client's avatar stand on fixed ground, from the positions it
    /// accepted; looked at after each move of half a metre and every half second while standing.</summary>
    private void RecordGroundedPlace()
    {
        var position = Transform.Position;
        double now = Time.TimeAsDouble;
        if (_probedOnce && now < _nextGroundProbe && Vector3.Distance(position, _lastGroundProbe) < _groundedTrail.Spacing) return;
        _probedOnce = true;
        _lastGroundProbe = position;
        _nextGroundProbe = now + GroundProbeInterval;
        var config = Movement?.Config ?? new PlayerMovementConfig();
        float reach = config.StandingHeight / 2f + config.GroundSnapDistance + GroundProbeSlack;
        if (TryGround(position, reach, config, fixedOnly: true, out _)) _groundedTrail.Add(position);
    }

    /// <summary>A position as the log shows it.</summary>
    internal static string FormatPlace(Vector3 v) => "(" + FormatCoordinates(v) + ")";

    /// <summary>A position's coordinates without brackets, for log lines that bracket it themselves.</summary>
    internal static string FormatCoordinates(Vector3 v) =>
        string.Format(CultureInfo.InvariantCulture, "{0:F2}, {1:F2}, {2:F2}", v.X, v.Y, v.Z);
}
