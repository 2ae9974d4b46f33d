namespace Zelvaran.Player;

/// <summary>Tuning of the avatar's snapshots and of the server's checks of its movement and pushes.</summary>
public sealed class PlayerNetworkConfig(
    float sendRate = 20f,
    float yawLerpSpeed = 15f,
    bool validateMovement = true,
    float speedTolerance = 0.2f,
    float slackDistance = 0.5f,
    float maxUpSpeed = 9f,
    float graceAfterRagdoll = 1f,
    float ragdollMaxSpeed = 40f,
    float ragdollMaxUpSpeed = 40f,
    float correctionCooldown = 0.5f,
    float pushReachSlack = 1.5f,
    float pushCooldownTolerance = 0.5f)
{
    /// <summary>Snapshots per second from the owner.</summary>
    public float SendRate { get; } = sendRate > 0f ? sendRate : 20f;

    public float SendInterval => 1f / SendRate;

    /// <summary>How fast a remote avatar's model turns to the received facing, per second.</summary>
    public float YawLerpSpeed { get; } = yawLerpSpeed;

    public bool ValidateMovement { get; } = validateMovement;

    /// <summary>Allowance over the sprint speed (0.2 = +20 %).</summary>
    public float SpeedTolerance { get; } = speedTolerance;

    /// <summary>Metres allowed for lag and uneven ground.</summary>
    public float SlackDistance { get; } = slackDistance;

    public float MaxUpSpeed { get; } = maxUpSpeed;

    /// <summary>Seconds without checks after a ragdoll or after leaving a seat.</summary>
    public float GraceAfterRagdoll { get; } = graceAfterRagdoll;

    public float RagdollMaxSpeed { get; } = ragdollMaxSpeed;
    public float RagdollMaxUpSpeed { get; } = ragdollMaxUpSpeed;

    /// <summary>At most one correction per this many seconds.</summary>
    public float CorrectionCooldown { get; } = correctionCooldown;

    /// <summary>Metres added to the push reach: the push starts at the eyes, the server measures from the root.</summary>
    public float PushReachSlack { get; } = pushReachSlack;

    /// <summary>Fraction of the push cooldown that the server demands between pushes.</summary>
    public float PushCooldownTolerance { get; } = pushCooldownTolerance;
}
