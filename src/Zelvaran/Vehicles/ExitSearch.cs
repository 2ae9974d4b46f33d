using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Vehicles;

/// <summary>Where a leaving occupant stands: his seat's exit if there is room, else the other side, the front,
/// the back, and at last the roof. Room means level ground without a body of its own and a free capsule of a
/// standing person above it.</summary>
public sealed class ExitSearch
{
    private const float SideOffset = 2f;
    private const float LevelNormalY = 0.7f;
    private const float Lift = 0.05f;

    private readonly RaycastHit[] _hits = new RaycastHit[16];

    public Vector3 Find(Transform car, Transform? exit, Vector3 halfExtents, VehicleConfig config)
    {
        var centre = car.Position;
        var candidate = exit != null ? exit.Position : centre + car.Right * SideOffset;
        if (TrySurface(candidate, centre, config, out var at)) return at;
        if (TrySurface(2f * centre - candidate, centre, config, out at)) return at;
        var forward = CarSimulation.FlatForward(car);
        float d = halfExtents.Z + 2f * config.ExitRadius;
        if (TrySurface(centre + forward * d, centre, config, out at)) return at;
        if (TrySurface(centre - forward * d, centre, config, out at)) return at;
        return centre + car.Up * (2f * halfExtents.Y + config.ExitRadius);
    }

    private bool TrySurface(Vector3 p, Vector3 carPosition, VehicleConfig config, out Vector3 at)
    {
        at = default;
        var origin = new Vector3(p.X, MathF.Max(p.Y, carPosition.Y) + config.ExitHeight, p.Z);
        int count = Physics.RaycastNonAlloc(origin, -Vector3.UnitY, _hits, config.ExitHeight + config.ExitMaxDrop,
            Physics.AllLayers, QueryTriggers.Ignore);
        bool found = false;
        float best = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            var hit = _hits[i];
            if (hit.Rigidbody != null || hit.Normal.Y < LevelNormalY || hit.Distance >= best) continue;
            var bottom = hit.Point + Vector3.UnitY * (config.ExitRadius + Lift);
            var top = hit.Point + Vector3.UnitY * (config.ExitHeight - config.ExitRadius + Lift);
            if (Physics.CheckCapsule(bottom, top, config.ExitRadius, Physics.AllLayers, QueryTriggers.Ignore)) continue;
            best = hit.Distance;
            at = hit.Point + Vector3.UnitY * Lift;
            found = true;
        }
        return found;
    }
}
