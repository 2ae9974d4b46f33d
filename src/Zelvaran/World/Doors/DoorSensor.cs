using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.World.Doors;

/// <summary>Whether a box holds anything with a physics body, through one reused result buffer that doubles when it
/// comes back full. The door's own colliders never count: leaves with bodies would hold their door open.</summary>
public sealed class DoorSensor
{
    public const int InitialCapacity = 32;
    public const int AllocatingFrom = 4096;

    private Collider[] _hits = new Collider[InitialCapacity];
    private readonly HashSet<Collider> _ignored = new(ReferenceEqualityComparer.Instance);

    public int Capacity => _hits.Length;

    /// <summary>Bodies seen by the last query.</summary>
    public int LastBodies { get; private set; }

    public void Ignore(IEnumerable<Collider> colliders)
    {
        foreach (var c in colliders) _ignored.Add(c);
    }

    public bool Occupied(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        Collider[] hits;
        int count;
        while (true)
        {
            count = Physics.OverlapBoxNonAlloc(center, halfExtents, _hits, rotation, Physics.AllLayers, QueryTriggers.Ignore);
            if (count < _hits.Length) { hits = _hits; break; }
            if (_hits.Length * 2 >= AllocatingFrom)
            {
                hits = Physics.OverlapBox(center, halfExtents, rotation, Physics.AllLayers, QueryTriggers.Ignore);
                count = hits.Length;
                break;
            }
            _hits = new Collider[_hits.Length * 2];
        }
        int bodies = 0;
        for (int i = 0; i < count; i++)
        {
            var c = hits[i];
            if (c == null || c.IsTrigger || _ignored.Contains(c)) continue;
            if (c.AttachedRigidbody != null) bodies++;
        }
        LastBodies = bodies;
        return bodies > 0;
    }
}
