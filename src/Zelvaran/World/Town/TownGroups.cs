namespace Zelvaran.World.Town;

/// <summary>Names of the hub's top-level groups. The car-delivery check walks up from a hit collider to the
/// first of <see cref="Roads"/>, <see cref="Squares"/>, <see cref="Ground"/> or <see cref="Buildings"/>, so these
/// four are only ever roots, never nested in each other.</summary>
public static class TownGroups
{
    public const string Ground = "Ground";
    public const string Roads = "Roads";
    public const string Squares = "Squares";
    public const string Buildings = "Buildings";
    public const string Systems = "Systems";
    public const string Spawns = "Spawns";
    public const string Activities = "Activities";
    public const string Props = "Props";
    public const string Cars = "Cars";
    public const string Lamps = "Lamps";
    public const string Lights = "Lights";
    public const string Water = "Water";
    public const string Bounds = "Bounds";
    public const string Markers = "Markers";
    public const string Nature = "Nature";

    /// <summary>The groups a delivered car may stand on or must avoid.</summary>
    public static readonly string[] Surfaces = { Ground, Roads, Squares, Buildings };

    /// <summary>Every top-level group in the order the scene creates them.</summary>
    public static readonly string[] All =
    {
        Systems, Ground, Roads, Squares, Buildings, Water, Nature, Lamps, Lights, Props, Cars, Spawns, Activities,
        Markers, Bounds,
    };
}
