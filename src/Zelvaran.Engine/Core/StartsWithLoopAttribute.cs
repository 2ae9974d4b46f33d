namespace Zelvaran.Engine;

/// <summary>Marks a static method without parameters that the loop calls each time it starts, for a module that
/// every host runs (headless too). The loop finds these itself, so it names none of them; lower
/// <see cref="Order"/> runs first.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class StartsWithLoopAttribute : Attribute
{
    public StartsWithLoopAttribute(int order) => Order = order;

    public int Order { get; }
}
