using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Interaction;

namespace Zelvaran.Player;

/// <summary>The avatar's side of benches and car seats.</summary>
public sealed class PlayerSeat : Component, ISeatOccupant
{
    public const string CrosshairName = "Crosshair";
    public const float PoseForwardShift = 0.3f;
    public const float SeatYawLimit = 80f;

    private Transform? _seat;
    private Transform? _remoteVehicleSeat;

    public bool IsSeated => _seat != null || _remoteVehicleSeat != null;
    public Transform? VehicleSeat => _remoteVehicleSeat ?? _seat;
    public bool UsesPose => _seat != null;
    public Vector2 DriveInput => Vector2.Zero;
    public bool BrakeHeld => false;
    public bool InVehicle { get; private set; }
    public bool IsVehicleDriver { get; private set; }

    public event Action? ExitRequested;
    public event Action? ContextChanged;

    public void SitLocal(Transform? seat) => _seat = seat ?? _seat;
    public void SitPoseLocal(Transform? seat) { }
    public void StandLocal(Vector3 exitPosition) { }
    public void SetChaseCamera(Transform? car, bool startInCabin) { }

    public void SetVehicleContext(bool inVehicle, bool driver)
    {
        InVehicle = inVehicle;
        IsVehicleDriver = driver;
        ContextChanged?.Invoke();
    }

    public void ServerSetSeated(bool seated) { }
    public void SetRemoteVehicleSeat(Transform? seat) => _remoteVehicleSeat = seat;
    public void ApplyRemoteSeated(bool seated) { }
    public void Follow() { }

    internal void RaiseExitForTests() => ExitRequested?.Invoke();
}
