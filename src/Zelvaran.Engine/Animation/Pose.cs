using System.Numerics;

namespace Zelvaran.Engine.Animation;

/// <summary>A humanoid pose: each bone's rotation relative to its rest rotation, and the hips' offset
/// from their rest position (in the rig's local frame). The identity pose is the rest pose.</summary>
public sealed class Pose
{
    public readonly Quaternion[] Rotations = new Quaternion[HumanBones.Count];
    public Vector3 HipsOffset;

    public Pose() => Reset();

    public void Reset()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        HipsOffset = Vector3.Zero;
    }

    public Quaternion this[HumanBone bone]
    {
        get => Rotations[(int)bone];
        set => Rotations[(int)bone] = value;
    }

    /// <summary>Sets a bone from Euler degrees (applied Z, X, Y like everywhere in the engine).</summary>
    public void Set(HumanBone bone, float x, float y = 0f, float z = 0f) => Rotations[(int)bone] = MathEx.FromEuler(x, y, z);

    public void CopyFrom(Pose other)
    {
        Array.Copy(other.Rotations, Rotations, Rotations.Length);
        HipsOffset = other.HipsOffset;
    }

    /// <summary>Moves this pose towards another by the weight (0 keeps this, 1 takes the other), on the
    /// given bones only when a mask is given; the hips offset follows when the hips are in the mask.</summary>
    public void BlendTowards(Pose other, float weight, IReadOnlySet<HumanBone>? mask = null)
    {
        weight = Math.Clamp(weight, 0f, 1f);
        if (weight <= 0f) return;
        for (int i = 0; i < Rotations.Length; i++)
        {
            if (mask != null && !mask.Contains((HumanBone)i)) continue;
            Rotations[i] = weight >= 1f ? other.Rotations[i] : Quaternion.Slerp(Rotations[i], other.Rotations[i], weight);
        }
        if (mask == null || mask.Contains(HumanBone.Hips)) HipsOffset = Vector3.Lerp(HipsOffset, other.HipsOffset, weight);
    }
}
