using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Net;

namespace Zelvaran.Activities.Delivery;

/// <summary>The expedition's two road tasks: the flat tyre at its gate and the fallen tree at its own. A task holds
/// its gate until the helpers standing at its work point, whose held requests are fresh, have put in its work; the
/// flat tyre also holds the van to a walking pace on the peer that simulates it.</summary>
public sealed class DeliveryRoadwork
{
    private readonly DeliveryActivity _job;
    private readonly Dictionary<int, float> _helpers = new();
    private readonly List<int> _expired = new();

    internal DeliveryRoadwork(DeliveryActivity job) => _job = job;

    private DeliverySharedState S => _job.Shared;
    private DeliveryConfig C => _job.Config;
    private static float Now => Time.TimeSeconds;

    public int HelperEntries => _helpers.Count;

    public int RequiredHelpers =>
        S.RoadTask == DeliveryRoadTask.Obstacle
            ? Math.Min(C.ObstacleHelpers, Math.Max(1, _job.Runner?.Participants.Count ?? 0))
            : 1;

    public float WorkSeconds => S.RoadTask == DeliveryRoadTask.Tyre ? C.TyreWorkSeconds : C.ObstacleWorkSeconds;

    public int TyreGate => DeliveryRules.RoadGate(_job.Location?.RouteGates.Count ?? 0, C.TyreGateFraction);
    public int ObstacleGate => DeliveryRules.RoadGate(_job.Location?.RouteGates.Count ?? 0, C.ObstacleGateFraction);

    /// <summary>The tree's gate position; the origin without a loaded route with gates.</summary>
    public Vector3 ObstaclePoint => ObstacleGateTransform?.Position ?? Vector3.Zero;

    internal Transform? ObstacleGateTransform
    {
        get
        {
            var gates = _job.Location?.RouteGates;
            if (gates == null || gates.Count == 0) return null;
            var gate = gates[ObstacleGate];
            return gate != null && EngineObject.IsAlive(gate.GameObject) ? gate : null;
        }
    }

    public Vector3 WorkPoint =>
        S.RoadTask == DeliveryRoadTask.Tyre && _job.Van is { } van ? van.Transform.TransformPoint(C.TyreWorkOffset) : ObstaclePoint;

    /// <summary>Server, asked at the next gate: true while a task holds it (and starts the task on arrival).</summary>
    public bool TryRoadGate()
    {
        if (!_job.UsesLocations) return false;
        int passed = S.PassedGates.Value;
        if (passed == TyreGate && !S.TyreDone.Value)
        {
            if (!S.TyreActive.Value) _job.CargoJob.GuardSuddenStop();
            S.TyreActive.Value = true;
            return true;
        }
        if (passed == ObstacleGate && !S.ObstacleDone.Value)
        {
            S.ObstacleActive.Value = true;
            return true;
        }
        return false;
    }

    /// <summary>Server: a held request renews the caller's entry; anything else removes it.</summary>
    public void Request(bool held, NetworkConnection? caller)
    {
        if (caller == null) return;
        if (held && _job.CanUseVan(caller, out var avatar) && avatar != null && CanRoadWork(caller.FirstObject, avatar.Position))
            _helpers[caller.ClientId] = Now + C.PullTimeout;
        else _helpers.Remove(caller.ClientId);
    }

    public void RemoveHelper(int clientId) => _helpers.Remove(clientId);

    public void ClearHelpers()
    {
        _helpers.Clear();
        S.RoadHelperCount.Value = 0;
    }

    /// <summary>Whether a player at the position may work at the current task.</summary>
    public bool CanRoadWork(NetworkObject? player, Vector3 position)
    {
        if (S.RoadTask == DeliveryRoadTask.None || _job.Van is not { } van || player == null || !EngineObject.IsAlive(player)) return false;
        if (van.ServerSpeed > C.LoadingMaxSpeed) return false;
        if (player.GetComponentInChildren<ISeatOccupant>() is { IsSeated: true }) return false;
        if (player.GetComponentInChildren<PropGrabber>() is { IsHolding: true }) return false;
        if (player.GetComponent<CapsuleCollider>() is { } capsule && (!capsule.IsActiveAndEnabled || capsule.IsTrigger)) return false;
        return Vector3.Distance(position, WorkPoint) <= C.RoadWorkReach;
    }

    /// <summary>The local player may work here now.</summary>
    public bool LocalCanWork
    {
        get
        {
            if (!_job.IsClientInitialized || _job.Runner is not { IsLocalParticipant: true }) return false;
            var player = _job.NetworkManager?.Client.Connection?.FirstObject;
            return player != null && CanRoadWork(player, player.Transform.Position);
        }
    }

    /// <summary>Server step: count the fresh helpers and add their work; a task done frees its gate.</summary>
    public void Tick(float dt)
    {
        if (!_job.UsesLocations || S.RoadTask == DeliveryRoadTask.None) return;
        var server = _job.NetworkManager?.Server;
        _expired.Clear();
        int helpers = 0;
        foreach (var (client, expiry) in _helpers)
        {
            NetworkConnection? connection = null;
            bool counts = expiry >= Now && server != null && server.TryGetConnection(client, out connection) &&
                          _job.CanUseVan(connection, out var avatar) && avatar != null &&
                          CanRoadWork(connection!.FirstObject, avatar.Position);
            if (counts) helpers++;
            else _expired.Add(client);
        }
        foreach (int client in _expired) _helpers.Remove(client);
        S.RoadHelperCount.Value = helpers;
        if (helpers < RequiredHelpers || !(dt > 0f) || !float.IsFinite(dt)) return;
        float progress = Math.Min(1f, S.RoadProgress.Value + helpers * dt / Math.Max(1f, WorkSeconds));
        if (progress < 1f)
        {
            S.RoadProgress.Value = progress;
            return;
        }
        if (S.RoadTask == DeliveryRoadTask.Tyre) S.TyreDone.Value = true;
        else S.ObstacleDone.Value = true;
        S.RoadProgress.Value = 0f;
        ClearHelpers();
    }

    /// <summary>While the tyre is flat, the van's simulating peer holds it to a walking pace; its fall is its own.</summary>
    public void LimitFlatTyreSpeed()
    {
        if (S.RoadTask != DeliveryRoadTask.Tyre || _job.Van is not { HasAuthority: true } van) return;
        var body = van.Body;
        if (body == null || body.IsKinematic) return;
        var v = body.Velocity;
        var horizontal = new Vector3(v.X, 0f, v.Z);
        float speed = horizontal.Length();
        if (speed <= C.FlatTyreSpeed || speed <= 0f) return;
        body.Velocity = horizontal * (C.FlatTyreSpeed / speed) + new Vector3(0f, v.Y, 0f);
    }

    /// <summary>At every start and stop: no task, no progress, no helpers, an empty crash window.</summary>
    public void Reset()
    {
        S.TyreActive.Value = false;
        S.TyreDone.Value = false;
        S.ObstacleActive.Value = false;
        S.ObstacleDone.Value = false;
        S.RoadProgress.Value = 0f;
        S.RoadHelperCount.Value = 0;
        _helpers.Clear();
        S.ProbeRoadWanted.Value = false;
        _job.CargoJob.ResetCrashWindow();
    }
}
