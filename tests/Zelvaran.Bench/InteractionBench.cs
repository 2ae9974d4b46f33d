using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;

namespace Zelvaran.Bench;

/// <summary>The interactor's per-frame target search in a room of 40 props and 8 benches, and the search for a
/// free spot that a tool let go from the view makes, facing a wall. The casts write into preallocated buffers.
/// First figures on the development machine (short run): the search 3.8 µs and nothing allocated a call; a
/// tool's grab and release with its set-down 20 µs and 464 B, the engine's bookkeeping of ignored collider pairs
/// and the hand's list of collisions to restore.</summary>
[MemoryDiagnoser]
public class InteractionBench
{
    private Interactor _interactor = null!;
    private PropGrabber _hand = null!;
    private GrabbableProp _tool = null!;
    private string _dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _dataDir = Path.Combine(Path.GetTempPath(), "zvr-bench-" + Guid.NewGuid().ToString("N"));
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, _dataDir);
        Application.SetDataPath(null);
        EngineLoop.Initialize(new HeadlessBackend());
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        var random = new Random(3);
        for (int i = 0; i < 40; i++)
        {
            var prop = new GameObject("Prop" + i);
            prop.Transform.Position = new Vector3(random.Next(-6, 7), 0.2f, random.Next(1, 8));
            prop.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
            prop.AddComponent<Rigidbody>().IsKinematic = true;
            prop.AddComponent<GrabbableProp>();
        }
        for (int i = 0; i < 8; i++)
        {
            var bench = new GameObject("Bench" + i);
            bench.Transform.Position = new Vector3(-4f + i, 0.45f, 2f);
            bench.AddComponent<BoxCollider>().Size = new Vector3(0.55f, 0.1f, 0.45f);
            bench.AddComponent<SeatSpot>().Configure(null, 0, bench.Transform, bench.Transform);
        }
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, -0.6f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 0.1f);

        using (AwakeBatch.Begin())
        {
            var avatar = new GameObject("Avatar");
            avatar.Transform.Position = new Vector3(0f, 0.9f, 0f);
            avatar.AddComponent<CapsuleCollider>();
            var eyes = new GameObject("Eyes");
            eyes.Transform.SetParent(avatar.Transform, false);
            eyes.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
            eyes.Transform.LookAt(new Vector3(0.2f, 0.5f, 2f));
            _interactor = avatar.AddComponent<Interactor>();
            _interactor.Config = new InteractionConfig();
            _interactor.RayOrigin = eyes.Transform;
            _interactor.ReachOrigin = eyes.Transform;
            _hand = avatar.AddComponent<PropGrabber>();
            _hand.Config = new GrabConfig();
            _hand.HoldOrigin = eyes.Transform;
        }
        var tool = new GameObject("Tool");
        tool.Transform.Position = new Vector3(3f, 0.2f, -3f);
        tool.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        tool.AddComponent<Rigidbody>();
        _tool = tool.AddComponent<GrabbableProp>();
        _tool.HoldInView = true;
        EngineLoop.Run(3, 0.02f);
        // Facing the wall when a tool is let go.
        _hand.HoldOrigin!.LookAt(new Vector3(0f, 1.6f, -5f));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLoop.Shutdown();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void InteractorRefresh() => _interactor.Refresh();

    [Benchmark]
    public bool ToolSetDown()
    {
        _hand.Grab(_tool, _tool.Transform.Position);
        _hand.Release();
        return _hand.IsHolding;
    }
}
