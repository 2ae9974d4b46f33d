using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Activities.Shamans;

/// <summary>When the horror spirit shows to this peer and how its drawn model follows the synchronized one: pure
/// functions of the published values, the time and the frame.</summary>
public static class HorrorPresentationRules
{
    public const float GlimpseSeconds = 1.5f;
    public const float FlickerRate = 9f;
    public const float FlickerThreshold = 0.4f;
    public const float BobHeight = 0.035f;
    public const float BobRate = 2f;
    public const float CatchUpDistance = 4f;
    public const float CatchUpRate = 60f;
    public const float FollowRate = 12f;
    public const float TurnMinimum = 0.01f;

    /// <summary>The warning's flicker: shown about 0.26 s of every 0.70 s.</summary>
    public static bool WarningFlicker(float time) => MathF.Sin(FlickerRate * time) > FlickerThreshold;

    /// <summary>A participant sees the spirit during a glimpse, a hunt or the warning's flicker, wherever he stands.</summary>
    public static bool SpiritVisible(bool horrorActive, bool ended, bool participant, float now, float glimpseUntil, HorrorThreat threat) =>
        horrorActive && !ended && participant &&
        (now < glimpseUntil || threat == HorrorThreat.Hunting || (threat == HorrorThreat.Warning && WarningFlicker(now)));

    /// <summary>In a warning or a hunt the model follows the spirit; otherwise it drifts to the lair.</summary>
    public static Vector3 Target(HorrorThreat threat, Vector3 spirit, Vector3 lair) =>
        threat is HorrorThreat.Warning or HorrorThreat.Hunting ? spirit : lair;

    /// <summary>The model's place after one frame: close by it glides with a slight bob, far off (a relocation) it
    /// catches up within a few frames.</summary>
    public static Vector3 Follow(Vector3 current, Vector3 target, float time, float deltaTime)
    {
        bool far = Vector3.Distance(current, target) > CatchUpDistance;
        var aim = far ? target : target + new Vector3(0f, BobHeight * MathF.Sin(BobRate * time), 0f);
        float factor = Math.Clamp((far ? CatchUpRate : FollowRate) * deltaTime, 0f, 1f);
        return current + (aim - current) * factor;
    }

    /// <summary>The turn that faces a move, or none when it moved too little across the floor.</summary>
    public static bool Facing(Vector3 from, Vector3 to, out Quaternion rotation)
    {
        var move = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        rotation = Quaternion.Identity;
        if (move.Length() <= TurnMinimum) return false;
        rotation = MathEx.LookRotation(move, Vector3.UnitY);
        return true;
    }
}
