using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelvaran.Activities;
using Zelvaran.Activities.Quiz;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Bench;

/// <summary>The studio's server side with six players on the default pack, each steady phase held for ever:
/// the mirror run on an unchanged game (expect no write and no allocation) and the whole server tick.
/// "quiz-studio" (<see cref="QuizStudioBytes"/>) counts the bytes of the same on a real server and a late
/// joiner's spawn payload.</summary>
[MemoryDiagnoser]
public class QuizStudioBench
{
    private QuizStudioBenchStudio _studio = null!;

    [Params(QuizPhase.ChoosingQuestion, QuizPhase.Reading, QuizPhase.Buzzing, QuizPhase.Answering)]
    public QuizPhase Phase { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _studio = new QuizStudioBenchStudio(new QuizSyncState());
        _studio.Reach(Phase);
    }

    [GlobalCleanup]
    public void Cleanup() => _studio.Dispose();

    /// <summary>A thousand mirrors of a game standing still; returns the writes they made.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = 1000)]
    public long Mirror()
    {
        long before = _studio.State.Writes;
        for (int i = 0; i < 1000; i++) _studio.Flow.Mirror();
        return _studio.State.Writes - before;
    }

    /// <summary>A thousand server ticks at 30 frames a second: the engine's tick and the mirror.</summary>
    [Benchmark(OperationsPerInvoke = 1000)]
    public long ServerTick()
    {
        long before = _studio.State.Writes;
        for (int i = 0; i < 1000; i++) _studio.Flow.Tick(1f / 30f);
        return _studio.State.Writes - before;
    }
}

/// <summary>The server flow over the default pack with six players and timers that never run out.</summary>
internal sealed class QuizStudioBenchStudio : IQuizStudioHost, IDisposable
{
    public static readonly int[] Players = { 1, 2, 3, 4, 5, 6 };
    private const float Forever = 1e9f;
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "zvr-bench-quiz-" + Guid.NewGuid().ToString("N"));

    public QuizStudioBenchStudio(QuizSyncState state)
    {
        State = state;
        var library = new QuizPackLibrary(Path.Combine(QuizBenchContent.Root(), "Content", "quiz"),
            Path.Combine(_scratch, "mods"), Path.Combine(_scratch, "cache"));
        library.Rescan();
        var config = new QuizConfig(chooseTime: Forever, catTransferTime: Forever, auctionTurnTime: Forever, buzzTime: Forever,
            answerTime: Forever, showAnswerTime: Forever, readMin: Forever, readMax: Forever);
        Flow = new QuizServerFlow(state, this, config, "varnok.test-pack", () => library);
        Flow.OnServerStarted(true);
    }

    public QuizSyncState State { get; }
    public QuizServerFlow Flow { get; }
    public ScoreBoard Scores { get; } = new();

    /// <summary>Starts a game and brings it to the phase, two questions played on the way.</summary>
    public void Reach(QuizPhase phase)
    {
        Scores.Reset(Players);
        Flow.Start(new ActivityContext(Players, default, _ => false, Scores, null, null));
        var game = Flow.Game ?? throw new InvalidOperationException("the default pack did not start");
        game.Rules.ReadMin = game.Rules.ReadMax = 0.001f;
        PlayCell(game, 0, 0);
        PlayCell(game, 1, 0);
        game.Rules.ReadMin = game.Rules.ReadMax = phase == QuizPhase.Reading ? Forever : 0.001f;
        if (phase != QuizPhase.ChoosingQuestion)
        {
            Choose(game, 2, 0);
            if (phase != QuizPhase.Reading) Flow.Tick(0.01f);
            if (phase == QuizPhase.Answering) Flow.Buzz(Players[1], 1);
        }
        Flow.Tick(0.01f);
        if (game.Phase != phase) throw new InvalidOperationException("set-up reached " + game.Phase + ", not " + phase);
    }

    private void PlayCell(QuizGame game, int theme, int question)
    {
        Choose(game, theme, question);
        Flow.Tick(0.01f);
        Flow.Buzz(Players[0], 0);
        // The shown answer takes its limit when it starts: short here, for ever again afterwards.
        game.Rules.ShowAnswerTime = 0.001f;
        Flow.Answer(Players[0], game.Question?.Answer);
        Flow.Tick(0.01f);
        game.Rules.ShowAnswerTime = Forever;
        if (game.Phase != QuizPhase.ChoosingQuestion) throw new InvalidOperationException("a played cell ended in " + game.Phase);
    }

    private void Choose(QuizGame game, int theme, int question)
    {
        if (!Flow.Choose(game.ChooserId, theme, question))
            throw new InvalidOperationException("cell " + theme + "/" + question + " not chosen in " + game.Phase);
    }

    public uint NetworkTick => 1;
    public int HostClientId => -1;
    public bool CanChangeOptions => true;
    public int PodiumCount => 6;

    public bool TryGetPresenterPose(out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        return false;
    }

    public bool IsBusyElsewhere(int clientId) => false;
    public void SendFalseStart(int clientId, float seconds) { }
    public void SendPresenterAnswer(int clientId, string answer) { }
    public void ClearPresenterAnswer() { }
    public void OnPhaseChanged(QuizPhase previous, QuizPhase next) { }
    public void OnAnswerJudged(QuizAnswerResult result) { }
    public void OnStopped() { }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_scratch)) Directory.Delete(_scratch, true);
        }
        catch (IOException)
        {
        }
    }
}
