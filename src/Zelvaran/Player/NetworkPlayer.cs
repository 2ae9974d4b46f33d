using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Player;

/// <summary>The networked root of an avatar: who owns it, its name, falls and spectating state. It splits the
/// avatar into the owner's local form and everybody else's remote form, keeps the avatars by client id, runs the
/// server's naming and player-id check when the owner introduces itself, restores and saves the player's
/// profile, and keeps the session's player list up to date. It also moves the avatar: the server's teleport (the
/// owner moves itself, the server only asks), the return to spawn and the rescue of an avatar that fell out of
/// the world. The bindings of player ids, the pace of name requests, the profile, the player list entry, the
/// search for standing room and both sides of the fall rescue are kept by plain classes behind it.</summary>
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
    public const float RescueCooldown = FallRescue.Cooldown;

    /// <summary>Unstuck cooldown when the avatar has no movement tuning to read it from.</summary>
    public const float DefaultUnstuckCooldown = 10f;

    /// <summary>How close to a place where the server saw the avatar stand a rescue target must lie, metres.</summary>
    public const float RescueTargetTolerance = ServerRescueGuard.TargetTolerance;

    /// <summary>Game seconds the server waits for the position updates to show the fall that a rescue request
    /// reports: the request is reliable and may overtake the last unreliable position update.</summary>
    public const float RescueConfirmWindow = ServerRescueGuard.ConfirmWindow;

    /// <summary>Game seconds between the server's looks at whether a standing avatar has ground under it.</summary>
    public const float GroundProbeInterval = ServerRescueGuard.GroundProbeInterval;

    private static readonly Dictionary<int, NetworkPlayer> ById = new();

    private readonly AvatarParts _parts;
    private readonly AvatarForms _forms = new();
    private readonly AvatarTeleporter _teleporter;
    private readonly SpawnReturn _spawnReturn;
    private readonly AvatarRescue _rescue;
    private readonly AvatarNaming _naming = new();
    private RagdollController? _hookedRagdoll;

    private readonly SyncVar<string> _playerName = new(string.Empty);
    private readonly SyncVar<int> _falls = new(0);
    private readonly SyncVar<bool> _spectating = new(false);
    private readonly SyncVar<int> _spectateTarget = new(-1);

    private ServerRpc<int> _serverSetSpectateTarget = null!;
    private TargetRpc<Vector3, CompressedQuaternion> _targetTeleport = null!;
    private TargetRpc<float> _targetSetLook = null!;
    private ServerRpc _serverReturnToSpawn = null!;
    private ServerRpc<Vector3> _serverRescue = null!;
    private ServerRpc<string, string> _serverSetName = null!;

    private readonly AvatarSessionEntry _sessionEntry = new();
    private readonly ProfileKeeper _profile = new(ProfileSaveSeconds, MinSavedPlaceY);
    private readonly FallTally _fallTally = new();
    private readonly SpectateTargetCheck _spectateCheck = new();

    public NetworkPlayer()
    {
        _parts = new AvatarParts(this);
        _teleporter = new AvatarTeleporter(this, _parts, (owner, p, r) => _targetTeleport.Send(owner, p, r),
            (owner, yaw) => _targetSetLook.Send(owner, yaw));
        _spawnReturn = new SpawnReturn(this, _parts, _teleporter, ServerTeleport);
        _rescue = new AvatarRescue(this, _parts, _teleporter, ServerTeleport, () => ReturnToSpawn(networked: true),
            target => _serverRescue.Send(target));
    }

    /// <summary>Components that run only on the owner's machine (input, movement, camera, interaction).</summary>
    public List<Component> LocalOnlyBehaviours => _forms.LocalOnlyBehaviours;

    /// <summary>The owner's components that stop while the avatar spectates (interaction, push, fighting).</summary>
    public List<Component> OffWhileSpectating => _forms.OffWhileSpectating;

    /// <summary>Child objects that exist only for the owner (camera, HUD).</summary>
    public List<GameObject> LocalOnlyObjects => _forms.LocalOnlyObjects;

    /// <summary>The avatar's root body; the one on this object when none is set.</summary>
    public Rigidbody? Body
    {
        get => _parts.Body;
        set => _parts.Body = value;
    }

    /// <summary>True on the machine that owns this avatar.</summary>
    public bool IsLocal => _forms.IsLocal;

    public string PlayerName => _playerName.Value ?? string.Empty;
    public int SpectateTarget => _spectateTarget.Value;
    public int ClientId => OwnerId;
    public Vector3 Position => Transform.Position;
    public int Falls => _falls.Value;

    /// <summary>The avatar's rag doll; the one below the avatar when none is set.</summary>
    public RagdollController? Ragdoll
    {
        get => _parts.Ragdoll;
        set
        {
            _parts.Ragdoll = value;
            HookRagdoll();
        }
    }

    /// <summary>As the snapshot synchronization reports it; false without one.</summary>
    public bool IsCrouching => _parts.Sync is { } sync && sync.IsCrouching;

    public bool IsSpectating => _spectating.Value;

    /// <summary>The host's own avatar: the server's process simulates it, so the server trusts what it reports.</summary>
    private bool ServerOwnsAvatar => Owner is { IsLocalClient: true };

    private bool ServerRunsHere => IsServerInitialized && NetworkManager?.Server.Started == true;

    /// <summary>The owner's rescue height offset; 0, or the height of a teleport target below y = 0.</summary>
    internal float RescueFloorOffset => _rescue.FloorOffset;

    internal float ServerRescueFloorOffset => _rescue.ServerFloorOffset;

    internal GroundedTrail ServerGroundedTrail => _rescue.ServerTrail;

    /// <summary>The player id whose profile this avatar saves (server side), or none.</summary>
    internal string? ProfileId => _profile.ProfileId;

    internal static int BindingCount => AvatarNaming.BindingCount;

    internal static bool IsBound(string playerId, out int clientId) => AvatarNaming.IsBound(playerId, out clientId);

    internal static void BindForTests(string playerId, int clientId) => AvatarNaming.Bind(playerId, clientId);

    /// <summary>The server's handling of a name request, as if the owner had sent it.</summary>
    internal void RequestNameForTests(string requested, string playerId) => OfferName(requested, playerId);

    /// <summary>Which way the player faces, as the server knows it: the host's own camera, else the owner's last
    /// snapshot. The root itself always stands unrotated.</summary>
    internal float FacingYaw
    {
        get
        {
            var sync = _parts.Sync;
            if (!ServerOwnsAvatar && sync != null && sync.HasServerSnapshot) return sync.LastServerSnapshot.Yaw;
            var camera = _parts.Camera;
            if (camera != null && (ServerOwnsAvatar || !IsSpawned)) return camera.Yaw;
            return MathEx.ToEuler(Transform.Rotation).Y;
        }
    }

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
        AvatarNaming.ResetStatics();
    }

    // ---------------------------------------------------------------- registration

    protected override void OnRegisterNetwork()
    {
        // Wire order: these four values, then the six calls below, exactly so on every peer.
        Register(_playerName);
        Register(_falls);
        Register(_spectating);
        Register(_spectateTarget);

        _serverSetSpectateTarget = AddServerRpc<int>(OnServerSetSpectateTarget, requireOwnership: true);
        _targetTeleport = AddTargetRpc<Vector3, CompressedQuaternion>(_teleporter.OnTargetTeleport);
        _targetSetLook = AddTargetRpc<float>(_teleporter.OnTargetSetLook);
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
        _parts.Body ??= GetComponent<Rigidbody>();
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
        if (!_forms.Applied && (obj == null || !obj.IsNetworked)) SetLocal(true);
    }

    // ---------------------------------------------------------------- network lifecycle

    protected override void OnStartServer()
    {
        HookRagdoll();
        AvatarNaming.Watch(NetworkManager?.Server);

        // The root always stands unrotated; the facing belongs to the owner's camera.
        float yaw = MathEx.ToEuler(Transform.Rotation).Y;
        if (MathF.Abs(MathEx.DeltaAngle(yaw, 0f)) > 0.01f)
        {
            Transform.Rotation = Quaternion.Identity;
            if (_parts.Body != null) _parts.Body.Rotation = Quaternion.Identity;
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
        if (_profile.ProfileId is { Length: > 0 } id)
        {
            SaveProfile();
            AvatarNaming.Release(id, OwnerId);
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
        else if (GetComponent<PlayerNameTag>() == null) GameObject.AddComponent<PlayerNameTag>().Init(this);
    }

    protected override void OnStopClient()
    {
        if (ById.TryGetValue(OwnerId, out var p) && p == this) ById.Remove(OwnerId);
        if (!IsServerInitialized) LeaveSession();
    }

    protected override void OnOwnershipClient(int previousOwnerId) => SetLocal(IsOwner);

    protected override void Update()
    {
        if (IsLocal) _rescue.UpdateOwner(IsSpawned);
        if (!ServerRunsHere) return;
        if (!ServerOwnsAvatar) _rescue.UpdateServer(OwnerId);
        double now = Time.UnscaledTimeAsDouble;
        if (_naming.TryTakeDue(now, out var name, out var id)) ApplyName(name, id);
        if (_profile.IsSaveDue(now)) SaveProfile();
    }

    protected override void OnDestroy()
    {
        if (_profile.HasProfile) SaveProfile();
        _playerName.OnChange -= OnNameOrFallsChanged;
        _falls.OnChange -= OnFallsChanged;
        _spectating.OnChange -= OnSpectatingChanged;
        if (EngineObject.IsAlive(_hookedRagdoll)) _hookedRagdoll.KnockedDown -= OnKnockedDown;
        _hookedRagdoll = null;
        LeaveSession();
    }

    // ---------------------------------------------------------------- forms

    internal void SetLocal(bool local) =>
        _forms.SetLocal(GameObject, local, _parts.Body, Ragdoll, _spectating.Value);

    internal void ApplySpectating(bool on) => _forms.ApplySpectating(GameObject, on);

    private void OnSpectatingChanged(bool previous, bool next, bool asServer) => ApplySpectating(next);

    public void ServerSetSpectating(bool spectating)
    {
        if (!RequireServer()) return;
        _spectating.Value = spectating;
        ApplySpectating(spectating);
    }

    /// <summary>The spectator view's request on the local avatar: tells the server whom it watches.</summary>
    public void ServerSetSpectateTarget(int clientId) => _serverSetSpectateTarget.Send(clientId);

    private void OnServerSetSpectateTarget(int clientId, NetworkConnection caller) =>
        ServerTakeSpectateTarget(clientId, Time.UnscaledTimeAsDouble);

    /// <summary>Server: the owner's word on whom it watches, taken only while it spectates, for a player who is
    /// there or nobody, and a few times a second at most.</summary>
    internal bool ServerTakeSpectateTarget(int clientId, double realNow)
    {
        var server = NetworkManager?.Server;
        if (!_spectateCheck.Accept(IsSpectating, clientId, id => PlayerAvatars.TryFind(server, id, out _), realNow))
            return false;
        _spectateTarget.Value = clientId;
        return true;
    }

    // ---------------------------------------------------------------- session list

    private void OnNameOrFallsChanged(string previous, string next, bool asServer) => UpdateSession();

    private void OnFallsChanged(int previous, int next, bool asServer) => UpdateSession();

    /// <summary>Enters this avatar into the peer's player list. The server side fills it too, so that a
    /// dedicated server, which has no client side, knows its players' names.</summary>
    private void UpdateSession()
    {
        if (!IsClientInitialized && !IsServerInitialized) return;
        if (!ServiceLocator.TryGet<PlayerSession>(out var session)) return;
        _sessionEntry.Update(session, OwnerId, PlayerName, IsOwner, _falls.Value);
    }

    private void LeaveSession() =>
        _sessionEntry.Leave(ServiceLocator.TryGet<PlayerSession>(out var session) ? session : null);

    // ---------------------------------------------------------------- falls

    /// <summary>A knock-down counts as a fall here only for the host's own avatar. A client's avatar also falls
    /// on a host's client side, mirrored from its snapshots; its fall is counted once, by the server's handling
    /// of the snapshot that reports it (<see cref="ServerCountFall"/>), also where no client side mirrors it.</summary>
    internal void OnKnockedDown()
    {
        if (!ServerRunsHere || !ServerOwnsAvatar) return;
        if (_fallTally.TryCount(Time.TimeAsDouble)) _falls.Value++;
    }

    /// <summary>Server only: one more fall for this avatar, unless it fell within the spacing of the last.</summary>
    internal void ServerCountFall()
    {
        if (!ServerRunsHere) return;
        if (_fallTally.TryCount(Time.TimeAsDouble)) _falls.Value++;
    }

    // ---------------------------------------------------------------- naming and identity

    private void OnServerSetName(string requested, string playerId, NetworkConnection caller) => OfferName(requested, playerId);

    private void OfferName(string? requested, string? playerId)
    {
        if (_naming.Offer(requested, playerId, Time.UnscaledTimeAsDouble, out var name, out var id)) ApplyName(name, id);
    }

    private void ApplyName(string requested, string playerId)
    {
        var server = NetworkManager?.Server;
        if (server == null || !server.Started || !IsServerInitialized) return;
        int owner = OwnerId;
        _playerName.Value = _naming.ServeName(server, owner, requested, Time.UnscaledTimeAsDouble);
        if (_naming.CheckId(server, owner, NetworkObject?.Owner, playerId, _profile.ProfileId)) RestoreProfile(playerId);
        else _profile.Forget();
    }

    // ---------------------------------------------------------------- profiles

    internal void RestoreProfile(string playerId)
    {
        if (!_profile.Begin(playerId, Time.UnscaledTimeAsDouble)) return;
        if (!_profile.TryRestore(GameObject.Scene.Name, DateTime.UtcNow, out int falls, out var stored)) return;
        _falls.Value = falls;
        if (stored is not { } place) return;
        if (!TryFindSafeProfilePosition(place.Position, out var foot))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "{0}Сохранённое место {1} недоступно — возвращаю игрока на безопасный спавн.", "[Net] ",
                PlaceText.Of(place.Position)));
            ReturnToSpawn(networked: true);
            return;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}Сервер: «{1}» вернулся — ставлю на прежнее место {2}.",
            "[Net] ", PlayerName, PlaceText.Of(place.Position)));
        ServerTeleport(foot, MathEx.FromEuler(0f, place.Yaw, 0f));
    }

    internal void SaveProfile() =>
        _profile.Save(PlayerName, _falls.Value, GameObject.Scene.Name, Transform.Position, FacingYaw, DateTime.UtcNow,
            Time.UnscaledTimeAsDouble);

    // ---------------------------------------------------------------- teleports and look

    /// <summary>Server only: the owner moves its own avatar, so the server asks it to and tells its own
    /// movement check to expect the jump.</summary>
    public void ServerTeleport(Vector3 position, Quaternion rotation)
    {
        if (RequireServer()) _teleporter.ServerTeleport(position, rotation, NetworkObject!.Owner);
    }

    /// <summary>Moves the avatar on this peer (the owner's) once nothing holds it down; the root stands
    /// unrotated and the rotation becomes the camera's yaw.</summary>
    public void TeleportLocal(Vector3 position, Quaternion rotation) => _teleporter.TeleportLocal(position, rotation);

    /// <summary>Below the world's floor the rescue height moves down with the place the avatar was sent to.</summary>
    internal static float RescueFloorOffsetFor(float targetY) => FallRescue.FloorOffsetFor(targetY);

    /// <summary>Server only: points the owner's camera.</summary>
    public void ServerSetLook(float yaw)
    {
        if (RequireServer()) _teleporter.ServerSetLook(yaw, NetworkObject!.Owner);
    }

    private IEnumerator HandOverYaw(float yaw)
    {
        yield return null;
        if (ServerRunsHere) ServerSetLook(yaw);
    }

    // ---------------------------------------------------------------- return to spawn

    /// <summary>The pause menu's unstuck button: the local avatar, out of its cooldown, in a scene with a spawn point.</summary>
    public bool CanReturnToSpawn => _spawnReturn.CanRequest(IsLocal, Time.UnscaledTimeAsDouble);

    public void RequestReturnToSpawn()
    {
        if (!_spawnReturn.TryBeginRequest(IsLocal, Time.UnscaledTimeAsDouble)) return;
        if (IsSpawned) _serverReturnToSpawn.Send();
        else ReturnToSpawn(networked: false);
    }

    private void OnServerReturnToSpawn(NetworkConnection caller) => ServerReturnToSpawnRequest();

    /// <summary>The server's own cooldown holds against a client that skips its own.</summary>
    internal void ServerReturnToSpawnRequest()
    {
        if (ServerRunsHere) _spawnReturn.ServerRequest(Time.UnscaledTimeAsDouble, OwnerId);
    }

    /// <summary>Sends the avatar to the first free spot at or around its spawn point; nothing when none is free.</summary>
    public void ReturnToSpawn(bool networked) => _spawnReturn.ReturnToSpawn(networked, OwnerId);

    /// <summary>A safe standing spot at a saved place: fixed, not too steep ground right below it, and room to
    /// stand. False for places below the world or without movement tuning.</summary>
    public bool TryFindSafeProfilePosition(Vector3 position, out Vector3 foot) =>
        _spawnReturn.TryFindSafeProfilePosition(position, out foot);

    // ---------------------------------------------------------------- fall rescue

    private void OnServerRescue(Vector3 target, NetworkConnection caller) => ServerRescueRequest(target);

    /// <summary>The server serves a rescue only for an avatar that it has really seen fall below the rescue
    /// height, at most once per cooldown, and only back to a place where it saw the avatar stand; any other
    /// target becomes a return to spawn.</summary>
    internal RescueDecision ServerRescueRequest(Vector3 target) =>
        ServerRunsHere ? _rescue.ServerRequest(target, ServerOwnsAvatar) : RescueDecision.Refused;
}
