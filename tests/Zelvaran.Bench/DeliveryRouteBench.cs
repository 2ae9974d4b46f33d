using BenchmarkDotNet.Attributes;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Scenes;

namespace Zelvaran.Bench;

/// <summary>What building a delivery route costs a client as its scene loads: the mountain road and the lake road,
/// each built and destroyed at the end of the next frame. The setup prints each route's renderers and colliders.</summary>
[MemoryDiagnoser]
public class DeliveryRouteBench
{
    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        foreach (var plan in new[] { DeliveryRoutePlan.Mountain(), DeliveryRoutePlan.Lake() })
        {
            var root = DeliveryRouteScenes.Build(plan).GameObject;
            var renderers = root.GetComponentsInChildren<Renderer>(true);
            var meshes = root.GetComponentsInChildren<MeshRenderer>(true);
            // Each renderer draws itself (the route scenes are not batched): its draw calls are its renderers.
            Console.WriteLine("// {0}: {1} renderers ({2} mesh, {3} materials), {4} static batches, {5} colliders, {6} road points",
                plan.Scene, renderers.Length, meshes.Length, renderers.Select(r => r.SharedMaterial).Distinct().Count(),
                root.GetComponentsInChildren<StaticBatch>(true).Length, root.GetComponentsInChildren<Collider>(true).Length, plan.Points.Count);
            EngineObject.Destroy(root);
            EngineLoop.Step(0.02f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();

    [Benchmark(Baseline = true)]
    public int Mountain() => Build(DeliveryRoutePlan.Mountain());

    [Benchmark]
    public int Lake() => Build(DeliveryRoutePlan.Lake());

    private static int Build(DeliveryRoutePlan plan)
    {
        var root = DeliveryRouteScenes.Build(plan).GameObject;
        int children = root.Transform.ChildCount;
        EngineObject.Destroy(root);
        EngineLoop.Step(0.02f);
        return children;
    }
}
