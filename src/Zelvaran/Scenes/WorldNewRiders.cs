/*
 * Creates the group object that runs three characters and ties them to one particular car. Build
 * finds the car by name and does nothing without it, so the cars must be built first. BuildRiders
 * makes a list of ride points, three seats and two spots on the roof, then the bodies, and finally
 * hands both to the PrioraTolobs component together with the car.
 */
using System.Numerics;
using Zelvaran.Activities.Rayon;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Vehicles;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The three tolobs of the district's Priora: they stand on the ground before the bench by the car's bay
/// and ride its passenger seats and roof while its radio plays.</summary>
public static class WorldNewRiders
{
    public const string ObjectName = "PrioraTolobs";
    public const string CarName = "Priora_District";
    public const string RiderName = "PrioraTolob_";
    public const string RoofName = "RideRoof_";
    public static readonly Vector3 Position = new(146f, 0f, 232f);
    public static readonly float[] RiderX = { 144f, 146f, 148f };
    public const float RiderZ = 233.3f;
    public const float RiderYaw = 180f;
    /// <summary>
    /// Zero or more is an index into the car's seats, and −1 means a place on the roof. The seat
    /// entries must come first, since the roof numbering below subtracts three.
    /// </summary>
    public static readonly int[] RideSeats = { 1, 2, 3, -1, -1 };
    public static readonly Vector3[] RoofPoints = { new(-0.35f, 1.25f, -0.3f), new(0.35f, 1.25f, -0.3f) };
    /// <summary>
    /// Read by the same index as RiderX, so it needs at least as many entries.
    /// </summary>
    public static readonly TolobRole[] Roles = { TolobRole.Drunkard, TolobRole.Classic, TolobRole.Kid };

    public static void Build(TownSceneBuilder town)
    {
        var cars = town.Group(TownGroups.Cars).Transform;
        var car = cars.Find(CarName)?.GameObject.GetComponent<Vehicle>();
        if (car == null) return;
        BuildRiders(town.Group(TownGroups.Activities).Transform, car);
    }

    public static PrioraTolobs BuildRiders(Transform? parent, Vehicle car, TolobCrowdConfig? config = null)
    {
        var go = new GameObject(ObjectName);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = Position;
        go.AddComponent<NetworkObject>();
        var riders = go.AddComponent<PrioraTolobs>();
        var points = new List<Transform?>();
        for (int p = 0; p < RideSeats.Length; p++)
        {
            // A seat the car lacks is stored as null rather than left out, so points stays in step
            // with RideSeats.
            if (RideSeats[p] >= 0) points.Add(RideSeats[p] < car.Seats.Count ? car.Seats[RideSeats[p]] : null);
            else
            {
                var roof = new GameObject(RoofName + (points.Count - 3));
                roof.Transform.SetParent(car.Transform, false);
                // Three points are already listed at the first roof entry, giving roof spot 0, and
                // the next gives 1. The clamp makes any further roof entry share the last spot
                // instead of running past the array.
                roof.Transform.LocalPosition = RoofPoints[Math.Clamp(points.Count - 3, 0, RoofPoints.Length - 1)];
                points.Add(roof.Transform);
            }
        }
        var combat = new TolobCombatConfig();
        var bodies = new GameObject?[RiderX.Length];
        for (int i = 0; i < RiderX.Length; i++)
        {
            var body = TolobBody.Build(RiderName + i, new Vector3(RiderX[i], 0f, RiderZ), RiderYaw, Roles[i], i + 4, hittable: true, go.Transform);
            body.GetComponent<TolobNpc>()!.Configure(combat, 100 + i);
            WorldNewSquat.OnlyDrawnOnADedicatedServer(body);
            bodies[i] = body;
        }
        riders.Configure(config ?? new TolobCrowdConfig(), new CrowdCars.VehicleCar(car), points, RideSeats, bodies);
        return riders;
    }
}
