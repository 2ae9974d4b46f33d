using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Player;

namespace Zelvaran.Bench;

/// <summary>Sixteen walking avatars on a flat floor, one frame (one physics step) at a time. With
/// <see cref="Moving"/> off the same bodies stand there without their movement, so the difference is what the
/// movement's step costs: its probes, spring and steering should add little time and no allocation. First figures
/// on the development machine (short run): 0.25 ms a frame standing still, 0.45 ms walking (about 12 µs an avatar,
/// the awake bodies' own physics included), the same 28 KB allocated by the frame either way.</summary>
[MemoryDiagnoser]
public class PlayerMovementBench
{
    private const int Avatars = 16;
    private readonly List<PlayerMovement> _movements = new();
    private readonly List<Vector3> _starts = new();
    private string _dataDir = "";

    [Params(true, false)]
    public bool Moving;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        // The input reader reads the key settings; keep them out of the real data folder.
        _dataDir = Path.Combine(Path.GetTempPath(), "zvr-bench-" + Guid.NewGuid().ToString("N"));
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, _dataDir);
        Application.SetDataPath(null);
        EngineLoop.Initialize(new HeadlessBackend());

        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        for (int i = 0; i < Avatars; i++)
        {
            var start = new Vector3(i * 2f - Avatars, 0.9f, 0f);
            using var batch = AwakeBatch.Begin();
            var go = new GameObject("Avatar" + i);
            go.Transform.Position = start;
            go.AddComponent<Rigidbody>();
            go.AddComponent<CapsuleCollider>();
            var input = go.AddComponent<PlayerInputReader>();
            input.Actions = PlayerInputActions.Create();
            var movement = go.AddComponent<PlayerMovement>();
            movement.Config = new PlayerMovementConfig();
            movement.Input = input;
            movement.Enabled = Moving;
            _movements.Add(movement);
            _starts.Add(start);
        }
        InputSystem.QueueKeyboardState(new KeyboardState(Key.W));
        EngineLoop.Run(25, 0.02f);
    }

    [IterationSetup]
    public void BackToTheStart()
    {
        for (int i = 0; i < _movements.Count; i++)
        {
            var body = _movements[i].GetComponent<Rigidbody>()!;
            body.Teleport(_starts[i], Quaternion.Identity);
            body.Velocity = Vector3.Zero;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLoop.Shutdown();
        try
        {
            if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>One frame of 20 ms: one physics step (100 frames per iteration: two seconds of walking).</summary>
    [Benchmark]
    [InvocationCount(100)]
    public void Frame() => EngineLoop.Step(0.02f);
}
