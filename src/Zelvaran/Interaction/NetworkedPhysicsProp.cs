using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Interaction;

/// <summary>The network side of a physics prop: who simulates it, the hand-back of a throw or drop to the
/// server, shared carries through server-side proxy hands, breaking and restoring for everybody, and the lock
/// server code puts on a prop. A single-holder prop moves by ownership; a shared one stays with the server.</summary>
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

    private readonly Dictionary<NetworkConnection, PropGrabber> _carryProxies = new();
    private readonly List<NetworkConnection> _endedCarries = new();
    private Rigidbody? _body;
    private GrabbableProp? _grabbable;
    private BreakableProp? _breakable;
    private NetworkTransform? _networkTransform;
    private ServerManager? _subscribedServer;
    private bool _releaseSent;
    private int _releaseFrame = -1;
    private int _fixedFrame;
    private PropGrabber? _localCarrier;
    private float _poseTimer;
    private float _maxGrabDistance = 4f;
    private float _carryPoseSendRate = 20f;
    private float _maxHoldOriginOffset = 3f;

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
    public bool IsCarryingShared => _localCarrier != null;
    public IReadOnlyDictionary<NetworkConnection, PropGrabber> CarryProxiesForTests => _carryProxies;

    private GrabbableProp? Grabbable => _grabbable ??= GetComponent<GrabbableProp>();
    private Rigidbody? Body => _body ??= GetComponent<Rigidbody>();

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
        _targetCarryEnded = AddTargetRpc(OnCarryEnded);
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
        DestroyAllProxies();
    }

    protected override void OnStartClient()
    {
        // A peer that does not simulate the prop follows the replicated pose.
        if (!IsServerInitialized && Body != null) Body.IsKinematic = !IsOwner;
    }

    protected override void OnOwnershipClient(int previousOwnerId)
    {
        _releaseSent = false;
        _releaseFrame = -1;
        if (!IsServerInitialized && Body != null) Body.IsKinematic = !IsOwner;
    }

    protected override void OnOwnershipServer(int previousOwnerId)
    {
        if (Body == null) return;
        bool ownedByRemote = HasOwner && Owner is { IsLocalClient: false };
        Body.IsKinematic = ownedByRemote;
    }

    protected override void OnDestroy()
    {
        _broken.OnChange -= OnBrokenChanged;
        if (_subscribedServer != null) _subscribedServer.ClientObjectsDestroying -= OnClientLeaving;
        DestroyAllProxies();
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
        _localCarrier = grabber;
        _poseTimer = 0f;
        var eye = grabber.HoldOrigin ?? grabber.Transform;
        _serverJoinCarry.Send(Transform.InverseTransformPoint(grabPoint), eye.Position,
            CompressedQuaternion.Compress(eye.Rotation));
    }

    public void OnLocalThrow(Vector3 velocityChange)
    {
        if (_localCarrier == null) return;
        _localCarrier = null;
        _serverLeaveCarry.Send(velocityChange);
    }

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
    public int ReleasesSentForTests { get; private set; }

    /// <summary>Sends a release as an owner would, with whatever pose a test gives.</summary>
    public void SendReleaseForTests(Vector3 position, CompressedQuaternion rotation, Vector3 velocity,
        Vector3 angularVelocity) => _serverRelease.Send(position, rotation, velocity, angularVelocity);

    /// <summary>Asks to join a shared carry as a remote client's hand would.</summary>
    public void SendJoinCarryForTests(Vector3 localGrabPoint, Vector3 eye, Quaternion eyeRotation) =>
        _serverJoinCarry.Send(localGrabPoint, eye, CompressedQuaternion.Compress(eyeRotation));

    public void SendCarryPoseForTests(Vector3 eye, Quaternion eyeRotation) =>
        _serverCarryPose.Send(eye, CompressedQuaternion.Compress(eyeRotation));

    public void SendLeaveCarryForTests(Vector3 velocityChange) => _serverLeaveCarry.Send(velocityChange);

    protected override void FixedUpdate()
    {
        _fixedFrame++;
        if (IsServerInitialized && IsShared) ServerCarryTick();
        if (_localCarrier != null)
        {
            ClientCarryTick();
            return;
        }
        ReleaseHandshake();
    }

    private void ReleaseHandshake()
    {
        var grabbable = Grabbable;
        if (grabbable != null && HasLocalHolder(grabbable))
        {
            _releaseSent = false;
            _releaseFrame = -1;
            return;
        }
        if (!IsSpawned || !IsOwner || _releaseSent || Body == null) return;
        if (_releaseFrame < 0)
        {
            _releaseFrame = _fixedFrame + 1;
            return;
        }
        if (_fixedFrame < _releaseFrame) return;
        _releaseSent = true;
        _releaseFrame = -1;
        ReleasesSentForTests++;
        _serverRelease.Send(Body.Position, CompressedQuaternion.Compress(Body.Rotation), Body.Velocity,
            Body.AngularVelocity);
    }

    /// <summary>A hand of this peer holds the prop (not a server proxy).</summary>
    private bool HasLocalHolder(GrabbableProp grabbable)
    {
        foreach (var holder in grabbable.Holders)
            if (!IsProxy(holder)) return true;
        return false;
    }

    private bool IsProxy(PropGrabber holder)
    {
        foreach (var proxy in _carryProxies.Values)
            if (proxy == holder) return true;
        return false;
    }

    private void ClientCarryTick()
    {
        var carrier = _localCarrier!;
        if (!EngineObject.IsAlive(carrier) || carrier.Held != Grabbable)
        {
            _localCarrier = null;
            _serverLeaveCarry.Send(Vector3.Zero);
            return;
        }
        _poseTimer += Time.FixedDeltaTime;
        if (_poseTimer < 1f / _carryPoseSendRate) return;
        _poseTimer = 0f;
        var eye = carrier.HoldOrigin ?? carrier.Transform;
        _serverCarryPose.Send(eye.Position, CompressedQuaternion.Compress(eye.Rotation), Channel.Unreliable);
    }

    private void OnGrabDenied()
    {
        _localCarrier = null;
        ReleaseLocalHands();
    }

    private void OnCarryEnded()
    {
        var carrier = _localCarrier;
        _localCarrier = null;
        if (carrier != null && EngineObject.IsAlive(carrier) && carrier.Held == Grabbable) carrier.Release();
    }

    private void OnObserversRelease()
    {
        _localCarrier = null;
        ReleaseLocalHands();
    }

    private void ReleaseLocalHands()
    {
        var grabbable = Grabbable;
        if (grabbable == null) return;
        for (int i = grabbable.Holders.Count - 1; i >= 0; i--)
        {
            if (i >= grabbable.Holders.Count) continue;
            var holder = grabbable.Holders[i];
            if (!IsProxy(holder)) holder.Release();
        }
    }

    // ---------------------------------------------------------------- server side

    private Vector3? AvatarPosition(NetworkConnection? connection) => connection?.FirstObject?.Transform.Position;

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
            Log.Warning($"{LogPrefix}клиенту #{caller.ClientId} отказано отпустить {GameObject.Name}: негодная поза.");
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
        if (caller == null) return;
        if (!MathEx.IsFinite(localGrabPoint) || !MathEx.IsFinite(eye) ||
            !PropPoseRules.TryUnitRotation(eyeRotation, out var turn))
        {
            Deny(caller, "негодная поза");
            return;
        }
        var grabbable = Grabbable;
        var grabPoint = ClosestPointOnProp(Transform.TransformPoint(localGrabPoint));
        var hand = caller.FirstObject?.GetComponentInChildren<PropGrabber>(includeInactive: true);
        string? reason = null;
        if (grabbable == null || !grabbable.PickupAllowed) reason = "подбор запрещён";
        else if (_broken.Value) reason = "разбит";
        else if (hand == null || hand.Config == null) reason = "нет персонажа";
        else if (_carryProxies.ContainsKey(caller)) reason = "уже держит";
        else if (grabbable.Holders.Count >= grabbable.MaxHolders) reason = "все места заняты";
        else if (AvatarPosition(caller) is not { } avatar || Vector3.Distance(avatar, grabPoint) > _maxGrabDistance)
            reason = "слишком далеко";
        if (reason != null)
        {
            Deny(caller, reason);
            return;
        }
        var proxy = PropGrabber.CreateProxy($"{GameObject.Name}_CarryProxy_{caller.ClientId}", hand!.Config!,
            hand.GameObject.GetComponents<Collider>());
        proxy.SetHoldPose(ClampEye(caller, eye), turn);
        if (!proxy.Grab(grabbable!, grabPoint))
        {
            proxy.GameObject.Destroy();
            Log.Info($"{LogPrefix}клиенту #{caller.ClientId} отказано взять {GameObject.Name}: рука не взялась.");
            _targetGrabDenied.Send(caller);
            return;
        }
        _carryProxies[caller] = proxy;
        UpdateCarriers();
        Log.Info($"{LogPrefix}клиент #{caller.ClientId} взялся за {GameObject.Name}, несут: {grabbable!.Holders.Count}, " +
                    $"от руки до точки захвата {Vector3.Distance(proxy.HoldPoint, grabPoint):0.00} м.");
    }

    private void Deny(NetworkConnection caller, string reason)
    {
        Log.Info($"{LogPrefix}клиенту #{caller.ClientId} отказано взять {GameObject.Name}: {reason}.");
        _targetGrabDenied.Send(caller);
    }

    private Vector3 ClampEye(NetworkConnection caller, Vector3 eye) =>
        AvatarPosition(caller) is { } avatar ? PropPoseRules.ClampNear(eye, avatar, _maxHoldOriginOffset) : eye;

    private Vector3 ClosestPointOnProp(Vector3 point)
    {
        var grabbable = Grabbable;
        if (grabbable == null) return Transform.Position;
        bool any = false;
        var best = Transform.Position;
        float bestDistance = float.MaxValue;
        foreach (var collider in grabbable.Colliders)
        {
            if (!EngineObject.IsAlive(collider) || !collider.IsActiveAndEnabled) continue;
            var p = collider.ClosestPoint(point);
            float d = Vector3.DistanceSquared(p, point);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = p;
            any = true;
        }
        return any ? best : Transform.Position;
    }

    private void ServerCarryPose(Vector3 eye, CompressedQuaternion eyeRotation, NetworkConnection caller)
    {
        if (caller == null || !_carryProxies.TryGetValue(caller, out var proxy)) return;
        if (!MathEx.IsFinite(eye) || !PropPoseRules.TryUnitRotation(eyeRotation, out var turn)) return;
        proxy.SetHoldPose(ClampEye(caller, eye), turn);
    }

    private void ServerLeaveCarry(Vector3 velocityChange, NetworkConnection caller)
    {
        if (caller == null || !_carryProxies.TryGetValue(caller, out var proxy)) return;
        float maxThrow = proxy.Config?.MaxThrowSpeed ?? 0f;
        DestroyProxy(caller);
        bool thrown = MathEx.IsFinite(velocityChange) && velocityChange != Vector3.Zero;
        Log.Info($"{LogPrefix}клиент #{caller.ClientId} отпустил {GameObject.Name}" + (thrown ? " (бросок)." : "."));
        var body = Body;
        if (thrown && body != null && !body.IsKinematic)
            body.AddForce(PropPoseRules.ClampSpeed(velocityChange, maxThrow), ForceMode.VelocityChange);
    }

    private void ServerCarryTick()
    {
        _endedCarries.Clear();
        foreach (var (connection, proxy) in _carryProxies)
            if (!EngineObject.IsAlive(proxy) || proxy.Held != Grabbable) _endedCarries.Add(connection);
        foreach (var connection in _endedCarries)
        {
            Log.Info($"{LogPrefix}рука клиента #{connection.ClientId} выпустила {GameObject.Name} (застрял или отстал от руки).");
            DestroyProxy(connection);
            if (connection.IsActive) _targetCarryEnded.Send(connection);
        }
        _endedCarries.Clear();
        UpdateCarriers();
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
        DestroyAllProxies();
        if (_carriers.Value != 0) _carriers.Value = 0;
        ReleaseLocalHands();
        _observersRelease.Send();
        UpdateCarriers();
    }

    public bool ServerIsCarriedBy(int clientId)
    {
        if (!IsServerInitialized) return false;
        if (HasOwner && OwnerId == clientId) return true;
        foreach (var connection in _carryProxies.Keys)
            if (connection.ClientId == clientId) return true;
        var grabbable = Grabbable;
        if (grabbable == null) return false;
        foreach (var holder in grabbable.Holders)
        {
            var owner = holder.GetComponentInParent<NetworkObject>();
            if (owner != null && owner.OwnerId == clientId && !IsProxy(holder)) return true;
        }
        return false;
    }

    private void DestroyProxy(NetworkConnection connection)
    {
        if (!_carryProxies.Remove(connection, out var proxy)) return;
        if (EngineObject.IsAlive(proxy))
        {
            proxy.Release();
            proxy.GameObject.Destroy();
        }
        if (IsServerInitialized) UpdateCarriers();
    }

    private void DestroyAllProxies()
    {
        foreach (var proxy in _carryProxies.Values)
        {
            if (!EngineObject.IsAlive(proxy)) continue;
            proxy.Release();
            proxy.GameObject.Destroy();
        }
        _carryProxies.Clear();
    }

    private void UpdateCarriers()
    {
        if (!IsServerInitialized) return;
        int holders = Grabbable?.Holders.Count ?? 0;
        byte value = (byte)Math.Min(255, holders);
        if (_carriers.Value != value) _carriers.Value = value;
    }

    private void OnClientLeaving(NetworkConnection connection)
    {
        DestroyProxy(connection);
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
