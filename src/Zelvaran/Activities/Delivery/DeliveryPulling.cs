using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Net;

namespace Zelvaran.Activities.Delivery;

/// <summary>Players on foot move the driverless van: in hub mode they pull it towards themselves on ropes, on an
/// expedition route they push it forward from behind. The server keeps the pullers whose held requests are fresh and
/// whose place is valid, and every physics step gives the van each one's acceleration up to a speed cap and a torque
/// that turns it back upright.</summary>
public sealed class DeliveryPulling
{
    private readonly DeliveryActivity _job;
    private readonly Dictionary<int, float> _expiry = new();
    private readonly List<int> _expired = new();

    internal DeliveryPulling(DeliveryActivity job) => _job = job;

    private DeliverySharedState S => _job.Shared;
    private DeliveryConfig C => _job.Config;
    private static float Now => Time.TimeSeconds;

    public int ExpiryEntries => _expiry.Count;

    /// <summary>Server: a held request admits or renews the caller; a release or a refused request drops him.</summary>
    public void SetPullRequest(bool held, NetworkConnection? caller)
    {
        if (caller == null) return;
        if (!held)
        {
            RemovePuller(caller.ClientId);
            return;
        }
        var player = caller.FirstObject;
        if (_job.CanUseVan(caller, out _) && CanPull(player, out _, checkCarriedItems: true))
        {
            _expiry[caller.ClientId] = Now + C.PullTimeout;
            if (!S.Pullers.Contains(player)) S.Pullers.Add(player);
        }
        else RemovePuller(caller.ClientId);
    }

    /// <summary>Whether the player may pull or push now, and in which horizontal direction the van would go.</summary>
    public bool CanPull(NetworkObject? player, out Vector3 direction, bool checkCarriedItems)
    {
        direction = Vector3.Zero;
        var context = _job.Game.Context;
        var van = _job.Van;
        if (context == null || van == null || player == null || !EngineObject.IsAlive(player)) return false;
        int client = player.OwnerId;
        if (!context.Participants.Contains(client)) return false;
        if (van.OccupantOf(0) != Zelvaran.Vehicles.Vehicle.NoOne || van.HasOwner) return false;
        for (int seat = 0; seat < Zelvaran.Vehicles.Vehicle.MaxSeats; seat++)
            if (van.OccupantOf(seat) == client) return false;
        if (player.GetComponentInChildren<ISeatOccupant>() is { IsSeated: true }) return false;
        if (player.GetComponent<CapsuleCollider>() is { } capsule && (!capsule.IsActiveAndEnabled || capsule.IsTrigger)) return false;
        if (player.GetComponentInChildren<PropGrabber>() is { IsHolding: true }) return false;
        if (checkCarriedItems && CarriesAnything(client)) return false;
        if (!context.TryGetAvatar(client, out var avatar) || avatar == null || avatar.IsSpectating) return false;

        var at = avatar.Position;
        var vanAt = van.Transform.Position;
        float d = Vector3.Distance(at, vanAt);
        float reach = _job.UsesLocations ? C.PushReach : C.PullReach;
        if (d > reach || d < C.PullMinDistance) return false;
        Vector3 raw;
        if (_job.UsesLocations)
        {
            var local = van.Transform.InverseTransformPoint(at);
            if (local.Z > -C.PushRearDistance || MathF.Abs(local.X) > C.CargoBaySize.X) return false;
            raw = van.Transform.Forward;
        }
        else raw = at - vanAt;
        raw.Y = 0f;
        if (raw.LengthSquared() <= 0f) return false;
        raw = Vector3.Normalize(raw);
        if (raw.LengthSquared() <= 0.5f) return false;
        direction = raw;
        return true;
    }

    private bool CarriesAnything(int client)
    {
        var server = _job.NetworkManager?.Server;
        if (server == null) return false;
        foreach (var spawned in server.SpawnedObjects)
            if (EngineObject.IsAlive(spawned) && spawned.GetComponent<NetworkedPhysicsProp>() is { } prop && prop.ServerIsCarriedBy(client))
                return true;
        return false;
    }

    /// <summary>Server, every physics step after the crate poses: each fresh, valid puller adds his force.</summary>
    public void Tick()
    {
        var van = _job.Van;
        if (_job.Game.Context == null || van == null)
        {
            Clear();
            return;
        }
        if (S.ProbeInputWanted.Value) _job.Probe.SeePullers(S.Pullers.Count);
        _expired.Clear();
        foreach (var (client, expiry) in _expiry)
            if (expiry < Now) _expired.Add(client);
        var body = van.Body;
        var velocity = body?.Velocity ?? Vector3.Zero;
        for (int k = 0; k < S.Pullers.Count; k++)
        {
            var puller = S.Pullers[k];
            if (puller == null || !EngineObject.IsAlive(puller)) continue;
            int owner = puller.OwnerId;
            if (!_expiry.TryGetValue(owner, out float until) || until < Now || !CanPull(puller, out var direction, false))
            {
                _expired.Add(owner);
                continue;
            }
            if (body == null || body.IsKinematic) continue;
            if (Vector3.Dot(velocity, direction) < C.PullMaxSpeed) body.AddForce(direction * C.PullAcceleration, ForceMode.Acceleration);
            body.AddTorque(UprightAxis(van.Transform.Up, van.Transform.Forward) * C.PullUprightAcceleration, ForceMode.Acceleration);
        }
        foreach (int client in _expired) RemovePuller(client);
        for (int k = S.Pullers.Count - 1; k >= 0; k--)
            if (S.Pullers[k] is not { } p || !EngineObject.IsAlive(p)) S.Pullers.RemoveAt(k);
        van.ServerSetExternalPull(S.Pullers.Count > 0);
    }

    /// <summary>The axis that turns the van's up towards the world's, scaled by the sine of the tilt; a van lying
    /// upside down is turned about its forward axis.</summary>
    public static Vector3 UprightAxis(Vector3 up, Vector3 forward)
    {
        var axis = Vector3.Cross(up, Vector3.UnitY);
        if (axis.LengthSquared() < 0.01f && up.Y < 0f) axis = forward;
        return axis;
    }

    public void RemovePuller(int clientId)
    {
        _expiry.Remove(clientId);
        for (int k = S.Pullers.Count - 1; k >= 0; k--)
            if (S.Pullers[k] is not { } p || !EngineObject.IsAlive(p) || p.OwnerId == clientId) S.Pullers.RemoveAt(k);
    }

    public void Clear()
    {
        S.ProbeInputWanted.Value = false;
        _expiry.Clear();
        if (S.Pullers.Count > 0) S.Pullers.Clear();
        _job.Van?.ServerSetExternalPull(false);
    }

    /// <summary>The local player stands where a push would be taken (the server still decides).</summary>
    public bool LocalCanPush
    {
        get
        {
            if (!_job.UsesLocations || !_job.IsClientInitialized || _job.Van is not { } van) return false;
            var player = _job.NetworkManager?.Client.Connection?.FirstObject;
            if (player == null || _job.Runner is not { IsLocalParticipant: true } || van.HasDriver) return false;
            if (player.GetComponentInChildren<ISeatOccupant>() is { IsSeated: true }) return false;
            if (player.GetComponentInChildren<PropGrabber>() is { IsHolding: true }) return false;
            var at = player.Transform.Position;
            var local = van.Transform.InverseTransformPoint(at);
            return local.Z <= -C.PushRearDistance && MathF.Abs(local.X) <= C.CargoBaySize.X &&
                   Vector3.Distance(at, van.Transform.Position) <= C.PushReach;
        }
    }
}
