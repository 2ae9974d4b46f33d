/*
 * Holds an immutable box by its two corners, from which centre and size follow.
 */
using System.Numerics;

namespace Zelvaran.World.Zones;

/// <summary>A named axis-aligned box of the world.</summary>
public sealed class WorldZone
{
    private readonly string _name;
    private readonly Vector3 _min;
    private readonly Vector3 _max;

    /// <summary>
    /// Corners are kept as given, so min must not exceed max on any axis.
    /// </summary>
    public WorldZone(string name, Vector3 min, Vector3 max)
    {
        _name = name ?? string.Empty;
        _min = min;
        _max = max;
    }

    public string Name => _name;
    public Vector3 Min => _min;
    public Vector3 Max => _max;
    public Vector3 Center => (_min + _max) / 2f;
    public Vector3 Size => _max - _min;

    public override string ToString() => _name;
}
