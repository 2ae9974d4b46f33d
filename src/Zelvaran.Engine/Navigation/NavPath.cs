using System.Numerics;

namespace Zelvaran.Engine.Navigation;

public enum NavPathStatus : byte
{
    None = 0,
    /// <summary>The goal was not reached; the path ends at the reached place nearest to it.</summary>
    Partial = 1,
    Complete = 2,
}

/// <summary>A path's corners in world space, start first; reused by the queries that fill it.</summary>
public sealed class NavPath
{
    private readonly List<Vector3> _corners = new(32);

    public NavPathStatus Status { get; internal set; }

    public IReadOnlyList<Vector3> Corners => _corners;

    internal List<Vector3> CornerList => _corners;

    public void Clear()
    {
        _corners.Clear();
        Status = NavPathStatus.None;
    }
}

/// <summary>A navigation grid added to the running navigation; <see cref="Remove"/> takes it out again.</summary>
public readonly struct NavHandle
{
    internal NavHandle(int id) => Id = id;

    internal int Id { get; }

    public bool Valid => Id != 0 && NavigationModule.Current?.Has(Id) == true;

    public void Remove()
    {
        if (Id != 0) NavigationModule.Current?.Remove(Id);
    }
}
