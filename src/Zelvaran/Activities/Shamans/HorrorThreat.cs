namespace Zelvaran.Activities.Shamans;

/// <summary>The horror spirit's threat phase, one byte on the wire.</summary>
public enum HorrorThreat : byte
{
    Watching = 0,
    Warning = 1,
    Hunting = 2,
    Recovering = 3,
}
