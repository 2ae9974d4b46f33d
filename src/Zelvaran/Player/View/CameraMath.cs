using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Player;

/// <summary>The view's pure formulas. Angles in degrees; positive pitch looks down.</summary>
public static class CameraMath
{
    /// <summary>Look input as degrees of turn: pointer deltas are pixels this frame, a stick is a rate.</summary>
    public static Vector2 LookDegrees(Vector2 look, bool fromPointer, bool invert, float mouseSensitivity,
        float gamepadSensitivity, float dt)
    {
        float scale = fromPointer ? mouseSensitivity : gamepadSensitivity * dt;
        float y = look.Y * scale;
        return new Vector2(look.X * scale, invert ? -y : y);
    }

    /// <summary>Turning right adds yaw; pushing up looks up, which lowers the pitch.</summary>
    public static (float Yaw, float Pitch) ApplyLook(float yaw, float pitch, Vector2 degrees, float minPitch,
        float maxPitch) =>
        (MathEx.Wrap360(yaw + degrees.X), MathF.Min(MathF.Max(pitch - degrees.Y, minPitch), maxPitch));

    /// <summary>The eyes above the body's origin, which sits at half the standing height; crouching lowers them.</summary>
    public static float EyeHeight(float standingHeight, float currentHeight, float eyeBelowTop) =>
        currentHeight - standingHeight / 2f - eyeBelowTop;

    /// <summary>How far the camera may go along its probe: the wanted distance, or short of what was hit.</summary>
    public static float ObstructedDistance(float desired, bool hit, float hitDistance, float skin) =>
        !hit ? desired : MathF.Min(MathF.Max(0f, hitDistance - skin), desired);

    public static float KeepAboveGround(float cameraY, float groundY, float clearance) =>
        MathF.Max(cameraY, groundY + clearance);

    /// <summary>The share of the way an exponential ease at <paramref name="rate"/> per second covers in one step.</summary>
    internal static float Ease(float rate, float dt) => Clamp01(1f - MathF.Exp(-rate * dt));

    internal static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
