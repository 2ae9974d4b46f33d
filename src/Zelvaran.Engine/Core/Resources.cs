namespace Zelvaran.Engine;

/// <summary>Named built-in assets (generated sounds, fonts, sprites) registered once and looked up by name.</summary>
public static class Resources
{
    private static readonly Dictionary<string, object> Items = new(StringComparer.Ordinal);

    public static void Register(string name, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(asset);
        Items[name] = asset;
    }

    public static T? Load<T>(string name) where T : class =>
        Items.TryGetValue(name, out var o) ? o as T : null;

    public static bool Unregister(string name) => Items.Remove(name);

    internal static void Clear() => Items.Clear();
}
