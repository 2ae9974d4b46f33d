namespace Zelvaran.Core;

/// <summary>One light multiplier: the cinema hall lowers it while the listener is inside, the day-and-night
/// cycle applies it.</summary>
public static class IndoorLighting
{
    public static float Multiplier { get; set; } = 1f;
}
