using BenchmarkDotNet.Attributes;
using Zelvaran.Activities.Quiz;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Scenes;

namespace Zelvaran.Bench;

/// <summary>The contestant's window on a host whose player chooses on a board of six themes of five questions. The
/// baseline refreshes it with nothing changed (as every view change of the studio does, about once a second and on
/// every clock tick): no rebuild and, in the memory column, what it allocates. The other case changes the header
/// each time, so the window rebuilds its thirty buttons.</summary>
[MemoryDiagnoser]
public class QuizWindowsBench
{
    private QuizActivity _quiz = null!;
    private QuizPlayerUi _window = null!;
    private NetworkManager _manager = null!;
    private int _flip;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        _manager = NetworkManager.Create();
        SceneRegistry.Register("QuizWindowsBench", _ => WorldNewStudio.Build(null, WorldNewQuiz.Build((Transform?)null)));
        if (!_manager.Server.StartConnection(0)) throw new InvalidOperationException("server did not start");
        BenchLoop.StepUntil(() => _manager.Server.Started, 20, "no server");
        _manager.Client.StartConnection("127.0.0.1", _manager.Server.Port);
        BenchLoop.StepUntil(() => _manager.Client.IsAuthenticated, 20, "no client");
        _manager.Scenes.LoadGlobalScene("QuizWindowsBench");
        BenchLoop.StepUntil(() => GameObject.Find(WorldNewQuiz.ObjectName)?.GetComponent<QuizActivity>() is
            { IsServerInitialized: true, IsClientInitialized: true }, 20, "no studio");
        _quiz = GameObject.Find(WorldNewQuiz.ObjectName)!.GetComponent<QuizActivity>()!;
        _window = _quiz.GetComponent<QuizPlayerUi>()!;
        var s = _quiz.State;
        int me = _manager.Server.LocalConnection!.ClientId;
        s.Seats.Add(me);
        s.Chooser.Value = me;
        for (int t = 0; t < 6; t++)
        {
            s.Themes.Add("Тема " + t);
            for (int q = 0; q < 5; q++) s.Cells.Add(new QuizBoardCell((byte)t, (byte)q, 100 * (q + 1), q < 2));
        }
        s.Phase.Value = QuizPhase.ChoosingQuestion;
        for (int i = 0; i < 20; i++) EngineLoop.Step(0.02f);
        _window.Refresh();
        if (_window.Panel != QuizPanel.Choose) throw new InvalidOperationException("the board did not open");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _manager.Client.StopConnection();
        _manager.Server.StopConnection(true);
        EngineLoop.Shutdown();
    }

    [Benchmark(Baseline = true)]
    public int Steady()
    {
        _window.Refresh();
        return _window.Rebuilds;
    }

    [Benchmark]
    public int Rebuild()
    {
        _quiz.State.Header.Value = (_flip++ & 1) == 0 ? "Первый раунд" : "Второй раунд";
        _window.Refresh();
        return _window.Rebuilds;
    }
}
