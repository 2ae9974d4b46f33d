using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Player;

/// <summary>The server's judgement of the shoves one avatar's owner asks it to deliver: reach from the pusher's
/// root, its own cooldown, finite values, a point on the target. A shove that passes is capped at the strongest
/// shove and starts the cooldown.</summary>
public sealed class PushCheck
{
    private float _readyTime;

    /// <summary>Game time from which the next shove is taken.</summary>
    public float ReadyTime => _readyTime;

    public bool Check(NetworkObjectLike target, Vector3 pusherRoot, ref Vector3 impulse, Vector3 point, float now,
        PushValidation.Limits limits, PlayerNetworkConfig config)
    {
        float reach = limits.Range + limits.Radius + config.PushReachSlack;
        if (!PushValidation.IsPlausible(pusherRoot, point, reach, now, _readyTime)) return false;
        if (!MathEx.IsFinite(impulse)) return false;
        if (!PushValidation.IsTargetPlausible(target, point, reach)) return false;
        _readyTime = now + limits.Cooldown * config.PushCooldownTolerance;
        float magnitude = impulse.Length();
        float max = MathF.Max(0f, limits.SprintImpulse);
        if (magnitude > max) impulse = magnitude > 0f ? impulse / magnitude * max : Vector3.Zero;
        return true;
    }
}
