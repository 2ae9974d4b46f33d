using System.Numerics;

namespace Zelvaran.Engine.Animation;

/// <summary>Runs a controller on a rig: parameter values, the current state of each layer with its
/// cross-fades, layer weights, and the pose written onto the bones once a frame after the updates and
/// before the late updates (so late updates may override bones). It runs the same in batch mode.
/// Parameters, layers and states a controller lacks are ignored, so callers need not check first.</summary>
public sealed class Animator : Component
{
    private static readonly OrderedSet<Animator> Live = new();

    private AnimatorController? _controller;
    private int _controllerVersion = -1;
    private float[] _values = Array.Empty<float>();
    private float[] _dampVelocity = Array.Empty<float>();
    private LayerState[] _layers = Array.Empty<LayerState>();
    private readonly Pose _result = new();
    private readonly Pose _current = new();
    private readonly Pose _previous = new();
    private Rig? _rig;
    private AnimatorController? _builtFor;
    private AnimatorParameter[] _builtParameters = Array.Empty<AnimatorParameter>();

    private sealed class LayerState
    {
        public AnimatorLayer Definition = null!;
        public float Weight;
        public AnimatorState? State;
        public float Time; // in cycles of the state's motion
        public AnimatorState? Previous;
        public float PreviousTime;
        public float FadeElapsed;
        public float FadeDuration;

        public void CopyFrom(LayerState o)
        {
            Definition = o.Definition;
            Weight = o.Weight;
            State = o.State;
            Time = o.Time;
            Previous = o.Previous;
            PreviousTime = o.PreviousTime;
            FadeElapsed = o.FadeElapsed;
            FadeDuration = o.FadeDuration;
        }
    }

