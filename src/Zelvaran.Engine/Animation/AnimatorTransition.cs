namespace Zelvaran.Engine.Animation;

/// <summary>A move from a state (or from any state) to another, taken when all its conditions hold and,
/// with an exit time, once the state has played that fraction of its cycle; it cross-fades for a fixed
/// number of seconds.</summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorState? from, AnimatorState to)
    {
        From = from;
        To = to;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }

    /// <summary>Seconds of the cross-fade.</summary>
    public float Duration { get; set; } = 0.25f;

    /// <summary>When set, the transition waits until the source has played this fraction (1 = one cycle).</summary>
    public float? ExitTime { get; set; }

    /// <summary>Whether a transition from any state may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    // The conditions' parameter indices in the controller they were last looked up in (every animator checks every
    // transition every frame; a lookup by name each time is most of that).
    private int[] _indices = Array.Empty<int>();
    private AnimatorController? _indexedFor;
    private int _indexedVersion;

    /// <summary>The index of each condition's parameter in the controller (−1 where it has none).</summary>
    internal int[] ParameterIndices(AnimatorController controller)
    {
        if (_indexedFor != controller || _indexedVersion != controller.Version || _indices.Length != _conditions.Count)
        {
            var indices = new int[_conditions.Count];
            for (int i = 0; i < indices.Length; i++) indices[i] = controller.ParameterIndex(_conditions[i].Parameter);
            _indices = indices;
            _indexedFor = controller;
            _indexedVersion = controller.Version;
        }
        return _indices;
    }

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = MathF.Max(0f, seconds);
        return this;
    }

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        ExitTime = MathF.Max(0f, normalizedTime);
        return this;
    }
}
