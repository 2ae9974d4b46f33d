namespace Zelvaran.Activities;

/// <summary>What a runner asks of the room on its object: to take a player in (the room signs its occupants up
/// itself) and to take one back after a round.</summary>
public interface IActivityRoom
{
    /// <summary>True when the room takes the player in; false makes the runner sign him up directly.</summary>
    bool ServerEnter(int clientId);

    bool ServerReturn(int clientId, int index);
}
