using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Activities.Delivery;

/// <summary>An expedition's van that left the road comes back to the last road point near which it stood upright
/// (never one past the next gate), with its crates in their slots and every participant beside it: on its own when
/// it fell far below the road, or when a participant asks; a cooldown keeps recoveries apart.</summary>
public sealed class DeliveryRecovery
{
    public const float Lift = 0.7f;
    public const float UprightDot = 0.7f;
    public const float PlayersLeft = 6f;
    public const float PlayerSpacing = 1.2f;
    public const float CratesRight = 6f;

    private readonly DeliveryActivity _job;
    private int _safeRoadPoint;
    private float _recoveryReady;

    internal DeliveryRecovery(DeliveryActivity job) => _job = job;

    public int SafeRoadPoint => _safeRoadPoint;
    public float RecoveryReady => _recoveryReady;

    public void Reset()
    {
        _safeRoadPoint = 0;
        _recoveryReady = 0f;
    }

    /// <summary>Server step while the job is not done: progress, the safe point, and the fall check.</summary>
    public void Update()
    {
        var location = _job.Location;
        var van = _job.Van;
        if (location == null || van == null || location.RoadPoints.Count == 0) return;
        _job.Game.UpdateProgress();
        var at = van.Transform.Position;
        int nearest = 0;
        float q = float.PositiveInfinity;
        for (int i = 0; i < location.RoadPoints.Count; i++)
        {
            float d = Vector3.DistanceSquared(location.RoadPoints[i].Position, at);
            if (d < q)
            {
                q = d;
                nearest = i;
            }
        }
        int nextGate = _job.PassedGates;
        bool behindNextGate = _job.RouteComplete || location.GateRoadPoint(nextGate) >= nearest;
        float safe = _job.Config.SafeRoadDistance;
        if (behindNextGate && q < safe * safe && van.Transform.Up.Y > UprightDot) _safeRoadPoint = nearest;
        if (at.Y < location.RoadPoints[nearest].Position.Y - _job.Config.FallRecoveryDepth) Recover();
    }

    /// <summary>Server: van, loose crates and participants back at the safe road point, once the cooldown allows.</summary>
    public void Recover()
    {
        var context = _job.Game.Context;
        var location = _job.Location;
        var van = _job.Van;
        if (context == null || location == null || van == null || location.RoadPoints.Count == 0) return;
        if (_job.Elapsed < _recoveryReady) return;
        _recoveryReady = _job.Elapsed + _job.Config.RecoveryCooldown;
        _job.Pulling.Clear();
        _job.CargoJob.ResetSupport();
        var r = location.RoadPoints[Math.Clamp(_safeRoadPoint, 0, location.RoadPoints.Count - 1)];
        var origin = r.Position;
        var right = r.Right;
        var forward = r.Forward;
        van.ServerResetTo(origin + new Vector3(0f, Lift, 0f), r.Rotation);
        // The jump back and the stop on the road break nothing: the crates come back whole.
        _job.CargoJob.ForgetMotion();
        var cargo = _job.Cargo;
        for (int i = 0; i < cargo.Count; i++)
        {
            var crate = cargo[i];
            if (crate == null || !EngineObject.IsAlive(crate) || _job.IsCargoAccepted(i) || crate.IsBrokenNetworked) continue;
            crate.ServerRestore(origin + right * ((i % 3) + CratesRight) + forward * (i / 3), Quaternion.Identity);
        }
        _job.CargoJob.Preload();
        _job.Roadwork.ClearHelpers();
        var participants = context.Participants;
        for (int k = 0; k < participants.Count; k++)
            if (context.TryGetAvatar(participants[k], out var avatar) && avatar != null)
                avatar.ServerTeleport(origin - right * PlayersLeft + forward * (PlayerSpacing * k) + Vector3.UnitY, r.Rotation);
    }
}