    // What the last evaluation would have posed, for an animator that poses on demand: the layers and the parameter
    // values as they stood when it sampled them.
    private LayerState[] _heldLayers = Array.Empty<LayerState>();
    private float[][] _heldValues = Array.Empty<float[]>();
    private bool _poseHeld;
    private int _heldVersion;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (_controller != value) _builtFor = null;
            _controller = value;
            _controllerVersion = -1;
            Rebuild();
        }
    }

    /// <summary>The rig posed; found on this object or below it when not set.</summary>
    public Rig? Rig
    {
        get => _rig != null && IsAlive(_rig) ? _rig : _rig = GetComponentInChildren<Rig>(includeInactive: true);
        set => _rig = value;
    }

    /// <summary>Playback rate of every layer.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Kept for callers that switch it; the rig never moves its root by itself.</summary>
    public bool ApplyRootMotion { get; set; }

    public bool IsHuman => Rig != null;

    /// <summary>The rig's rest hips height in metres (1 without a rig).</summary>
    public float HumanScale => Rig?.HumanScale ?? 1f;

    public int LayerCount => _layers.Length;

    /// <summary>Evaluations so far (each frame the animator was enabled).</summary>
    public int EvaluationCount { get; private set; }

    /// <summary>Its bones carry nothing but what is drawn (no collider, no check reads them): a process that draws
    /// nothing, in batch mode, leaves it unposed. Its parameters are still set and read as usual.</summary>
    public bool PosesOnlyForTheEye { get; set; }

    /// <summary>Its bones are read only now and then, by callers that ask for the pose first (a rag doll that falls
    /// starts from it): a process that draws nothing, in batch mode, advances its states every frame as usual but
    /// puts the frame's pose on the bones only when <see cref="PoseNow"/> is called.</summary>
    public bool PosesOnDemand { get; set; }

    /// <summary>Bones posed so far (each evaluation that posed, and each pose put on demand).</summary>
    public int PoseCount { get; private set; }

    protected override void OnEnable()
    {
        Live.Add(this);
        AnimationModule.Ensure();
    }

    protected override void OnDisable() => Live.Remove(this);

    protected override void OnDestroy() => Live.Remove(this);

    internal static Animator[] LiveAnimators => Live.Snapshot();

    public Transform? GetBoneTransform(HumanBone bone) => Rig?.GetBone(bone);

    /// <summary>World position of the hips bone, or of this object when there is none.</summary>
    public Vector3 HipsPosition => Rig?.Hips?.Position ?? Transform.Position;

    // ---- parameters ----

    public bool HasParameter(string name) => Index(name) >= 0;

    public bool HasParameter(string name, AnimatorParameterType type)
    {
        int i = Index(name);
        return i >= 0 && _controller!.Parameters[i].Type == type;
    }

    public IReadOnlyList<AnimatorParameter> Parameters =>
        (IReadOnlyList<AnimatorParameter>?)_controller?.Parameters ?? Array.Empty<AnimatorParameter>();

    public void SetFloat(string name, float value)
    {
        int i = Index(name);
        if (i < 0 || !float.IsFinite(value)) return;
        _values[i] = value;
        _dampVelocity[i] = 0f;
    }

    /// <summary>Moves the value towards the target with a critically damped spring of the given time.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int i = Index(name);
        if (i < 0 || !float.IsFinite(value)) return;
        if (dampTime <= 0f || deltaTime <= 0f)
        {
            if (deltaTime > 0f || dampTime <= 0f) SetFloat(name, value);
            return;
        }
        _values[i] = MathEx.SmoothDamp(_values[i], value, ref _dampVelocity[i], dampTime, deltaTime);
    }

    public float GetFloat(string name)
    {
        int i = Index(name);
        return i < 0 ? 0f : _values[i];
    }

    public void SetInteger(string name, int value) => SetRaw(name, value);
    public int GetInteger(string name) => (int)MathF.Round(GetFloat(name));
    public void SetBool(string name, bool value) => SetRaw(name, value ? 1f : 0f);
    public bool GetBool(string name) => GetFloat(name) != 0f;
    public void SetTrigger(string name) => SetRaw(name, 1f);
    public void ResetTrigger(string name) => SetRaw(name, 0f);

    private void SetRaw(string name, float v)
    {
        int i = Index(name);
        if (i >= 0) _values[i] = v;
    }

    private int Index(string name)
    {
        EnsureBuilt();
        return _controller == null || name == null ? -1 : _controller.ParameterIndex(name);
    }

    // ---- layers and states ----

    public bool HasLayer(string name) => GetLayerIndex(name) >= 0;

    public int GetLayerIndex(string name)
    {
        EnsureBuilt();
        return _controller == null || name == null ? -1 : _controller.LayerIndex(name);
    }

    public string GetLayerName(int layer) => Layer(layer)?.Definition.Name ?? string.Empty;

    public float GetLayerWeight(int layer) => Layer(layer)?.Weight ?? 0f;

    /// <summary>Sets a layer's weight (0..1); the base layer always weighs 1.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        var l = Layer(layer);
        if (l == null || layer == 0 || !float.IsFinite(weight)) return;
        l.Weight = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>Name of the state a layer is in (the one it fades towards during a transition); empty when none.</summary>
    public string GetCurrentStateName(int layer = 0) => Layer(layer)?.State?.Name ?? string.Empty;

    public bool IsInState(string name, int layer = 0) => GetCurrentStateName(layer) == name;

    public bool IsInTransition(int layer = 0) => Layer(layer)?.Previous != null;

    /// <summary>Cycles played of the current state (1.5 = one and a half times through).</summary>
    public float GetCurrentNormalizedTime(int layer = 0) => Layer(layer)?.Time ?? 0f;

    /// <summary>Jumps to a state at once; false when the layer has no such state.</summary>
    public bool Play(string state, int layer = 0, float normalizedTime = 0f) =>
        CrossFadeInFixedTime(state, 0f, layer, normalizedTime);

    /// <summary>Cross-fades to a state over fixed seconds; false when the layer has no such state.</summary>
    public bool CrossFadeInFixedTime(string state, float seconds, int layer = 0, float normalizedTime = 0f)
    {
        var l = Layer(layer);
        var target = l?.Definition.FindState(state);
        if (l == null || target == null) return false;
        Enter(l, target, seconds, float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) : 0f);
        return true;
    }

    private LayerState? Layer(int layer)
    {
        EnsureBuilt();
        return layer >= 0 && layer < _layers.Length ? _layers[layer] : null;
    }

    private void EnsureBuilt()
    {
        if (_controller != null && _controllerVersion != _controller.Version) Rebuild();
    }

    private void Rebuild()
    {
        var c = _controller;
        if (c == null)
        {
            _values = Array.Empty<float>();
            _dampVelocity = Array.Empty<float>();
            _layers = Array.Empty<LayerState>();
            return;
        }
        // A controller that grew keeps the values already set on it (a new controller starts afresh).
        bool same = _controllerVersion >= 0 && _builtFor == c;
        var oldValues = same ? _values : Array.Empty<float>();
        var oldParams = same ? _builtParameters : Array.Empty<AnimatorParameter>();
        var old = (oldValues, same ? _layers : Array.Empty<LayerState>());
        _controllerVersion = c.Version;
        _builtFor = c;
        _builtParameters = c.Parameters.ToArray();
        _values = new float[c.Parameters.Count];
        _dampVelocity = new float[c.Parameters.Count];
        for (int i = 0; i < _values.Length; i++)
        {
            int was = Array.FindIndex(oldParams, p => p.Name == c.Parameters[i].Name);
            _values[i] = was >= 0 && was < oldValues.Length ? oldValues[was] : c.Parameters[i].Default;
        }
        _layers = new LayerState[c.Layers.Count];
        for (int i = 0; i < _layers.Length; i++)
        {
            var def = c.Layers[i];
            var kept = Array.Find(old.Item2, l => l.Definition == def);
            _layers[i] = kept ?? new LayerState { Definition = def, Weight = def.DefaultWeight, State = def.DefaultState };
        }
    }

    // ---- evaluation ----

    /// <summary>Advances by the frame time and poses the rig (the animation module calls it each frame).</summary>
    public void Evaluate(float deltaTime) => Evaluate(deltaTime, pose: true);

    /// <summary>Advances by the frame time as <see cref="Evaluate(float)"/> does, and keeps the pose it would have put
    /// on the bones for <see cref="PoseNow"/>.</summary>
    public void EvaluateWithoutPose(float deltaTime) => Evaluate(deltaTime, pose: false);

    /// <summary>Puts the pose of the last evaluation on the bones, if it was kept rather than posed: the same pose,
    /// bone for bone, as that evaluation would have put there.</summary>
    public void PoseNow()
    {
        if (!_poseHeld) return;
        _poseHeld = false;
        EnsureBuilt();
        if (_controller == null || _controllerVersion != _heldVersion || _heldLayers.Length != _layers.Length) return;
        _result.Reset();
        var values = _values;
        try
        {
            for (int i = 0; i < _heldLayers.Length; i++)
            {
                var l = _heldLayers[i];
                float w = i == 0 ? 1f : l.Weight;
                if (w <= 0f) continue;
                // The parameters as the layer's own sample would have read them.
                _values = _heldValues[i];
                SampleLayer(l, w, i == 0);
            }
        }
        finally
        {
            _values = values;
        }
        Rig?.Apply(_result);
        PoseCount++;
    }

    private void Evaluate(float deltaTime, bool pose)
    {
        EnsureBuilt();
        if (_controller == null) return;
        if (!float.IsFinite(deltaTime) || deltaTime < 0f) deltaTime = 0f;
        EvaluationCount++;
        float dt = deltaTime * (float.IsFinite(Speed) ? MathF.Max(0f, Speed) : 1f);
        _poseHeld = false;
        if (pose) _result.Reset();
        else if (_heldLayers.Length != _layers.Length)
        {
            _heldLayers = new LayerState[_layers.Length];
            _heldValues = new float[_layers.Length][];
            for (int i = 0; i < _heldLayers.Length; i++) _heldLayers[i] = new LayerState();
        }
        for (int i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            if (l.State == null) l.State = l.Definition.DefaultState;
            CheckTransitions(l);
            Advance(l, dt);
            if (!pose)
            {
                // Kept as the sample below would read it (a later layer's transition may use up a trigger).
                _heldLayers[i].CopyFrom(l);
                if (_heldValues[i]?.Length != _values.Length) _heldValues[i] = new float[_values.Length];
                Array.Copy(_values, _heldValues[i], _values.Length);
                continue;
            }
            float w = i == 0 ? 1f : l.Weight;
            if (w <= 0f) continue;
            SampleLayer(l, w, i == 0);
        }
        if (!pose)
        {
            _poseHeld = true;
            _heldVersion = _controllerVersion;
            return;
        }
        Rig?.Apply(_result);
        PoseCount++;
    }

    private void SampleLayer(LayerState l, float weight, bool isBase)
    {
        bool cur = Sample(l.State, l.Time, _current);
        float fade = l.Previous == null || l.FadeDuration <= 0f ? 1f : Math.Clamp(l.FadeElapsed / l.FadeDuration, 0f, 1f);
        bool prev = l.Previous != null && fade < 1f && Sample(l.Previous, l.PreviousTime, _previous);
        var mask = isBase ? null : l.Definition.Mask;
        if (prev && cur)
        {
            _previous.BlendTowards(_current, fade);
            Combine(_previous, weight, isBase, mask);
        }
        else if (cur) Combine(_current, weight * (l.Previous == null ? 1f : fade), isBase, mask);
        else if (prev) Combine(_previous, weight * (1f - fade), isBase, mask);
        // A state without a motion adds nothing (an empty state of an upper layer).
    }

    private void Combine(Pose pose, float weight, bool isBase, IReadOnlySet<HumanBone>? mask)
    {
        if (isBase && weight >= 1f) _result.CopyFrom(pose);
        else _result.BlendTowards(pose, weight, mask);
    }

    private bool Sample(AnimatorState? state, float cycles, Pose into)
    {
        var m = state?.Motion;
        if (m == null) return false;
        m.Sample(cycles * m.Length, this, into);
        return true;
    }

    private void Advance(LayerState l, float dt)
    {
        l.Time += dt * Rate(l.State);
        if (l.Previous == null) return;
        l.PreviousTime += dt * Rate(l.Previous);
        l.FadeElapsed += dt;
        if (l.FadeElapsed >= l.FadeDuration) l.Previous = null;
    }

    /// <summary>Cycles per second of a state.</summary>
    private float Rate(AnimatorState? s)
    {
        if (s?.Motion == null) return 0f;
        float speed = s.Speed * (s.SpeedParameter != null ? GetFloat(s.SpeedParameter) : 1f);
        float length = s.Motion is BlendTree1D tree ? tree.LengthAt(GetFloat(tree.Parameter)) : s.Motion.Length;
        return speed / MathF.Max(length, 1e-4f);
    }

    private void CheckTransitions(LayerState l)
    {
        // A running cross-fade finishes before another one starts.
        if (l.Previous != null) return;
        // By index: every animator checks every frame, and a foreach over the lists would box an enumerator.
        var any = l.Definition.AnyStateTransitions;
        for (int k = 0; k < any.Count; k++)
        {
            var t = any[k];
            if ((t.To != l.State || t.CanTransitionToSelf) && Holds(t, l))
            {
                Take(t, l);
                return;
            }
        }
        if (l.State == null) return;
        var own = l.State.Transitions;
        for (int k = 0; k < own.Count; k++)
        {
            if (!Holds(own[k], l)) continue;
            Take(own[k], l);
            return;
        }
    }

    private bool Holds(AnimatorTransition t, LayerState l)
    {
        if (t.ExitTime is { } exit && l.Time < exit) return false;
        var conditions = t.Conditions;
        if (conditions.Count == 0 && t.ExitTime == null) return false;
        if (conditions.Count == 0) return true;
        EnsureBuilt();
        if (_controller == null) return false;
        var indices = t.ParameterIndices(_controller);
        for (int k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            int i = indices[k];
            if (i < 0) return false;
            float v = _values[i];
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => MathF.Abs(v - c.Threshold) < 1e-4f,
                ConditionMode.NotEqual => MathF.Abs(v - c.Threshold) >= 1e-4f,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition t, LayerState l)
    {
        // Triggers are used up by the transition that took them.
        foreach (var c in t.Conditions)
        {
            int i = Index(c.Parameter);
            if (i >= 0 && _controller!.Parameters[i].Type == AnimatorParameterType.Trigger) _values[i] = 0f;
        }
        Enter(l, t.To, t.Duration, 0f);
    }

    private static void Enter(LayerState l, AnimatorState to, float seconds, float normalizedTime)
    {
        if (seconds > 0f && l.State != null)
        {
            l.Previous = l.State;
            l.PreviousTime = l.Time;
            l.FadeElapsed = 0f;
            l.FadeDuration = seconds;
        }
        else
        {
            l.Previous = null;
        }
        l.State = to;
        l.Time = normalizedTime;
    }
}
