using System.Numerics;
using System.Text;

namespace Zelvaran.Engine.Input;

/// <summary>A named action fed by its bindings: a button (pressed, performed on the press) or a value of two
/// floats (a stick, a pointer delta, a composite of four keys). Evaluated once per frame while enabled.</summary>
public sealed class InputAction
{
    public const float PressPoint = 0.5f;
    /// <summary>A pressed button releases below this, so a trembling analog trigger does not chatter.</summary>
    public const float ReleasePoint = 0.375f;

    private readonly List<InputBinding> _bindings = new();
    private Vector2 _value;
    private bool _pressed;
    private int _pressedFrame = -1;
    private int _releasedFrame = -1;
    private int _performedFrame = -1;

    public InputAction(string name, InputActionType type = InputActionType.Button)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Type = type;
    }

    public string Name { get; }
    public InputActionType Type { get; }
    public InputActionMap? Map { get; internal set; }
    public IReadOnlyList<InputBinding> Bindings => _bindings;
    public bool Enabled { get; private set; }

    /// <summary>The control that drives the action now; none while nothing actuates it.</summary>
    public InputControl? ActiveControl { get; private set; }

    public event Action<InputAction>? Started;
    public event Action<InputAction>? Performed;
    public event Action<InputAction>? Canceled;

    public InputAction AddBinding(string path, string groups = "")
    {
        _bindings.Add(new InputBinding(null, path ?? "", groups ?? "", false, false));
        return this;
    }

    /// <summary>Adds a composite head; its parts follow with <see cref="CompositeBindingBuilder.With"/>.
    /// The only composite kind is "2DVector" with the parts up, down, left and right.</summary>
    public CompositeBindingBuilder AddCompositeBinding(string composite = "2DVector")
    {
        _bindings.Add(new InputBinding(composite, "", "", true, false));
        return new CompositeBindingBuilder(this);
    }

    internal void AddPart(string part, string path, string groups)
    {
        if (_bindings.Count == 0 || !(_bindings[^1].IsComposite || _bindings[^1].IsPartOfComposite))
            throw new InvalidOperationException("A composite part must follow a composite binding.");
        _bindings.Add(new InputBinding(part, path ?? "", groups ?? "", false, true));
    }

    public void Enable()
    {
        if (Enabled) return;
        Enabled = true;
        // A control already held when the action is enabled counts as the starting state, not as a press:
        // the key that closed a window must not also fire the action behind it.
        var state = InputSystem.CurrentState;
        Compute(state, out _value, out var magnitude, out var control);
        _pressed = magnitude >= PressPoint;
        ActiveControl = magnitude > 0 ? control : null;
        InputSystem.Register(this);
    }

    public void Disable()
    {
        if (!Enabled) return;
        Enabled = false;
        InputSystem.Unregister(this);
        bool wasActive = _pressed || _value != Vector2.Zero;
        _pressed = false;
        _value = Vector2.Zero;
        ActiveControl = null;
        if (wasActive) Raise(Canceled);
    }

    public bool IsPressed() => Enabled && _pressed;
    public bool WasPressedThisFrame() => Enabled && _pressedFrame == Time.FrameCount;
    public bool WasReleasedThisFrame() => Enabled && _releasedFrame == Time.FrameCount;
    public bool WasPerformedThisFrame() => Enabled && _performedFrame == Time.FrameCount;

    public Vector2 ReadVector2() => Enabled ? _value : Vector2.Zero;

    /// <summary>A button's actuation (0..1) or a value's first component.</summary>
    public float ReadFloat() => Enabled ? _value.X : 0f;

    public T ReadValue<T>() where T : struct
    {
        object v = typeof(T) == typeof(Vector2) ? ReadVector2()
            : typeof(T) == typeof(float) ? ReadFloat()
            : typeof(T) == typeof(bool) ? IsPressed()
            : throw new InvalidOperationException("Action '" + Name + "' cannot be read as " + typeof(T).Name + ".");
        return (T)v;
    }

    public void ApplyBindingOverride(int bindingIndex, string? path)
    {
        if (bindingIndex < 0 || bindingIndex >= _bindings.Count)
            throw new ArgumentOutOfRangeException(nameof(bindingIndex));
        _bindings[bindingIndex].OverridePath = path;
    }

    public void RemoveBindingOverride(int bindingIndex) => ApplyBindingOverride(bindingIndex, null);

    public void RemoveAllBindingOverrides()
    {
        foreach (var b in _bindings) b.OverridePath = null;
    }

    /// <summary>The readable text of the action's bindings (only those of <paramref name="group"/> when given),
    /// joined by " | "; a composite reads as its parts joined by "/".</summary>
    public string GetBindingDisplayString(string? group = null)
    {
        var parts = new List<string>();
        for (int i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            if (b.IsComposite)
            {
                var names = new List<string>();
                for (int j = i + 1; j < _bindings.Count && _bindings[j].IsPartOfComposite; j++)
                {
                    var p = _bindings[j];
                    if (group == null || p.InGroup(group))
                        names.Add(InputControlPath.ToHumanReadableString(p.EffectivePath, true));
                }
                if (names.Count > 0) parts.Add(string.Join("/", names));
                continue;
            }
            if (b.IsPartOfComposite) continue;
            if (group != null && !b.InGroup(group)) continue;
            var text = InputControlPath.ToHumanReadableString(b.EffectivePath, true);
            if (text.Length > 0) parts.Add(text);
        }
        return string.Join(" | ", parts);
    }

    /// <summary>Prepares a rebinding of one binding that listens for the next control; call Start on it.</summary>
    public InputRebindOperation PerformInteractiveRebinding(int bindingIndex)
    {
        if (bindingIndex < 0 || bindingIndex >= _bindings.Count)
            throw new ArgumentOutOfRangeException(nameof(bindingIndex));
        return new InputRebindOperation(this, bindingIndex);
    }

    internal void Evaluate(InputDeviceState state)
    {
        if (!Enabled) return;
        Compute(state, out var value, out var magnitude, out var control);
        int frame = Time.FrameCount;
        var previous = _value;
        _value = value;
        ActiveControl = magnitude > 0 ? control : null;

        bool pressed = _pressed ? magnitude >= ReleasePoint : magnitude >= PressPoint;
        if (pressed && !_pressed)
        {
            _pressed = true;
            _pressedFrame = frame;
            if (Type == InputActionType.Button)
            {
                Raise(Started);
                _performedFrame = frame;
                Raise(Performed);
            }
        }
        else if (!pressed && _pressed)
        {
            _pressed = false;
            _releasedFrame = frame;
            if (Type == InputActionType.Button) Raise(Canceled);
        }

        if (Type == InputActionType.Value && value != previous)
        {
            if (value == Vector2.Zero) Raise(Canceled);
            else
            {
                if (previous == Vector2.Zero) Raise(Started);
                _performedFrame = frame;
                Raise(Performed);
            }
        }
    }

    /// <summary>The strongest binding wins: its value, its actuation and the control behind it.</summary>
    private void Compute(InputDeviceState state, out Vector2 value, out float magnitude, out InputControl? control)
    {
        value = Vector2.Zero;
        magnitude = 0f;
        control = null;
        for (int i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            Vector2 v;
            float m;
            InputControl? c;
            if (b.IsComposite)
            {
                ComputeComposite(state, i, out v, out m, out c);
            }
            else if (b.IsPartOfComposite)
            {
                continue;
            }
            else
            {
                c = b.Control;
                if (c == null) continue;
                v = c.ReadVector(state);
                m = c.Magnitude(state);
            }
            if (m > magnitude)
            {
                magnitude = m;
                value = Type == InputActionType.Button ? new Vector2(MathF.Min(m, 1f), 0f) : v;
                control = c;
            }
        }
    }

    private void ComputeComposite(InputDeviceState state, int head, out Vector2 value, out float magnitude,
        out InputControl? control)
    {
        float up = 0, down = 0, left = 0, right = 0, strongest = 0;
        control = null;
        for (int j = head + 1; j < _bindings.Count && _bindings[j].IsPartOfComposite; j++)
        {
            var p = _bindings[j];
            var c = p.Control;
            if (c == null) continue;
            float m = c.Magnitude(state);
            switch (p.Name.ToLowerInvariant())
            {
                case "up": up = MathF.Max(up, m); break;
                case "down": down = MathF.Max(down, m); break;
                case "left": left = MathF.Max(left, m); break;
                case "right": right = MathF.Max(right, m); break;
                default: continue;
            }
            if (m > strongest)
            {
                strongest = m;
                control = c;
            }
        }
        value = new Vector2(right - left, up - down);
        // Two keys at once walk diagonally at the same speed as one.
        if (value.LengthSquared() > 1f) value = Vector2.Normalize(value);
        magnitude = value.Length();
        if (magnitude == 0f) control = null;
    }

    private void Raise(Action<InputAction>? handler)
    {
        if (handler == null) return;
        foreach (var d in handler.GetInvocationList())
        {
            try
            {
                ((Action<InputAction>)d)(this);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        if (Map != null) sb.Append(Map.Name).Append('/');
        return sb.Append(Name).ToString();
    }
}
