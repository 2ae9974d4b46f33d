namespace Zelvaran.Engine.Input;

/// <summary>A set of held keys, queued by code (the play driver, tests) in place of a physical keyboard.</summary>
public sealed class KeyboardState
{
    private readonly HashSet<Key> _held;

    public KeyboardState(params Key[] held) => _held = new HashSet<Key>(held.Where(k => k != Key.None));

    public static KeyboardState Empty => new();

    public IReadOnlyCollection<Key> Held => _held;

    public bool IsHeld(Key key) => _held.Contains(key);
}
