using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Net;

/// <summary>Keeps an object's pose the same on every peer. The owner sends it when there is one, else the server;
/// updates go unreliably while the object moves and once reliably when it comes to rest, and observers
/// interpolate between the updates they receive, save a jump past <see cref="SnapDistance"/>, which they show at
/// once. On the server each update from an owner passes through <see cref="DataReceived"/>, which may rewrite the
/// pose before it is applied and relayed.</summary>
public sealed class NetworkTransform : NetworkBehaviour
{
    public delegate void DataReceivedHandler(in TransformRecord previous, ref TransformRecord next);

    private const float PositionEpsilon = 0.0005f;
    private const float RotationEpsilon = 0.00002f;

    /// <summary>The default of <see cref="SnapDistance"/>: farther than anything in the town moves in a few send
    /// intervals (a car at full speed covers 1.3 m in one).</summary>
    public const float DefaultSnapDistance = 5f;

    private ServerRpc<uint, Vector3, CompressedQuaternion> _ownerUpdate = null!;
    private ObserversRpc<uint, Vector3, CompressedQuaternion> _observersUpdate = null!;
    private float _sendTimer;
    private bool _moving;
    private Vector3 _sentPosition;
    private Quaternion _sentRotation = Quaternion.Identity;
    private TransformRecord _lastReceived;
    private Vector3 _fromPosition, _toPosition;
    private Quaternion _fromRotation = Quaternion.Identity, _toRotation = Quaternion.Identity;
    private float _lerp = 1f;
    private bool _jumped;
    private float _snapDistance = DefaultSnapDistance;
    private uint _lastSentTick;
    private bool _relayedRest;

    public bool SendPosition { get; set; } = true;
    public bool SendRotation { get; set; } = true;

    /// <summary>Updates this peer has sent of the object's pose.</summary>
    internal int SentUpdates { get; private set; }

    /// <summary>Updates per second while the object moves.</summary>
    public float SendRate { get; set; } = 20f;

    /// <summary>Metres from where a follower shows the object beyond which an update is a jump (a teleport, a
    /// respawn, a rescue) and is shown at once. Slid across in one send interval, the object would stand for a
    /// frame or two at points in between, its colliders with it, and shove whatever this peer has there (its own
    /// player, a prop). A value that is not a positive number keeps the default.</summary>
    public float SnapDistance
    {
        get => _snapDistance;
        set => _snapDistance = float.IsFinite(value) && value > 0f ? value : DefaultSnapDistance;
    }

    /// <summary>Server: every update received from the owner, with the previous one (tick 0 before the first);
    /// the handler may change the new record's pose. The new position may be not a number; such a position is
    /// replaced by the previous one after the handler, unless the handler replaced it itself. An update whose tick
    /// is 0 or not later than the last one taken never reaches it; one the handler marks
    /// <see cref="TransformRecord.Dropped"/> is neither applied nor relayed.</summary>
    public event DataReceivedHandler? DataReceived;

    /// <summary>Peers that follow the object apply only poses this accepts (all while unset): what the server
    /// relays is still somebody else's word.</summary>
    public Func<Vector3, Quaternion, bool>? AcceptRemotePose { get; set; }

    /// <summary>True where this peer moves the object: its owner, or the server while nobody owns it.</summary>
    public bool HasAuthority => HasOwner ? IsOwner : IsServerInitialized;

    protected override void OnRegisterNetwork()
    {
        _ownerUpdate = AddServerRpc<uint, Vector3, CompressedQuaternion>(OnOwnerUpdate, requireOwnership: true);
        _observersUpdate = AddObserversRpc<uint, Vector3, CompressedQuaternion>(OnObserversUpdate, excludeOwner: true);
    }

    protected override void OnStartNetwork()
    {
        _sentPosition = _toPosition = _fromPosition = Transform.Position;
        _sentRotation = _toRotation = _fromRotation = Transform.Rotation;
        _lerp = 1f;
        _jumped = false;
        _lastReceived = default;
        _relayedRest = false;
        _lastSentTick = 0;
    }

    protected override void OnOwnershipServer(int previousOwnerId)
    {
        _lastReceived = default;
        _relayedRest = false;
    }

    protected override void OnOwnershipClient(int previousOwnerId)
    {
        _lerp = 1f;
        _jumped = false;
        _sentPosition = Transform.Position;
        _sentRotation = Transform.Rotation;
    }

    protected override void LateUpdate()
    {
        if (!IsSpawned) return;
        float dt = Time.UnscaledDeltaTime;
        if (HasAuthority)
        {
            SendIfDue(dt);
            return;
        }
        if (!IsServerInitialized) FollowRemotePose(dt);
    }

