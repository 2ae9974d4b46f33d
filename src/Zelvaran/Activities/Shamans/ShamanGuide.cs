/*
 * Builds localized sentences from a spirit's definition and a few case values passed in, and keeps
 * no state between calls. Now chooses one advice line by how many suspects remain and, with a
 * single one left, words the current step through DescribeStep. Explain composes the closing text
 * from ExplainKey, the spirit's evidence and DescribeRite, which runs DescribeStep over the whole
 * rite.
 */
using System.Text;
using Zelvaran.Core;

namespace Zelvaran.Activities.Shamans;

/// <summary>The investigation's advice lines: what to do next, a rite step and a whole rite in words, and why a case
/// ended as it did.</summary>
public static class ShamanGuide
{
    public const string RiteArrow = " → ";

    public static string Now(int foundCount, IReadOnlyList<SpiritDefinition>? suspects, int riteStep)
    {
        // The suspect count decides the branch: none means the found evidence fits nobody, several
        // ask for more evidence, and only a single suspect leads on to the rite.
        if (suspects == null || suspects.Count == 0) return Loc.T("shaman.step.contradiction");
        if (suspects.Count > 1)
            return foundCount <= 0 ? Loc.T("shaman.step.start") : Loc.T("shaman.step.more", foundCount, suspects.Count);
        var spirit = suspects[0];
        int steps = spirit.Rite?.Count ?? 0;
        // A spirit without a rite counts as zero steps, so it is done at step 0. Below, the
        // zero-based index is shown one-based: riteStep 1 of 3 reads as step 2 of 3.
        if (riteStep >= steps) return Loc.T("shaman.step.done");
        return Loc.T("shaman.step.rite", spirit.Name ?? string.Empty, riteStep + 1, steps, DescribeStep(spirit, riteStep));
    }

    public static string DescribeStep(SpiritDefinition? spirit, int riteStep)
    {
        var rite = spirit?.Rite;
        // A missing rite, an index outside it and a null entry all give empty text.
        if (rite == null || riteStep < 0 || riteStep >= rite.Count || rite[riteStep] is not { } step) return string.Empty;
        switch (step.Step)
        {
            case ShamanIds.StepOffering:
                // The step's own item wins; without one the spirit's general offering is named.
                return Loc.T("shaman.item." + (string.IsNullOrEmpty(step.Item) ? spirit!.Offering ?? string.Empty : step.Item));
            case ShamanIds.StepSound:
                return Loc.T("shaman.rite.sound", Loc.T("shaman.tool." + (step.Tool ?? string.Empty)), step.Count);
            case ShamanIds.StepIncense:
                return Loc.T("shaman.rite.incense");
            case ShamanIds.StepSilence:
                return Loc.T("shaman.rite.silence", WholeSeconds(step.Seconds));
            default:
                // A step kind with no wording here shows its raw id.
                return step.Step ?? string.Empty;
        }
    }

    /// <summary>Seconds rounded to a whole number, halves to the even neighbour.</summary>
    public static int WholeSeconds(float seconds) =>
        float.IsFinite(seconds) ? (int)Math.Clamp(Math.Round(seconds, MidpointRounding.ToEven), int.MinValue, int.MaxValue) : 0;

    public static string DescribeRite(SpiritDefinition? spirit)
    {
        var rite = spirit?.Rite;
        if (rite == null) return string.Empty;
        var text = new StringBuilder();
        for (int i = 0; i < rite.Count; i++)
        {
            if (i > 0) text.Append(RiteArrow);
            text.Append(DescribeStep(spirit, i));
        }
        return text.ToString();
    }

    /// <summary>
    /// Any outcome byte not listed reads as a timeout.
    /// </summary>
    public static string ExplainKey(byte outcome) => outcome switch
    {
        ShamanActivity.OutcomeSolved => "shaman.explain.solved",
        ShamanActivity.OutcomeRampage => "shaman.explain.rampage",
        ShamanActivity.OutcomeLeft => "shaman.explain.left",
        _ => "shaman.explain.timeout",
    };

    public static string Explain(byte outcome, SpiritDefinition? spirit, IReadOnlyList<ShamanEvidence>? found, int riteStep)
    {
        var text = new StringBuilder(Loc.T(ExplainKey(outcome)));
        if (spirit == null) return text.ToString();
        text.Append("\n\n").Append(Loc.T("shaman.explain.evidence", spirit.Name ?? string.Empty));
        if (spirit.Evidence != null)
            foreach (string id in spirit.Evidence)
            {
                // An id that does not parse is still listed, but as missed.
                bool seen = ShamanIds.TryParseEvidence(id, out var kind) && found != null && Contains(found, kind);
                text.Append("\n  • ").Append(Loc.T("shaman.evidence." + id)).Append(" — ")
                    .Append(Loc.T(seen ? "shaman.explain.found" : "shaman.explain.missed"));
            }
        if (outcome != ShamanActivity.OutcomeSolved)
        {
            // The rite is spelled out only for an unsolved case, and progress only once a step was
            // done.
            text.Append("\n\n").Append(Loc.T("shaman.explain.rite", DescribeRite(spirit)));
            if (riteStep > 0) text.Append('\n').Append(Loc.T("shaman.explain.rite_progress", riteStep, spirit.Rite?.Count ?? 0));
        }
        return text.ToString();
    }

    private static bool Contains(IReadOnlyList<ShamanEvidence> found, ShamanEvidence kind)
    {
        for (int i = 0; i < found.Count; i++)
            if (found[i] == kind) return true;
        return false;
    }
}
