namespace Zelvaran.Core;

/// <summary>The client ids that the local spectator may follow, published by the activity being watched.</summary>
public static class SpectateFeed
{
    private static readonly List<int> Ids = new();
    private static object? _owner;

    public static IReadOnlyList<int> Targets => Ids;

    public static void Set(object? owner, IReadOnlyList<int>? ids)
    {
        _owner = owner;
        Ids.Clear();
        if (ids != null) Ids.AddRange(ids);
    }

    /// <summary>Only the publisher may take its list down, so one runner cannot clear another's.</summary>
    public static void Clear(object? owner)
    {
        if (owner == null || !ReferenceEquals(owner, _owner)) return;
        Ids.Clear();
        _owner = null;
    }

    /// <summary>Start-up hook: every run begins with no feed.</summary>
    public static void ResetStatics()
    {
        Ids.Clear();
        _owner = null;
    }
}
