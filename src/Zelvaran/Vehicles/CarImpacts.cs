using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Net;

namespace Zelvaran.Vehicles;

/// <summary>The server's knocks on what the moving car's body box touches: each impact receiver (a walker) takes
/// an impulse that grows with the car's speed, at most once in 1.5 s from the same car; the car's own occupants
/// are never hit. Too slow hits nobody, and so does a jump faster than any car goes (a teleport or a reset).</summary>
public sealed class CarImpacts
{
    public const float HitCooldown = 1.5f;
    public const float BoxMargin = 0.15f;

    private readonly Collider[] _overlap = new Collider[16];
    private readonly Dictionary<IImpactReceiver, double> _lastHit = new(ReferenceEqualityComparer.Instance);

    /// <summary>One step: returns how many receivers were hit.</summary>
    public int Step(Vehicle car, VehicleConfig config, Vector3 velocity, float speed, double now)
    {
        if (speed < config.MinHitSpeed || speed > DriverPoseRules.PlausibleSpeed(config)) return 0;
        var t = car.Transform;
        var half = car.HitHalfExtents;
        var centre = t.TransformPoint(new Vector3(0f, half.Y, 0f));
        int count = Physics.OverlapBoxNonAlloc(centre, half + new Vector3(BoxMargin), _overlap, t.Rotation, Physics.AllLayers);
        if (count == 0) return 0;
        float length = velocity.Length();
        var travel = length > 0.00001f ? velocity / length : Vector3.Zero;
        int hits = 0;
        for (int i = 0; i < count; i++)
        {
            var collider = _overlap[i];
            if (!EngineObject.IsAlive(collider)) continue;
            var receiver = collider.GetComponentInParent<IImpactReceiver>();
            if (receiver == null) continue;
            if (_lastHit.TryGetValue(receiver, out double last) && now - last < HitCooldown) continue;
            var owner = (receiver as Component)?.GetComponentInParent<NetworkObject>();
            if (owner is { HasOwner: true } && SitsIn(car, owner.OwnerId)) continue;
            _lastHit[receiver] = now;
            var at = (receiver as Component)?.Transform.Position ?? collider.Transform.Position;
            var away = new Vector3(at.X - t.Position.X, 0f, at.Z - t.Position.Z);
            away = away.Length() > 0.00001f ? Vector3.Normalize(away) : Vector3.Zero;
            var push = 0.7f * travel + 0.3f * away;
            push = push.Length() > 0.00001f ? Vector3.Normalize(push) : Vector3.Zero;
            receiver.ReceiveImpact((push + 0.25f * Vector3.UnitY) * speed * config.HitImpulsePerSpeed);
            string name = (receiver as Component)?.GameObject.Name ?? collider.GameObject.Name;
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, Vehicle.LogPrefix + "{0}: сбил {1} на {2:0.0} м/с.",
                car.GameObject.Name, name, speed));
            hits++;
        }
        return hits;
    }

    private static bool SitsIn(Vehicle car, int clientId)
    {
        for (int s = 0; s < car.SeatCount; s++)
            if (car.OccupantOf(s) == clientId) return true;
        return false;
    }
}
