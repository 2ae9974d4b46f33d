using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Interaction;

/// <summary>What benches and cars need of an avatar.</summary>
public interface ISeatOccupant
{
    /// <summary>Seated on this peer (bench or car) or shown in a remote car seat.</summary>
    bool IsSeated { get; }

    /// <summary>Sits in a car seat on this peer; null is ignored.</summary>
    void SitLocal(Transform? seat);

    /// <summary>Sits in a bench pose at the seat; null is ignored.</summary>
    void SitPoseLocal(Transform? seat);

    /// <summary>Ends a local seat and stands at the exit; nothing when not seated locally.</summary>
    void StandLocal(Vector3 exitPosition);

    /// <summary>Starts the camera's chase of a car; null ends it.</summary>
    void SetChaseCamera(Transform? car, bool startInCabin);

    Vector2 DriveInput { get; }

    bool BrakeHeld { get; }

    bool InVehicle { get; }

    bool IsVehicleDriver { get; }

    void SetVehicleContext(bool inVehicle, bool driver);

    /// <summary>The seated player asks to leave.</summary>
    event Action? ExitRequested;

    /// <summary>Server only: seated or not, for the server's movement check.</summary>
    void ServerSetSeated(bool seated);

    /// <summary>Shows another peer's avatar in a car seat; null clears it.</summary>
    void SetRemoteVehicleSeat(Transform? seat);
}
