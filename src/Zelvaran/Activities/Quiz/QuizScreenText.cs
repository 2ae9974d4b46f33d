using System.Globalization;
using System.Text;
using Zelvaran.Core;
using Zelvaran.Engine.Text;

namespace Zelvaran.Activities.Quiz;

/// <summary>The studio screen's texts, in the reader's language. The screen is rich text, so whatever a pack or a
/// player wrote (themes, questions, options, names, answers) is escaped before it is placed in markup. The
/// server builds the question's header line with it for everybody.</summary>
public static class QuizScreenText
{
    /// <summary>A played question on the board: a grey dash.</summary>
    public const string PlayedMark = "<color=#55555588>—</color>";

    public const string CellGap = "   ";
    public const string OptionGap = "   ";

    public static string Idle => Loc.T("quiz.screen.waiting");

    public static string WaitingText => Idle;

    /// <summary>The round's name in bold, then one line per theme with its prices, played ones dashed.</summary>
    public static string Board(string? roundName, IReadOnlyList<string>? themes, IReadOnlyList<QuizBoardCell>? cells)
    {
        var sb = new StringBuilder();
        sb.Append("<b>").Append(RichText.Escape(roundName)).Append("</b>");
        if (themes == null) return sb.ToString();
        for (int t = 0; t < themes.Count; t++)
        {
            sb.Append('\n').Append(RichText.Escape(themes[t])).Append(":  ");
            if (cells == null) continue;
            for (int i = 0; i < cells.Count; i++)
            {
                var cell = cells[i];
                if (cell.Theme != t) continue;
                if (cell.Played) sb.Append(PlayedMark);
                else sb.Append(cell.Price.ToString(CultureInfo.InvariantCulture));
                sb.Append(CellGap);
            }
        }
        return sb.ToString();
    }

    /// <summary>A shown question: its header small, its text, its numbered options on one line, then the status.
    /// Header, text and status are markup already (the caller escapes a question's text); the options are
    /// escaped here.</summary>
    public static string Question(string? header, string? text, IReadOnlyList<string>? options, string? status)
    {
        var sb = new StringBuilder();
        sb.Append("<size=70%>").Append(header).Append("</size>\n").Append(text);
        if (options is { Count: > 0 })
        {
            sb.Append("\n<size=80%>");
            for (int i = 0; i < options.Count; i++)
            {
                if (i > 0) sb.Append(OptionGap);
                sb.Append((i + 1).ToString(CultureInfo.InvariantCulture)).Append(") ").Append(RichText.Escape(options[i]));
            }
            sb.Append("</size>");
        }
        if (!string.IsNullOrEmpty(status)) sb.Append("\n<size=70%>").Append(status).Append("</size>");
        return sb.ToString();
    }

    /// <summary>The header of a question: the final's theme, the cat's hidden theme and price, the auction's and the
    /// no-risk question's theme and price, or plainly theme and price.</summary>
    public static string Header(string? theme, QuizQuestion? question, bool final)
    {
        theme = RichText.Escape(theme);
        if (final) return Loc.T("quiz.screen.final_header", theme);
        if (question == null) return theme;
        return question.Type switch
        {
            QuizQuestionType.Cat => Loc.T("quiz.screen.cat_header", RichText.Escape(question.CatTheme), question.CatPrice),
            QuizQuestionType.Auction => Loc.T("quiz.screen.auction_header", theme, question.Price),
            QuizQuestionType.NoRisk => Loc.T("quiz.screen.no_risk_header", theme, question.Price),
            _ => string.Format(CultureInfo.InvariantCulture, "{0} · {1}", theme, question.Price),
        };
    }

    /// <summary>A podium's plate: the name, and the score in bold under it; empty with nobody seated.</summary>
    public static string Plate(string? name, int score) =>
        string.IsNullOrEmpty(name)
            ? string.Empty
            : string.Format(CultureInfo.InvariantCulture, "{0}\n<b>{1}</b>", RichText.Escape(name), score);

    /// <summary>The signed score change of a result: "+0" and up, "-50" below.</summary>
    public static string SignedDelta(int delta) =>
        delta >= 0 ? "+" + delta.ToString(CultureInfo.InvariantCulture) : delta.ToString(CultureInfo.InvariantCulture);

    public static string IdleInfo(string? packTitle, string? modeText) =>
        Loc.T("quiz.screen.idle_info", RichText.Escape(packTitle), modeText);

    public static string Chooser(string? name) => Loc.T("quiz.screen.chooser", RichText.Escape(name));

    public static string Cat(string? name) => Loc.T("quiz.screen.cat", RichText.Escape(name));

    public static string Auction(int bid, string? leaderName, string? turnName) =>
        Loc.T("quiz.screen.auction", bid,
            string.IsNullOrEmpty(leaderName) ? string.Empty : " (" + RichText.Escape(leaderName) + ")",
            RichText.Escape(turnName));

    public static string Reading => Loc.T("quiz.screen.reading");

    public static string Buzz(string time) => Loc.T("quiz.screen.buzz", time);

    public static string Answering(string? name, string time) => Loc.T("quiz.screen.answering", RichText.Escape(name), time);

    public static string Spoken(string? name, string? answer, string time) =>
        Loc.T("quiz.screen.spoken", RichText.Escape(name), RichText.Escape(answer), time);

    public static string Answer(string? revealed) => Loc.T("quiz.screen.answer", RichText.Escape(revealed));

    public static string FinalRemove(IReadOnlyList<string>? themesLeft, string? turnName)
    {
        var sb = new StringBuilder();
        if (themesLeft != null)
            for (int i = 0; i < themesLeft.Count; i++)
            {
                if (i > 0) sb.Append(" · ");
                sb.Append(RichText.Escape(themesLeft[i]));
            }
        return Loc.T("quiz.screen.final_remove", sb.ToString(), RichText.Escape(turnName));
    }

    public static string FinalBet(string? firstTheme, string time) => Loc.T("quiz.screen.final_bet", RichText.Escape(firstTheme), time);

    public static string AllWrite(string time) => Loc.T("quiz.screen.all_write", time);

    public static string FinalJudging => Loc.T("quiz.screen.final_judging");

    public static string Finished => Loc.T("quiz.screen.finished");

    public static string PackError => Loc.T("quiz.screen.pack_error");

    public static string ImageHint => Loc.T("quiz.screen.image_hint");

    public static string AudioHint => Loc.T("quiz.screen.audio_hint");

    /// <summary>A judgement for the screen; the name is escaped here.</summary>
    public static string Result(string? name, bool correct, int delta) =>
        Loc.T(correct ? "quiz.screen.result_correct" : "quiz.screen.result_wrong", RichText.Escape(name), SignedDelta(delta));

    public static string ScoresTitle => Loc.T("quiz.studio.scores");

    public static string ScoresWaiting => Loc.T("quiz.studio.waiting");
}
