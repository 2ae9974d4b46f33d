namespace Zelvaran.Engine.Input;

/// <summary>Adds the named parts of a composite binding just made on an action.</summary>
public sealed class CompositeBindingBuilder
{
    private readonly InputAction _action;

    internal CompositeBindingBuilder(InputAction action) => _action = action;

    public CompositeBindingBuilder With(string part, string path, string groups = "")
    {
        _action.AddPart(part, path, groups);
        return this;
    }
}
