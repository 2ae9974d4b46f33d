using System.Numerics;

namespace Zelvaran.Engine.Animation;

/// <summary>A humanoid skeleton: named bone objects with their rest poses. It sits on the model's root,
/// which stands at foot level and faces +Z; animators pose it, and anything may be attached to a bone.</summary>
public sealed class Rig : Component
{
    private readonly Transform?[] _bones = new Transform?[HumanBones.Count];
    private readonly Vector3[] _restPositions = new Vector3[HumanBones.Count];
    private readonly Quaternion[] _restRotations = new Quaternion[HumanBones.Count];

    /// <summary>Rest height of the hips above the model's root, in metres; 1 for a rig without hips.</summary>
    public float HumanScale { get; private set; } = 1f;

    public Transform? GetBone(HumanBone bone) => _bones[(int)bone];

    public Transform? Hips => _bones[(int)HumanBone.Hips];

    public Quaternion RestRotation(HumanBone bone) => _restRotations[(int)bone];
    public Vector3 RestPosition(HumanBone bone) => _restPositions[(int)bone];

    /// <summary>Takes a bone object (the rest pose is its current local pose).</summary>
    public void SetBone(HumanBone bone, Transform? transform)
    {
        int i = (int)bone;
        _bones[i] = transform;
        _restPositions[i] = transform?.LocalPosition ?? Vector3.Zero;
        _restRotations[i] = transform?.LocalRotation ?? Quaternion.Identity;
        if (bone == HumanBone.Hips && transform != null)
        {
            float h = Vector3.Dot(transform.Position - Transform.Position, Vector3.UnitY);
            HumanScale = h > 0.01f ? h : 1f;
        }
    }

    /// <summary>Finds the bones among the children by their names (the bone names of <see cref="HumanBone"/>).</summary>
    public void FindBones()
    {
        foreach (var bone in HumanBones.All)
            SetBone(bone, FindDeep(Transform, bone.ToString()));
    }

    /// <summary>Writes a pose onto the bones: rest rotation × pose rotation, rest position + hips offset.</summary>
    public void Apply(Pose pose)
    {
        for (int i = 0; i < _bones.Length; i++)
        {
            var t = _bones[i];
            if (t == null || t.GameObject.IsDestroyed) continue;
            t.LocalRotation = _restRotations[i] * pose.Rotations[i];
            if (i == (int)HumanBone.Hips) t.LocalPosition = _restPositions[i] + pose.HipsOffset;
        }
    }

    /// <summary>Puts every bone back in its rest pose.</summary>
    public void ResetPose()
    {
        for (int i = 0; i < _bones.Length; i++)
        {
            var t = _bones[i];
            if (t == null) continue;
            t.LocalRotation = _restRotations[i];
            t.LocalPosition = _restPositions[i];
        }
    }

    /// <summary>The first transform below (or at) the root with the name, inactive ones included.</summary>
    public static Transform? FindDeep(Transform root, string name)
    {
        if (root.GameObject.Name == name) return root;
        foreach (var c in root.Children)
        {
            var found = FindDeep(c, name);
            if (found != null) return found;
        }
        return null;
    }
}
