using Zelvaran.Engine;

namespace Zelvaran.Player;

/// <summary>Keeps the server's fight rules running on an avatar whose combat component is switched off (a host's
/// own avatar while its player spectates): a downed fighter still gets up, health still comes back and drink still
/// wears off.</summary>
public sealed class CombatServerTick : Component
{
    public PlayerCombat? Combat { get; set; }

    protected override void Update()
    {
        if (IsAlive(Combat)) Combat.TickServerWhileOff(Time.DeltaTime);
    }
}
