using System.Numerics;

namespace Zelvaran.Net;

/// <summary>One pose update of a <see cref="NetworkTransform"/>: the sender's estimate of the server tick and the pose.</summary>
public struct TransformRecord
{
    public uint Tick;
    public Vector3 Position;
    public Quaternion Rotation;

    /// <summary>Set by the server's hook: the update is refused, neither applied nor relayed, and the next one is
    /// measured from the last one taken.</summary>
    public bool Dropped;

    public TransformRecord(uint tick, Vector3 position, Quaternion rotation)
    {
        Tick = tick;
        Position = position;
        Rotation = rotation;
        Dropped = false;
    }
}
