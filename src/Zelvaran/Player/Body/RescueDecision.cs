namespace Zelvaran.Player;

/// <summary>What the server made of a client's fall-rescue request.</summary>
public enum RescueDecision
{
    /// <summary>Too soon, not finite, or one is already waiting.</summary>
    Refused = 0,

    /// <summary>The fall is not yet seen in the position updates; served once it is, dropped after a second.</summary>
    Waiting = 1,

    Teleported = 2,

    /// <summary>The target is nowhere the server saw the avatar stand: the spawn search chose the spot.</summary>
    ReturnedToSpawn = 3,
}
