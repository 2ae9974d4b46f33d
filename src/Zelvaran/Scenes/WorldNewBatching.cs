using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The town's standing geometry drawn in batches per cell and material, once every area has dressed it.
/// Props and cars move, markers face the camera and the systems hold no geometry, so those groups stay out; what
/// switches inside the batched groups (lamps, lit windows, winter dress, doors, zone culling) drops out of its batch
/// by itself when it changes.</summary>
public static class WorldNewBatching
{
    public const float CellSize = 96f;

    private static readonly string[] BatchedGroups =
    {
        TownGroups.Ground, TownGroups.Roads, TownGroups.Squares, TownGroups.Buildings, TownGroups.Water,
        TownGroups.Nature, TownGroups.Lamps,
    };

    public static IReadOnlyList<StaticBatch> Build(TownSceneBuilder town) =>
        StaticBatching.Combine(BatchedGroups.Select(town.Group), CellSize);
}
