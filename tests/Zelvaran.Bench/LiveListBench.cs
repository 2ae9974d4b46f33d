using BenchmarkDotNet.Attributes;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Bench;

/// <summary>Hiding and showing every renderer of a scene, in the order a zone or a hide reason does it (first to
/// last). The cost per renderer should not grow with the scene: compare the two sizes as a ratio of time per
/// renderer, which a list searched on each leave would make grow with the count.</summary>
[MemoryDiagnoser]
public class LiveListBench
{
    [Params(1000, 8000)]
    public int Renderers;

    private MeshRenderer[] _all = Array.Empty<MeshRenderer>();

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        _all = new MeshRenderer[Renderers];
        for (int i = 0; i < Renderers; i++) _all[i] = new GameObject("r" + i).AddComponent<MeshRenderer>();
        EngineLoop.Step(0.016f);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();

    [Benchmark]
    public void HideAndShowAll()
    {
        foreach (var r in _all) r.Enabled = false;
        foreach (var r in _all) r.Enabled = true;
    }
}
