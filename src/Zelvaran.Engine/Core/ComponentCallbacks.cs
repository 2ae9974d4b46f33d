/*
 * Finds out by reflection which frame callbacks a component class overrides and caches the answer
 * by type, so that attaching further components of that class costs only a lookup.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Zelvaran.Engine;

/// <summary>Which per-frame callbacks a component class overrides, so the loop skips the rest.</summary>
internal sealed class ComponentCallbacks
{
    private static readonly ConcurrentDictionary<Type, ComponentCallbacks> Cache = new();

    public bool FixedUpdate { get; private init; }
    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool OnGui { get; private init; }

    /// <summary>The class is marked <see cref="OnlyForTheEyeAttribute"/>.</summary>
    public bool OnlyForTheEye { get; private init; }

    public static ComponentCallbacks For(Type type) => Cache.GetOrAdd(type, t => new ComponentCallbacks
    {
        FixedUpdate = Overrides(t, "FixedUpdate"),
        Update = Overrides(t, "Update"),
        LateUpdate = Overrides(t, "LateUpdate"),
        OnGui = Overrides(t, "OnGui"),
        OnlyForTheEye = t.IsDefined(typeof(OnlyForTheEyeAttribute), inherit: true),
    });

    private static bool Overrides(Type t, string name)
    {
        // The lookup returns the most derived version, so an override in an intermediate base
        // class counts as well. The names are plain strings: renaming a callback in Component
        // without changing them here yields null, and the callback reads as not overridden.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
