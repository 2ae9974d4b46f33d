using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Net;

namespace Zelvaran.Interaction;

/// <summary>The network side of a physics prop: who simulates it, the hand-back of a throw or drop to the
/// server, shared carries through server-side proxy hands, breaking and restoring for everybody, and the lock
/// server code puts on a prop. A single-holder prop moves by ownership; a shared one stays with the server.
/// This peer's carrying lives in <see cref="PropCarryClient"/>, the server's hands of a shared carry in
/// <see cref="SharedCarryHands"/>.</summary>
public sealed class NetworkedPhysicsProp : NetworkBehaviour
{
    public const string LogPrefix = "[Net] Сервер: ";

    /// <summary>What a client's reported prop pose may stray beyond its grab distance from its avatar.</summary>
    public const float PoseSlack = 2f;

    /// <summary>The fastest an avatar carrying the prop may move (sprint with the server's allowance), added to a
    /// hand's throw speed to cap a reported release.</summary>
    public const float AvatarSpeedAllowance = 9f;

    private readonly SyncVar<bool> _broken = new(false);
    private readonly SyncVar<bool> _interactionLocked = new(false);
    private readonly SyncVar<byte> _carriers = new(0);
    private ServerRpc _serverRequestOwnership = null!;
    private TargetRpc _targetGrabDenied = null!;
    private ServerRpc<Vector3, CompressedQuaternion, Vector3, Vector3> _serverRelease = null!;
    private ServerRpc<Vector3, Vector3, CompressedQuaternion> _serverJoinCarry = null!;
    private ServerRpc<Vector3, CompressedQuaternion> _serverCarryPose = null!;
    private ServerRpc<Vector3> _serverLeaveCarry = null!;
    private TargetRpc _targetCarryEnded = null!;
    private ServerRpc _serverRequestBreak = null!;
    private ObserversRpc _observersRelease = null!;

    private readonly SharedCarryHands _hands;
    private readonly PropCarryClient _carry;
    // Server: the colliders it switched off while a remote player holds the prop in view.
    private readonly List<Collider> _offWhileHeldInView = new();
    private Rigidbody? _body;
    private GrabbableProp? _grabbable;
    private BreakableProp? _breakable;
    private NetworkTransform? _networkTransform;
    private ServerManager? _subscribedServer;
    private float _maxGrabDistance = 4f;
    private float _carryPoseSendRate = 20f;
    private float _maxHoldOriginOffset = 3f;

    public NetworkedPhysicsProp()
    {
        _hands = new SharedCarryHands(this, _carriers, c => _targetGrabDenied.Send(c), c => _targetCarryEnded.Send(c));
        _carry = new PropCarryClient(this, _hands,
            (point, eye, turn) => _serverJoinCarry.Send(point, eye, turn),
            (eye, turn) => _serverCarryPose.Send(eye, turn, Channel.Unreliable),
            velocityChange => _serverLeaveCarry.Send(velocityChange),
            (position, turn, velocity, spin) => _serverRelease.Send(position, turn, velocity, spin));
    }

    public float MaxGrabDistance { get => _maxGrabDistance; set => _maxGrabDistance = AtLeast(value, 0.5f); }

    public float CarryPoseSendRate
    {
        get => _carryPoseSendRate;
        set => _carryPoseSendRate = float.IsFinite(value) ? Math.Clamp(value, 5f, 60f) : 20f;
    }

    public float MaxHoldOriginOffset { get => _maxHoldOriginOffset; set => _maxHoldOriginOffset = AtLeast(value, 0.5f); }

    public bool IsNetworkSpawned => IsSpawned;
    public bool HasAuthority => !IsSpawned || IsOwner || (IsServerInitialized && !HasOwner);
    public bool IsBrokenNetworked => IsSpawned && _broken.Value;
    public bool InteractionLocked => IsSpawned && _interactionLocked.Value;
    public int NetworkCarrierCount => IsSpawned ? _carriers.Value : 0;
    public bool IsHeldByOther => IsSpawned && HasOwner && !IsOwner;
    public bool IsShared => Grabbable is { MaxHolders: > 1 };
    public bool IsCarryingShared => _carry.IsCarryingShared;
    internal IReadOnlyDictionary<NetworkConnection, PropGrabber> CarryProxiesForTests => _hands.Proxies;

