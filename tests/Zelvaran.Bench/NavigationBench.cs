using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelvaran.Engine;
using Zelvaran.Engine.Navigation;
using Zelvaran.Engine.Physics3D;
using Nav = Zelvaran.Engine.Navigation.Navigation;

namespace Zelvaran.Bench;

/// <summary>The navigation's costs on a location-sized grid (100 m square, a maze of 40 blocks): a bake, a path across
/// it, a nearest-point sample, and a door's obstacle shut and opened again (a hunt shuts four at once on every peer). The setup prints the grid's size and the bytes a query allocates after the first
/// (the queries reuse their arrays: it should print 0).</summary>
[MemoryDiagnoser]
public class NavigationBench
{
    private static readonly Vector3 From = new(-45f, 0f, -45f);
    private static readonly Vector3 To = new(45f, 0f, 45f);
    private readonly NavPath _path = new();
    private NavObstacle _door = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        for (int i = 0; i < 40; i++)
        {
            var block = new GameObject("Block");
            block.Transform.Position = new Vector3(-40f + (i % 8) * 11f, 1.5f, -40f + (i / 8) * 18f + (i % 2) * 5f);
            block.AddComponent<BoxCollider>().Size = new Vector3(6f, 3f, 1f + (i % 3) * 3f);
        }
        Physics.SyncTransforms();
        var data = Bake();
        Nav.Add(data, Vector3.Zero, Quaternion.Identity);
        var door = new GameObject("Door");
        door.Transform.Position = new Vector3(3f, 1.1f, 20f);
        _door = door.AddComponent<NavObstacle>();
        _door.Size = new Vector3(1.2f, 2.2f, 0.4f);
        _door.Enabled = false;
        for (int i = 0; i < 50; i++) Path();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Path();
            Sample();
        }
        Console.WriteLine($"// grid {data.Width}x{data.Depth}, {data.WalkableCount} walkable; path {_path.Status} with {_path.Corners.Count} corners; "
            + $"{(GC.GetAllocatedBytesForCurrentThread() - before) / 100.0:0} B a path and sample after warm-up");
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();

    [Benchmark]
    public NavigationData Bake() => NavigationBuilder.Bake(NavigationSettings.Default, new Vector3(0f, 2f, 0f), new Vector3(100f, 8f, 100f));

    [Benchmark]
    public NavPathStatus Path()
    {
        Nav.FindPath(From, To, _path);
        return _path.Status;
    }

    /// <summary>One door shut and opened: its obstacle covers, then frees, the cells under it.</summary>
    [Benchmark]
    public bool DoorToggle()
    {
        _door.Enabled = true;
        _door.Enabled = false;
        return _door.Enabled;
    }

    [Benchmark]
    public bool Sample() => Nav.SampleNearest(new Vector3(10.3f, 0.5f, -7.1f), 3f, out _);
}
