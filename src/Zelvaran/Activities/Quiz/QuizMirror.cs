using System.Globalization;

namespace Zelvaran.Activities.Quiz;

/// <summary>Copies a running game into the studio's synchronized state. Every write goes through the state's
/// write-on-change functions, and the buffers are reused, so a game standing still costs no traffic and no
/// garbage.</summary>
public sealed class QuizMirror
{
    private readonly QuizSyncState _s;
    private readonly List<string?> _themes = new();
    private readonly List<QuizBoardCell> _cells = new();
    private readonly List<string?> _options = new();
    private readonly List<string?> _finalThemes = new();
    private readonly List<string?> _finalLines = new();
    private readonly List<int> _finalists = new();
    private QuizQuestion? _headerQuestion;
    private int _headerTheme = -1;
    private bool _headerFinal;
    private string _header = string.Empty;

    public QuizMirror(QuizSyncState state) => _s = state;

    /// <summary>The phases in which the screen shows the question's text.</summary>
    public static bool ShowsQuestionText(QuizPhase phase) => phase is QuizPhase.Reading or QuizPhase.Buzzing or
        QuizPhase.Answering or QuizPhase.ShowingAnswer or QuizPhase.FinalReading or QuizPhase.FinalAnswering or
        QuizPhase.FinalJudging;

    /// <summary>Writes the game's state; <paramref name="presenterFeed"/> gets the current question between the
    /// revealed answer and the clearing of the spoken one.</summary>
    public void Mirror(QuizGame? game, Action<QuizQuestion?>? presenterFeed = null)
    {
        if (game == null) return;
        var s = _s;
        var phase = game.Phase;
        var round = game.Round;
        var question = game.Question;
        bool shows = ShowsQuestionText(phase);

        s.Set(s.Phase, phase);
        s.Set(s.Chooser, game.ChooserId);
        s.Set(s.Answerer, game.AnswererId);
        s.Set(s.AuctionTurn, game.AuctionTurnId);
        s.Set(s.AuctionBid, game.AuctionBid);
        s.Set(s.AuctionLeader, game.AuctionLeaderId);
        s.Set(s.FinalTurn, game.FinalTurnId);
        s.Set(s.RoundName, round?.Name);
        MirrorBoard(game, round);
        s.Set(s.Header, question != null && round != null ? HeaderOf(game, round, question) : string.Empty);
        s.Set(s.QuestionText, question != null && shows ? question.Text : string.Empty);

        _options.Clear();
        if (question != null && shows && question.HasOptions) _options.AddRange(question.Options!);
        s.SyncStrings(s.Options, _options);

        s.Set(s.ImagePath, question != null && shows && !string.IsNullOrEmpty(question.Image) ? question.Image : string.Empty);
        s.Set(s.AudioPath, question != null && shows && !string.IsNullOrEmpty(question.Audio) ? question.Audio : string.Empty);
        s.Set(s.RevealedAnswer, question != null && phase is QuizPhase.ShowingAnswer or QuizPhase.Finished
            ? question.Answer : string.Empty);
        presenterFeed?.Invoke(question);
        // Not a compare-and-write: any answer typed outside the answering phase is dropped.
        if (phase != QuizPhase.Answering && s.SpokenAnswer.Value.Length > 0) s.Set(s.SpokenAnswer, string.Empty);

        MirrorFinalLines(game, phase, round);
        _finalThemes.Clear();
        var final = game.Pack.Final;
        if (final != null && phase > QuizPhase.ShowingAnswer)
            foreach (int t in game.FinalThemesLeft)
                _finalThemes.Add(final.Themes != null && t >= 0 && t < final.Themes.Count ? final.Themes[t]?.Name : string.Empty);
        s.SyncStrings(s.FinalThemes, _finalThemes);
        _finalists.Clear();
        _finalists.AddRange(game.Finalists);
        s.SyncInts(s.Finalists, _finalists);
    }

    /// <summary>The board of the current normal round; both lists empty without one or in the final.</summary>
    public void MirrorBoard(QuizGame game, QuizRound? round)
    {
        _themes.Clear();
        _cells.Clear();
        if (round != null && !round.IsFinal && round.Themes != null)
        {
            for (int t = 0; t < round.Themes.Count; t++)
            {
                var theme = round.Themes[t];
                _themes.Add(theme?.Name);
                var questions = theme?.Questions;
                if (questions == null) continue;
                for (int q = 0; q < questions.Count; q++)
                    _cells.Add(new QuizBoardCell((byte)t, (byte)q, questions[q]?.Price ?? 0, game.IsPlayed(t, q)));
            }
        }
        _s.SyncStrings(_s.Themes, _themes);
        _s.SyncCells(_s.Cells, _cells);
    }

    private void MirrorFinalLines(QuizGame game, QuizPhase phase, QuizRound? round)
    {
        _finalLines.Clear();
        if (phase == QuizPhase.FinalJudging || (phase == QuizPhase.ShowingAnswer && round is { IsFinal: true }))
        {
            foreach (int id in game.Finalists)
            {
                string? answer = game.FinalAnswerOf(id);
                _finalLines.Add(string.Format(CultureInfo.InvariantCulture, "{0}: {1} ({2})", QuizActivity.NameOf(id),
                    answer ?? "—", game.FinalBetOf(id)));
            }
        }
        _s.SyncStrings(_s.FinalAnswerLines, _finalLines);
    }

    // The header is built once per question: its text does not change while the question is on.
    private string HeaderOf(QuizGame game, QuizRound round, QuizQuestion question)
    {
        if (ReferenceEquals(question, _headerQuestion) && game.ThemeIndex == _headerTheme && round.IsFinal == _headerFinal)
            return _header;
        var themes = round.Themes;
        int t = game.ThemeIndex;
        string? theme = themes != null && t >= 0 && t < themes.Count ? themes[t]?.Name : null;
        _header = QuizScreenText.Header(theme, question, round.IsFinal);
        _headerQuestion = question;
        _headerTheme = t;
        _headerFinal = round.IsFinal;
        return _header;
    }
}
