using System.Globalization;
using Zelvaran.Core;

namespace Zelvaran.Activities.Quiz;

/// <summary>The studio screen's texts. The server builds the question's header line with it for everybody.</summary>
public static class QuizScreenText
{
    /// <summary>The header of a question: the final's theme, the cat's hidden theme and price, the auction's and the
    /// no-risk question's theme and price, or plainly theme and price.</summary>
    public static string Header(string? theme, QuizQuestion? question, bool final)
    {
        theme ??= string.Empty;
        if (final) return Loc.T("quiz.screen.final_header", theme);
        if (question == null) return theme;
        return question.Type switch
        {
            QuizQuestionType.Cat => Loc.T("quiz.screen.cat_header", question.CatTheme ?? string.Empty, question.CatPrice),
            QuizQuestionType.Auction => Loc.T("quiz.screen.auction_header", theme, question.Price),
            QuizQuestionType.NoRisk => Loc.T("quiz.screen.no_risk_header", theme, question.Price),
            _ => string.Format(CultureInfo.InvariantCulture, "{0} · {1}", theme, question.Price),
        };
    }
}
