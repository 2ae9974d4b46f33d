/*
 * Subscribes to a game's phase and judgement events and keeps each one both typed and as text, so
 * tests can compare values or the order across both kinds. It hears only what is raised after its
 * construction.
 */
using Zelvaran.Activities.Quiz;

namespace Zelvaran.Tests.Activities.Quiz;

/// <summary>Writes down what a game raises, in order.</summary>
internal sealed class GameRecorder
{
    public readonly List<string> Events = new();
    public readonly List<QuizAnswerResult> Judged = new();
    public readonly List<(QuizPhase From, QuizPhase To)> Phases = new();

    public GameRecorder(QuizGame game)
    {
        game.PhaseChanged += (from, to) =>
        {
            Phases.Add((from, to));
            Events.Add(from + ">" + to);
        };
        game.AnswerJudged += r =>
        {
            Judged.Add(r);
            Events.Add("judged " + r.PlayerId + " " + r.Correct + " " + r.Delta);
        };
    }
}
