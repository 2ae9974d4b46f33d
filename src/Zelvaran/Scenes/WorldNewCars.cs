using System.Numerics;
using Zelvaran.Vehicles;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The town's parked cars under "Cars", each standing in its bay half a metre above the ground as the
/// springs settle it: two sedans on the square, the pickup in the depot yard, a sedan at the festival car park
/// and the district's Priora.</summary>
public static class WorldNewCars
{
    public const float AboveBay = 0.5f;

    public static IReadOnlyList<(VehicleBuilder.Kind Kind, string Name, Vector3 Bay, float Yaw)> Placements { get; } = new[]
    {
        (VehicleBuilder.Sedan, "Car_Sedan_1", new Vector3(-46f, 0f, -36f), 0f),
        (VehicleBuilder.Sedan, "Car_Sedan_2", new Vector3(-38f, 0f, -36f), 0f),
        (VehicleBuilder.Pickup, "Car_Pickup_1", new Vector3(240f, 0f, 102f), 0f),
        (VehicleBuilder.Sedan, "Car_Sedan_3", new Vector3(50f, 0f, -192f), 180f),
        (VehicleBuilder.Priora, "Priora_District", new Vector3(150f, 0f, 224f), 90f),
    };

    public static void Build(TownSceneBuilder town)
    {
        var parent = town.Group(TownGroups.Cars).Transform;
        foreach (var (kind, name, bay, yaw) in Placements)
            VehicleBuilder.Create(kind, name, bay + new Vector3(0f, AboveBay, 0f), yaw, parent);
    }
}
