using BenchmarkDotNet.Attributes;
using Zelvaran.Activities.Quiz;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Scenes;

namespace Zelvaran.Bench;

/// <summary>One refresh of the quiz studio's view (it runs ten times a second on every peer) on a host whose client
/// shows six seated players: the screen, six plates and buttons, the scores board and the view hash. The baseline
/// is the idle studio with nobody seated; the other cases hold a full board of six themes of five questions, and a
/// question with options. Nothing changes between refreshes, so the memory column is what a steady refresh
/// allocates (the screen's and the board's texts are built anew each time and assigned only when they differ).</summary>
[MemoryDiagnoser]
public class QuizStudioViewBench
{
    private QuizActivity _quiz = null!;
    private NetworkManager _manager = null!;

    [Params("idle", "board", "question")]
    public string Shown { get; set; } = "idle";

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        _manager = NetworkManager.Create();
        SceneRegistry.Register("QuizViewBench", _ => WorldNewStudio.Build(null, WorldNewQuiz.Build((Transform?)null)));
        if (!_manager.Server.StartConnection(0)) throw new InvalidOperationException("server did not start");
        StepUntil(() => _manager.Server.Started);
        _manager.Client.StartConnection("127.0.0.1", _manager.Server.Port);
        StepUntil(() => _manager.Client.IsAuthenticated);
        _manager.Scenes.LoadGlobalScene("QuizViewBench");
        StepUntil(() => GameObject.Find(WorldNewQuiz.ObjectName)?.GetComponent<QuizActivity>() is
            { IsServerInitialized: true, IsClientInitialized: true });
        _quiz = GameObject.Find(WorldNewQuiz.ObjectName)!.GetComponent<QuizActivity>()!;
        var s = _quiz.State;
        if (Shown != "idle")
        {
            int me = _manager.Server.LocalConnection!.ClientId;
            s.Seats.Add(me);
            for (int i = 1; i < 6; i++) s.Seats.Add(100 + i);
            s.Chooser.Value = me;
            s.RoundName.Value = "Первый раунд";
            for (int t = 0; t < 6; t++)
            {
                s.Themes.Add("Тема " + t);
                for (int q = 0; q < 5; q++) s.Cells.Add(new QuizBoardCell((byte)t, (byte)q, 100 * (q + 1), q < 2));
            }
            s.Phase.Value = QuizPhase.ChoosingQuestion;
        }
        if (Shown == "question")
        {
            s.Header.Value = "Тема 0 · 300";
            s.QuestionText.Value = "Кто написал «Евгения Онегина»?";
            foreach (var o in new[] { "Пушкин", "Лермонтов", "Тютчев", "Гоголь" }) s.Options.Add(o);
            s.Phase.Value = QuizPhase.Buzzing;
        }
        for (int i = 0; i < 20; i++) EngineLoop.Step(0.02f);
        _quiz.View.Refresh();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _manager.Client.StopConnection();
        _manager.Server.StopConnection(true);
        EngineLoop.Shutdown();
    }

    [Benchmark]
    public int Refresh()
    {
        _quiz.View.Refresh();
        return _quiz.State.Seats.Count;
    }

    private static void StepUntil(Func<bool> condition) => BenchLoop.StepUntil(condition, 20, "the bench host did not come up");
}
