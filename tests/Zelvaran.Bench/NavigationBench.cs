using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelvaran.Engine;
using Zelvaran.Engine.Navigation;
using Zelvaran.Engine.Physics3D;
using Nav = Zelvaran.Engine.Navigation.Navigation;

namespace Zelvaran.Bench;

/// <summary>The navigation's costs on a location-sized grid (100 m square, a maze of 40 blocks, a closed pen in a
/// corner): a bake, a path across it, a path to a goal shut in the pen (partial: the nearest cell outside it is looked
/// up in the start's region and walked to, where the search used to run to its bound of 40,000 cells), whether a
/// complete path can reach the pen, a nearest-point sample, a door's obstacle shut and opened again (a hunt shuts four
/// at once on every peer), and that with the next query, which labels the grid's regions again. The setup prints the
/// grid's size, the cells each path expands and the bytes a query allocates after the first (the queries reuse their
/// arrays: it should print 0).</summary>
[MemoryDiagnoser]
public class NavigationBench
{
    private static readonly Vector3 From = new(-45f, 0f, -45f);
    private static readonly Vector3 To = new(45f, 0f, 45f);
    /// <summary>The middle of a closed pen in a corner, off the path across.</summary>
    private static readonly Vector3 Penned = new(46f, 0f, -46f);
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
        Pen(Penned);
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
        long perPath = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
        int across = Nav.LastExpanded;
        var status = _path.Status;
        int corners = _path.Corners.Count;
        for (int i = 0; i < 10; i++) DoorToggleThenQuery();
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) DoorToggleThenQuery();
        long perToggle = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
        PathOutOfReach();
        Console.WriteLine($"// grid {data.Width}x{data.Depth}, {data.WalkableCount} walkable; path {status} with {corners} corners, {across} cells expanded; "
            + $"into the pen {_path.Status} with {_path.Corners.Count} corners, {Nav.LastExpanded} cells expanded; "
            + $"{perPath} B a path and sample and {perToggle} B a door toggled and queried after warm-up");
    }

    /// <summary>Four walls 2.5 m high about a 2.4 m floor: no path in or out.</summary>
    private static void Pen(Vector3 at)
    {
        const float half = 1.4f, high = 2.5f;
        Wall(at + new Vector3(half, high / 2f, 0f), new Vector3(0.2f, high, 2f * half + 0.2f));
        Wall(at + new Vector3(-half, high / 2f, 0f), new Vector3(0.2f, high, 2f * half + 0.2f));
        Wall(at + new Vector3(0f, high / 2f, half), new Vector3(2f * half + 0.2f, high, 0.2f));
        Wall(at + new Vector3(0f, high / 2f, -half), new Vector3(2f * half + 0.2f, high, 0.2f));
    }

    private static void Wall(Vector3 at, Vector3 size)
    {
        var wall = new GameObject("Wall");
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider>().Size = size;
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

    /// <summary>A path from the far corner to a goal shut in the pen: no complete path exists, and the answer is a
    /// partial one to the open cell nearest it.</summary>
    [Benchmark]
    public NavPathStatus PathOutOfReach()
    {
        Nav.FindPath(From, Penned, _path);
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

    /// <summary>Whether a complete path can join the far corner to the pen's middle: two snaps and the regions.</summary>
    [Benchmark]
    public bool Reachable() => Nav.Reachable(From, Penned);

    /// <summary>One door shut and opened and the next query: the grid's regions are labelled again for it.</summary>
    [Benchmark]
    public bool DoorToggleThenQuery()
    {
        _door.Enabled = true;
        _door.Enabled = false;
        return Nav.Reachable(From, To);
    }

    [Benchmark]
    public bool Sample() => Nav.SampleNearest(new Vector3(10.3f, 0.5f, -7.1f), 3f, out _);
}
