/*
 * Numbers the joints of the humanoid and tells which joint each one hangs from. The numbers serve
 * as array indexes, as in KeyedMotion, and HumanoidRig.Build creates the bones in this order,
 * looking up the parent already made. A new bone must therefore be declared after its parent and
 * before RightHand, and needs its own case in Parent, or it would be treated as a root like the
 * hips.
 */
namespace Zelvaran.Engine.Animation;

/// <summary>The bones of the humanoid rig. The object of each bone is named after it.</summary>
public enum HumanBone
{
    Hips,
    Spine,
    Chest,
    Neck,
    Head,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
    LeftShoulder,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightShoulder,
    RightUpperArm,
    RightLowerArm,
    RightHand,
}

public static class HumanBones
{
    /// <summary>
    /// RightHand is the last member, with value 18, so Count is 19; a bone declared after it would
    /// fall outside arrays of this size.
    /// </summary>
    public const int Count = (int)HumanBone.RightHand + 1;

    /// <summary>
    /// GetValues sorts by value, which here equals declaration order, so a parent comes before its
    /// children.
    /// </summary>
    public static readonly HumanBone[] All = Enum.GetValues<HumanBone>();

    /// <summary>The bone above this one, or null for the hips.</summary>
    public static HumanBone? Parent(HumanBone bone) => bone switch
    {
        HumanBone.Hips => null,
        HumanBone.Spine => HumanBone.Hips,
        HumanBone.Chest => HumanBone.Spine,
        HumanBone.Neck => HumanBone.Chest,
        HumanBone.Head => HumanBone.Neck,
        HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg => HumanBone.Hips,
        HumanBone.LeftLowerLeg => HumanBone.LeftUpperLeg,
        HumanBone.RightLowerLeg => HumanBone.RightUpperLeg,
        HumanBone.LeftFoot => HumanBone.LeftLowerLeg,
        HumanBone.RightFoot => HumanBone.RightLowerLeg,
        HumanBone.LeftShoulder or HumanBone.RightShoulder => HumanBone.Chest,
        HumanBone.LeftUpperArm => HumanBone.LeftShoulder,
        HumanBone.RightUpperArm => HumanBone.RightShoulder,
        HumanBone.LeftLowerArm => HumanBone.LeftUpperArm,
        HumanBone.RightLowerArm => HumanBone.RightUpperArm,
        HumanBone.LeftHand => HumanBone.LeftLowerArm,
        HumanBone.RightHand => HumanBone.RightLowerArm,
        _ => null,
    };

    /// <summary>Bones from the spine up, arms included: what an upper-body layer moves.</summary>
    public static readonly IReadOnlySet<HumanBone> UpperBody = new HashSet<HumanBone>
    {
        HumanBone.Spine, HumanBone.Chest, HumanBone.Neck, HumanBone.Head,
        HumanBone.LeftShoulder, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand,
        HumanBone.RightShoulder, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand,
    };
}
