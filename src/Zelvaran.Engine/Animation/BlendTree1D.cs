namespace Zelvaran.Engine.Animation;

/// <summary>Blends child motions by one float parameter between their thresholds (idle → walk → run by
/// speed). Children play in step: all at the same fraction of their cycles.</summary>
public sealed class BlendTree1D : Motion
{
    private readonly List<(float Threshold, Motion Motion)> _children = new();
    private readonly Pose _a = new();
    private readonly Pose _b = new();

    public BlendTree1D(string name, string parameter) : base(name, 1f, loop: true) => Parameter = parameter;

    public string Parameter { get; }

    public IReadOnlyList<(float Threshold, Motion Motion)> Children => _children;

    public BlendTree1D Add(float threshold, Motion motion)
    {
        ArgumentNullException.ThrowIfNull(motion);
        _children.Add((threshold, motion));
        _children.Sort((x, y) => x.Threshold.CompareTo(y.Threshold));
        return this;
    }

    /// <summary>The two children and the weight of the second at a parameter value.</summary>
    public (int A, int B, float T) Weights(float value)
    {
        if (_children.Count == 0) return (-1, -1, 0f);
        if (float.IsNaN(value) || value <= _children[0].Threshold) return (0, 0, 0f);
        for (int i = 1; i < _children.Count; i++)
        {
            if (value > _children[i].Threshold) continue;
            float span = _children[i].Threshold - _children[i - 1].Threshold;
            return (i - 1, i, span > 1e-6f ? (value - _children[i - 1].Threshold) / span : 1f);
        }
        int last = _children.Count - 1;
        return (last, last, 0f);
    }

    /// <summary>Seconds of a cycle at the parameter's current value.</summary>
    public float LengthAt(float value)
    {
        var (a, b, t) = Weights(value);
        if (a < 0) return 1f;
        return _children[a].Motion.Length + (_children[b].Motion.Length - _children[a].Motion.Length) * t;
    }

    public override void Sample(float time, Animator animator, Pose pose)
    {
        pose.Reset();
        var (a, b, t) = Weights(animator.GetFloat(Parameter));
        if (a < 0) return;
        // Time here is already the fraction of the cycle times this tree's nominal length of 1 s.
        float phase = time - MathF.Floor(time);
        var ma = _children[a].Motion;
        ma.Sample(phase * ma.Length, animator, _a);
        pose.CopyFrom(_a);
        if (b != a && t > 0f)
        {
            var mb = _children[b].Motion;
            mb.Sample(phase * mb.Length, animator, _b);
            pose.BlendTowards(_b, t);
        }
    }
}
