/*
 * Records the local rotations of the bones it finds once, in Awake, then poses them in LateUpdate
 * from that record and the clock. Working from the rest rotation, not the current one, keeps the
 * sway from accumulating.
 */
using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Activities.Shamans;

/// <summary>Sways four bones of a plain spirit model so that it never stands still; no visibility of its own.</summary>
public sealed class ShamanSpiritMotion : Component
{
    public static readonly IReadOnlyList<string> BoneNames = new[] { "DEF-head", "DEF-spine.003", "DEF-forearm.L", "DEF-forearm.R" };

    private Transform[] _bones = Array.Empty<Transform>();
    /// <summary>
    /// Parallel to _bones: entry i belongs to bone i, and the same index selects its angles in
    /// LateUpdate.
    /// </summary>
    private Quaternion[] _rest = Array.Empty<Quaternion>();

    public IReadOnlyList<Transform> Bones => _bones;

    protected override void Awake()
    {
        var bones = new List<Transform>();
        GhostSway.CollectBones(Transform, BoneNames, bones);
        _bones = bones.ToArray();
        _rest = new Quaternion[_bones.Length];
        for (int i = 0; i < _bones.Length; i++) _rest[i] = _bones[i].LocalRotation;
    }

    protected override void LateUpdate()
    {
        float t = Time.TimeSeconds;
        for (int i = 0; i < _bones.Length; i++)
            _bones[i].LocalRotation = GhostSway.Swayed(_rest[i], GhostSway.SpiritAngles(t, i));
    }
}
