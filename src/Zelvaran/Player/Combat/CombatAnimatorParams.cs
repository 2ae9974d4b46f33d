using Zelvaran.Engine.Animation;

namespace Zelvaran.Player;

/// <summary>The names of the avatar animator's fight layer: its triggers, the punching hand and the two-handed
/// shove's state, with their name hashes worked out once.</summary>
public static class CombatAnimatorParams
{
    public const string LayerName = "Combat";
    public const string Punch = "AttackPunch";
    public const string PunchIndex = "PunchIndex";
    public const string Stab = "AttackStab";
    public const string GotHit = "GotHit";
    public const string Shove = "ShoveTwoHands";

    public const string EmptyState = "Empty";
    public const string PunchRightState = "PunchRight";
    public const string PunchLeftState = "PunchLeft";
    public const string StabState = "Stab";
    public const string GotHitState = "GotHit";

    /// <summary>The shove's state carries the trigger's name.</summary>
    public const string ShoveState = Shove;

    public static readonly int PunchHash = AnimatorHash.Of(Punch);
    public static readonly int PunchIndexHash = AnimatorHash.Of(PunchIndex);
    public static readonly int StabHash = AnimatorHash.Of(Stab);
    public static readonly int GotHitHash = AnimatorHash.Of(GotHit);
    public static readonly int ShoveHash = AnimatorHash.Of(Shove);

    /// <summary>The arms and chest of the fight layer; legs keep walking under a punch.</summary>
    public static readonly IReadOnlySet<HumanBone> UpperBody = new HashSet<HumanBone>
    {
        HumanBone.Spine, HumanBone.Chest, HumanBone.Neck, HumanBone.Head,
        HumanBone.LeftShoulder, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand,
        HumanBone.RightShoulder, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand,
    };

    /// <summary>Adds the fight layer over the controller's base: an empty rest state, the attacks, the hit
    /// reaction and the shove, each started by its trigger from any state and ending back at rest.</summary>
    public static void AddLayer(AnimatorController controller)
    {
        controller.AddParameter(Punch, AnimatorParameterType.Trigger);
        controller.AddParameter(PunchIndex, AnimatorParameterType.Int);
        controller.AddParameter(Stab, AnimatorParameterType.Trigger);
        controller.AddParameter(GotHit, AnimatorParameterType.Trigger);
        controller.AddParameter(Shove, AnimatorParameterType.Trigger);
        var layer = controller.AddLayer(LayerName, 1f, UpperBody);
        var empty = layer.AddState(EmptyState);
        layer.DefaultState = empty;
        // PunchIndex 1 is the right hand, so a new avatar's first punch is right-handed.
        Strike(layer, empty, layer.AddState(PunchRightState, HumanPoses.Punch(true)), Punch, PunchIndex, 1);
        Strike(layer, empty, layer.AddState(PunchLeftState, HumanPoses.Punch(false)), Punch, PunchIndex, 0);
        Strike(layer, empty, layer.AddState(StabState, HumanPoses.Stab()), Stab, null, 0);
        Strike(layer, empty, layer.AddState(GotHitState, HumanPoses.Hit()), GotHit, null, 0);
        Strike(layer, empty, layer.AddState(ShoveState, HumanPoses.Shove()), Shove, null, 0);
    }

    private static void Strike(AnimatorLayer layer, AnimatorState rest, AnimatorState state, string trigger,
        string? index, int value)
    {
        var start = layer.AddAnyStateTransition(state).When(trigger, ConditionMode.If).WithDuration(0.06f);
        if (index != null) start.When(index, ConditionMode.Equals, value);
        start.CanTransitionToSelf = true;
        state.AddTransition(rest).WithExitTime(1f).WithDuration(0.15f);
    }
}
