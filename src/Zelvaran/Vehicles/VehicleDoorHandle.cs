using Zelvaran.Interaction;

namespace Zelvaran.Vehicles;

/// <summary>The handle on a car door: a front door's handle seats the player (the car decides where), the others
/// open and close their door.</summary>
public sealed class VehicleDoorHandle : Engine.Component, IInteractable, IInteractionFeedback
{
    private VehicleDoors? _doors;
    private int _index;

    public int Index => _index;
    public VehicleDoors? Doors => _doors;
    public Vehicle? Vehicle => _doors?.GetComponent<Vehicle>();

    private bool Seats => _index <= 1 && Vehicle != null;

    public void Configure(VehicleDoors doors, int index)
    {
        _doors = doors;
        _index = index;
    }

    public string Prompt => _doors == null ? "" : Seats ? Vehicle!.Prompt : _doors.Prompt(_index);

    public bool CanInteract(InteractionContext context)
    {
        if (_doors == null || !_doors.IsReady) return false;
        if (_index >= 2) return true;
        return Vehicle is { } car && car.CanInteract(context);
    }

    public string UnavailableReason(InteractionContext context) =>
        Vehicle is { } car ? car.UnavailableReason(context) : "interaction.unavailable";

    public bool PreserveHeldItem => Seats && Vehicle!.PreserveHeldItem;

    public void Interact(InteractionContext context)
    {
        if (!CanInteract(context)) return;
        if (_index >= 2) _doors!.RequestToggle(_index);
        else Vehicle!.Interact(context);
    }
}
