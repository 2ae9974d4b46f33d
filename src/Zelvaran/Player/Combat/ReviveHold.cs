namespace Zelvaran.Player;

/// <summary>The reviver's own timing of the interact key held over a downed player: every full
/// <see cref="CombatConfig.ReviveHoldSeconds"/> of holding asks the server once. Switching from one downed
/// player to another keeps the time held; letting go or losing the target starts again.</summary>
public sealed class ReviveHold
{
    private const float Slack = 1e-4f;

    public float Held { get; private set; }

    /// <summary>One frame; true when this frame completes a hold and a request is due.</summary>
    public bool Step(bool holdingOnTarget, float deltaTime, float holdSeconds)
    {
        if (!holdingOnTarget)
        {
            Held = 0f;
            return false;
        }
        if (float.IsFinite(deltaTime) && deltaTime > 0f) Held += deltaTime;
        // Frame times do not add up exactly: a hold a hair short of the mark is a full one.
        if (Held < holdSeconds - Slack) return false;
        Held = 0f;
        return true;
    }

    public float Progress(float holdSeconds) => holdSeconds > 0f ? Held / holdSeconds : 0f;
}
