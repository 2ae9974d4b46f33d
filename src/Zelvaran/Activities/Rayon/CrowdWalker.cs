using System.Numerics;

namespace Zelvaran.Activities.Rayon;

/// <summary>Where one district NPC belongs and where it is: it steps straight towards a goal, or back home when it
/// has none. Heights are left to the ground motion; yaw is in degrees, 0 along +z and 90 along +x.</summary>
public sealed class CrowdWalker
{
    /// <summary>The horizontal distance at which a target counts as reached.</summary>
    public const float ArriveDistance = 0.1f;

    public CrowdWalker(Vector3 home, float yaw)
    {
        Home = home;
        Position = home;
        HomeYaw = yaw;
        Yaw = yaw;
    }

    public Vector3 Home { get; set; }
    public float HomeYaw { get; set; }
    public Vector3 Position { get; set; }
    public float Yaw { get; set; }

    /// <summary>Where it is going; none means home.</summary>
    public Vector3? Goal { get; set; }

    /// <summary>When set, the yaw it takes on arriving home instead of <see cref="HomeYaw"/>.</summary>
    public float? FaceYaw { get; set; }

    /// <summary>At its home spot with nowhere to go: its schedule has it stand, squat or sit there.</summary>
    public bool IsSitting => Goal == null && Flat(Position - Home) <= ArriveDistance;

    public static float Flat(Vector3 offset) => MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z);

    public void Step(float deltaTime, float speed)
    {
        var target = Goal ?? Home;
        float dx = target.X - Position.X, dz = target.Z - Position.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        if (d > ArriveDistance)
        {
            Yaw = YawOf(dx, dz);
            float move = MathF.Min(MathF.Max(deltaTime * speed, 0f), d);
            Position += new Vector3(dx / d * move, 0f, dz / d * move);
            return;
        }
        if (Goal != null) return;
        Position = Home;
        Yaw = FaceYaw ?? HomeYaw;
    }

    /// <summary>A new home; the NPC walks there with later steps.</summary>
    public void SetHome(Vector3 home, float yaw)
    {
        Home = home;
        HomeYaw = yaw;
        FaceYaw = null;
    }

    public void Place(Vector3 position, float yaw)
    {
        Position = position;
        Yaw = yaw;
    }

    public void Face(Vector3 point)
    {
        float dx = point.X - Position.X, dz = point.Z - Position.Z;
        if (dx * dx + dz * dz > 0.01f * 0.01f) Yaw = YawOf(dx, dz);
    }

    public static float YawOf(float dx, float dz) => MathF.Atan2(dx, dz) * 180f / MathF.PI;
}
