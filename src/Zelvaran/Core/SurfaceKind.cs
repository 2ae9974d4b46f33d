namespace Zelvaran.Core;

/// <summary>The kinds of ground that footsteps tell apart.</summary>
public enum SurfaceKind
{
    Concrete = 0,
    Grass = 1,
    Snow = 2,
    Wood = 3,
    Carpet = 4,
}
