using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Activities.LogRolling;

/// <summary>Whether a shove can reach its target: the nearest solid thing on the line from the shover, other than
/// the shover's own body, must be part of the target.</summary>
public static class LogLineOfSight
{
    private static readonly RaycastHit[] Hits = new RaycastHit[16];

    public static bool Blocked(Vector3 from, Vector3 to, Component? shover, Component? target)
    {
        var line = to - from;
        float length = line.Length();
        if (!(length > 1e-4f) || !MathEx.IsFinite(line)) return false;
        int count = Physics.RaycastNonAlloc(from, line / length, Hits, length, Physics.AllLayers, QueryTriggers.Ignore);
        for (int i = 0; i < count; i++)
        {
            var hit = Hits[i].Transform;
            if (shover != null && IsPartOf(hit, shover.Transform)) continue;
            return target == null || !IsPartOf(hit, target.Transform);
        }
        return false;
    }

    private static bool IsPartOf(Transform hit, Transform owner) => hit == owner || hit.IsChildOf(owner);
}
