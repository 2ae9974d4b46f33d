using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Interaction;
using Zelvaran.Net;

namespace Zelvaran.Vehicles;

/// <summary>What the server believes of a driver's word about his car: the pose and speeds he hands back when he
/// gets out, and the poses he streams while driving. Twice the car's top speed bounds any plausible motion.</summary>
public static class DriverPoseRules
{
    /// <summary>What a handed-back pose may stray from the server's, beyond half a second of plausible travel.</summary>
    public const float PoseSlack = 2f;
    public const float ExitWindowSeconds = 0.5f;

    public static float PlausibleSpeed(VehicleConfig config) => 2f * config.MaxSpeed;

    /// <summary>The leaving driver's pose and speeds made safe: false for a value that is not a number or a rotation
    /// that is not one; otherwise kept near the server's pose and below the plausible speed.</summary>
    public static bool TryExit(VehicleConfig config, Vector3 serverPosition, ref Vector3 position, CompressedQuaternion rotation,
        out Quaternion turn, ref Vector3 velocity, ref Vector3 angularVelocity)
    {
        turn = Quaternion.Identity;
        if (!MathEx.IsFinite(position) || !MathEx.IsFinite(velocity) || !MathEx.IsFinite(angularVelocity) ||
            !PropPoseRules.TryUnitRotation(rotation, out turn))
            return false;
        float fastest = PlausibleSpeed(config);
        position = PropPoseRules.ClampNear(position, serverPosition, fastest * ExitWindowSeconds + PoseSlack);
        velocity = PropPoseRules.ClampSpeed(velocity, fastest);
        angularVelocity = PropPoseRules.ClampSpeed(angularVelocity, fastest);
        return true;
    }

    /// <summary>A streamed pose kept within plausible travel of the last one taken and inside the world; false
    /// when even that is outside every place (the update is then dropped).</summary>
    public static bool TryStreamed(VehicleConfig config, in TransformRecord previous, ref TransformRecord next, Vector3 current)
    {
        var anchor = previous.Tick == 0 ? current : previous.Position;
        if (!MathEx.IsFinite(next.Position)) next.Position = anchor;
        // The first update after a hand-over is measured from where the server had the car, half a second's travel.
        float seconds = previous.Tick == 0 ? ExitWindowSeconds : (float)TimeManager.TicksToSeconds(previous.Tick, next.Tick);
        next.Position = PropPoseRules.ClampNear(next.Position, anchor, PlausibleSpeed(config) * seconds + PoseSlack);
        if (!PropPoseRules.TryUnitRotation(next.Rotation, out var turn)) turn = previous.Tick == 0 ? Quaternion.Identity : previous.Rotation;
        next.Rotation = turn;
        return WorldSlots.InWorld(next.Position, 0f);
    }
}
