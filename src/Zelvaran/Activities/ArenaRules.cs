using System.Numerics;

namespace Zelvaran.Activities;

/// <summary>Which of an arena's points a player takes, and where returning players stand. Indices may come
/// from any list position, so every rule takes any int and never fails.</summary>
public static class ArenaRules
{
    /// <summary>|index| modulo count; 0 when there is nothing to wrap round.</summary>
    public static int Wrap(int index, int count)
    {
        if (count <= 0) return 0;
        long abs = Math.Abs((long)index);
        return (int)(abs % count);
    }

    /// <summary>The spawn point a spectator takes in an arena without spectator points: the first the last
    /// spawn point, the second the one before it, and so on round again.</summary>
    public static int SpectatorSpawnIndex(int index, int spawnCount)
    {
        int n = Math.Max(1, spawnCount);
        return Math.Max(0, n - 1 - Wrap(index, n));
    }

    /// <summary>The runner's spectator point in the world scene: a spectator point when there are any, else an
    /// arena point counted from the last one backwards; -1 means the runner's own place.</summary>
    public static int SpectatorPointIndex(int index, int spectatorPoints, int arenaPoints, out bool fromSpectatorPoints)
    {
        fromSpectatorPoints = spectatorPoints > 0;
        if (fromSpectatorPoints) return Wrap(index, spectatorPoints);
        if (arenaPoints > 0) return arenaPoints - 1 - Wrap(index, arenaPoints);
        return -1;
    }

    /// <summary>Offset from the return point of the index-th of count returning players: a group stands on a
    /// circle of the given spread, a single player on the point itself.</summary>
    public static Vector3 ReturnOffset(int index, int count, float spread)
    {
        int n = count < 2 ? 1 : count;
        float s = count >= 2 && float.IsFinite(spread) ? Math.Max(0f, spread) : 0f;
        double a = index * 2.0 * Math.PI / n;
        return new Vector3((float)(Math.Cos(a) * s), 0f, (float)(Math.Sin(a) * s));
    }

    /// <summary>Whether a local-space point lies in a box of the given centre and size, bounds included.</summary>
    public static bool BoxContains(Vector3 center, Vector3 size, Vector3 local)
    {
        var d = Vector3.Abs(local - center);
        var half = Vector3.Abs(size) * 0.5f;
        return d.X <= half.X && d.Y <= half.Y && d.Z <= half.Z;
    }

    /// <summary>Whether one activity behind a gate closes it: only a live one that counts down or runs.</summary>
    public static bool ClosesGate(bool live, ActivityState state) =>
        live && state is ActivityState.Countdown or ActivityState.Running;
}
