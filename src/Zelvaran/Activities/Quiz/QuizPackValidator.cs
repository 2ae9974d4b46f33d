/*
 * Walks a parsed pack from rounds to themes to questions to media paths and collects a message for
 * each broken rule. Validate handles the order of rounds and hands every non-null round to
 * CheckRound, which calls CheckQuestion, which calls CheckMedia. They share one problems list and
 * pass down a label that grows at each level, so a message tells where it belongs. Bad content
 * does not throw: a null element is reported and skipped, and checking goes on with its
 * neighbours.
 */
using System.Globalization;

namespace Zelvaran.Activities.Quiz;

/// <summary>Checks a parsed pack against the rules of the format and names every problem in Russian, labelled by
/// round, theme and question.</summary>
public static class QuizPackValidator
{
    public const int MaxThemes = 6;
    public const int MaxQuestionsPerTheme = 6;
    /// <summary>
    /// Despite its name, this is the lower limit for the themes of ordinary rounds too.
    /// </summary>
    public const int MinFinalThemes = 1;

    /// <summary>Every problem found; empty for a valid pack. Without <paramref name="mediaExists"/> media files
    /// are not looked for (paths outside the pack are still refused).</summary>
    public static List<string> Validate(QuizPack? pack, Func<string, bool>? mediaExists)
    {
        var problems = new List<string>();
        if (pack == null)
        {
            problems.Add("пак не загружен");
            return problems;
        }
        var rounds = pack.Rounds;
        // Without rounds there is nothing further to check, so this is the sole message.
        if (rounds == null || rounds.Count == 0)
        {
            problems.Add("в паке нет раундов");
            return problems;
        }

        bool anyNormal = false;
        for (int r = 0; r < rounds.Count; r++)
        {
            var round = rounds[r];
            // The label is built before the null check because the message for a null round needs
            // it too. Numbers count from 1: a nameless round at index 0 is "Раунд 1".
            string roundLabel = string.IsNullOrWhiteSpace(round?.Name)
                ? string.Format(CultureInfo.InvariantCulture, "Раунд {0}", r + 1)
                : round!.Name!;
            if (round == null)
            {
                problems.Add(roundLabel + ": пустой раунд");
                continue;
            }
            // With three rounds, a final at index 1 is reported because the last index is 2. Of
            // two finals, at least the earlier one is reported, so a valid pack has at most one.
            if (round.IsFinal && r != rounds.Count - 1) problems.Add(roundLabel + ": финал должен быть последним раундом");
            if (!round.IsFinal) anyNormal = true;
            CheckRound(round, roundLabel, mediaExists, problems);
        }
        // A null round was skipped before it could set the flag, so it does not count as an
        // ordinary one.
        if (!anyNormal) problems.Add("нужен хотя бы один обычный раунд");
        return problems;
    }

    private static void CheckRound(QuizRound round, string roundLabel, Func<string, bool>? mediaExists, List<string> problems)
    {
        int themeCount = round.Themes?.Count ?? 0;
        // Too many themes are reported once and then still checked: seven themes give this message
        // plus whatever is wrong inside any of the seven.
        if (themeCount < MinFinalThemes || themeCount > MaxThemes)
        {
            problems.Add(string.Format(CultureInfo.InvariantCulture, "{0}: тем должно быть от {1} до {2}, сейчас {3}",
                roundLabel, MinFinalThemes, MaxThemes, themeCount));
            if (themeCount == 0) return;
        }
        for (int t = 0; t < themeCount; t++)
        {
            var theme = round.Themes![t];
            string themeLabel = roundLabel + " → " + (string.IsNullOrWhiteSpace(theme?.Name)
                ? string.Format(CultureInfo.InvariantCulture, "тема {0}", t + 1)
                : theme!.Name);
            if (theme == null)
            {
                problems.Add(themeLabel + ": пустая тема");
                continue;
            }
            if (string.IsNullOrWhiteSpace(theme.Name)) problems.Add(themeLabel + ": нет названия темы");
            // A missing question list counts as zero, which both branches below report and which
            // keeps the loop from touching the null list.
            int questionCount = theme.Questions?.Count ?? 0;
            if (round.IsFinal)
            {
                // A final theme is played with a single question, so the general limit of
                // MaxQuestionsPerTheme does not apply to it.
                if (questionCount != 1)
                    problems.Add(string.Format(CultureInfo.InvariantCulture, "{0}: в теме финала ровно 1 вопрос, сейчас {1}",
                        themeLabel, questionCount));
            }
            else if (questionCount < 1 || questionCount > MaxQuestionsPerTheme)
            {
                problems.Add(string.Format(CultureInfo.InvariantCulture, "{0}: вопросов должно быть от 1 до {1}, сейчас {2}",
                    themeLabel, MaxQuestionsPerTheme, questionCount));
            }
            for (int q = 0; q < questionCount; q++)
            {
                string questionLabel = string.Format(CultureInfo.InvariantCulture, "{0} → вопрос {1}", themeLabel, q + 1);
                CheckQuestion(theme.Questions![q], round.IsFinal, questionLabel, mediaExists, problems);
            }
        }
    }

