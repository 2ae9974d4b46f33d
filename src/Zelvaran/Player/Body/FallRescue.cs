namespace Zelvaran.Player;

/// <summary>The owner's watch for an avatar that has fallen out of the world: below the rescue height (lowered
/// after a teleport to a place below y = 0), at most once per cooldown of game time.</summary>
public sealed class FallRescue
{
    /// <summary>Game seconds between two fall rescues.</summary>
    public const float Cooldown = 3f;

    private double _ready;

    /// <summary>Metres, 0 or negative, by which the rescue height is lowered.</summary>
    public float FloorOffset { get; private set; }

    /// <summary>Below the world's floor the rescue height moves down with the place the avatar was sent to.</summary>
    public static float FloorOffsetFor(float targetY) => targetY < 0f ? targetY : 0f;

    /// <summary>The avatar was put at a place of this height.</summary>
    public void ArrivedAt(float targetY) => FloorOffset = FloorOffsetFor(targetY);

    /// <summary>True when a rescue is due now; the cooldown then starts.</summary>
    public bool TryStart(double now, float rootY, float rescueHeight)
    {
        if (now < _ready || rootY > rescueHeight + FloorOffset) return false;
        _ready = now + Cooldown;
        return true;
    }
}
