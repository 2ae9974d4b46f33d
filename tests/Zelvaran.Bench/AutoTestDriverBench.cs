using System.Collections;
using BenchmarkDotNet.Attributes;
using Zelvaran.AutoPlay;
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Bench;

/// <summary>A host frame while the play driver waits for its client, against the same frame without a driver.
/// The wait reads the game through the driver's live view every frame; it should cost little and allocate
/// nothing per frame.</summary>
[MemoryDiagnoser]
public class AutoTestDriverBench
{
    private sealed class Idle : Component
    {
        protected override void Update() => Transform.Rotate(new System.Numerics.Vector3(0, 1, 0));
    }

    private sealed class Waiter : Component
    {
        public IEnumerator? Routine;

        protected override void Start()
        {
            if (Routine != null) StartRoutine(Routine);
        }
    }

    [Params(false, true)]
    public bool Driver;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        for (int i = 0; i < 500; i++) new GameObject("o" + i).AddComponent<Idle>();
        if (Driver)
        {
            var context = new AutoTestContext(AutoTestArgs.Parse(new[] { "-autotest", "host" }), new EngineAutoTestWorld());
            // What the host's waits read each frame: the runners, the own avatar, the scene and the connections.
            var wait = context.Until(() =>
            {
                int runners = context.World.Activities.Count;
                bool inWorld = context.World.HasOwnAvatar && context.IsWorldScene();
                return context.ConnectedClients > 1 && runners >= 0 && inWorld;
            }, float.MaxValue, "клиент не подключился");
            new GameObject(AutoTestDriver.ObjectName).AddComponent<Waiter>().Routine = new ScenarioRoutine(context, wait);
        }
        EngineLoop.Step(0.016f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLoop.Shutdown();
        ServiceLocator.Clear();
    }

    [Benchmark(Baseline = true)]
    public void HostFrame() => EngineLoop.Step(0.016f);
}
