namespace Zelvaran.Player;

/// <summary>Tuning of the emotes: what cancels one and whether the camera shows the player himself.</summary>
public sealed class PlayerEmoteConfig
{
    /// <summary>A move input longer than this cancels the emote.</summary>
    public float CancelInputThreshold { get; set; } = 0.2f;

    /// <summary>Third person during an emote, so that the player sees himself.</summary>
    public bool ThirdPersonDuringEmote { get; set; } = true;

    /// <summary>Seconds after the start during which residual movement does not cancel the emote.</summary>
    public float CancelGraceTime { get; set; } = 0.2f;
}
