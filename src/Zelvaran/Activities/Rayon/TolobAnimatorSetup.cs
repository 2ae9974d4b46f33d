/*
 * Builds the state machine that TolobAnimator steers through parameters and, on the upper layer,
 * by state name. CreateController adds the parameters first, then the base states and the
 * transitions between them, then one state per clip, and last the upper layer. The clip states
 * come after locomotion and squat because each needs one of these to return to. ClipMotion and
 * GestureMotion choose the poses, and Shared keeps the finished controller until ResetStatics
 * drops it.
 */
using Zelvaran.Engine.Animation;

namespace Zelvaran.Activities.Rayon;

/// <summary>The one animation controller every district NPC body shares, made once in code from procedural poses:
/// a base layer with standing and walking, "Squat", "Lying" (entered on the fall trigger while down, left when the
/// NPC gets up) and a state for every clip of <see cref="TolobAnimIds"/> picked by "Variant"; and the "Upper" layer
/// with the talk idles, the hand gestures and the walking spit.</summary>
public static class TolobAnimatorSetup
{
    public const string ControllerName = "TolobAnimator";
    public const string BaseLayer = "Base";
    public const string LocomotionState = "Locomotion";
    /// <summary>
    /// Must stay equal to TolobAnimator.SquatState, which Show uses to start a body in this state
    /// by name.
    /// </summary>
    public const string SquatState = "Squat";
    public const string LyingState = "Lying";
    public const string GetUpState = "GetUp";
    public const string SpitState = "Stand_Spit";
    public const string SneakHitState = "Fight_SneakHit";
    public const string EmptyState = "Empty";
    private const float Fade = 0.25f;

    private static AnimatorController? _shared;

    /// <summary>The shared controller, made on first use.</summary>
    public static AnimatorController Shared => _shared ??= CreateController();

    /// <summary>
    /// The next read of Shared builds a new controller; bodies that already hold the old one keep
    /// it until they are given another.
    /// </summary>
    public static void ResetStatics() => _shared = null;

    /// <summary>
    /// Makes a separate controller on each call and does not store it; Shared does the caching.
    /// </summary>
    public static AnimatorController CreateController()
    {
        var c = new AnimatorController(ControllerName);
        // Down, Dead and Spit are on-off values but are floats as well, since TolobAnimator writes
        // them with SetFloat. That is why the conditions below compare with 0.5.
        foreach (var name in new[]
                 {
                     TolobAnimator.SpeedParam, TolobAnimator.SquatParam, TolobAnimator.TalkParam, TolobAnimator.DownParam,
                     TolobAnimator.DeadParam, TolobAnimator.SpitParam, TolobAnimator.PhaseParam,
                 })
            c.AddParameter(name, AnimatorParameterType.Float);
        c.AddParameter(TolobAnimator.VariantParam, AnimatorParameterType.Int);
        c.AddParameter(TolobAnimator.FallTrigger, AnimatorParameterType.Trigger);
        c.AddParameter(TolobAnimator.SpitTrigger, AnimatorParameterType.Trigger);
        c.AddParameter(TolobAnimator.SneakHitTrigger, AnimatorParameterType.Trigger);

        var layer = c.AddLayer(BaseLayer);
        // Speed here is the plan's blend from 0 to 1, not metres per second: 0 is idle, 1 is the
        // full walk and 0.5 lies halfway.
        var locomotion = layer.AddState(LocomotionState, new BlendTree1D("TolobWalk", TolobAnimator.SpeedParam)
            .Add(0f, HumanPoses.Idle()).Add(1f, HumanPoses.Walk()));
        var squat = layer.AddState(SquatState, HumanPoses.Squat());
        var lying = layer.AddState(LyingState, HumanPoses.Lie());
        var getUp = layer.AddState(GetUpState, HumanPoses.GetUp());
        var spit = layer.AddState(SpitState, HumanPoses.ByName("Spit"));
        var hit = layer.AddState(SneakHitState, HumanPoses.Punch());
        layer.DefaultState = locomotion;

        // Down stays at 1 for as long as the NPC lies, so the trigger is what limits this entry to
        // one per fall. The test of Down keeps a trigger from laying down an NPC that is already
        // up.
        layer.AddAnyStateTransition(lying).When(TolobAnimator.FallTrigger, ConditionMode.If)
            .When(TolobAnimator.DownParam, ConditionMode.Greater, 0.5f).WithDuration(0.2f);
        lying.AddTransition(getUp).When(TolobAnimator.DownParam, ConditionMode.Less, 0.5f).WithDuration(0.2f);
        // An NPC knocked down again while getting up goes back on Down alone, without needing a
        // new trigger.
        getUp.AddTransition(lying).When(TolobAnimator.DownParam, ConditionMode.Greater, 0.5f).WithDuration(0.2f);
        getUp.AddTransition(locomotion).WithExitTime(1f).WithDuration(0.2f);
        layer.AddAnyStateTransition(spit).When(TolobAnimator.SpitTrigger, ConditionMode.If)
            .When(TolobAnimator.DownParam, ConditionMode.Less, 0.5f).WithDuration(0.15f);
        spit.AddTransition(locomotion).WithExitTime(1f).WithDuration(0.2f);
        layer.AddAnyStateTransition(hit).When(TolobAnimator.SneakHitTrigger, ConditionMode.If)
            .When(TolobAnimator.DownParam, ConditionMode.Less, 0.5f).WithDuration(0.1f);
        hit.AddTransition(locomotion).WithExitTime(1f).WithDuration(0.2f);

        // Squat is blended at 8 per second, so it passes 0.5 about 0.06 seconds after the flag
        // changes, and the 0.3 second fade starts then.
        locomotion.AddTransition(squat).When(TolobAnimator.SquatParam, ConditionMode.Greater, 0.5f).WithDuration(0.3f);
        squat.AddTransition(locomotion).When(TolobAnimator.SquatParam, ConditionMode.Less, 0.5f).WithDuration(0.3f);

        foreach (var table in new[] { TolobAnimIds.StandVariants, TolobAnimIds.SquatVariants, TolobAnimIds.BenchVariants, TolobAnimIds.MoveVariants })
            foreach (var clip in table)
            {
                var state = layer.AddState(clip.State, ClipMotion(clip.Id, clip.State));
                // Variant 0 matches no clip, so writing 0 ends whichever clip is playing through
                // its NotEqual transition below. For example, 5 enters the phone clip from any
                // state, and any other number leaves it.
                layer.AddAnyStateTransition(state).When(TolobAnimator.VariantParam, ConditionMode.Equals, clip.Id)
                    .When(TolobAnimator.DownParam, ConditionMode.Less, 0.5f).WithDuration(Fade);
                // Compares array references, which works because the loop walks the very arrays
                // that TolobAnimIds holds. Bench and movement clips return to locomotion.
                bool squatting = table == TolobAnimIds.SquatVariants;
                state.AddTransition(squatting ? squat : locomotion)
                    .When(TolobAnimator.VariantParam, ConditionMode.NotEqual, clip.Id).WithDuration(Fade);
            }

        // Starts at weight 0 and covers the upper body only, so the legs keep following the base
        // layer. TolobAnimator.Show sets the weight each frame; without that, nothing on this
        // layer is visible.
        var upper = c.AddLayer(TolobAnimIds.UpperLayer, 0f, HumanBones.UpperBody);
        upper.AddState(EmptyState);
        upper.AddState(TolobAnimIds.StandTalkIdle, HumanPoses.Talk());
        upper.AddState(TolobAnimIds.SquatTalkIdle, HumanPoses.Talk());
        var spitWalk = upper.AddState(TolobAnimIds.SpitWalkClip, HumanPoses.ByName("Spit"));
        // Only the walking spit returns to the empty state by itself. Talk idles and gestures get
        // no transition here and stay current until another cross-fade, hidden once the layer's
        // weight falls to 0.
        spitWalk.AddTransition(upper.FindState(EmptyState)!).WithExitTime(1f).WithDuration(0.2f);
        // One index serves both arrays because SquatGestures is converted from StandGestures in
        // order, so a gesture looks the same standing and squatting.
        for (int i = 0; i < TolobAnimIds.StandGestures.Length; i++)
        {
            var motion = GestureMotion(TolobAnimIds.StandGestures[i]);
            upper.AddState(TolobAnimIds.StandGestures[i], motion);
            upper.AddState(TolobAnimIds.SquatGestures[i], motion);
        }
        return c;
    }

