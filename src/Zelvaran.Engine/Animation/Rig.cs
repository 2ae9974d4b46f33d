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
        // All bones first, then each moved bone's subtree hears of it once: a bone below another moved one is told
        // with it (setting them one by one told the hips' whole tree once for the hips and again for every bone).
        for (int i = 0; i < _bones.Length; i++)
        {
            var t = _bones[i];
            _moved[i] = t != null && !t.GameObject.IsDestroyed && t.SetLocalPoseQuietly(_restPositions[i] + pose.HipsOffset,
                _restRotations[i] * pose.Rotations[i], withPosition: i == (int)HumanBone.Hips);
        }
        for (int i = 0; i < _bones.Length; i++)
            if (_moved[i] && !BelowAMovedBone(_bones[i]!)) _bones[i]!.TouchHierarchy();
    }

    private readonly bool[] _moved = new bool[HumanBones.Count];

    private bool BelowAMovedBone(Transform bone)
    {
        for (var p = bone.Parent; p != null; p = p.Parent)
            for (int j = 0; j < _bones.Length; j++)
                if (_moved[j] && _bones[j] == p) return true;
        return false;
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
