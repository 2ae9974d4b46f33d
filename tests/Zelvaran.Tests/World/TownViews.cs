using System.Numerics;

namespace Zelvaran.Tests.World;

/// <summary>Where the town's window tests look from: the square, a street and the river, seen from above.</summary>
public static class TownViews
{
    public static readonly (string Name, Vector3 Eye, Vector3 Target)[] Overview =
    {
        ("square", new(0f, 9f, -52f), new(0f, 3f, 10f)),
        ("street", new(-20f, 6f, 78f), new(60f, 2f, 92f)),
        ("river", new(-30f, 12f, -100f), new(10f, -2f, -145f)),
    };
}
