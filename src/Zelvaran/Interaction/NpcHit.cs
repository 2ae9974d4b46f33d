/*
 * Bundles the facts of one blow into an immutable value: the constructor stores its arguments as
 * given, while a default instance bypasses it and has id 0 and a null name.
 */
using System.Numerics;

namespace Zelvaran.Interaction;

/// <summary>A hit an avatar lands on a non-player character.</summary>
public readonly struct NpcHit
{
    public NpcHit(int attackerId, Vector3 attackerPosition, bool knife, bool drunk, string attackerName)
    {
        AttackerId = attackerId;
        AttackerPosition = attackerPosition;
        Knife = knife;
        Drunk = drunk;
        AttackerName = attackerName;
    }

    public int AttackerId { get; }
    public Vector3 AttackerPosition { get; }
    public bool Knife { get; }
    public bool Drunk { get; }
    public string AttackerName { get; }
}
