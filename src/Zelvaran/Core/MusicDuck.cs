namespace Zelvaran.Core;

/// <summary>Holders that silence the hub music while any of them holds it.</summary>
public static class MusicDuck
{
    private static readonly HashSet<object> Owners = new(ReferenceEqualityComparer.Instance);

    public static bool IsActive => Owners.Count > 0;

    public static void Acquire(object? holder)
    {
        if (holder != null) Owners.Add(holder);
    }

    public static void Release(object? holder)
    {
        if (holder != null) Owners.Remove(holder);
    }

    public static void Clear() => Owners.Clear();
}