    /// <summary>The pose a clip plays: the arms' occupation over a standing (or squatting, or seated) body.</summary>
    private static Motion ClipMotion(int id, string state) => id switch
    {
        TolobAnimIds.Pockets => Named("Pockets"),
        TolobAnimIds.LookAround => Named("LookAround"),
        TolobAnimIds.Phone => Named("Phone"),
        TolobAnimIds.Smoke or TolobAnimIds.AskSmoke => Named("Smoke"),
        TolobAnimIds.Drink => Named("Drink"),
        TolobAnimIds.Wave => Named("Wave"),
        TolobAnimIds.Cheer => Named("Cheer"),
        TolobAnimIds.Dance => HumanPoses.Dance(),
        TolobAnimIds.Flinch => HumanPoses.Hit(),
        TolobAnimIds.LaughPoint => Named("Point"),
        TolobAnimIds.Provoke => Named("Beckon"),
        TolobAnimIds.Handshake => Named("Show"),
        TolobAnimIds.Punch => HumanPoses.Punch(),
        TolobAnimIds.KnifeIdle => Named("Chop"),
        TolobAnimIds.Disappointed => Named("ShakeHead"),
        TolobAnimIds.Whistle => Named("Nod"),
        TolobAnimIds.AdjustTrousers or TolobAnimIds.Bored or TolobAnimIds.DrunkIdle or TolobAnimIds.WallLean => HumanPoses.Idle(),
        >= TolobAnimIds.SquatHang and <= TolobAnimIds.SquatPush => HumanPoses.Squat(),
        > TolobAnimIds.Bench and < TolobAnimIds.DrunkWalk => HumanPoses.Sit(),
        TolobAnimIds.DrunkWalk => HumanPoses.Walk(),
        TolobAnimIds.RunChase or TolobAnimIds.RunFlee => HumanPoses.Run(),
        _ => HumanPoses.ByName(state) ?? HumanPoses.Idle(),
    };

    /// <summary>
    /// Strips the prefix and the loop suffix to get a pose name: "Talk_Chop_Loop" gives "Chop",
    /// while "Talk_PointAside" gives "PointAside", which is mapped to "Show". The prefix is cut by
    /// length without a check, so each gesture name must begin with "Talk_".
    /// </summary>
    private static Motion GestureMotion(string gesture)
    {
        string core = gesture["Talk_".Length..].Replace("_Loop", "", StringComparison.Ordinal);
        return core switch
        {
            "PointAside" => Named("Show"),
            "Both" => Named("PalmsUp"),
            "HeadLean" => Named("Nod"),
            _ => Named(core),
        };
    }

    /// <summary>
    /// An unknown pose name falls back to the talk pose, so a newly added gesture still gets a
    /// motion.
    /// </summary>
    private static Motion Named(string name) => HumanPoses.ByName(name) ?? HumanPoses.Talk();
}
