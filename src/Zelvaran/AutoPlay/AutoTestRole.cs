namespace Zelvaran.AutoPlay;

/// <summary>The part a play-driver process plays in a test run.</summary>
public enum AutoTestRole
{
    None = 0,
    Host = 1,
    Client = 2,
}
