using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;
using Zelvaran.Net;

namespace Zelvaran.Bench;

/// <summary>A host whose own player takes part in a running round without a time limit, with the activity's HUD,
/// results view (its live panel), board and the house board. It times a frame with the views against the same
/// frame with them switched off; the memory column is what the views allocate in frames where nothing changes.
/// The boards rebuild their text at their refresh period (0.1 s and 0.25 s) and assign it only when it changed, so
/// they allocate in those frames. The setup counts the texts the views assign over 500 such frames, and over 500
/// frames (10 s at the real rate) of a round with a clock.</summary>
[MemoryDiagnoser]
public class ActivityViewsBench
{
    private const int Frames = 500;
    private ActivityRunner _runner = null!;
    private ActivityHud _hud = null!;
    private ActivityResultsView _results = null!;
    private ActivityBoard _board = null!;
    private ActivityHouseBoard _house = null!;
    private WorldText _boardText = null!;
    private WorldText _houseText = null!;
    private int _labelChanges;

    private static GameObject BuildWorld(float maxDuration)
    {
        var go = new GameObject("Activity_" + TimedTestActivity.ActivityId);
        go.AddComponent<NetworkObject>();
        var game = go.AddComponent<TimedTestActivity>();
        var runner = go.AddComponent<ActivityRunner>();
        runner.Config = new ActivityConfig(displayName: "@activity.test_timed.name", goalText: "@activity.test_timed.goal",
            minPlayers: 1, maxPlayers: 8, countdownTime: 0f, maxDuration: maxDuration);
        runner.Activity = game;
        go.AddComponent<ActivityHud>().Configure(runner);
        go.AddComponent<ActivityResultsView>().Configure(runner);
        var board = new GameObject("Board");
        board.AddComponent<ActivityBoard>().Configure(runner, board.AddComponent<WorldText>());
        var house = new GameObject("House");
        house.AddComponent<ActivityHouseBoard>().Configure(new ActivityRunner?[] { runner }, house.AddComponent<WorldText>());
        return go;
    }

    private void Start(float maxDuration)
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        var manager = NetworkManager.Create();
        SceneRegistry.Register("ViewsBench", _ => BuildWorld(maxDuration));
        if (!manager.Server.StartConnection(0)) throw new InvalidOperationException("server did not start");
        BenchLoop.StepUntil(() => manager.Server.Started);
        manager.Client.StartConnection("127.0.0.1", manager.Server.Port);
        BenchLoop.StepUntil(() => manager.Client.IsAuthenticated);
        manager.Scenes.LoadGlobalScene("ViewsBench");
        BenchLoop.StepUntil(() => GameObject.Find("Activity_" + TimedTestActivity.ActivityId)?.GetComponent<ActivityRunner>() is
            { IsServerInitialized: true, IsClientInitialized: true });
        _runner = GameObject.Find("Activity_" + TimedTestActivity.ActivityId)!.GetComponent<ActivityRunner>()!;
        _hud = _runner.GetComponent<ActivityHud>()!;
        _results = _runner.GetComponent<ActivityResultsView>()!;
        _board = GameObject.FindFirst<ActivityBoard>()!;
        _house = GameObject.FindFirst<ActivityHouseBoard>()!;
        _boardText = _board.GetComponent<WorldText>()!;
        _houseText = _house.GetComponent<WorldText>()!;
        _runner.ServerJoin(manager.Server.LocalConnection!.ClientId);
        _runner.ServerRequestStart();
        BenchLoop.StepUntil(() => _runner.State == ActivityState.Running && _hud.IsShown && _results.IsLiveShown);
        for (int i = 0; i < 50; i++) EngineLoop.Step(0.02f);
    }

    /// <summary>Steps the frames and counts the texts the views assign in them.</summary>
    private (int Labels, int Boards) Count(bool realTime)
    {
        _labelChanges = 0;
        Action<TextLabel> onLabel = _ => _labelChanges++;
        TextLabel.TextChanged += onLabel;
        int boards = 0;
        string board = _boardText.Text, house = _houseText.Text;
        for (int i = 0; i < Frames; i++)
        {
            // The round's clock runs on the network's ticks, which follow real time.
            if (realTime) Thread.Sleep(20);
            EngineLoop.Step(0.02f);
            if (!ReferenceEquals(board, _boardText.Text)) boards++;
            if (!ReferenceEquals(house, _houseText.Text)) boards++;
            board = _boardText.Text;
            house = _houseText.Text;
        }
        TextLabel.TextChanged -= onLabel;
        return (_labelChanges, boards);
    }

    [GlobalSetup]
    public void Setup()
    {
        Start(maxDuration: 600f);
        var clocked = Count(realTime: true);
        EngineLoop.Shutdown();
        Start(maxDuration: 0f);
        var steady = Count(realTime: false);
        Console.WriteLine($"// texts assigned over {Frames} frames: steady round, HUD and results view " +
                          $"{steady.Labels}, boards {steady.Boards}; round with a clock over 10 s, HUD and results view " +
                          $"{clocked.Labels}, boards {clocked.Boards}");
    }

    private void Views(bool on, bool boards)
    {
        _hud.Enabled = on;
        _results.Enabled = on;
        _board.Enabled = boards;
        _house.Enabled = boards;
    }

    [Benchmark(Baseline = true, Description = "host frame of a steady round, views off")]
    public void Off()
    {
        Views(false, false);
        EngineLoop.Step(0.02f);
    }

    [Benchmark(Description = "host frame of a steady round, HUD and live panel on")]
    public void HudOn()
    {
        Views(true, false);
        EngineLoop.Step(0.02f);
    }

    [Benchmark(Description = "host frame of a steady round, HUD, live panel and both boards on")]
    public void WithBoards()
    {
        Views(true, true);
        EngineLoop.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();
}
