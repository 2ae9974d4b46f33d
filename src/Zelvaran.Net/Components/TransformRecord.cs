using System.Numerics;

namespace Zelvaran.Net;

/// <summary>One pose update of a <see cref="NetworkTransform"/>: the sender's estimate of the server tick and the pose.</summary>
public struct TransformRecord
{
    public uint Tick;
    public Vector3 Position;
    public Quaternion Rotation;

    public TransformRecord(uint tick, Vector3 position, Quaternion rotation)
    {
        Tick = tick;
        Position = position;
        Rotation = rotation;
    }
}