    /// <summary>A follower's frame: the pose received last, slid towards over one send interval or, after a jump,
    /// put down at once.</summary>
    internal void FollowRemotePose(float dt)
    {
        if (_lerp >= 1f) return;
        if (_jumped)
        {
            _jumped = false;
            _lerp = 1f;
            if (SendPosition) Transform.Position = _toPosition;
            if (SendRotation) Transform.Rotation = _toRotation;
            return;
        }
        float interval = 1f / Math.Clamp(SendRate, 1f, 120f);
        _lerp = MathF.Min(1f, _lerp + dt / interval);
        if (SendPosition) Transform.Position = Vector3.Lerp(_fromPosition, _toPosition, _lerp);
        if (SendRotation) Transform.Rotation = Quaternion.Slerp(_fromRotation, _toRotation, _lerp);
    }

    private void SendIfDue(float dt)
    {
        _sendTimer += dt;
        float interval = 1f / Math.Clamp(SendRate, 1f, 120f);
        if (_sendTimer < interval) return;
        _sendTimer = 0f;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        bool changed = (SendPosition && Vector3.DistanceSquared(position, _sentPosition) > PositionEpsilon * PositionEpsilon)
                       || (SendRotation && 1f - MathF.Abs(Quaternion.Dot(rotation, _sentRotation)) > RotationEpsilon);
        if (!changed && !_moving) return;
        // The update after the last movement goes reliably, so the resting pose always arrives.
        var channel = changed ? Channel.Unreliable : Channel.Reliable;
        _moving = changed;
        _sentPosition = position;
        _sentRotation = rotation;
        // Each update carries a tick later than the last: the receiver drops stale ones, and a clock not yet
        // synchronised (tick 0) or one that stood still over a frame must not lose an honest update.
        uint tick = Math.Max(NetworkManager?.TimeManager.Tick ?? 0, _lastSentTick + 1);
        _lastSentTick = tick;
        var compressed = CompressedQuaternion.Compress(rotation);
        SentUpdates++;
        if (HasOwner) _ownerUpdate.Send(tick, position, compressed, channel);
        else _observersUpdate.Send(tick, position, compressed, channel);
    }

    private void OnOwnerUpdate(uint tick, Vector3 position, CompressedQuaternion rotation, NetworkConnection caller)
    {
        var next = new TransformRecord(tick, position, rotation.Decompress());
        var previous = _lastReceived;
        // An update not later than the last one taken is stale (or forged): applying it would move the object back.
        if (tick == 0 || tick <= previous.Tick) return;
        try
        {
            // The hook sees the update as it came, also a position that is not a number: that is the owner's
            // fault to count, and only the hook knows what to make of it.
            DataReceived?.Invoke(in previous, ref next);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
        if (next.Dropped) return;
        // Whatever the hook did, a position that is not a number is never applied or relayed.
        if (!MathEx.IsFinite(next.Position)) next.Position = previous.Tick == 0 ? Transform.Position : previous.Position;
        _lastReceived = next;
        if (SendPosition) Transform.Position = next.Position;
        if (SendRotation) Transform.Rotation = next.Rotation;
        // A repeat of the previous pose is the owner's resting update: relay it reliably as well, once. Further
        // repeats tell nobody anything, and relaying each reliably would let one sender fill every link.
        bool resting = previous.Tick != 0 && previous.Position == next.Position && previous.Rotation == next.Rotation;
        if (resting && _relayedRest) return;
        _relayedRest = resting;
        _observersUpdate.Send(next.Tick, next.Position, CompressedQuaternion.Compress(next.Rotation),
            resting ? Channel.Reliable : Channel.Unreliable);
    }

    private void OnObserversUpdate(uint tick, Vector3 position, CompressedQuaternion rotation)
    {
        if (IsServerInitialized || HasAuthority) return;
        if (!MathEx.IsFinite(position)) return;
        var decoded = rotation.Decompress();
        if (AcceptRemotePose != null && !AcceptRemotePose(position, decoded)) return;
        FollowTo(position, decoded);
    }

    /// <summary>A follower's new pose to show: from where the object is shown now, or at once when it is farther
    /// than <see cref="SnapDistance"/> from there.</summary>
    internal void FollowTo(Vector3 position, Quaternion rotation)
    {
        _fromPosition = Transform.Position;
        _fromRotation = Transform.Rotation;
        _toPosition = position;
        _toRotation = rotation;
        _jumped = SendPosition && Vector3.DistanceSquared(_fromPosition, position) > _snapDistance * _snapDistance;
        _lerp = 0f;
    }
}
