using Zelvaran.Engine.Animation;

namespace Zelvaran.Player;

/// <summary>The avatar's animator controller: on-foot and crouched locomotion blended by speed, a jump and a fall
/// while airborne, the full-body emotes (index 1 is the seated pose that benches use), and the fight layer over
/// the upper body.</summary>
public static class PlayerAnimatorSetup
{
    public const string ControllerName = "PlayerAnimator";
    public const string BaseLayer = "Base";

    public const string EmoteIndexParam = PlayerEmoteIds.EmoteIndexParam;
    public const string IsEmotingParam = PlayerEmoteIds.IsEmotingParam;
    public const string EmoteStartParam = PlayerEmoteIds.EmoteStartParam;

    public const string LocomotionState = "Locomotion";
    public const string CrouchState = "Crouch";
    public const string JumpState = "Jump";
    public const string FallState = "Fall";

    /// <summary>Emote states by emote index: dance, seated, talk, squat.</summary>
    public static readonly IReadOnlyList<string> EmoteStates = PlayerEmoteIds.StateNames;

    /// <summary>Speeds (m/s) at which the locomotion tree shows each gait: the walk key gives the walk, sprinting
    /// the run; crouched walking tops out at the crouch speed.</summary>
    public const float WalkBlendSpeed = 1.4f;
    public const float BriskWalkSpeed = 4.5f;
    public const float RunBlendSpeed = 7.5f;
    public const float CrouchWalkSpeed = 2.2f;

    /// <summary>An upward speed above this (m/s) is a take-off, not the ride spring bobbing over a step.</summary>
    public const float TakeOffSpeed = 2.5f;

    private const float Blend = 0.2f;

    public static AnimatorController CreateController()
    {
        var c = new AnimatorController(ControllerName);
        c.AddParameter(PlayerAnimatorParams.Speed, AnimatorParameterType.Float);
        c.AddParameter(PlayerAnimatorParams.VerticalSpeed, AnimatorParameterType.Float);
        // An avatar that nothing drives yet (a remote one before its first snapshot) stands rather than falls.
        c.AddParameter(PlayerAnimatorParams.IsGrounded, AnimatorParameterType.Bool, 1f);
        c.AddParameter(PlayerAnimatorParams.IsCrouching, AnimatorParameterType.Bool);
        c.AddParameter(EmoteIndexParam, AnimatorParameterType.Int);
        c.AddParameter(IsEmotingParam, AnimatorParameterType.Bool);
        c.AddParameter(EmoteStartParam, AnimatorParameterType.Trigger);

        var layer = c.AddLayer(BaseLayer);
        var locomotion = layer.AddState(LocomotionState, new BlendTree1D("LocomotionBlend", PlayerAnimatorParams.Speed)
            .Add(0f, HumanPoses.Idle())
            .Add(WalkBlendSpeed, HumanPoses.Walk())
            // The walk played quicker at walking speed, so the legs keep up with the ground.
            .Add(BriskWalkSpeed, new Retimed("BriskWalk", HumanPoses.Walk(), 0.78f))
            .Add(RunBlendSpeed, new Retimed("Sprint", HumanPoses.Run(), 0.58f)));
        var crouch = layer.AddState(CrouchState, new BlendTree1D("CrouchBlend", PlayerAnimatorParams.Speed)
            .Add(0f, HumanPoses.Crouch())
            .Add(CrouchWalkSpeed, HumanPoses.CrouchWalk()));
        var jump = layer.AddState(JumpState, HumanPoses.Jump());
        var fall = layer.AddState(FallState, HumanPoses.Fall());
        layer.DefaultState = locomotion;

        foreach (var ground in new[] { locomotion, crouch })
        {
            ground.AddTransition(jump).When(PlayerAnimatorParams.VerticalSpeed, ConditionMode.Greater, TakeOffSpeed)
                .WithDuration(0.1f);
            ground.AddTransition(fall).When(PlayerAnimatorParams.IsGrounded, ConditionMode.IfNot).WithDuration(Blend);
        }
        locomotion.AddTransition(crouch).When(PlayerAnimatorParams.IsCrouching, ConditionMode.If).WithDuration(Blend);
        crouch.AddTransition(locomotion).When(PlayerAnimatorParams.IsCrouching, ConditionMode.IfNot).WithDuration(Blend);

        // The grounded flag lingers a moment after take-off, so the jump lands only once it stops rising.
        jump.AddTransition(crouch).When(PlayerAnimatorParams.IsGrounded, ConditionMode.If)
            .When(PlayerAnimatorParams.VerticalSpeed, ConditionMode.Less, 1f)
            .When(PlayerAnimatorParams.IsCrouching, ConditionMode.If).WithDuration(0.15f);
        jump.AddTransition(locomotion).When(PlayerAnimatorParams.IsGrounded, ConditionMode.If)
            .When(PlayerAnimatorParams.VerticalSpeed, ConditionMode.Less, 1f).WithDuration(0.15f);
        jump.AddTransition(fall).WithExitTime(1f).When(PlayerAnimatorParams.IsGrounded, ConditionMode.IfNot)
            .WithDuration(Blend);
        fall.AddTransition(crouch).When(PlayerAnimatorParams.IsGrounded, ConditionMode.If)
            .When(PlayerAnimatorParams.IsCrouching, ConditionMode.If).WithDuration(0.15f);
        fall.AddTransition(locomotion).When(PlayerAnimatorParams.IsGrounded, ConditionMode.If).WithDuration(0.15f);

        var emotes = new[] { HumanPoses.Dance(), HumanPoses.Sit(), HumanPoses.Talk(), HumanPoses.Squat() };
        for (int i = 0; i < EmoteStates.Count; i++)
        {
            var emote = layer.AddState(EmoteStates[i], emotes[i]);
            var start = layer.AddAnyStateTransition(emote)
                .When(EmoteStartParam, ConditionMode.If)
                .When(IsEmotingParam, ConditionMode.If)
                .When(EmoteIndexParam, ConditionMode.Equals, i)
                .WithDuration(0.25f);
            start.CanTransitionToSelf = true;
            emote.AddTransition(locomotion).When(IsEmotingParam, ConditionMode.IfNot).WithDuration(0.3f);
        }
        CombatAnimatorParams.AddLayer(c);
        return c;
    }

    /// <summary>Another motion played over a different cycle length.</summary>
    private sealed class Retimed : Motion
    {
        private readonly Motion _inner;

        public Retimed(string name, Motion inner, float length) : base(name, length, inner.Loop) => _inner = inner;

        public override void Sample(float time, Animator animator, Pose pose) =>
            _inner.Sample(time / Length * _inner.Length, animator, pose);
    }
}
