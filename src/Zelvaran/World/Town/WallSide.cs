namespace Zelvaran.World.Town;

/// <summary>Which outer wall of a rectangular building: the direction it faces.</summary>
public enum WallSide
{
    North,
    East,
    South,
    West,
}
