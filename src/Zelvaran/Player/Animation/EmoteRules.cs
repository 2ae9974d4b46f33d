namespace Zelvaran.Player;

/// <summary>When an emote may start and when a playing one ends.</summary>
public static class EmoteRules
{
    /// <summary>An emote needs a standing body, empty hands and enabled movement on the ground.</summary>
    public static bool CanEmote(bool ragdollDown, bool holding, bool hasMovement, bool movementEnabled, bool grounded) =>
        !ragdollDown && !holding && (!hasMovement || (movementEnabled && grounded));

    /// <summary>Whether a playing emote that is not a seat pose stops this frame: after the grace time, a move
    /// input longer than the threshold, the crouch key or no ground under the feet.</summary>
    public static bool ShouldCancel(float sinceStart, float moveLength, bool crouchHeld, bool hasMovement, bool grounded,
        PlayerEmoteConfig config)
    {
        if (sinceStart < config.CancelGraceTime) return false;
        return moveLength > config.CancelInputThreshold || crouchHeld || (hasMovement && !grounded);
    }
}
