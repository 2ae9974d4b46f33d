namespace Zelvaran.Player;

/// <summary>Where an impact on an avatar is applied.</summary>
public enum ImpactRoute
{
    /// <summary>This peer simulates the avatar and applies it.</summary>
    Local = 0,

    /// <summary>The server tells the owner, whose machine simulates the avatar.</summary>
    SendToOwner = 1,

    /// <summary>Dropped: this peer's copy of the world does not decide.</summary>
    Ignore = 2,
}
