using System.Diagnostics.CodeAnalysis;

namespace Zelvaran.Engine;

/// <summary>Base of everything the engine owns and can destroy. A reference may outlive its object, so
/// callers that keep references test <see cref="IsAlive"/> rather than null.</summary>
public abstract class EngineObject
{
    /// <summary>True once the object has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed { get; internal set; }

    public abstract string Name { get; set; }

    public static bool IsAlive([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>True for an engine object that is dead; false for live ones, null and plain objects.</summary>
    public static bool IsDestroyedObject(object? obj) => obj is EngineObject e && e.IsDestroyed;

    /// <summary>Destroys a scene object or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        switch (obj)
        {
            case GameObject go: go.Destroy(); break;
            case Component c: c.Destroy(); break;
        }
    }

    public override string ToString() => Name;
}
