using System.Numerics;

namespace Zelvaran.Core;

/// <summary>One place of the shared physics world: the hub or a far slot of an additive scene, with the square
/// it reserves and the zone the world's bounds list gives it.</summary>
public sealed record WorldSlot(string Name, Vector3 Origin, WorldSlotKind Kind, Vector3 ZoneMin, Vector3 ZoneMax)
{
    /// <summary>Low corner of the reservation: nothing of this place's content lies outside it.</summary>
    public Vector3 ReservationMin => Origin - new Vector3(WorldSlots.ReservationHalfWidth, WorldSlots.ZoneDepth,
        WorldSlots.ReservationHalfWidth);

    public Vector3 ReservationMax => Origin + new Vector3(WorldSlots.ReservationHalfWidth, WorldSlots.ZoneHeight,
        WorldSlots.ReservationHalfWidth);

    /// <summary>True when <paramref name="point"/> lies in the reservation grown by <paramref name="margin"/> on
    /// every side. A non-finite point is never inside.</summary>
    public bool Contains(Vector3 point, float margin = 0f)
    {
        var min = ReservationMin - new Vector3(margin);
        var max = ReservationMax + new Vector3(margin);
        // Written as "inside" tests so that NaN fails every one of them.
        return point.X >= min.X && point.X <= max.X
            && point.Y >= min.Y && point.Y <= max.Y
            && point.Z >= min.Z && point.Z <= max.Z;
    }

    /// <summary>True when <paramref name="point"/> lies in this place's zone of the world's bounds list.</summary>
    public bool ZoneContains(Vector3 point) =>
        point.X >= ZoneMin.X && point.X <= ZoneMax.X
        && point.Y >= ZoneMin.Y && point.Y <= ZoneMax.Y
        && point.Z >= ZoneMin.Z && point.Z <= ZoneMax.Z;
}
