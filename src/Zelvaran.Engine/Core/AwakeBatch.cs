namespace Zelvaran.Engine;

/// <summary>Holds back awake and enable of components added inside the scope until it ends, so code that
/// builds a group of objects can wire their fields first. Scene loads build inside one.</summary>
public readonly struct AwakeBatch : IDisposable
{
    private readonly bool _open;

    private AwakeBatch(bool open) => _open = open;

    public static AwakeBatch Begin()
    {
        World.BeginAwakeBatch();
        return new AwakeBatch(true);
    }

    public void Dispose()
    {
        if (_open) World.EndAwakeBatch();
    }
}
