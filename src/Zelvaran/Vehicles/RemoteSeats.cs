/*
 * Keeps, for each seat of one car, the avatar shown there and the client id it was found for.
 * Vehicle calls Refresh every LateUpdate while it is spawned: a slot whose client changed is let
 * go first, then the new occupant is searched for and seated. A failed search leaves the slot
 * empty, so the next Refresh tries again.
 */
using Zelvaran.Engine;
using Zelvaran.Interaction;
using Zelvaran.Net;

namespace Zelvaran.Vehicles;

/// <summary>Other peers' avatars shown in this car's seats: filled when a seat takes a client, released when it
/// empties or changes hands. The spawned objects are searched only for an occupied seat with an empty slot.</summary>
public sealed class RemoteSeats
{
    private readonly ISeatOccupant?[] _slots = new ISeatOccupant?[Vehicle.MaxSeats];
    private readonly int[] _ids = Enumerable.Repeat(Vehicle.NoOne, Vehicle.MaxSeats).ToArray();

    public ISeatOccupant? Shown(int seat) => seat >= 0 && seat < _slots.Length ? _slots[seat] : null;

    public void Refresh(Vehicle car, IReadOnlyDictionary<int, NetworkObject>? spawned)
    {
        int n = Math.Min(car.SeatCount, Vehicle.MaxSeats);
        for (int s = 0; s < n; s++)
        {
            int id = car.OccupantOf(s);
            if (_slots[s] != null && (id == Vehicle.NoOne || id != _ids[s])) Release(s);
            if (id == Vehicle.NoOne || _slots[s] != null || spawned == null) continue;
            var occupant = Find(spawned, id);
            if (occupant == null) continue;
            _slots[s] = occupant;
            _ids[s] = id;
            occupant.SetRemoteVehicleSeat(car.Seats[s]);
        }
        for (int s = n; s < _slots.Length; s++)
            if (_slots[s] != null) Release(s);
    }

    private static ISeatOccupant? Find(IReadOnlyDictionary<int, NetworkObject> spawned, int clientId)
    {
        foreach (var obj in spawned.Values)
        {
            // The local peer's own avatar is passed over by the IsOwner test, because Vehicle
            // seats that one itself through SitLocal.
            if (!EngineObject.IsAlive(obj) || obj.OwnerId != clientId || obj.IsOwner) continue;
            var seat = obj.GetComponentInChildren<ISeatOccupant>(includeInactive: true);
            if (seat != null) return seat;
        }
        return null;
    }

    public void Release(int seat)
    {
        var shown = _slots[seat];
        _slots[seat] = null;
        _ids[seat] = Vehicle.NoOne;
        // The slot is already empty here; an avatar destroyed meanwhile is dropped without the
        // call that would take it out of the seat.
        if (shown is Component c && EngineObject.IsAlive(c)) shown.SetRemoteVehicleSeat(null);
    }

    public void ReleaseAll()
    {
        for (int s = 0; s < _slots.Length; s++)
            if (_slots[s] != null) Release(s);
    }
}
