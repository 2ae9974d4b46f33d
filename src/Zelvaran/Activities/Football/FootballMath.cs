using System.Numerics;

namespace Zelvaran.Activities.Football;

/// <summary>The pure rules of football: teams by order, goals, dribbling pushes and kicks.</summary>
public static class FootballMath
{
    public const int NoGoal = -1;
    public const int Red = 0;
    public const int Blue = 1;

    /// <summary>Alternating red and blue by place in the participant list.</summary>
    public static int TeamOf(int orderIndex) => orderIndex & 1;

    /// <summary>Which side a ball at a pitch-local point has scored for: red beyond the +x goal line, blue beyond the
    /// −x one, both only inside the goal mouth; <see cref="NoGoal"/> otherwise.</summary>
    public static int GoalScoredBy(Vector3 local, float ballRadius, float halfLength, float goalHalfWidth, float goalHeight)
    {
        if (MathF.Abs(local.Z) > goalHalfWidth || local.Y > ballRadius + goalHeight) return NoGoal;
        if (local.X > ballRadius + halfLength) return Red;
        if (local.X < -halfLength - ballRadius) return Blue;
        return NoGoal;
    }

    /// <summary>The push a running player gives the ball: his horizontal velocity times the factor, nothing when he
    /// walks slower than the minimum or the ball already runs ahead of him at least that fast.</summary>
    public static Vector3 DribbleVelocity(Vector3 playerVelocity, Vector3 ballVelocity, float minSpeed, float factor)
    {
        var flat = new Vector3(playerVelocity.X, 0f, playerVelocity.Z);
        float speed = flat.Length();
        if (!float.IsFinite(speed) || speed < minSpeed || speed <= 0f) return Vector3.Zero;
        var direction = flat / speed;
        var target = flat * factor;
        if (Vector3.Dot(ballVelocity, direction) >= target.Length()) return Vector3.Zero;
        return target;
    }

    /// <summary>A kick's velocity: along the aim's horizontal direction lifted by <paramref name="lift"/>, at the
    /// speed between the two by the charge (held to 0 … 1); nothing for an aim with no horizontal part.</summary>
    public static Vector3 KickVelocity(Vector3 aim, float charge, float minSpeed, float maxSpeed, float lift)
    {
        if (!(aim.X * aim.X + aim.Z * aim.Z >= 1e-6f)) return Vector3.Zero;
        charge = float.IsNaN(charge) ? 0f : Math.Clamp(charge, 0f, 1f);
        var d = Vector3.Normalize(new Vector3(aim.X, 0f, aim.Z));
        var up = Vector3.Normalize(d + new Vector3(0f, lift, 0f));
        return up * (minSpeed + (maxSpeed - minSpeed) * charge);
    }
}
