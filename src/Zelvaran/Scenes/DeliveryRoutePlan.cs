using System.Numerics;
using Zelvaran.Activities.Delivery;

namespace Zelvaran.Scenes;

/// <summary>One route's road in its scene's own frame: the centre line's points in driving order, the road points
/// the six gates stand at, and how the scene looks round it.</summary>
public sealed record DeliveryRoutePlan(string Scene, IReadOnlyList<Vector3> Points, IReadOnlyList<int> GatePoints,
    float GroundY, bool ByLake)
{
    public const float Spacing = 10f;
    public const float RoadHalfWidth = 3.5f;
    public const float ShoulderHalfWidth = 12.5f;
    public const float MountainLeg = 130f;
    public const float MountainApproach = 40f;
    public const float HairpinRadius = 20f;
    public const float MountainTop = 120f;
    public const float LakeRadius = 210f;
    public const float LakeArc = 330f;
    public const float LakeTop = 20f;
    public const float WaterRadius = 185f;
    public const float FlatStart = 30f;
    public const float FlatEnd = 40f;

    /// <summary>Road laid before the first point (pushers stand behind the van) and past the last (the recipient's yard).</summary>
    public const float ApronBefore = 25f;
    public const float ApronAfter = 20f;

    public float Length => DeliveryLocation.Length(Points);

    /// <summary>The mountain road: five legs up a slope joined by four hairpins, each leg 40 m east of the last, with
    /// a straight approach to the recipient at the top; from y 0 to +120, over a valley 35 m below the start.</summary>
    public static DeliveryRoutePlan Mountain()
    {
        var flat = new List<Vector2>();
        var at = Vector2.Zero;
        flat.Add(at);
        for (int leg = 0; leg < 5; leg++)
        {
            float dir = leg % 2 == 0 ? 1f : -1f;
            float length = leg == 4 ? MountainLeg + MountainApproach : MountainLeg;
            for (float s = Spacing; s <= length + 0.01f; s += Spacing)
                flat.Add(at + new Vector2(0f, dir * s));
            at = flat[^1];
            if (leg == 4) break;
            // A half circle towards +x, ending 40 m east and heading back.
            var centre = at + new Vector2(HairpinRadius, 0f);
            for (int k = 1; k <= 9; k++)
            {
                float a = MathF.PI * k / 9f;
                flat.Add(centre + new Vector2(-HairpinRadius * MathF.Cos(a), dir * HairpinRadius * MathF.Sin(a)));
            }
            at = flat[^1];
        }
        float total = 0f;
        for (int i = 1; i < flat.Count; i++) total += Vector2.Distance(flat[i - 1], flat[i]);
        var points = new Vector3[flat.Count];
        float run = 0f;
        for (int i = 0; i < flat.Count; i++)
        {
            if (i > 0) run += Vector2.Distance(flat[i - 1], flat[i]);
            points[i] = new Vector3(flat[i].X, MountainTop * Climb(run, total), flat[i].Y);
        }
        // Gates on the legs' straights, away from the bends, alternately near either end of the legs, so that no two
        // in a row stand within 60 m of each other: the tyre (gate 2) and the tree (gate 3) 100 m along theirs.
        int perLeg = (int)(MountainLeg / Spacing) + 9;
        var gates = new[] { 10, perLeg + 10, 2 * perLeg + 10, 3 * perLeg + 10, 4 * perLeg + 8, 4 * perLeg + 15 };
        return new DeliveryRoutePlan(DeliveryActivity.RouteScenes[0], points, gates, -35f, ByLake: false);
    }

    /// <summary>The lake road: 330° of a circle of 210 m round a lake, from the south point eastwards, rising to +20
    /// on the far side and back to 0, with a causeway across the lake's north bay.</summary>
    public static DeliveryRoutePlan Lake()
    {
        float arc = LakeRadius * LakeArc * MathF.PI / 180f;
        int segments = (int)MathF.Ceiling(arc / Spacing);
        var points = new Vector3[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float s = arc * i / segments;
            float phi = s / LakeRadius;
            points[i] = new Vector3(LakeRadius * MathF.Sin(phi), LakeTop * MathF.Sin(MathF.PI * Climb(s, arc)), LakeRadius - LakeRadius * MathF.Cos(phi));
        }
        int n = points.Length;
        var gates = new[] { n / 8, n / 4, (int)(n * 0.4f), (int)(n * 0.6f), (int)(n * 0.8f), n - 5 };
        return new DeliveryRoutePlan(DeliveryActivity.RouteScenes[1], points, gates, -2f, ByLake: true);
    }

    /// <summary>Flat at the start, where the van is loaded and stands without a driver, and at the recipient's
    /// stretch; a steady rise between: 0 to 1 along the road.</summary>
    public static float Climb(float run, float total)
    {
        float span = total - FlatStart - FlatEnd;
        return span <= 0f ? 0f : Math.Clamp((run - FlatStart) / span, 0f, 1f);
    }

    /// <summary>The causeway's stretch of the lake road, as angles round the lake's centre in degrees.</summary>
    public static (float From, float To) Causeway => (150f, 200f);

    /// <summary>Whether road point i lies on the causeway.</summary>
    public bool OnCauseway(int i)
    {
        if (!ByLake) return false;
        var p = Points[i];
        float angle = MathF.Atan2(p.X, -(p.Z - LakeRadius)) * 180f / MathF.PI;
        if (angle < 0f) angle += 360f;
        return angle >= Causeway.From && angle <= Causeway.To;
    }
}