    /// <summary>
    /// Apart from a null question, the checks do not stop at the first failure, so one question can
    /// add several messages.
    /// </summary>
    private static void CheckQuestion(QuizQuestion? question, bool inFinal, string label, Func<string, bool>? mediaExists,
        List<string> problems)
    {
        if (question == null)
        {
            problems.Add(label + ": пустой вопрос");
            return;
        }
        if (string.IsNullOrWhiteSpace(question.Text) && string.IsNullOrWhiteSpace(question.Image)
            && string.IsNullOrWhiteSpace(question.Audio))
            problems.Add(label + ": нет текста вопроса (или картинки/звука)");
        if (string.IsNullOrWhiteSpace(question.Answer)) problems.Add(label + ": нет ответа");
        // A final question is exempt from the price check, since the players bet instead; in
        // return it must be of the normal type.
        if (inFinal)
        {
            if (question.Type != QuizQuestionType.Normal) problems.Add(label + ": в финале особых вопросов не бывает");
        }
        else if (question.Price <= 0)
        {
            problems.Add(label + ": цена должна быть больше 0");
        }
        // This also runs in the final, so a cat there without a catPrice gets two messages.
        if (question.Type == QuizQuestionType.Cat && question.CatPrice <= 0)
            problems.Add(label + ": у кота в мешке нужна catPrice больше 0");
        // The comparison is ordinal: answer "Москва" does not match option "москва" or "Москва "
        // with a trailing space. A blank answer is skipped because it was reported above.
        if (question.HasOptions && !string.IsNullOrWhiteSpace(question.Answer)
            && !question.Options!.Contains(question.Answer, StringComparer.Ordinal))
            problems.Add(label + ": ответ «" + question.Answer + "» не входит в варианты");
        CheckMedia(question.Image, "картинка", label, mediaExists, problems);
        CheckMedia(question.Audio, "звук", label, mediaExists, problems);
    }

    private static void CheckMedia(string? path, string kind, string label, Func<string, bool>? mediaExists, List<string> problems)
    {
        if (string.IsNullOrWhiteSpace(path)) return;
        string slashed = path.Replace('\\', '/');
        // Refuses a leading slash, a colon anywhere (as in "C:/a.png") and ".." as a whole
        // segment. "img/../../a.png" is refused, while "a..b.png" passes because its dots are part
        // of a name.
        if (slashed.StartsWith('/') || slashed.Contains(':') || slashed.Split('/').Contains(".."))
        {
            problems.Add(label + ": " + kind + " «" + path + "» вне папки пака");
            return;
        }
        // The callback gets the path with forward slashes, and a path refused above does not reach
        // it. The message quotes the path as the pack wrote it.
        if (mediaExists != null && !mediaExists(slashed))
            problems.Add(label + ": " + kind + " «" + path + "» не найден(а) в паке");
    }
}
