/*
 * Turns the head and right arm bones on top of the animated pose for the length of a gesture.
 * PlayGesture records the kind, start time and target; LateUpdate then computes the elapsed time
 * and fade weight, applies the matching rotation and clears the kind when the time is up. The
 * bones come from the humanoid rig or, failing that, from a search by name, and a missing bone
 * leaves its part of the gesture out. The directions and weights are computed in GestureMath.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;
using Zelvaran.Interaction;

namespace Zelvaran.Player;

/// <summary>Short gestures laid over the evaluated animation: a shake of the head, the right arm pointing at a
/// point, a throwing swing towards one. The cinema's audience reactions ask for them.</summary>
public sealed class PlayerGestures : Component, IGestureTarget
{
    public const float ShakeSeconds = GestureMath.ShakeSeconds;
    public const float PointSeconds = GestureMath.PointSeconds;
    public const float ThrowSeconds = GestureMath.ThrowSeconds;
    public const float ShakeAngle = GestureMath.ShakeAngle;
    public const float ShakeSpeed = GestureMath.ShakeSpeed;

    /// <summary>Bone names looked for below the animator when its rig does not name a bone.</summary>
    public static readonly IReadOnlyList<string> FallbackBoneNames = new[] { "head", "upperarm_r", "lowerarm_r", "hand_r" };

    /// <summary>Bones nearer to their child than this give no direction to aim, m.</summary>
    private const float MinBoneSpan = 0.001f;

    private Animator? _animator;
    private Transform? _head;
    private Transform? _upperArm;
    private Transform? _lowerArm;
    private Transform? _hand;
    private int _kind = -1;
    private float _start;
    /// <summary>
    /// A fixed world point; the direction to it is worked out again each frame, so the arm keeps
    /// pointing there while the player moves.
    /// </summary>
    private Vector3 _target;

    public bool IsGesturing => _kind >= 0;

    /// <summary>The playing gesture's kind, −1 when none plays.</summary>
    public int CurrentKind => _kind;

    /// <summary>Gestures started so far and the kind of the last (−1 before any), for tests and the play driver.</summary>
    public int GesturesPlayed { get; private set; }

    public int LastKind { get; private set; } = -1;

    public Vector3 HandPosition =>
        Live(_hand) ? _hand.Position : Transform.Position + new Vector3(0f, 0.3f, 0f);

    internal Transform? Head => _head;
    internal Transform? UpperArm => _upperArm;
    internal Transform? LowerArm => _lowerArm;
    internal Transform? Hand => _hand;

    public void Configure(Animator? animator) => _animator = animator;

    protected override void Awake() => ResolveBones();

    public void PlayGesture(int kind, Vector3 target)
    {
        // An unknown kind leaves a playing gesture untouched; a valid one replaces it and restarts
        // the clock.
        if (kind < 0 || kind >= GestureKinds.Count) return;
        // Looks again for bones that were not there in Awake, for instance when the avatar was
        // added later.
        ResolveBones();
        _kind = kind;
        _start = Time.TimeSeconds;
        _target = target;
        GesturesPlayed++;
        LastKind = kind;
    }

    private void ResolveBones()
    {
        // A living head stands for the whole set: while it lives, the arm bones are not looked up
        // again.
        if (Live(_head)) return;
        if (!IsAlive(_animator)) _animator = GetComponentInChildren<Animator>(includeInactive: true);
        var animator = _animator;
        if (animator == null) return;
        if (animator.IsHuman)
        {
            _head = animator.GetBoneTransform(HumanBone.Head);
            _upperArm = animator.GetBoneTransform(HumanBone.RightUpperArm);
            _lowerArm = animator.GetBoneTransform(HumanBone.RightLowerArm);
            _hand = animator.GetBoneTransform(HumanBone.RightHand);
        }
        // Fills in just the bones the rig did not give.
        _head ??= FindBelow(animator.Transform, FallbackBoneNames[0]);
        _upperArm ??= FindBelow(animator.Transform, FallbackBoneNames[1]);
        _lowerArm ??= FindBelow(animator.Transform, FallbackBoneNames[2]);
        _hand ??= FindBelow(animator.Transform, FallbackBoneNames[3]);
    }

    private static bool Live([NotNullWhen(true)] Transform? t) => t != null && IsAlive(t.GameObject);

    /// <summary>
    /// Depth first, ignoring case; the parent itself is not tested, and the first match wins.
    /// </summary>
    private static Transform? FindBelow(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (string.Equals(child.GameObject.Name, name, StringComparison.OrdinalIgnoreCase)) return child;
            var deeper = FindBelow(child, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    /// <summary>
    /// Works after the frame's animation, because the rotations build on the pose the animator has
    /// just written; earlier, that pose would overwrite them.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_kind < 0) return;
        float t = Time.TimeSeconds - _start;
        float duration = GestureMath.Duration(_kind);
        // The weight has faded to 0 by now, so ending the gesture causes no jump. A kind with no
        // duration gets 0 and ends here on its first frame.
        if (t >= duration)
        {
            _kind = -1;
            return;
        }
        // For a 2.2 s point the weight is 0.5 at 0.09 s, 1 in the middle and 0.5 again at 2.05 s.
        float w = GestureMath.Weight(t, duration);
        // The avatar's root never turns; its model faces where the player looks.
        var root = IsAlive(_animator) ? _animator.Transform : Transform;
        var from = Live(_upperArm) ? _upperArm.Position : Transform.Position;
        switch (_kind)
        {
            case GestureKinds.ShakeHead:
                // Multiplying from the left turns the head about the avatar's up axis rather than
                // the bone's own. The first swing is still fading in: at 0.143 s the sine is 1 and
                // the weight about 0.79, giving some 30 of the 38 degrees.
                if (Live(_head))
                    _head.Rotation = Quaternion.CreateFromAxisAngle(root.Up, GestureMath.ShakeDegrees(t, w) * MathF.PI / 180f)
                                     * _head.Rotation;
                break;
            case GestureKinds.Point:
                AimArm(GestureMath.PointDirection(from, _target, root.Forward), w);
                break;
            case GestureKinds.Throw:
                var pointing = GestureMath.PointDirection(from, _target, root.Forward);
                AimArm(GestureMath.ThrowDirection(t, root.Forward, root.Right, root.Up, pointing), w);
                break;
        }
    }

    private void AimArm(Vector3 direction, float weight)
    {
        if (!Live(_upperArm) || !Live(_lowerArm)) return;
        // The upper arm goes first, since turning it carries the forearm and hand along; the
        // second call must measure the forearm from its new place. Without a hand the forearm has
        // no child to aim by and keeps its animated bend.
        AimBone(_upperArm, _lowerArm, direction, weight);
        if (Live(_hand)) AimBone(_lowerArm, _hand, direction, weight);
    }

    private static void AimBone(Transform bone, Transform child, Vector3 direction, float weight)
    {
        var toChild = child.Position - bone.Position;
        // Normalizing a zero-length span would give NaN and spoil the bone's rotation.
        if (toChild.Length() < MinBoneSpan) return;
        bone.Rotation = GestureMath.Aim(bone.Rotation, Vector3.Normalize(toChild), direction, weight);
    }
}
