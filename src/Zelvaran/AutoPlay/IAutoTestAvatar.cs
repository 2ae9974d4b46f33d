using System.Numerics;

namespace Zelvaran.AutoPlay;

/// <summary>An avatar as the log-rolling scenarios hold, watch and move it: the own one with its body,
/// movement, rag doll, camera and push, or another player's as this peer shows it.</summary>
public interface IAutoTestAvatar
{
    string PlayerName { get; }
    Vector3 Position { get; }

    /// <summary>Knocked down (the rag doll has taken over).</summary>
    bool IsDown { get; }

    /// <summary>Switches the walking controller on or off.</summary>
    void SetMovementEnabled(bool enabled);

    /// <summary>Makes the physics body kinematic (held by the driver) or hands it back to physics.</summary>
    void SetKinematic(bool kinematic);

    /// <summary>Puts body and avatar at a point.</summary>
    void Place(Vector3 position);

    /// <summary>Own avatar: the player camera's look set to yaw 0 and pitch 0.</summary>
    void ResetLook();

    /// <summary>Own avatar: a weak push started the avatar's way; false when it did not start.</summary>
    bool TryStartPush();

    int ShoveVisualsPlayed { get; }

    /// <summary>The animation's fight layer is in the two-handed shove's state.</summary>
    bool ShoveAnimationShowing { get; }

    /// <summary>The client id that the spectator view follows, -1 none.</summary>
    int SpectatorTarget { get; }

    /// <summary>Server: moves the avatar to a pose, as a server teleport of the avatar's owner.</summary>
    void ServerTeleport(Vector3 position, Quaternion rotation);
}
