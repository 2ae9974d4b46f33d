namespace Zelvaran.World.Town;

/// <summary>Which flat surface shows where two overlap: the higher layer owns the ground, so a crossing street
/// interrupts a sidewalk and a square swallows the sidewalks of the streets that enter it.</summary>
public enum SurfaceLayer
{
    Field = 1,
    Path = 2,
    Sidewalk = 3,
    Square = 4,
    Roadway = 5,
}
