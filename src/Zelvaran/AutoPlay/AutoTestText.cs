using System.Globalization;
using System.Numerics;
using System.Text;
using Zelvaran.Activities;

namespace Zelvaran.AutoPlay;

/// <summary>The machine-read parts of the driver's lines. Always the invariant culture: a reader of the log
/// must not depend on the machine's language.</summary>
public static class AutoTestText
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public static string Format(Vector3 p) => string.Format(C, "{0:F1};{1:F1};{2:F1}", p.X, p.Y, p.Z);

    public static string Line(string format, params object?[] args) => string.Format(C, format, args);

    /// <summary>"id:Name=score" per entry, "(left)" right behind a leaver's score, one space between entries.</summary>
    public static string RankEntries(IReadOnlyList<ScoreEntry> ranking)
    {
        var sb = new StringBuilder();
        foreach (var e in ranking)
        {
            sb.Append(e.ClientId.ToString(C)).Append(':').Append(e.Name).Append('=').Append(e.Score.ToString("0.##", C));
            if (e.Left) sb.Append("(left)");
            sb.Append(' ');
        }
        return sb.ToString().TrimEnd();
    }

    public static string RankLine(string activityId, int round, ActivityStopReason reason, IReadOnlyList<ScoreEntry> ranking) =>
        Line("RANK {0} round={1} reason={2} | {3}", activityId, round, reason, RankEntries(ranking));

    public static string PosLine(string activityId, int round, int clientId, Vector3 at) =>
        Line("POS {0} round={1} who={2} at={3}", activityId, round, clientId, Format(at));

    public static string Bool(bool value) => value ? "True" : "False";
}
