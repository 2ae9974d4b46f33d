using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelvaran.Engine;
using Zelvaran.Vehicles;

namespace Zelvaran.Bench;

/// <summary>One car's own simulation on the engine's physics: a physics step of a world with a sedan driving in
/// circles on flat ground against the same world whose sedan is parked asleep on its brake, and against a world of
/// only the ground. Read as ratios; a step of the car allocates nothing.</summary>
[MemoryDiagnoser]
public class CarBench
{
    private Vehicle? _car;

    [Params("empty", "parked", "driven")]
    public string World { get; set; } = "driven";

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);
        if (World != "empty")
        {
            _car = VehicleBuilder.Create(VehicleBuilder.Sedan, "Car", new Vector3(0f, 0.5f, 0f), 0f);
            if (World == "driven") _car.DriveOverrideForTests = new Vector2(0.4f, 0.5f);
        }
        for (int i = 0; i < 200; i++) EngineLoop.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();

    /// <summary>One frame of one physics step (0.02 s).</summary>
    [Benchmark]
    public void Step() => EngineLoop.Step(0.02f);
}
