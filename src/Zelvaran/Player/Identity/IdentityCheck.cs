namespace Zelvaran.Player;

/// <summary>The server's verdict on the player id a client presents.</summary>
public enum IdentityCheck
{
    Accept = 0,
    Invalid = 1,
    BoundToOtherConnection = 2,
    SteamMismatch = 3,
}
