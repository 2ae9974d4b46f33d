using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Vehicles;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The town's parked cars under "Cars", one in each bay of the plan that names one, half a metre above
/// the ground as the springs settle it: two sedans on the square, the pickup in the depot yard, a sedan at the
/// festival car park and the district's Priora.</summary>
public static class WorldNewCars
{
    public const float AboveBay = 0.5f;

    /// <summary>The kind of car a bay's name asks for.</summary>
    public static VehicleBuilder.Kind KindOf(string name) =>
        name.StartsWith("Priora", StringComparison.OrdinalIgnoreCase) ? VehicleBuilder.Priora
        : name.StartsWith("Car_Pickup", StringComparison.Ordinal) ? VehicleBuilder.Pickup
        : VehicleBuilder.Sedan;

    public const string MechanicName = "VehicleMechanic";

    public static void Build(TownSceneBuilder town)
    {
        var parent = town.Group(TownGroups.Cars).Transform;
        foreach (var bay in TownLayout.ParkingBays)
            if (bay.Car is { } name)
                VehicleBuilder.Create(KindOf(name), name, bay.Position + new Vector3(0f, AboveBay, 0f), bay.Yaw, parent);
        BuildMechanic(town.Group(TownGroups.Systems).Transform);
        BuildRescue(town.Group(TownGroups.Systems).Transform);
    }

    public const string RescueName = "WaterRescue";
    public static readonly Vector2 RiverMin = new(-400f, -160f);
    public static readonly Vector2 RiverMax = new(400f, -120f);
    public const float WaterY = -3f;
    public static readonly Vector3 RescueFallback = new(12f, 0f, -101f);

    /// <summary>The river's rescue, with its fallback on the promenade facing north.</summary>
    public static WaterRescue BuildRescue(Transform? parent)
    {
        var go = new GameObject(RescueName);
        if (parent != null) go.Transform.SetParent(parent, false);
        var fallback = new GameObject("RescueFallback");
        fallback.Transform.SetParent(go.Transform, false);
        fallback.Transform.SetPositionAndRotation(RescueFallback, Quaternion.Identity);
        var rescue = go.AddComponent<WaterRescue>();
        rescue.Configure(RiverMin, RiverMax, WaterY, fallback.Transform);
        return rescue;
    }

    /// <summary>The phone mechanic, who brings a sedan as the caller's personal car.</summary>
    public static VehicleMechanic BuildMechanic(Transform? parent)
    {
        var go = new GameObject(MechanicName);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.AddComponent<NetworkObject>();
        var mechanic = go.AddComponent<VehicleMechanic>();
        mechanic.Configure(new MechanicConfig { CarTemplate = NetworkPrefabs.PersonalCar });
        return mechanic;
    }
}
