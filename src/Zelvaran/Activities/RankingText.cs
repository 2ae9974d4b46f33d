using System.Globalization;
using System.Text;
using Zelvaran.Core;
using Zelvaran.Engine.Text;

namespace Zelvaran.Activities;

/// <summary>How a ranking reads in text: scores by their format, the winners line and the full list.</summary>
public static class RankingText
{
    public const string WinnerKey = "activity.board.winner";
    public const string WinnersKey = "activity.board.winners";
    public const string NoWinnerKey = "activity.board.no_winner";
    public const string LeftMarkKey = "activity.board.left";

    /// <summary>Seconds with one decimal and the unit; points as a whole number, halves to even.</summary>
    public static string FormatScore(float score, ScoreFormat format) => format == ScoreFormat.Seconds
        ? score.ToString("0.0", CultureInfo.InvariantCulture) + " с"
        : Math.Round((double)score, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>Empty for no ranking; otherwise the first-placed players still in the round with the top score.</summary>
    public static string DescribeWinners(IReadOnlyList<ScoreEntry>? ranking, ScoreFormat format)
    {
        if (ranking == null || ranking.Count == 0) return string.Empty;
        var names = new List<string>();
        foreach (var row in ranking)
        {
            if (row.Place != 1 || row.Left) break;
            // Shown in rich-text world texts: a name is shown as typed, never read as markup.
            names.Add(RichText.Escape(row.Name));
        }
        if (names.Count == 0) return Loc.T(NoWinnerKey);
        string joined = string.Join(", ", names);
        string line = names.Count == 1 ? Loc.T(WinnerKey, joined) : Loc.T(WinnersKey, joined);
        return line + " (" + FormatScore(ranking[0].Score, format) + ")";
    }

    /// <summary>One line per row: place, name, score, and the mark of a leaver.</summary>
    public static string DescribeRanking(IReadOnlyList<ScoreEntry>? ranking, ScoreFormat format)
    {
        if (ranking == null || ranking.Count == 0) return string.Empty;
        var sb = new StringBuilder();
        for (int i = 0; i < ranking.Count; i++)
        {
            var row = ranking[i];
            if (i > 0) sb.Append('\n');
            sb.Append(row.Place.ToString(CultureInfo.InvariantCulture)).Append(". ").Append(row.Name)
              .Append(" — ").Append(FormatScore(row.Score, format));
            if (row.Left) sb.Append(Loc.T(LeftMarkKey));
        }
        return sb.ToString();
    }
}
