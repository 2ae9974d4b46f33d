/*
 * Measures the engine's tick while a game rests in one phase. For each parameter value InPhase
 * builds a tiny pack and rules, drives a new game to that phase and checks that it arrived; the
 * benchmark then ticks that same game over and over. The game is not reset between calls, so the
 * measured phase must have a limit that the accumulated time does not reach.
 */
using BenchmarkDotNet.Attributes;
using Zelvaran.Activities.Quiz;
using Zelvaran.Engine;

namespace Zelvaran.Bench;

/// <summary>One engine tick with six players in each kind of steady phase; expect no allocation.</summary>
[MemoryDiagnoser]
public class QuizTickBench
{
    private const float Frame = 1f / 30f;
    /// <summary>
    /// One benchmark call advances 1000 / 30, about 33 s, so a limit of 1e9 s outlasts some 30
    /// million calls.
    /// </summary>
    private const float Forever = 1e9f;
    private static readonly int[] Seats = { 1, 2, 3, 4, 5, 6 };

    private QuizGame _game = null!;

    [Params(QuizPhase.ChoosingQuestion, QuizPhase.CatTransfer, QuizPhase.Auction, QuizPhase.Reading, QuizPhase.Buzzing,
        QuizPhase.Answering, QuizPhase.ShowingAnswer, QuizPhase.FinalBetting)]
    public QuizPhase Phase { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _game = InPhase(Phase);
    }

    /// <summary>A thousand frames of a phase that never times out.</summary>
    [Benchmark(OperationsPerInvoke = 1000)]
    public float Tick()
    {
        for (int i = 0; i < 1000; i++) _game.Tick(Frame);
        // Returning a value that depends on the ticks keeps the loop's work from being optimised
        // away.
        return _game.PhaseTime;
    }

    private static QuizGame InPhase(QuizPhase phase)
    {
        static QuizQuestion Q(QuizQuestionType type) =>
            new() { Price = 100, Type = type, Text = "вопрос", Answer = "ответ", CatPrice = 100 };
        // The order of the first theme's questions matters: the switch below picks them by index,
        // 0 normal, 1 cat, 2 auction.
        var pack = new QuizPack
        {
            Rounds = new List<QuizRound>
            {
                new() { Name = "Р", Themes = new List<QuizTheme> { new() { Name = "Т", Questions = new List<QuizQuestion>
                {
                    Q(QuizQuestionType.Normal), Q(QuizQuestionType.Cat), Q(QuizQuestionType.Auction),
                } } } },
                new() { Name = "Ф", Type = QuizRoundType.Final, Themes = new List<QuizTheme>
                {
                    new() { Name = "ФТ", Questions = new List<QuizQuestion> { Q(QuizQuestionType.Normal) } },
                } },
            },
        };
        // Every phase waits for ever but the ones on the way to the measured one.
        var rules = new QuizRules
        {
            ChooseTime = Forever, CatTransferTime = Forever, AuctionTurnTime = Forever, BuzzTime = Forever,
            AnswerTime = Forever, ShowAnswerTime = Forever, FinalBetTime = Forever, ReadMin = Forever, ReadMax = Forever,
        };
        // A reading limit of 0.001 s is shorter than a frame of about 0.033 s, so the single tick
        // below ends the reading.
        if (phase is QuizPhase.Buzzing or QuizPhase.Answering or QuizPhase.ShowingAnswer) rules.ReadMin = rules.ReadMax = 0.001f;
        if (phase == QuizPhase.FinalBetting)
        {
            // The board plays itself out by time-outs on the way to the final.
            rules.ShowAnswerTime = rules.ChooseTime = rules.CatTransferTime = rules.AuctionTurnTime = 0.001f;
            // FinalBetTime is left at Forever, so the time-outs carry the game up to the betting
            // and no further.
            rules.ReadMin = rules.ReadMax = rules.BuzzTime = rules.AnswerTime = 0.001f;
        }
        var game = new QuizGame(pack, rules, Seats, null, 1);
        game.Start(1);
        // ChoosingQuestion has no case because the game is already there after Start.
        switch (phase)
        {
            case QuizPhase.CatTransfer:
                game.ChooseQuestion(1, 0, 1);
                break;
            case QuizPhase.Auction:
                game.ChooseQuestion(1, 0, 2);
                break;
            case QuizPhase.Reading:
                game.ChooseQuestion(1, 0, 0);
                break;
            case QuizPhase.Buzzing or QuizPhase.Answering or QuizPhase.ShowingAnswer:
                game.ChooseQuestion(1, 0, 0);
                game.Tick(Frame);
                if (phase != QuizPhase.Buzzing) game.Buzz(2);
                // This is the text each question in the pack has as its answer, so player 2
                // answers correctly.
                if (phase == QuizPhase.ShowingAnswer) game.SubmitAnswer(2, "ответ");
                break;
            case QuizPhase.FinalBetting:
                foreach (int id in Seats) game.AdjustScore(id, 1000);
                // The cap ends the loop if the final is never reached, and the check below then
                // reports the phase it stopped in.
                for (int i = 0; i < 1000 && game.Phase != QuizPhase.FinalBetting; i++) game.Tick(Frame);
                break;
        }
        // A refused choice or buzz would leave the game elsewhere and the benchmark would time the
        // wrong phase.
        if (game.Phase != phase) throw new InvalidOperationException("set-up reached " + game.Phase + ", not " + phase);
        return game;
    }
}
