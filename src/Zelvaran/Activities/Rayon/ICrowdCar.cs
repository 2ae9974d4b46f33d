using System.Numerics;

namespace Zelvaran.Activities.Rayon;

/// <summary>What the district's NPCs read of a car: whether it still exists, how fast the server measures it, where
/// it stands, whether its radio plays, who sits where, and the extra load they put on it.</summary>
public interface ICrowdCar
{
    bool Exists { get; }
    float ServerSpeed { get; }
    Vector3 Position { get; }
    Quaternion Rotation { get; }
    bool RadioPlaying { get; }
    int OccupantOf(int seat);
    void ServerSetExtraLoad(float kilograms);
}
