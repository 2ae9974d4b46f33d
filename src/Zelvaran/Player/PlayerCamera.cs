/*
 * Keeps the local avatar's look angles, which change only through SetLook;
 * PlayerNetworkSync.Capture sends Yaw to the other peers as the avatar's facing, unless a vehicle
 * seat supplies the facing instead.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Player;

/// <summary>The local avatar's view.</summary>
public sealed class PlayerCamera : Component
{
    public PlayerCameraConfig? Config { get; set; }
    public PlayerInputReader? Input { get; set; }
    public PlayerMovement? Movement { get; set; }
    public Transform? YawPivot { get; set; }
    public Transform? PitchPivot { get; set; }
    public Camera? Camera { get; set; }
    public Transform? BodyVisual { get; set; }

    public float Yaw { get; private set; }
    public float Pitch { get; private set; }
    public Camera? ViewCamera => Camera;
    public bool IsThirdPerson { get; set; }
    public bool InCabin => false;
    public bool IsChasing => false;
    public bool IsFocused => false;
    public bool DriveBodyVisual { get; set; } = true;

    public void SetLook(float yaw, float pitch)
    {
        // Yaw is kept within one turn, so 370 becomes 10, while pitch is stored as given: a caller
        // that needs it limited must do so before the call.
        Yaw = MathEx.Wrap360(yaw);
        Pitch = pitch;
    }

    public void SetThirdPerson(bool on) => IsThirdPerson = on;
    public void SetYawLimit(float centre, float half) { }
    public void ClearYawLimit() { }
    public void SetCabinAnchor(Transform? anchor) { }
    public void BeginChase(Transform? target, bool startInCabin) { }
    public void EndChase() { }
    public void SetFocus(Vector3 point, float fieldOfView) { }
    public void ClearFocus() { }
    public void SetCursorLocked(bool locked) { }
}
