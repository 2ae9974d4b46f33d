using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Net;

namespace Zelvaran.Interaction;

/// <summary>The server's side of a prop that several players carry at once: one proxy hand per carrying client,
/// posed from the eye the client streams (kept near its avatar), let go when the client lets go, leaves, or
/// the hand loses the prop. It is the one writer of the prop's synchronized carrier count.</summary>
internal sealed class SharedCarryHands
{
    private readonly NetworkedPhysicsProp _prop;
    private readonly SyncVar<byte> _carriers;
    private readonly Action<NetworkConnection> _sendDenied;
    private readonly Action<NetworkConnection> _sendEnded;
    private readonly Dictionary<NetworkConnection, PropGrabber> _proxies = new();
    private readonly List<NetworkConnection> _ended = new();

    /// <summary>Metres from the prop's origin that a grab point may lie at, in the prop's frame: far past any prop
    /// that can be carried, and short of the numbers on which the physics queries overflow.</summary>
    public const float MaxLocalGrabPoint = 50f;

    public SharedCarryHands(NetworkedPhysicsProp prop, SyncVar<byte> carriers, Action<NetworkConnection> sendDenied,
        Action<NetworkConnection> sendEnded)
    {
        _prop = prop;
        _carriers = carriers;
        _sendDenied = sendDenied;
        _sendEnded = sendEnded;
    }

    public IReadOnlyDictionary<NetworkConnection, PropGrabber> Proxies => _proxies;

    private string Name => _prop.GameObject.Name;

    public bool IsProxy(PropGrabber holder)
    {
        foreach (var proxy in _proxies.Values)
            if (proxy == holder) return true;
        return false;
    }

    public bool HasHandOf(int clientId)
    {
        foreach (var connection in _proxies.Keys)
            if (connection.ClientId == clientId) return true;
        return false;
    }

    public void Join(Vector3 localGrabPoint, Vector3 eye, CompressedQuaternion eyeRotation, NetworkConnection caller, bool broken)
    {
        if (!MathEx.IsFinite(localGrabPoint) || !MathEx.IsFinite(eye) ||
            !(localGrabPoint.Length() <= MaxLocalGrabPoint) || !PropPoseRules.TryUnitRotation(eyeRotation, out var turn))
        {
            Deny(caller, "негодная поза");
            return;
        }
        var grabbable = _prop.Grabbable;
        var grabPoint = ClosestPointOnProp(_prop.Transform.TransformPoint(localGrabPoint));
        var hand = caller.FirstObject?.GetComponentInChildren<PropGrabber>(includeInactive: true);
        string? reason = null;
        if (grabbable == null || !grabbable.PickupAllowed) reason = "подбор запрещён";
        else if (broken) reason = "разбит";
        else if (hand == null || hand.Config == null) reason = "нет персонажа";
        else if (_proxies.ContainsKey(caller)) reason = "уже держит";
        else if (grabbable.Holders.Count >= grabbable.MaxHolders) reason = "все места заняты";
        else if (NetworkedPhysicsProp.AvatarPosition(caller) is not { } avatar ||
                 Vector3.Distance(avatar, grabPoint) > _prop.MaxGrabDistance)
            reason = "слишком далеко";
        if (reason != null)
        {
            Deny(caller, reason);
            return;
        }
        var proxy = PropGrabber.CreateProxy($"{Name}_CarryProxy_{caller.ClientId}", hand!.Config!,
            hand.GameObject.GetComponents<Collider>());
        proxy.SetHoldPose(ClampEye(caller, eye), turn);
        if (!proxy.Grab(grabbable!, grabPoint))
        {
            proxy.GameObject.Destroy();
            Deny(caller, "рука не взялась");
            return;
        }
        _proxies[caller] = proxy;
        UpdateCarriers();
        Log.Info($"{NetworkedPhysicsProp.LogPrefix}клиент #{caller.ClientId} взялся за {Name}, несут: {grabbable!.Holders.Count}, " +
                 $"от руки до точки захвата {Vector3.Distance(proxy.HoldPoint, grabPoint):0.00} м.");
    }

