using System.Numerics;
using Zelvaran.Core;

namespace Zelvaran.UI;

/// <summary>The map window's status line: a hint without a destination, the route's length in whole metres, or
/// that no route leads there.</summary>
public static class HubMapStatus
{
    /// <summary>From the player to the route's first point, along the route, and on from its last point to the
    /// destination.</summary>
    public static float RouteLength(Vector2 player, IReadOnlyList<Vector2> route, Vector2 destination)
    {
        if (route.Count == 0) return 0f;
        float length = Vector2.Distance(player, route[0]) + Vector2.Distance(route[^1], destination);
        for (int i = 1; i < route.Count; i++) length += Vector2.Distance(route[i - 1], route[i]);
        return length;
    }

    /// <summary>Whole metres, halves to even.</summary>
    public static int Metres(float length) => (int)Math.Round(length, MidpointRounding.ToEven);

    public static string Text(Vector2 player, Vector2? destination, IReadOnlyList<Vector2> route)
    {
        if (destination is not { } target) return Loc.T("map.hint");
        if (route.Count == 0) return Loc.T("map.no_route");
        return Loc.T("map.distance", Metres(RouteLength(player, route, target)));
    }
}
