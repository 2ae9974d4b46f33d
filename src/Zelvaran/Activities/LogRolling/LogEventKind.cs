namespace Zelvaran.Activities.LogRolling;

/// <summary>What happens to the rotor at a moment of spin time; one byte on the wire.</summary>
public enum LogEventKind : byte
{
    /// <summary>The spin direction flips.</summary>
    Reverse = 0,

    /// <summary>The speed multiplier grows.</summary>
    Surge = 1,
}
