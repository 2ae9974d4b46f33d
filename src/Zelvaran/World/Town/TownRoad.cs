using System.Numerics;

namespace Zelvaran.World.Town;

/// <summary>A straight street along x or z with its centre line, carriageway width and the flush sidewalks on
/// both sides.</summary>
public sealed record TownRoad(string Name, Vector2 From, Vector2 To, float Width, float Sidewalk = 2.5f)
{
    public bool AlongX => MathF.Abs(From.Y - To.Y) < 1e-4f;

    public float Length => Vector2.Distance(From, To);

    /// <summary>The carriageway; ends stop at the given centre-line points.</summary>
    public TownRect Roadway => Band(0f, Width / 2f);

    /// <summary>The sidewalk on the −x or −z side (left = west or south).</summary>
    public TownRect SidewalkLow => Band(-(Width / 2f + Sidewalk), -Width / 2f);

    public TownRect SidewalkHigh => Band(Width / 2f, Width / 2f + Sidewalk);

    /// <summary>Carriageway and both sidewalks.</summary>
    public TownRect Corridor => Band(-(Width / 2f + Sidewalk), Width / 2f + Sidewalk);

    private TownRect Band(float from, float to)
    {
        if (to < from) (from, to) = (to, from);
        if (AlongX)
        {
            float z = From.Y;
            float x0 = MathF.Min(From.X, To.X), x1 = MathF.Max(From.X, To.X);
            return from == 0f ? new TownRect(x0, z - to, x1, z + to) : new TownRect(x0, z + from, x1, z + to);
        }
        float x = From.X;
        float z0 = MathF.Min(From.Y, To.Y), z1 = MathF.Max(From.Y, To.Y);
        return from == 0f ? new TownRect(x - to, z0, x + to, z1) : new TownRect(x + from, z0, x + to, z1);
    }
}
