using System.Text;
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Activities.Shamans;

/// <summary>The horror mode's lines on every peer, read from the published values alone: what to do next, where the
/// lair lies from the van, and the journal's block.</summary>
public static class HorrorTexts
{
    public static readonly IReadOnlyList<string> ThreatKeys = Array.AsReadOnly(new[]
    {
        "shaman.horror.threat_0", "shaman.horror.threat_1", "shaman.horror.threat_2", "shaman.horror.threat_3",
    });

    /// <summary>Drive away once sealed; find the two clues; then incense, bell and drum.</summary>
    public static string ObjectiveKey(byte clues, byte seal) =>
        seal >= 3 ? "shaman.horror.extract"
        : clues != 3 ? "shaman.horror.search"
        : seal == 0 ? "shaman.horror.incense"
        : seal == 1 ? "shaman.horror.bell"
        : "shaman.horror.drum";

    /// <summary>The incense's 4 s as a whole percent, halves to the even neighbour.</summary>
    public static int IncensePercent(float incense) =>
        float.IsFinite(incense) ? (int)Math.Clamp(Math.Round(incense * 25.0, MidpointRounding.ToEven), int.MinValue, int.MaxValue) : 0;

    public static string Objective(ShamanSharedState state) =>
        Loc.T(ObjectiveKey(state.HorrorClues.Value, state.HorrorSeal.Value), state.HorrorBeats.Value, IncensePercent(state.HorrorIncense.Value));

    /// <summary>Empty without a location or its van.</summary>
    public static string LairHint(ShamanSharedState state, ShamanLocation? location)
    {
        if (location == null || !EngineObject.IsAlive(location)) return string.Empty;
        var van = location.Van;
        if (van == null || !EngineObject.IsAlive(van.GameObject)) return string.Empty;
        return HorrorLairHint.Text(van.Position, van.Forward, state.HorrorLair.Value);
    }

    /// <summary>A line break and the hint while the clues are still sought; empty after that.</summary>
    public static string HintLine(ShamanSharedState state, ShamanLocation? location)
    {
        if (state.HorrorSeal.Value > 2 || state.HorrorClues.Value == 3) return string.Empty;
        string hint = LairHint(state, location);
        return hint.Length == 0 ? string.Empty : "\n" + hint;
    }

    public static string ThreatKey(byte threat) => ThreatKeys[Math.Min((int)threat, ThreatKeys.Count - 1)];

    public static string Journal(ShamanSharedState state, ShamanLocation? location)
    {
        var text = new StringBuilder();
        text.Append("<b>").Append(Loc.T("shaman.horror.title")).Append("</b>\n");
        text.Append(Objective(state)).Append(HintLine(state, location)).Append('\n');
        text.Append(Loc.T(ThreatKey(state.HorrorThreat.Value))).Append('\n');
        text.Append(Loc.T("shaman.horror.controls")).Append('\n');
        text.Append(Loc.T("shaman.journal.expand"));
        return text.ToString();
    }

    public static HorrorSummary Summary(ShamanSharedState state) => new(state.Outcome.Value, state.HorrorSeal.Value,
        state.StatHunts.Value, state.StatDowns.Value, state.StatLairMoves.Value, state.StatOffBeats.Value, state.StatWasted.Value,
        state.StatSeconds.Value);
}
