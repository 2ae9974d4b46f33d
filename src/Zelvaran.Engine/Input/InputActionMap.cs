/*
 * Keeps actions under names that are unique without regard to case, and passes enabling, disabling
 * and override removal on to each of them. AddAction ties a new action to its map through Map,
 * which gives the action's text its "Map/" prefix.
 */
namespace Zelvaran.Engine.Input;

/// <summary>A named set of actions enabled and disabled together.</summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> _actions = new();

    public InputActionMap(string name) => Name = name;

    public string Name { get; }
    public InputActionAsset? Asset { get; internal set; }
    public IReadOnlyList<InputAction> Actions => _actions;

    /// <summary>True while every action of the map is enabled (an empty map once enabled).</summary>
    public bool Enabled { get; private set; }

    public InputAction AddAction(string name, InputActionType type = InputActionType.Button)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindAction(name) != null) throw new InvalidOperationException("Action '" + name + "' already exists in map '" + Name + "'.");
        var a = new InputAction(name, type) { Map = this };
        _actions.Add(a);
        // Enable reaches only the actions present when it runs, so one added to an enabled map is
        // enabled here.
        if (Enabled) a.Enable();
        return a;
    }

    public InputAction? FindAction(string name) =>
        _actions.FirstOrDefault(a => a.Name.Equals(name, StringComparison.OrdinalIgnoreCase));

    public void Enable()
    {
        Enabled = true;
        foreach (var a in _actions) a.Enable();
    }

    public void Disable()
    {
        // Cleared before the loop, so Canceled handlers raised by the actions already see the map
        // as disabled.
        Enabled = false;
        foreach (var a in _actions) a.Disable();
    }

    public void RemoveAllBindingOverrides()
    {
        foreach (var a in _actions) a.RemoveAllBindingOverrides();
    }
}
