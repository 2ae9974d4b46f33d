using Zelvaran.Data;

namespace Zelvaran.Activities.Shamans;

/// <summary>Finds the spirit pack to play in the content registry, reads it and checks it. A pack a player dropped in
/// that does not read or check out gives way to the built-in pack, its messages kept for the log.</summary>
public static class ShamanPackSource
{
    public const string BuiltInPackId = "varnok.first-calls";

    /// <summary>The pack named <paramref name="packId"/>, else the first pack of type "shamans"; null when none is
    /// usable. Messages are appended to <paramref name="errors"/>; nothing throws.</summary>
    public static ShamanPack? Load(ContentRegistry? registry, string? packId, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        if (registry == null)
        {
            errors.Add("нет пака типа " + ShamanPack.PackType);
            return null;
        }
        ContentPack? content = null;
        if (registry.TryGet(packId, out var named)) content = named;
        else
        {
            var ofType = registry.GetByType(ShamanPack.PackType);
            if (ofType.Count > 0) content = ofType[0];
        }
        if (content == null)
        {
            errors.Add("нет пака типа " + ShamanPack.PackType);
            return null;
        }

        var pack = ReadChecked(content, errors);
        if (pack != null || IsBuiltIn(content)) return pack;
        foreach (var other in registry.GetByType(ShamanPack.PackType))
        {
            if (!IsBuiltIn(other)) continue;
            errors.Add(content.Id + ": пак не годится — играем встроенный «" + other.Id + "»");
            return ReadChecked(other, errors);
        }
        return null;
    }

    /// <summary>The parsed pack when it also passes the check, else null.</summary>
    public static ShamanPack? ReadChecked(ContentPack content, List<string> errors)
    {
        var pack = ShamanPackParser.Load(content, errors);
        if (pack == null) return null;
        var problems = new List<string>();
        if (ShamanPackValidator.Validate(pack, problems)) return pack;
        foreach (string problem in problems) errors.Add(content.Id + ": " + problem);
        return null;
    }

    private static bool IsBuiltIn(ContentPack pack) =>
        string.Equals(pack.Source.Name, ContentRegistry.BuiltInName, StringComparison.Ordinal);
}
