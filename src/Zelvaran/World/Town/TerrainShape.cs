namespace Zelvaran.World.Town;

/// <summary>The height of the natural ground: a flat plateau at y 0 for the whole town, the river's channel
/// with its banks and bed, hills in the north-west corner that stay within reach, and higher steppe hills
/// beyond the boundary walls that close the view. Everything the town builds on the plateau relies on the
/// height being exactly 0 there.</summary>
public static class TerrainShape
{
    public const float WaterLevel = -3.0f;
    public const float BedLevel = -5.0f;
    public const float BankEdge = -2.5f;

    // Bank profile across the river (z, y); the channel runs east-west through the whole map.
    private static readonly (float Z, float Y)[] RiverProfile =
    {
        (-107f, 0f), (-120f, BankEdge), (-122f, WaterLevel), (-126f, BedLevel),
        (-154f, BedLevel), (-158f, WaterLevel), (-160f, BankEdge), (-178f, 0f),
    };

    /// <summary>The z values where the river profile bends: a terrain grid samples these exactly.</summary>
    public static IEnumerable<float> ProfileBreaks => RiverProfile.Select(p => p.Z);

    /// <summary>The hub's playable plan; beyond it the scenery hills rise.</summary>
    public static readonly TownRect Playable = new(-400f, -320f, 400f, 400f);

    /// <summary>The corner of the playable area given to reachable hills.</summary>
    public static readonly TownRect NorthWestHills = new(-400f, 228f, -215f, 400f);

    public const float NorthWestHillsPeak = 14.5f;

    public static float Height(float x, float z) => River(z) + Hills(x, z);

    /// <summary>The river channel's profile at z (0 outside the channel).</summary>
    public static float River(float z)
    {
        if (z >= RiverProfile[0].Z || z <= RiverProfile[^1].Z) return 0f;
        for (int i = 0; i < RiverProfile.Length - 1; i++)
        {
            var (z0, y0) = RiverProfile[i];
            var (z1, y1) = RiverProfile[i + 1];
            if (z <= z0 && z >= z1)
            {
                float t = (z0 - z) / (z0 - z1);
                return y0 + (y1 - y0) * t;
            }
        }
        return 0f;
    }

    private static float Hills(float x, float z)
    {
        var p = Playable;
        float cx = Math.Clamp(x, p.MinX, p.MaxX), cz = Math.Clamp(z, p.MinZ, p.MaxZ);
        float inner = CornerHills(cx, cz);
        float outside = MathF.Max(MathF.Max(p.MinX - x, x - p.MaxX), MathF.Max(p.MinZ - z, z - p.MaxZ));
        if (outside <= 0f) return inner;
        // Scenery beyond the walls: rises within a few hundred metres, rolling, leaving the river valley open.
        float rise = 42f * Smooth(outside / 260f) + 6f * Smooth(outside / 40f);
        float roll = 0.75f + 0.25f * MathF.Sin(x * 0.011f + 1.3f) * MathF.Cos(z * 0.013f - 0.4f);
        float valley = Smooth((MathF.Abs(z + 140f) - 30f) / 140f);
        return inner + rise * roll * valley;
    }

    private static float CornerHills(float x, float z)
    {
        var h = NorthWestHills;
        if (x >= h.MaxX || z <= h.MinZ) return 0f;
        float tx = Smooth((h.MaxX - x) / 150f);
        float tz = Smooth((z - h.MinZ) / 140f);
        float wave = 0.8f + 0.2f * MathF.Sin(x * 0.045f) * MathF.Sin(z * 0.05f + 0.7f);
        return NorthWestHillsPeak * tx * tz * wave;
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
