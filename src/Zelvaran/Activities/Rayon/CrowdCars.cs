/*
 * Wraps each living vehicle in an adapter that reads speed, pose, seats and radio from it on
 * demand, so only the list is a snapshot: a car may die while a caller still holds its wrapper,
 * which Exists reports.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Vehicles;

namespace Zelvaran.Activities.Rayon;

/// <summary>The town's live cars as the district's NPCs read them.</summary>
public static class CrowdCars
{
    public static IReadOnlyList<ICrowdCar> Live()
    {
        var list = new List<ICrowdCar>(Vehicle.Active.Count);
        foreach (var v in Vehicle.Active)
            if (v != null && EngineObject.IsAlive(v)) list.Add(new VehicleCar(v));
        return list;
    }

    /// <summary>A car of the town, with its radio when it has one.</summary>
    public sealed class VehicleCar : ICrowdCar
    {
        private readonly Vehicle _car;
        private readonly CarRadio? _radio;

        public VehicleCar(Vehicle car)
        {
            _car = car;
            // Looked up once, so a radio added later shows only in a wrapper made afterwards.
            _radio = car.GetComponent<CarRadio>();
        }

        public Vehicle Car => _car;
        public bool Exists => EngineObject.IsAlive(_car);
        public float ServerSpeed => _car.ServerSpeed;
        public Vector3 Position => _car.Transform.Position;
        public Quaternion Rotation => _car.Transform.Rotation;
        public bool RadioPlaying => _radio != null && EngineObject.IsAlive(_radio) && _radio.IsPlaying;
        public int OccupantOf(int seat) => _car.OccupantOf(seat);
        public void ServerSetExtraLoad(float kilograms) => _car.ServerSetExtraLoad(kilograms);

        /// <summary>
        /// Live makes new wrappers on every call, so equality goes by the vehicle; == on two
        /// ICrowdCar references still compares the wrappers.
        /// </summary>
        public override bool Equals(object? obj) => obj is VehicleCar other && ReferenceEquals(other._car, _car);
        public override int GetHashCode() => _car.GetHashCode();
    }
}