    internal GrabbableProp? Grabbable => _grabbable ??= GetComponent<GrabbableProp>();
    internal Rigidbody? Body => _body ??= GetComponent<Rigidbody>();

    protected override void OnRegisterNetwork()
    {
        Register(_broken).OnChange += OnBrokenChanged;
        Register(_interactionLocked);
        Register(_carriers);
        _serverRequestOwnership = AddServerRpc(ServerRequestOwnership);
        _targetGrabDenied = AddTargetRpc(OnGrabDenied);
        _serverRelease = AddServerRpc<Vector3, CompressedQuaternion, Vector3, Vector3>(ServerRelease, requireOwnership: true);
        _serverJoinCarry = AddServerRpc<Vector3, Vector3, CompressedQuaternion>(ServerJoinCarry);
        _serverCarryPose = AddServerRpc<Vector3, CompressedQuaternion>(ServerCarryPose);
        _serverLeaveCarry = AddServerRpc<Vector3>(ServerLeaveCarry);
        _targetCarryEnded = AddTargetRpc(_carry.CarryEnded);
        _serverRequestBreak = AddServerRpc(ServerRequestBreak, requireOwnership: true);
        _observersRelease = AddObserversRpc(OnObserversRelease);
    }

    protected override void Awake()
    {
        base.Awake();
        // On a client the world arrives before its props are spawned: a prop that fell or slid meanwhile would
        // stand elsewhere than the server's. It waits, still, for the server's word.
        var manager = NetworkManager;
        if (manager != null && manager.IsClientStarted && !manager.IsServerStarted && Body != null) Body.IsKinematic = true;
    }

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _grabbable = GetComponent<GrabbableProp>();
        _breakable = GetComponent<BreakableProp>();
    }

    protected override void OnStartServer()
    {
        _subscribedServer = NetworkManager?.Server;
        if (_subscribedServer != null) _subscribedServer.ClientObjectsDestroying += OnClientLeaving;
        _networkTransform = GetComponent<NetworkTransform>();
        if (_networkTransform != null) _networkTransform.DataReceived += OnPoseReceived;
    }

    protected override void OnStopServer()
    {
        if (_subscribedServer != null) _subscribedServer.ClientObjectsDestroying -= OnClientLeaving;
        _subscribedServer = null;
        if (_networkTransform != null) _networkTransform.DataReceived -= OnPoseReceived;
        _hands.DestroyAll();
    }

    protected override void OnStartClient()
    {
        // A peer that does not simulate the prop follows the replicated pose.
        if (!IsServerInitialized && Body != null) Body.IsKinematic = !IsOwner;
    }

    protected override void OnOwnershipClient(int previousOwnerId)
    {
        _carry.ResetHandshake();
        if (!IsServerInitialized && Body != null) Body.IsKinematic = !IsOwner;
    }

    protected override void OnOwnershipServer(int previousOwnerId)
    {
        bool ownedByRemote = HasOwner && Owner is { IsLocalClient: false };
        HeldInViewElsewhere(ownedByRemote && Grabbable is { HeldInViewAlone: true });
        if (Body == null) return;
        Body.IsKinematic = ownedByRemote;
    }

    /// <summary>A prop held in view has no colliders on its holder's peer: it passes through walls, doors and cars
    /// there. The server's copy follows his poses as a body moved by code, which would shove whatever it passes
    /// through (a parked van by its open door) as hard as it takes to get out of the way; so while a remote player
    /// holds it in view its colliders are off here too, and back once he lets go (unless it broke meanwhile).</summary>
    private void HeldInViewElsewhere(bool held)
    {
        if (held)
        {
            if (_offWhileHeldInView.Count > 0) return;
            foreach (var c in GetComponentsInChildren<Collider>(includeInactive: true))
            {
                if (!c.Enabled) continue;
                c.Enabled = false;
                _offWhileHeldInView.Add(c);
            }
            return;
        }
        if (_offWhileHeldInView.Count == 0) return;
        _breakable ??= GetComponent<BreakableProp>();
        if (!_broken.Value && _breakable is not { IsBroken: true })
            foreach (var c in _offWhileHeldInView)
                if (EngineObject.IsAlive(c)) c.Enabled = true;
        _offWhileHeldInView.Clear();
    }

    protected override void OnDestroy()
    {
        _broken.OnChange -= OnBrokenChanged;
        if (_subscribedServer != null) _subscribedServer.ClientObjectsDestroying -= OnClientLeaving;
        _hands.DestroyAll();
    }

    // ---------------------------------------------------------------- local side

    public void OnLocalGrab(PropGrabber grabber, Vector3 grabPoint)
    {
        if (!IsSpawned || grabber == null) return;
        if (!IsShared)
        {
            RequestOwnership();
            return;
        }
        if (IsServerInitialized) return;
        _carry.JoinShared(grabber, grabPoint);
    }

    public void OnLocalThrow(Vector3 velocityChange) => _carry.Throw(velocityChange);

    public void RequestOwnership()
    {
        if (IsSpawned && !IsOwner) _serverRequestOwnership.Send();
    }

    public void RequestBreak()
    {
        if (!IsSpawned) return;
        if (IsServerInitialized) ServerBreak();
        else if (IsOwner) _serverRequestBreak.Send();
    }

    /// <summary>How many releases this peer has sent, for tests of the handshake.</summary>
    internal int ReleasesSentForTests => _carry.ReleasesSent;


    protected override void FixedUpdate() => _carry.FixedTick(IsServerInitialized && IsShared);

    private void OnGrabDenied()
    {
        _carry.DropCarrier();
        _carry.ReleaseHands();
    }

    private void OnObserversRelease()
    {
        _carry.DropCarrier();
        _carry.ReleaseHands();
    }

    // ---------------------------------------------------------------- server side

    internal static Vector3? AvatarPosition(NetworkConnection? connection) => connection?.FirstObject?.Transform.Position;

    private void ServerRequestOwnership(NetworkConnection caller)
    {
        if (caller == null || NetworkObject == null) return;
        var avatar = AvatarPosition(caller);
        bool near = avatar is { } a && Vector3.Distance(a, Transform.Position) <= _maxGrabDistance;
        bool ownedByOther = HasOwner && OwnerId != caller.ClientId;
        var grabbable = Grabbable;
        bool blocked = grabbable == null || !grabbable.PickupAllowed || _broken.Value;
        if (near && !ownedByOther && !blocked && !IsShared)
        {
            NetworkObject.GiveOwnership(caller);
            return;
        }
        _targetGrabDenied.Send(caller);
    }

    private void ServerRelease(Vector3 position, CompressedQuaternion rotation, Vector3 velocity,
        Vector3 angularVelocity, NetworkConnection caller)
    {
        if (caller == null || OwnerId != caller.ClientId || NetworkObject == null) return;
        if (!MathEx.IsFinite(position) || !MathEx.IsFinite(velocity) || !MathEx.IsFinite(angularVelocity) ||
            !PropPoseRules.TryUnitRotation(rotation, out var turn))
        {
            // The owner may send as many as it likes: one line per burst.
            if (caller.Refusals.TryLog("release", Time.UnscaledTimeAsDouble, out int held))
                Log.Warning(LogBurst.WithHeld($"{LogPrefix}клиенту #{caller.ClientId} отказано отпустить {GameObject.Name}: негодная поза.", held));
            return;
        }
        // A client hands back a pose near its own avatar and no faster than a hand can throw while running.
        if (AvatarPosition(caller) is { } avatar)
            position = PropPoseRules.ClampNear(position, avatar, _maxGrabDistance + PoseSlack);
        float maxThrow = caller.FirstObject?.GetComponentInChildren<PropGrabber>(includeInactive: true)?.Config?.MaxThrowSpeed
                         ?? new GrabConfig().MaxThrowSpeed;
        velocity = PropPoseRules.ClampSpeed(velocity, maxThrow + AvatarSpeedAllowance);
        NetworkObject.RemoveOwnership();
        var body = Body;
        if (body == null)
        {
            Transform.SetPositionAndRotation(position, turn);
            return;
        }
        body.IsKinematic = false;
        body.Teleport(position, turn);
        body.Velocity = velocity;
        body.AngularVelocity = angularVelocity;
        if (Grabbable is { HoldInView: true }) body.AngularDrag = MathF.Max(body.AngularDrag, 1f);
    }

    /// <summary>A client-owned prop's streamed pose is kept near its owner's avatar.</summary>
    private void OnPoseReceived(in TransformRecord previous, ref TransformRecord next)
    {
        if (AvatarPosition(Owner) is not { } avatar || !MathEx.IsFinite(next.Position)) return;
        next.Position = PropPoseRules.ClampNear(next.Position, avatar, _maxGrabDistance + PoseSlack);
    }

    private void ServerJoinCarry(Vector3 localGrabPoint, Vector3 eye, CompressedQuaternion eyeRotation,
        NetworkConnection caller)
    {
        if (caller != null) _hands.Join(localGrabPoint, eye, eyeRotation, caller, _broken.Value);
    }

    private void ServerCarryPose(Vector3 eye, CompressedQuaternion eyeRotation, NetworkConnection caller)
    {
        if (caller != null) _hands.Pose(eye, eyeRotation, caller);
    }

    private void ServerLeaveCarry(Vector3 velocityChange, NetworkConnection caller)
    {
        if (caller != null) _hands.Leave(velocityChange, caller);
    }

    private void ServerRequestBreak(NetworkConnection caller)
    {
        if (caller != null && OwnerId == caller.ClientId) ServerBreak();
    }

    public void ServerBreak()
    {
        if (!IsServerInitialized)
        {
            Log.Warning("[Net] ServerBreak вызван не на сервере: " + GameObject.Name);
            return;
        }
        if (_broken.Value) return;
        if (HasOwner) NetworkObject!.RemoveOwnership();
        _broken.Value = true;
    }

    public void ServerSetInteractionLocked(bool locked)
    {
        if (!IsServerInitialized)
        {
            Log.Warning("[Net] ServerSetInteractionLocked вызван не на сервере: " + GameObject.Name);
            return;
        }
        _interactionLocked.Value = locked;
        if (!locked) return;
        TakeBackFromEveryone();
    }

    public void ServerRestore(Vector3 position, Quaternion rotation)
    {
        if (!IsServerInitialized || !IsSpawned) return;
        _interactionLocked.Value = false;
        TakeBackFromEveryone();
        _broken.Value = false;
        _breakable?.RestoreNetworked();
        var body = Body;
        if (!PropPoseRules.TryUnitRotation(rotation, out var turn)) turn = Quaternion.Identity;
        if (body != null)
        {
            body.IsKinematic = false;
            body.Teleport(position, turn);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        else Transform.SetPositionAndRotation(position, turn);
    }

    private void TakeBackFromEveryone()
    {
        if (HasOwner) NetworkObject!.RemoveOwnership();
        _hands.DestroyAll();
        _hands.ClearCarriers();
        _carry.ReleaseHands();
        _observersRelease.Send();
        _hands.UpdateCarriers();
    }

    public bool ServerIsCarriedBy(int clientId)
    {
        if (!IsServerInitialized) return false;
        if (HasOwner && OwnerId == clientId) return true;
        if (_hands.HasHandOf(clientId)) return true;
        var grabbable = Grabbable;
        if (grabbable == null) return false;
        foreach (var holder in grabbable.Holders)
        {
            var owner = holder.GetComponentInParent<NetworkObject>();
            if (owner != null && owner.OwnerId == clientId && !_hands.IsProxy(holder)) return true;
        }
        return false;
    }

    private void OnClientLeaving(NetworkConnection connection)
    {
        _hands.Destroy(connection);
        if (HasOwner && OwnerId == connection.ClientId)
        {
            NetworkObject!.RemoveOwnership();
            if (Body != null) Body.IsKinematic = false;
        }
    }

    private void OnBrokenChanged(bool was, bool now, bool asServer)
    {
        // Host: the server and the client side both hear the change; the break shows once.
        if (IsServerInitialized && IsClientInitialized && !asServer) return;
        if (_breakable == null) _breakable = GetComponent<BreakableProp>();
        if (_breakable == null) return;
        if (now) _breakable.BreakNetworked();
        else if (was) _breakable.RestoreNetworked();
    }

    private static float AtLeast(float value, float min) => float.IsFinite(value) ? MathF.Max(min, value) : min;
}
