namespace Zelvaran.Engine;

/// <summary>The scenes the game can load: a name and the code that builds it.</summary>
public static class SceneRegistry
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);

    public static void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        Builders[name] = builder;
    }

    public static bool Contains(string name) => Builders.ContainsKey(name);

    public static IReadOnlyCollection<string> Names => Builders.Keys;

    internal static bool TryGet(string name, out Action<Scene> builder) => Builders.TryGetValue(name, out builder!);

    internal static void Clear() => Builders.Clear();
}
