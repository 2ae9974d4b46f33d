using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Player;

/// <summary>Marks the avatar's model as the fighter's body: a rag doll leaves the avatar's hierarchy while it
/// lies, and a reviver who finds its limbs still has to know whose they are.</summary>
public sealed class CombatBodyLink : Component
{
    public PlayerCombat? Combat { get; set; }

    /// <summary>The fighter a collider belongs to, standing or lying.</summary>
    public static PlayerCombat? FighterOf(Collider? collider)
    {
        if (collider == null) return null;
        return collider.GetComponentInParent<PlayerCombat>() ?? collider.GetComponentInParent<CombatBodyLink>()?.Combat;
    }
}
