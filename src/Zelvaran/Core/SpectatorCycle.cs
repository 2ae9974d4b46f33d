/*
 * Steps through a list of ids, wrapping at both ends; the caller keeps the current id.
 */
namespace Zelvaran.Core;

/// <summary>Which player a spectator follows next.</summary>
public static class SpectatorCycle
{
    public const int NoTarget = -1;

    public static int Next(IReadOnlyList<int>? ids, int current, int step)
    {
        if (ids == null || ids.Count == 0) return NoTarget;
        int count = ids.Count;
        int p = IndexOf(ids, current);
        if (p < 0) return step < 0 ? ids[count - 1] : ids[0];
        if (step == 0) return current;
        // Widening to long prevents overflow. The remainder keeps its sign: with 3 ids, position 0
        // and step -1 give -1, corrected to 2.
        int i = (int)(((long)p + step) % count);
        if (i < 0) i += count;
        return ids[i];
    }

    private static int IndexOf(IReadOnlyList<int> ids, int id)
    {
        for (int i = 0; i < ids.Count; i++)
            if (ids[i] == id) return i;
        return -1;
    }
}
