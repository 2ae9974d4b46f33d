namespace Zelvaran.Player;

/// <summary>What the touch controls read of an avatar's fighting state: the avatar's combat component answers it,
/// so the controls need nothing else of combat.</summary>
public interface IFighterStatus
{
    bool HasKnife { get; }
    bool KnifeOut { get; }

    /// <summary>The grabber holds a drink.</summary>
    bool HoldingDrink { get; }

    /// <summary>Standing and able to act: neither knocked out nor dead.</summary>
    bool IsFine { get; }

    /// <summary>Radius in which a downed fighter can be revived; null while the fighter has no tuning.</summary>
    float? ReviveReach { get; }
}
