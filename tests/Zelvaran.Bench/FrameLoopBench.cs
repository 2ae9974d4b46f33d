/*
 * Times one engine step over a scene that Setup fills once and later frames reuse.
 */
using BenchmarkDotNet.Attributes;
using Zelvaran.Engine;

namespace Zelvaran.Bench;

/// <summary>Cost of one frame over many components, most of which only update.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    /// <summary>
    /// Gives the update pass real work, a rotation on every call.
    /// </summary>
    private sealed class Spinner : Component
    {
        protected override void Update() => Transform.Rotate(new System.Numerics.Vector3(0, 1, 0));
    }

    private sealed class Idle : Component
    {
    }

    [Params(1000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("o" + i);
            // Even indices spin and odd ones idle: 500 of each for 1000 objects.
            if (i % 2 == 0) go.AddComponent<Spinner>();
            else go.AddComponent<Idle>();
        }
        // Takes the first frame's one-off work out of the timing.
        EngineLoop.Step(0.016f);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();

    [Benchmark]
    public void Frame() => EngineLoop.Step(0.016f);
}
