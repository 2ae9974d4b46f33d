using System.Numerics;
using Zelvaran.Net;

namespace Zelvaran.Player;

/// <summary>What others must see of an avatar besides its root position: facing, animation inputs, poses and the
/// hips of a fallen body. It travels in 34 bytes, 20 times a second.</summary>
public readonly record struct PlayerSnapshot(
    float Yaw,
    float Speed,
    float VerticalSpeed,
    bool Grounded,
    bool Crouching,
    bool Emoting,
    byte EmoteIndex,
    bool Ragdolled,
    bool Seated,
    Vector3 HipsPosition,
    Quaternion HipsRotation)
{
    /// <summary>Bytes of one snapshot on the wire.</summary>
    public const int WireSize = 34;

    public static void Write(NetWriter writer, PlayerSnapshot s)
    {
        writer.WriteSingle(s.Yaw);
        writer.WriteSingle(s.Speed);
        writer.WriteSingle(s.VerticalSpeed);
        writer.WriteBool(s.Grounded);
        writer.WriteBool(s.Crouching);
        writer.WriteBool(s.Emoting);
        writer.WriteByte(s.EmoteIndex);
        writer.WriteBool(s.Ragdolled);
        writer.WriteBool(s.Seated);
        writer.WriteSingle(s.HipsPosition.X);
        writer.WriteSingle(s.HipsPosition.Y);
        writer.WriteSingle(s.HipsPosition.Z);
        writer.WriteFixedUInt32(CompressedQuaternion.Compress(s.HipsRotation).Value);
    }

    public static PlayerSnapshot Read(NetReader reader) => new(
        reader.ReadSingle(),
        reader.ReadSingle(),
        reader.ReadSingle(),
        reader.ReadBool(),
        reader.ReadBool(),
        reader.ReadBool(),
        reader.ReadByte(),
        reader.ReadBool(),
        reader.ReadBool(),
        new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle()),
        new CompressedQuaternion(reader.ReadFixedUInt32()).Decompress());

    /// <summary>Registers the record's writer and reader with the networking layer (once per process is enough).</summary>
    public static void RegisterSerializer()
    {
        if (!NetSerializer<PlayerSnapshot>.IsRegistered) NetSerializer<PlayerSnapshot>.Register(Write, Read);
    }
}
