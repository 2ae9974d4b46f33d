using System.Numerics;

namespace Zelvaran.Core;

/// <summary>A drivable car's forward axis, which the hub map's arrow follows while its player sits in it.</summary>
public interface IVehicleHeading
{
    Vector3 Forward { get; }
}
