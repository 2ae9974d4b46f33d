namespace Zelvaran.Engine.Animation;

/// <summary>A named state of a layer that plays one motion, with its outgoing transitions.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(AnimatorLayer layer, string name, Motion? motion)
    {
        Layer = layer;
        Name = name;
        Motion = motion;
    }

    public AnimatorLayer Layer { get; }
    public string Name { get; }

    /// <summary>The motion played; a state without one holds the rest pose.</summary>
    public Motion? Motion { get; set; }

    /// <summary>Playback rate of the motion.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>When set, the float parameter multiplies the speed.</summary>
    public string? SpeedParameter { get; set; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorTransition AddTransition(AnimatorState to)
    {
        ArgumentNullException.ThrowIfNull(to);
        if (to.Layer != Layer) throw new ArgumentException("A transition stays within its layer.", nameof(to));
        var t = new AnimatorTransition(this, to);
        _transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}
