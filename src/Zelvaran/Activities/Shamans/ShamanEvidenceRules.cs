namespace Zelvaran.Activities.Shamans;

/// <summary>Which tool shows which evidence: flour the footprints, the bell the chime, the mirror a reflection, incense
/// the smoke; cold shows to a player who comes near, mess once the spirit has moved enough of its things.</summary>
public static class ShamanEvidenceRules
{
    public const int MessThreshold = 2;

    public static string? ToolFor(ShamanEvidence evidence) => evidence switch
    {
        ShamanEvidence.Footprints => ShamanIds.Flour,
        ShamanEvidence.Chime => ShamanIds.Bell,
        ShamanEvidence.Reflection => ShamanIds.Mirror,
        ShamanEvidence.Smoke => ShamanIds.Incense,
        _ => null,
    };

    public static bool Reveals(ShamanEvidence evidence, string? toolId) =>
        ToolFor(evidence) is { } tool && string.Equals(tool, toolId, StringComparison.Ordinal);

    public static bool RevealedByPresence(ShamanEvidence evidence) => evidence == ShamanEvidence.Cold;
}
