namespace Zelvaran.Engine.Animation;

/// <summary>Evaluates every enabled animator once a frame, after the updates and routines and before
/// the late updates. It joins the loop by itself when the first animator is enabled.</summary>
public sealed class AnimationModule : EngineModule
{
    public override int Order => 100;

    public static void Ensure()
    {
        if (EngineLoop.GetModule<AnimationModule>() == null) EngineLoop.AddModule(new AnimationModule());
    }

    public override void AfterUpdate()
    {
        float dt = Time.DeltaTime;
        foreach (var a in Animator.LiveAnimators.ToArray())
        {
            if (!a.IsActiveAndEnabled) continue;
            try
            {
                a.Evaluate(dt);
            }
            catch (Exception ex)
            {
                Log.Write("[Anim] " + a.Name + ": " + ex.Message, LogKind.Exception, ex.StackTrace ?? "");
            }
        }
    }
}
