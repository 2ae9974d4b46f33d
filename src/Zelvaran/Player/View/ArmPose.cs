using System.Numerics;

namespace Zelvaran.Player;

/// <summary>A first-person arm pose: a position local to the arm's parent and Euler angles. Poses are given for
/// the right arm; the left arm uses their mirror.</summary>
public readonly record struct ArmPose(Vector3 Position, Vector3 Euler)
{
    public ArmPose(float x, float y, float z, float ex, float ey, float ez) : this(new Vector3(x, y, z), new Vector3(ex, ey, ez))
    {
    }

    public ArmPose Mirrored => new(Position with { X = -Position.X }, new Vector3(Euler.X, -Euler.Y, -Euler.Z));
}
