/*
 * Holds the investigation's vocabulary in read-only tables and turns names into enum values and
 * back. The constants feed the lists, and while the class initialises two of the lists become
 * dictionaries in which a name's position is its enum value. The parse methods look names up
 * there, NameOf searches in the other direction, and IsTool and IsStep scan their lists. Static
 * fields initialise from top to bottom, so a list has to stay above the dictionary built from it.
 */
using System.Collections.ObjectModel;

namespace Zelvaran.Activities.Shamans;

/// <summary>The investigation's fixed words: locations, evidence, tools, rite steps and mischief, as packs, scenes and
/// props spell them. Every name is compared exactly; nothing is trimmed or folded.</summary>
public static class ShamanIds
{
    public const string Cold = "cold";
    public const string Footprints = "footprints";
    public const string Chime = "chime";
    public const string Reflection = "reflection";
    public const string Smoke = "smoke";
    public const string Mess = "mess";

    public const string Flour = "flour";
    public const string Bell = "bell";
    public const string Mirror = "mirror";
    public const string Incense = "incense";
    public const string Drum = "drum";

    public const string StepOffering = "offering";
    public const string StepSound = "sound";
    /// <summary>
    /// The same text as the Incense tool, so IsTool and IsStep both accept it; the word alone does
    /// not tell a tool from a step.
    /// </summary>
    public const string StepIncense = "incense";
    public const string StepSilence = "silence";

    public const string DefaultLocation = "aal";
    public const string LocationScenePrefix = "ShamanLocation_";
    public const string OfficeScene = "ShamanOffice";

    /// <summary>The built-in locations, in the order the office lists them.</summary>
    public static readonly IReadOnlyList<string> AllLocations =
        Array.AsReadOnly(new[] { "aal", "kyzyl-house", "taiga-winter", "por-bazhyn", "por-bazhyn-2" });

    /// <summary>Indexed by <see cref="ShamanEvidence"/>.</summary>
    public static readonly IReadOnlyList<string> AllEvidence =
        Array.AsReadOnly(new[] { Cold, Footprints, Chime, Reflection, Smoke, Mess });

    public static readonly IReadOnlyList<string> AllTools = Array.AsReadOnly(new[] { Flour, Bell, Mirror, Incense, Drum });

    /// <summary>The tools a rite's sound step may strike.</summary>
    public static readonly IReadOnlyList<string> SoundTools = Array.AsReadOnly(new[] { Drum, Bell });

    public static readonly IReadOnlyList<string> AllSteps =
        Array.AsReadOnly(new[] { StepOffering, StepSound, StepIncense, StepSilence });

    /// <summary>
    /// Position carries the meaning: BuildActions casts the index to SpiritAction, so "creak"
    /// becomes 0 and "spoil-rite" 8. Inserting or reordering a name without the same change in the
    /// enumeration shifts the mapping.
    /// </summary>
    private static readonly IReadOnlyList<string> ActionNames = Array.AsReadOnly(new[]
    {
        "creak", "nudge", "whistle", "hide", "throw-light", "lights-out", "throw-heavy", "push-player", "spoil-rite",
    });

    public static readonly IReadOnlyDictionary<string, ShamanEvidence> EvidenceByName = BuildEvidence();

    public static readonly IReadOnlyDictionary<string, SpiritAction> ActionByName = BuildActions();

    /// <summary>The action names from creak to spoil-rite, in the enumeration's order.</summary>
    public static IReadOnlyList<string> AllActions() => ActionNames;

    /// <summary>"ShamanLocation_" + the id; no id means the default location.</summary>
    public static string LocationScene(string? locationId) =>
        LocationScenePrefix + (string.IsNullOrEmpty(locationId) ? DefaultLocation : locationId);

    /// <summary>
    /// A null key would make the dictionary throw, so null is looked up as the empty text, which is
    /// not among the names, and gives false. The out value is then 0, the same as Cold, so check
    /// the result before using it.
    /// </summary>
    public static bool TryParseEvidence(string? name, out ShamanEvidence evidence) =>
        EvidenceByName.TryGetValue(name ?? string.Empty, out evidence);

    /// <summary>The pack name of <paramref name="evidence"/>; the empty text for a value outside the six.</summary>
    public static string NameOf(ShamanEvidence evidence)
    {
        // Each value was added once, so at most one pair matches. ShamanJournal uses the name
        // found here to search a spirit's evidence list.
        foreach (var pair in EvidenceByName)
            if (pair.Value == evidence) return pair.Key;
        return string.Empty;
    }

    public static bool TryParseAction(string? name, out SpiritAction action)
    {
        if (name == null)
        {
            // The default is 0, the same value "creak" maps to, so only the returned false marks a
            // failed parse.
            action = default;
            return false;
        }
        return ActionByName.TryGetValue(name, out action);
    }

    public static bool IsTool(string? name) => name != null && Contains(AllTools, name);

    public static bool IsStep(string? name) => name != null && Contains(AllSteps, name);

    /// <summary>
    /// Ordinal comparison makes case count: "Bell" does not match "bell".
    /// </summary>
    private static bool Contains(IReadOnlyList<string> table, string name)
    {
        for (int i = 0; i < table.Count; i++)
            if (string.Equals(table[i], name, StringComparison.Ordinal)) return true;
        return false;
    }

    private static IReadOnlyDictionary<string, ShamanEvidence> BuildEvidence()
    {
        var map = new Dictionary<string, ShamanEvidence>(StringComparer.Ordinal);
        // Index 3 maps "reflection" to (ShamanEvidence)3. Add throws on a repeated name, so a
        // duplicate in the list stops the class from initialising instead of overwriting an entry.
        for (int i = 0; i < AllEvidence.Count; i++) map.Add(AllEvidence[i], (ShamanEvidence)i);
        return new ReadOnlyDictionary<string, ShamanEvidence>(map);
    }

    private static IReadOnlyDictionary<string, SpiritAction> BuildActions()
    {
        var map = new Dictionary<string, SpiritAction>(StringComparer.Ordinal);
        for (int i = 0; i < ActionNames.Count; i++) map.Add(ActionNames[i], (SpiritAction)i);
        return new ReadOnlyDictionary<string, SpiritAction>(map);
    }
}
