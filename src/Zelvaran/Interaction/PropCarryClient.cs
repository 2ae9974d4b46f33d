using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Interaction;

/// <summary>This peer's side of carrying a networked prop: a hand in a shared carry streams its eye to the
/// server and tells it when it lets go; the owner of a single-holder prop hands it back with its pose one
/// physics step after its last hand let go.</summary>
internal sealed class PropCarryClient
{
    private readonly NetworkedPhysicsProp _prop;
    private readonly SharedCarryHands _serverHands;
    private readonly Action<Vector3, Vector3, CompressedQuaternion> _sendJoin;
    private readonly Action<Vector3, CompressedQuaternion> _sendPose;
    private readonly Action<Vector3> _sendLeave;
    private readonly Action<Vector3, CompressedQuaternion, Vector3, Vector3> _sendRelease;
    private PropGrabber? _carrier;
    private float _poseTimer;
    private bool _releaseSent;
    private int _releaseFrame = -1;
    private int _fixedFrame;

    public PropCarryClient(NetworkedPhysicsProp prop, SharedCarryHands serverHands,
        Action<Vector3, Vector3, CompressedQuaternion> sendJoin, Action<Vector3, CompressedQuaternion> sendPose,
        Action<Vector3> sendLeave, Action<Vector3, CompressedQuaternion, Vector3, Vector3> sendRelease)
    {
        _prop = prop;
        _serverHands = serverHands;
        _sendJoin = sendJoin;
        _sendPose = sendPose;
        _sendLeave = sendLeave;
        _sendRelease = sendRelease;
    }

    public bool IsCarryingShared => _carrier != null;

    /// <summary>How many releases this peer has sent.</summary>
    public int ReleasesSent { get; private set; }

    public void JoinShared(PropGrabber grabber, Vector3 grabPoint)
    {
        _carrier = grabber;
        _poseTimer = 0f;
        var eye = grabber.HoldOrigin ?? grabber.Transform;
        _sendJoin(_prop.Transform.InverseTransformPoint(grabPoint), eye.Position, CompressedQuaternion.Compress(eye.Rotation));
    }

    public void Throw(Vector3 velocityChange)
    {
        if (_carrier == null) return;
        _carrier = null;
        _sendLeave(velocityChange);
    }

    /// <summary>Ownership moved: the next hand-back starts afresh.</summary>
    public void ResetHandshake()
    {
        _releaseSent = false;
        _releaseFrame = -1;
    }

    /// <summary>One physics step: a shared carry streams its pose, else the owner's hand-back goes on.</summary>
    public void FixedTick(bool serverCarries)
    {
        _fixedFrame++;
        if (serverCarries) _serverHands.Tick();
        if (_carrier != null)
        {
            CarryTick();
            return;
        }
        ReleaseHandshake();
    }

    private void ReleaseHandshake()
    {
        var grabbable = _prop.Grabbable;
        if (grabbable != null && HasLocalHolder(grabbable))
        {
            ResetHandshake();
            return;
        }
        var body = _prop.Body;
        if (!_prop.IsSpawned || !_prop.IsOwner || _releaseSent || body == null) return;
        if (_releaseFrame < 0)
        {
            _releaseFrame = _fixedFrame + 1;
            return;
        }
        if (_fixedFrame < _releaseFrame) return;
        _releaseSent = true;
        _releaseFrame = -1;
        ReleasesSent++;
        _sendRelease(body.Position, CompressedQuaternion.Compress(body.Rotation), body.Velocity, body.AngularVelocity);
    }

    /// <summary>A hand of this peer holds the prop (not a server proxy).</summary>
    private bool HasLocalHolder(GrabbableProp grabbable)
    {
        foreach (var holder in grabbable.Holders)
            if (!_serverHands.IsProxy(holder)) return true;
        return false;
    }

    private void CarryTick()
    {
        var carrier = _carrier!;
        if (!EngineObject.IsAlive(carrier) || carrier.Held != _prop.Grabbable)
        {
            _carrier = null;
            _sendLeave(Vector3.Zero);
            return;
        }
        _poseTimer += Time.FixedDeltaTime;
        if (_poseTimer < 1f / _prop.CarryPoseSendRate) return;
        _poseTimer = 0f;
        var eye = carrier.HoldOrigin ?? carrier.Transform;
        _sendPose(eye.Position, CompressedQuaternion.Compress(eye.Rotation));
    }

    /// <summary>The server refused this peer's hand or let go of everybody's: the shared carry is over here.</summary>
    public void DropCarrier() => _carrier = null;

    /// <summary>This peer's own hands let go of the prop; the server's proxy hands stay.</summary>
    public void ReleaseHands()
    {
        var grabbable = _prop.Grabbable;
        if (grabbable == null) return;
        for (int i = grabbable.Holders.Count - 1; i >= 0; i--)
        {
            if (i >= grabbable.Holders.Count) continue;
            var holder = grabbable.Holders[i];
            if (!_serverHands.IsProxy(holder)) holder.Release();
        }
    }

    /// <summary>The server's hand of this peer let go: so does the peer's own.</summary>
    public void CarryEnded()
    {
        var carrier = _carrier;
        _carrier = null;
        if (carrier != null && EngineObject.IsAlive(carrier) && carrier.Held == _prop.Grabbable) carrier.Release();
    }
}
