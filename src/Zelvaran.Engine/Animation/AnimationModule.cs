namespace Zelvaran.Engine.Animation;

/// <summary>Evaluates every enabled animator once a frame, after the updates and routines and before
/// the late updates. It joins the loop by itself when the first animator is enabled.</summary>
public sealed class AnimationModule : EngineModule
{
    /// <summary>After physics: animators pose what the frame's updates moved.</summary>
    public const int ModuleOrder = 200;

    public override int Order => ModuleOrder;

    public static void Ensure() => EngineLoop.Join(() => new AnimationModule());

    public override void AfterUpdate()
    {
        float dt = Time.DeltaTime;
        bool drawn = !Application.IsBatchMode;
        // A snapshot: animators enabled or disabled by an evaluation change the next frame.
        foreach (var a in Animator.LiveAnimators)
        {
            if (!a.IsActiveAndEnabled || !drawn && a.PosesOnlyForTheEye) continue;
            try
            {
                if (!drawn && a.PosesOnDemand) a.EvaluateWithoutPose(dt);
                else a.Evaluate(dt);
            }
            catch (Exception ex)
            {
                Log.Write("[Anim] " + a.Name + ": " + ex.Message, LogKind.Exception, ex.StackTrace ?? "");
            }
        }
    }
}