    /// <summary>A refused join, told to the caller every time and logged once per burst of its reason: a client
    /// can ask as often as it likes.</summary>
    private void Deny(NetworkConnection caller, string reason)
    {
        // Kept on the connection: a hostile client calls every prop, and one line per reason is enough whichever
        // prop it named.
        if (caller.Refusals.TryLog("carry " + reason, Time.UnscaledTimeAsDouble, out int held))
            Log.Info(LogBurst.WithHeld($"{NetworkedPhysicsProp.LogPrefix}клиенту #{caller.ClientId} отказано взять {Name}: {reason}.", held));
        _sendDenied(caller);
    }

    private Vector3 ClampEye(NetworkConnection caller, Vector3 eye) =>
        NetworkedPhysicsProp.AvatarPosition(caller) is { } avatar ? PropPoseRules.ClampNear(eye, avatar, _prop.MaxHoldOriginOffset) : eye;

    private Vector3 ClosestPointOnProp(Vector3 point)
    {
        var grabbable = _prop.Grabbable;
        var origin = _prop.Transform.Position;
        if (grabbable == null) return origin;
        bool any = false;
        var best = origin;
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
        return any ? best : origin;
    }

    public void Pose(Vector3 eye, CompressedQuaternion eyeRotation, NetworkConnection caller)
    {
        if (!_proxies.TryGetValue(caller, out var proxy)) return;
        if (!MathEx.IsFinite(eye) || !PropPoseRules.TryUnitRotation(eyeRotation, out var turn)) return;
        proxy.SetHoldPose(ClampEye(caller, eye), turn);
    }

    public void Leave(Vector3 velocityChange, NetworkConnection caller)
    {
        if (!_proxies.TryGetValue(caller, out var proxy)) return;
        float maxThrow = proxy.Config?.MaxThrowSpeed ?? 0f;
        Destroy(caller);
        bool thrown = MathEx.IsFinite(velocityChange) && velocityChange != Vector3.Zero;
        Log.Info($"{NetworkedPhysicsProp.LogPrefix}клиент #{caller.ClientId} отпустил {Name}" + (thrown ? " (бросок)." : "."));
        var body = _prop.Body;
        if (thrown && body != null && !body.IsKinematic)
            body.AddForce(PropPoseRules.ClampSpeed(velocityChange, maxThrow), ForceMode.VelocityChange);
    }

    /// <summary>Lets go of every hand that lost the prop (stuck, or left behind by its hand) and tells its client.</summary>
    public void Tick()
    {
        _ended.Clear();
        var grabbable = _prop.Grabbable;
        foreach (var (connection, proxy) in _proxies)
            if (!EngineObject.IsAlive(proxy) || proxy.Held != grabbable) _ended.Add(connection);
        foreach (var connection in _ended)
        {
            Log.Info($"{NetworkedPhysicsProp.LogPrefix}рука клиента #{connection.ClientId} выпустила {Name} (застрял или отстал от руки).");
            Destroy(connection);
            if (connection.IsActive) _sendEnded(connection);
        }
        _ended.Clear();
        UpdateCarriers();
    }

    public void Destroy(NetworkConnection connection)
    {
        if (!_proxies.Remove(connection, out var proxy)) return;
        if (EngineObject.IsAlive(proxy))
        {
            proxy.Release();
            proxy.GameObject.Destroy();
        }
        if (_prop.IsServerInitialized) UpdateCarriers();
    }

    public void DestroyAll()
    {
        foreach (var proxy in _proxies.Values)
        {
            if (!EngineObject.IsAlive(proxy)) continue;
            proxy.Release();
            proxy.GameObject.Destroy();
        }
        _proxies.Clear();
    }

    public void ClearCarriers()
    {
        if (_carriers.Value != 0) _carriers.Value = 0;
    }

    public void UpdateCarriers()
    {
        if (!_prop.IsServerInitialized) return;
        int holders = _prop.Grabbable?.Holders.Count ?? 0;
        byte value = (byte)Math.Min(255, holders);
        if (_carriers.Value != value) _carriers.Value = value;
    }
}
