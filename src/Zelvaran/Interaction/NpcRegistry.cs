using System.Collections.ObjectModel;

namespace Zelvaran.Interaction;

/// <summary>The live non-player targets, in the order they registered. Each character registers itself while
/// enabled.</summary>
public static class NpcRegistry
{
    private static readonly List<INpcTarget> Live = new();
    private static readonly ReadOnlyCollection<INpcTarget> View = Live.AsReadOnly();

    public static IReadOnlyList<INpcTarget> Targets => View;

    public static void Register(INpcTarget? target)
    {
        if (target == null || Live.Contains(target)) return;
        Live.Add(target);
    }

    public static void Unregister(INpcTarget? target)
    {
        if (target != null) Live.Remove(target);
    }

    public static void Clear() => Live.Clear();
}
