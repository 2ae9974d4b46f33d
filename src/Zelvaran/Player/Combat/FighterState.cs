namespace Zelvaran.Player;

/// <summary>How a fighter stands; one byte on the wire.</summary>
public enum FighterState : byte
{
    /// <summary>Standing: may attack, drink, draw the knife, revive others and be hit.</summary>
    Fine = 0,

    /// <summary>Down after a punch took the last health, or after a spirit knocked him down.</summary>
    KnockedOut = 1,

    /// <summary>Down after a stab took the last health.</summary>
    Dead = 2,
}
