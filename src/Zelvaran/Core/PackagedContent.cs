using Zelvaran.Engine;

namespace Zelvaran.Core;

/// <summary>Where content is looked up: the packaged folder at first, the content mirror once it has run.</summary>
public static class PackagedContent
{
    private static string? _effectiveRoot;

    public static string EffectiveRoot => _effectiveRoot ?? Application.ContentPath;

    /// <summary>Null or empty means the packaged folder again. The mirror switches the root through it.</summary>
    internal static void SetEffectiveRootForTests(string? root) =>
        _effectiveRoot = string.IsNullOrEmpty(root) ? null : root;
}
