using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Player;

/// <summary>The server's speed limit on one reported step of an avatar's root.</summary>
public static class MovementValidation
{
    private const float MinStepLength = 0.00001f;

    /// <summary>Where the avatar may be after moving from <paramref name="from"/> towards <paramref name="to"/>
    /// within <paramref name="dt"/> seconds. True when the step had to be shortened; a position that is not finite
    /// puts the avatar back where it was. Falling is never limited.</summary>
    public static bool Clamp(Vector3 from, Vector3 to, float dt, float maxHorizontalSpeed, float maxUpSpeed, float slack,
        out Vector3 allowed)
    {
        allowed = to;
        if (!MathEx.IsFinite(to))
        {
            allowed = from;
            return true;
        }
        if (!(dt > 0f)) return false;
        return ClampDistances(from, to, dt * maxHorizontalSpeed + slack, dt * maxUpSpeed + slack, out allowed);
    }

    /// <summary>Where the avatar may be after moving from <paramref name="from"/> towards a finite
    /// <paramref name="to"/> by at most <paramref name="maxHorizontal"/> metres sideways and
    /// <paramref name="maxUp"/> up. True when the step had to be shortened. Falling is never limited.</summary>
    public static bool ClampDistances(Vector3 from, Vector3 to, float maxHorizontal, float maxUp, out Vector3 allowed)
    {
        allowed = to;
        if (!MathEx.IsFinite(to))
        {
            allowed = from;
            return true;
        }
        bool limited = false;
        var horizontal = new Vector2(to.X - from.X, to.Z - from.Z);
        float length = horizontal.Length();
        if (length > maxHorizontal)
        {
            horizontal = length > MinStepLength ? horizontal / length * maxHorizontal : Vector2.Zero;
            limited = true;
        }

        float up = to.Y - from.Y;
        if (up > maxUp)
        {
            up = maxUp;
            limited = true;
        }

        allowed = new Vector3(from.X + horizontal.X, from.Y + up, from.Z + horizontal.Y);
        return limited;
    }
}
