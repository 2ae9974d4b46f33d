using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Activities.Shamans;

/// <summary>How a ghost's bones sway and fade: pure numbers of time, kind and bone index, so a model never stands
/// still and each kind moves in its own way.</summary>
public static class GhostSway
{
    /// <summary>A full fade takes 0.4 s.</summary>
    public const float FadePerSecond = 2.5f;

    /// <summary>Below this visibility the renderers are off.</summary>
    public const float RenderThreshold = 0.005f;

    /// <summary>Below this visibility the wisps stop emitting.</summary>
    public const float WispThreshold = 0.25f;

    /// <summary>The vortex body's spin, degrees a second.</summary>
    public const float VortexDegreesPerSecond = 110f;

    /// <summary>Radians a second of the main swing: the ashen ghost twitches, the frost one barely moves.</summary>
    public static float Speed(ShamanGhostKind kind) => kind switch
    {
        ShamanGhostKind.Ashen => 4.2f,
        ShamanGhostKind.Frost => 0.55f,
        _ => 1.3f,
    };

    /// <summary>Degrees of the swing: the whisper ghost sways widest.</summary>
    public static float Amplitude(ShamanGhostKind kind) => kind == ShamanGhostKind.Whisper ? 8f : 3f;

    /// <summary>The Euler angles (degrees about X, Y, Z) of bone <paramref name="index"/> at time t.</summary>
    public static Vector3 GhostAngles(ShamanGhostKind kind, float t, int index)
    {
        float s = Speed(kind), a = Amplitude(kind);
        return new Vector3(a * MathF.Sin(s * t + index), a * MathF.Sin(0.6f * t + index), 0.7f * a * MathF.Sin(0.7f * s * t + index));
    }

    /// <summary>The Euler angles of a plain spirit model's bone <paramref name="index"/> at time t.</summary>
    public static Vector3 SpiritAngles(float t, int index) => new(
        3f * MathF.Sin((0.3f * index + 1.2f) * t),
        4f * MathF.Sin(0.7f * t + index),
        3f * MathF.Sin(1.8f * t + index));

    /// <summary>Rest rotation with the sway composed on its right.</summary>
    public static Quaternion Swayed(Quaternion rest, Vector3 degrees) => rest * MathEx.FromEuler(degrees);

    /// <summary>The visibility after one frame: toward the target by at most 2.5 a second.</summary>
    public static float Fade(float alpha, float target, float deltaTime) =>
        MathEx.MoveTowards(alpha, target, FadePerSecond * MathF.Max(0f, deltaTime));

    /// <summary>The descendants of <paramref name="root"/> with one of the names, inactive ones included, in hierarchy
    /// order (each before its children, siblings in order); the root itself is not looked at.</summary>
    public static void CollectBones(Transform root, IReadOnlyList<string> names, List<Transform> into)
    {
        foreach (var child in root.Children)
        {
            foreach (string name in names)
                if (string.Equals(child.GameObject.Name, name, StringComparison.Ordinal))
                {
                    into.Add(child);
                    break;
                }
            CollectBones(child, names, into);
        }
    }
}
