using System.Numerics;
using Zelvaran.Net;

namespace Zelvaran.Player;

/// <summary>Makes one avatar look the same on every peer and keeps its owner honest.</summary>
public sealed class PlayerNetworkSync : NetworkBehaviour
{
    public const float TeleportArrivalTolerance = 1.5f;

    public PlayerNetworkConfig? Config { get; set; }
    public PlayerMovement? Movement { get; set; }
    public PlayerCamera? Camera { get; set; }
    public RagdollController? Ragdoll { get; set; }

    public bool ServerSeated { get; set; }
    public int Violations { get; private set; }
    public bool HasRemoteState { get; private set; }
    public bool IsCrouching => Movement != null && Movement.IsCrouching;

    public void ExpectTeleport(Vector3 position, float seconds) { }
}
