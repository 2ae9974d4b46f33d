using System.Numerics;

namespace Zelvaran.Engine.Audio;

/// <summary>The world is left-handed (+Z forward) and OpenAL right-handed (−Z forward); mirroring Z maps one onto
/// the other with +X staying on the listener's right.</summary>
internal static class AudioSpace
{
    public static Vector3 ToNative(Vector3 world) => new(world.X, world.Y, -world.Z);
}
