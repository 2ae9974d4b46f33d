/*
 * Selects a tree's shape in TreeShapes; TreePlanter gives Bush no solid trunk.
 */
namespace Zelvaran.World.Town;

public enum TreeKind
{
    Birch,
    Larch,
    Bush,
}
