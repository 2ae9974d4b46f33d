using System.Globalization;
using System.Text;
using Zelvaran.Core;

namespace Zelvaran.Activities.Shamans;

/// <summary>How a horror case went, packed from the synchronized values: its outcome, the seal steps made, the hunts,
/// the downs, the lair's moves, the off beats, the wasted probes and the seconds played.</summary>
public readonly record struct HorrorSummary(byte Outcome, int Seals, int Hunts, int Downs, int LairMoves, int OffBeats, int Wasted,
    int Seconds);

/// <summary>The closing text of a horror case: its title, why it ended, its numbers, the spirit it was and one tip.</summary>
public static class HorrorResultText
{
    public static string Build(HorrorSummary summary, string? spiritName, string? trait)
    {
        var text = new StringBuilder();
        string title = summary.Outcome switch
        {
            ShamanActivity.OutcomeSolved => "shaman.horror.win",
            ShamanActivity.OutcomeLeft => "shaman.horror.left",
            _ => "shaman.horror.lost",
        };
        text.Append("<b>").Append(Loc.T(title)).Append("</b>\n");
        text.Append(Loc.T(WhyKey(summary.Outcome), summary.Seals)).Append("\n\n");
        text.Append(Loc.T("shaman.horror.result_stats", summary.Seals, summary.Hunts, summary.LairMoves, summary.Downs, Time(summary.Seconds)));
        if (!string.IsNullOrEmpty(spiritName))
            text.Append('\n').Append(Loc.T("shaman.horror.result_spirit", spiritName, trait ?? string.Empty).TrimEnd());
        if (TipKey(summary) is { } tip) text.Append("\n\n<i>").Append(Loc.T(tip)).Append("</i>");
        return text.ToString();
    }

    public static string WhyKey(byte outcome) => outcome switch
    {
        ShamanActivity.OutcomeSolved => "shaman.horror.why_solved",
        ShamanActivity.OutcomeRampage => "shaman.horror.why_down",
        ShamanActivity.OutcomeLeft => "shaman.horror.why_left",
        _ => "shaman.horror.why_time",
    };

    /// <summary>No tip for a solved case; otherwise the first thing that went wrong.</summary>
    public static string? TipKey(HorrorSummary summary)
    {
        if (summary.Outcome == ShamanActivity.OutcomeSolved) return null;
        if (summary.OffBeats > 1) return "shaman.horror.tip_rhythm";
        if (summary.Wasted > 1) return "shaman.horror.tip_probe";
        if (summary.Downs <= 0) return "shaman.horror.tip_pace";
        return "shaman.horror.tip_van";
    }

    /// <summary>Minutes and two-digit seconds, as 2:05; a negative count is 0:00.</summary>
    public static string Time(int seconds)
    {
        if (seconds < 0) seconds = 0;
        return (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>20 a seal step and 100 for a solved case, less 5 a down, never below 0.</summary>
    public static int Score(HorrorSummary summary) =>
        (int)Math.Max(0L, 20L * summary.Seals + (summary.Outcome == ShamanActivity.OutcomeSolved ? 100L : 0L) - 5L * summary.Downs);
}
