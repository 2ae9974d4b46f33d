namespace Zelvaran.Data;

/// <summary>The closed set of content-pack types; a manifest naming any other type is refused.</summary>
public static class PackTypes
{
    public const string Quiz = "quiz";
    public const string Shamans = "shamans";
    public const string Naadym = "naadym";
    public const string Props = "props";

    /// <summary>In the order the refusal message prints them.</summary>
    public static readonly IReadOnlyList<string> All = Array.AsReadOnly(new[] { Shamans, Quiz, Naadym, Props });

    /// <summary>Types are folder names and wire keys, so they compare exactly: "Quiz" is not a type.</summary>
    public static bool IsKnown(string? type)
    {
        if (type == null) return false;
        foreach (string known in All)
            if (string.Equals(known, type, StringComparison.Ordinal)) return true;
        return false;
    }
}
