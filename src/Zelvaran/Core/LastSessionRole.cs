namespace Zelvaran.Core;

/// <summary>How the player last entered a world.</summary>
public enum LastSessionRole
{
    None = 0,
    Host = 1,
    Client = 2,
}
