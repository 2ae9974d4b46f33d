using BenchmarkDotNet.Attributes;
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.UI;

namespace Zelvaran.Bench;

/// <summary>The activity house menu on a host whose own player is in a lobby of the timed walk: one refresh of the
/// open window (its list, card and footer, every text rebuilt and assigned only when it differs), and a host frame
/// with the window closed against the same frame with the menu switched off. A closed menu only looks at its
/// runners, so the two frames are expected to allocate the same.</summary>
[MemoryDiagnoser]
public class HouseMenuBench
{
    private ActivityHouseMenu _menu = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        var manager = NetworkManager.Create();
        SceneRegistry.Register("HouseBench", _ =>
        {
            var go = new GameObject("Activity_" + TimedTestActivity.ActivityId);
            go.AddComponent<NetworkObject>();
            var game = go.AddComponent<TimedTestActivity>();
            var runner = go.AddComponent<ActivityRunner>();
            runner.Config = new ActivityConfig(displayName: "@activity.test_timed.name", goalText: "@activity.test_timed.goal",
                controlsText: "@activity.test_timed.controls", winText: "@activity.test_timed.win", minPlayers: 2, maxPlayers: 8);
            runner.Activity = game;
        });
        if (!manager.Server.StartConnection(0)) throw new InvalidOperationException("server did not start");
        StepUntil(() => manager.Server.Started);
        manager.Client.StartConnection("127.0.0.1", manager.Server.Port);
        StepUntil(() => manager.Client.IsAuthenticated);
        manager.Scenes.LoadGlobalScene("HouseBench");
        ActivityRunner? found = null;
        StepUntil(() => (found = GameObject.Find("Activity_" + TimedTestActivity.ActivityId)?.GetComponent<ActivityRunner>()) is
            { IsServerInitialized: true, IsClientInitialized: true });
        var runner = found!;
        runner.ServerJoin(manager.Server.LocalConnection!.ClientId);
        StepUntil(() => runner.IsLocalParticipant);
        _menu = new GameObject("House").AddComponent<ActivityHouseMenu>();
        _menu.Configure(new ActivityRunner?[] { runner });
        // Built once and closed: the window exists, as after a player's first visit.
        _menu.Open();
        EngineLoop.Step(0.02f);
        _menu.Close();
        for (int i = 0; i < 10; i++) EngineLoop.Step(0.02f);
    }

    [Benchmark(Description = "refresh of the open window")]
    public void RefreshOpen() => _menu.Refresh();

    [Benchmark(Baseline = true, Description = "host frame, menu switched off")]
    public void FrameOff()
    {
        _menu.Enabled = false;
        EngineLoop.Step(0.02f);
    }

    [Benchmark(Description = "host frame, menu closed")]
    public void FrameClosed()
    {
        _menu.Enabled = true;
        EngineLoop.Step(0.02f);
    }

    private static void StepUntil(Func<bool> condition) => BenchClients.StepUntil(condition);

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();
}
