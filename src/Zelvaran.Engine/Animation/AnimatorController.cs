namespace Zelvaran.Engine.Animation;

/// <summary>The state machine an animator runs, built in code: parameters and layers of states. One
/// controller may serve many animators; each keeps its own values and states.</summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorLayer> _layers = new();

    public AnimatorController(string name = "Controller") => Name = name ?? "Controller";

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    /// <summary>Bumped on every change, so animators that run it rebuild their runtime state.</summary>
    internal int Version { get; private set; }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name.", nameof(name));
        if (_parameters.Exists(p => p.Name == name))
            throw new ArgumentException("The controller already has a parameter " + name + ".", nameof(name));
        _parameters.Add(new AnimatorParameter(name, type, defaultValue));
        Version++;
        return this;
    }

    /// <summary>Adds a layer; the first one is the base layer and always weighs 1.</summary>
    public AnimatorLayer AddLayer(string name, float defaultWeight = 1f, IReadOnlySet<HumanBone>? mask = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A layer needs a name.", nameof(name));
        if (_layers.Exists(l => l.Name == name))
            throw new ArgumentException("The controller already has a layer " + name + ".", nameof(name));
        var layer = new AnimatorLayer(name, _layers.Count == 0 ? 1f : defaultWeight, _layers.Count == 0 ? null : mask);
        _layers.Add(layer);
        Version++;
        return layer;
    }

    // Looked up every frame by name: a map keeps that free of allocations.
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);

    public int ParameterIndex(string name)
    {
        if (_parameterIndex.Count != _parameters.Count)
        {
            _parameterIndex.Clear();
            for (int i = 0; i < _parameters.Count; i++) _parameterIndex[_parameters[i].Name] = i;
        }
        return name != null && _parameterIndex.TryGetValue(name, out int index) ? index : -1;
    }

    public int LayerIndex(string name)
    {
        for (int i = 0; i < _layers.Count; i++)
            if (_layers[i].Name == name) return i;
        return -1;
    }
}
