using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;

namespace Zelvaran.Player;

/// <summary>Whom an attack hits, on the server: the nearest standing player in reach, else the nearest hittable
/// NPC in reach, each only when nothing stands between. Sight runs from the attacker's chest to the target's
/// chest, heights counted from the feet; a collider belonging to either of the two never blocks. One instance per
/// attacker reuses its ray buffer, so a search allocates nothing.</summary>
public sealed class CombatTargeting
{
    public const float AttackerSightHeight = 1.2f;
    public const float TargetSightHeight = 1.1f;
    public const int MaxSightHits = 32;

    /// <summary>An avatar's origin stands this far above its feet.</summary>
    public const float AvatarFootOffset = PlayerTemplate.StandingHeight / 2f;

    private readonly RaycastHit[] _hits = new RaycastHit[MaxSightHits];

    /// <summary>The ray casts made so far (for the benchmarks).</summary>
    public int SightRays { get; private set; }

    /// <summary>The nearest standing player in reach and in sight, or none. Seated players are never hit.</summary>
    public PlayerCombat? FindPlayer(PlayerCombat attacker, Vector3 aim, float reach, float angle,
        IReadOnlyList<PlayerCombat> fighters)
    {
        PlayerCombat? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < fighters.Count; i++)
        {
            var target = fighters[i];
            if (ReferenceEquals(target, attacker) || !EngineObject.IsAlive(target) || !target.IsTargetable) continue;
            var to = target.Transform.Position;
            if (IsNearerInSight(attacker, aim, reach, angle, to, to - Vector3.UnitY * AvatarFootOffset, target.Transform.Root,
                    ref bestDistance))
                best = target;
        }
        return best;
    }

    /// <summary>The nearest hittable NPC in reach and in sight, in the registry's order (a later one must be
    /// strictly nearer to win).</summary>
    public INpcTarget? FindNpc(PlayerCombat attacker, Vector3 aim, float reach, float angle,
        IReadOnlyList<INpcTarget> targets)
    {
        INpcTarget? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i] is not Component npc || !EngineObject.IsAlive(npc) || !targets[i].IsHittable) continue;
            var to = npc.Transform.Position;
            if (IsNearerInSight(attacker, aim, reach, angle, to, to, npc.Transform.Root, ref bestDistance))
                best = targets[i];
        }
        return best;
    }

    /// <summary>A target in reach, strictly nearer than the best so far and in sight becomes the best.</summary>
    private bool IsNearerInSight(PlayerCombat attacker, Vector3 aim, float reach, float angle, Vector3 to,
        Vector3 targetFeet, Transform targetRoot, ref float bestDistance)
    {
        var from = attacker.Transform.Position;
        if (!CombatRules.InReach(from, aim, to, reach, angle)) return false;
        float distance = Vector3.Distance(from, to);
        if (!(distance < bestDistance)) return false;
        if (IsBlocked(from - Vector3.UnitY * AvatarFootOffset, attacker.Transform.Root, targetFeet, targetRoot)) return false;
        bestDistance = distance;
        return true;
    }

    /// <summary>Whether anything but the two stands on the line between their chests (feet positions given).</summary>
    public bool IsBlocked(Vector3 attackerFeet, Transform attackerRoot, Vector3 targetFeet, Transform targetRoot)
    {
        var from = attackerFeet + Vector3.UnitY * AttackerSightHeight;
        var to = targetFeet + Vector3.UnitY * TargetSightHeight;
        var d = to - from;
        float length = d.Length();
        if (length < 1e-4f) return false;
        SightRays++;
        int n = Physics.RaycastNonAlloc(from, d / length, _hits, length, Physics.AllLayers, QueryTriggers.Ignore);
        bool blocked = false;
        for (int i = 0; i < n && !blocked; i++)
        {
            var collider = _hits[i].Collider;
            if (collider == null) continue;
            var root = collider.Transform.Root;
            blocked = root != attackerRoot && root != targetRoot;
        }
        Array.Clear(_hits, 0, n);
        return blocked;
    }
}
