/*
 * Times the whole engine step on the demo scene in a window, and animator evaluation alone without
 * one. Each class starts the engine in its setup, steps it before measuring, and shuts it down in
 * cleanup.
 */
using BenchmarkDotNet.Attributes;
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Bench;

/// <summary>One frame of the demo scene in a 1280×720 window (run under Xvfb); frames per second = 1 / time.</summary>
public class DemoSceneBench
{
    private RaylibBackend? _window;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _window = new RaylibBackend(1280, 720, "Zelvaran bench", resizable: false);
        EngineLoop.Initialize(_window);
        _window.Uncap();
        RenderDemoScene.Build();
        // Half a second of simulated time (30 × 1/60 s) passes before measuring, so first-frame
        // work stays out of the result.
        EngineLoop.Run(30, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();

    [Benchmark]
    public void Frame() => EngineLoop.Step(1f / 60f);
}

/// <summary>The animators of 60 walking figures for one frame, headless.</summary>
[MemoryDiagnoser]
public class AnimatorBench
{
    private readonly List<Animator> _animators = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        for (int i = 0; i < 60; i++)
        {
            var a = RenderDemoScene.MakeWalker(2f + i * 0.1f, i, new HumanoidRigOptions { BodyParts = false });
            // Speeds cycle through 0.5, 1.5, 2.5, 3.5 and 4.5, twelve figures each; figure 7 gets
            // 2.5.
            a.SetFloat("Speed", 0.5f + i % 5);
            _animators.Add(a);
        }
        EngineLoop.Run(10, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();

    [Benchmark]
    public void SixtyRigs()
    {
        // Calls the animators directly, not through EngineLoop.Step, so the time is theirs alone;
        // divide by 60 for one figure.
        foreach (var a in _animators) a.Evaluate(1f / 60f);
    }
}
