namespace Zelvaran.Engine.Animation;

/// <summary>A motion computed from its phase (0..1 through the cycle) by a function.</summary>
public sealed class ProceduralMotion : Motion
{
    private readonly Action<float, Pose> _pose;

    public ProceduralMotion(string name, float length, bool loop, Action<float, Pose> pose) : base(name, length, loop)
    {
        _pose = pose ?? throw new ArgumentNullException(nameof(pose));
    }

    public override void Sample(float time, Animator animator, Pose pose)
    {
        pose.Reset();
        _pose(Phase(time), pose);
    }
}
