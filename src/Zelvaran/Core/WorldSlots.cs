using System.Numerics;

namespace Zelvaran.Core;

/// <summary>The one registry of places in the shared physics world: the hub, then every additive scene's far
/// slot in table order, then the reserved slots a new room or location takes next. Zones, scene placement and
/// the server's bounds on relayed poses all read it.</summary>
public static class WorldSlots
{
    /// <summary>Distance between neighbouring slot origins.</summary>
    public const float Spacing = 2500f;

    /// <summary>Half the side of the square each place reserves round its origin (500 m gaps between them).</summary>
    public const float ReservationHalfWidth = 1000f;

    /// <summary>How far below a slot's origin its zone and reservation reach (the fall rescue acts above).</summary>
    public const float ZoneDepth = 80f;

    /// <summary>How far above a slot's origin its zone and reservation reach.</summary>
    public const float ZoneHeight = 400f;

    /// <summary>Name of the hub's zone, first in the world's bounds list.</summary>
    public const string HubName = "Hub";

    public static readonly WorldSlot Hub = new(HubName, Vector3.Zero, WorldSlotKind.Hub,
        new Vector3(-400f, -12f, -320f), new Vector3(400f, 60f, 400f));

    /// <summary>The slots of the additive scenes that exist, in table order.</summary>
    public static readonly IReadOnlyList<WorldSlot> Scenes = new[]
    {
        Slot("ShamanOffice", 1, 0, WorldSlotKind.Room),
        Slot("ShamanLocation_aal", 1, 1, WorldSlotKind.Arena),
        Slot("ShamanLocation_kyzyl-house", 0, 1, WorldSlotKind.Arena),
        Slot("ShamanLocation_taiga-winter", -1, 1, WorldSlotKind.Arena),
        Slot("ShamanLocation_por-bazhyn", -1, 0, WorldSlotKind.Arena),
        Slot("ShamanLocation_por-bazhyn-2", -1, -1, WorldSlotKind.Arena),
        Slot("Delivery_Mountain", 0, -1, WorldSlotKind.Route),
        Slot("Delivery_Lake", 1, -1, WorldSlotKind.Route),
    };

    /// <summary>The free slots, in the order new rooms and locations take them.</summary>
    public static readonly IReadOnlyList<WorldSlot> Reserves = new[]
    {
        Slot("Reserve1", 2, -1, WorldSlotKind.Reserve),
        Slot("Reserve2", 2, 0, WorldSlotKind.Reserve),
        Slot("Reserve3", 2, 1, WorldSlotKind.Reserve),
        Slot("Reserve4", -2, -1, WorldSlotKind.Reserve),
        Slot("Reserve5", -2, 0, WorldSlotKind.Reserve),
        Slot("Reserve6", -2, 1, WorldSlotKind.Reserve),
        Slot("Reserve7", 0, 2, WorldSlotKind.Reserve),
        Slot("Reserve8", 0, -2, WorldSlotKind.Reserve),
    };

    /// <summary>Every place: the hub, the scenes' slots, the reserves.</summary>
    public static readonly IReadOnlyList<WorldSlot> All = new[] { Hub }.Concat(Scenes).Concat(Reserves).ToArray();

    /// <summary>The world's bounds list: the hub's zone first, then one zone per slot in table order, the reserves
    /// too, so a room placed in a reserve never finds its players outside the world.</summary>
    public static readonly IReadOnlyList<WorldSlot> Zones = All;

    /// <summary>Finds a place by its name (ordinal).</summary>
    public static bool TryGet(string? name, out WorldSlot slot)
    {
        foreach (var s in All)
        {
            if (string.Equals(s.Name, name, StringComparison.Ordinal))
            {
                slot = s;
                return true;
            }
        }
        slot = Hub;
        return false;
    }

    /// <summary>The origin of a scene's slot; a scene without a slot (the hub, menus) stands at the world's origin.</summary>
    public static Vector3 OriginOf(string? sceneName) => TryGet(sceneName, out var slot) ? slot.Origin : Vector3.Zero;

    /// <summary>True when <paramref name="point"/> lies in some place's reservation grown by
    /// <paramref name="margin"/>: the widest box anything of the game can legitimately stand in.</summary>
    public static bool InWorld(Vector3 point, float margin)
    {
        foreach (var s in All)
        {
            if (s.Contains(point, margin))
                return true;
        }
        return false;
    }

    private static WorldSlot Slot(string name, int gridX, int gridZ, WorldSlotKind kind)
    {
        var origin = new Vector3(gridX * Spacing, 0f, gridZ * Spacing);
        return new WorldSlot(name, origin, kind,
            origin - new Vector3(ReservationHalfWidth, ZoneDepth, ReservationHalfWidth),
            origin + new Vector3(ReservationHalfWidth, ZoneHeight, ReservationHalfWidth));
    }
}
