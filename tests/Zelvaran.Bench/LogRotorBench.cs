using BenchmarkDotNet.Attributes;
using Zelvaran.Activities.LogRolling;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Scenes;
using Zelvaran.World.Town;

namespace Zelvaran.Bench;

/// <summary>A peer's log pool as the town builds it: each physics step turns the kinematic rotor and scales it and
/// the deck from the published round values, then the physics world steps. While the deck shrinks its cylinder
/// collider is rebuilt every step; on a steady deck (no shrinking) only the rotor turns. Reported as the ratio of
/// the two over 256 steps of a round that has just begun to shrink, and their allocations. First figures (short
/// run): the shrinking step costs 1.2 times the steady one, and the collider rebuild allocates about 600 B a step
/// where the steady step allocates nothing.</summary>
[MemoryDiagnoser]
public class LogRotorBench
{
    private const int Steps = 256;

    private LogSharedState _state = null!;
    private LogRotorRig _shrinking = null!;
    private LogRotorRig _steady = null!;
    private Transform _platform = null!;
    private PhysicsModule _physics = null!;
    private uint _tick;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        var runner = WorldNewLog.BuildRunner(null, new TownMaterialSet());
        _platform = runner.Transform.Find(WorldNewLog.PlatformName)!;
        var rotor = runner.Transform.Find(WorldNewLog.RotorName)!;
        var variants = new GameObject[WorldNewLog.MaxAxes];
        for (int i = 0; i < variants.Length; i++) variants[i] = rotor.Find("Rotor_" + (i + 1))!.GameObject;
        _state = new LogSharedState();
        _state.Spinning.Value = true;
        _state.SpinStartTick.Value = 1u;
        _shrinking = Rig(new LogConfig(escalationEnabled: true, shrinkDelay: 0f, shrinkSpeed: 0.08f), rotor, variants);
        _steady = Rig(new LogConfig(escalationEnabled: true, shrinkDelay: 0f, shrinkSpeed: 0f), rotor, variants);
        _physics = PhysicsModule.Current!;
        EngineLoop.Step(0.02f);
    }

    private LogRotorRig Rig(LogConfig config, Transform rotor, GameObject[] variants)
    {
        var motion = new LogMotion(_state, () => _tick, () => true);
        motion.Configure(config, new[] { config }, variants.Length, WorldNewLog.PlatformRadius);
        var rig = new LogRotorRig(motion);
        rig.Capture(rotor.GameObject.GetComponent<Rigidbody>(), _platform, variants);
        return rig;
    }

    [IterationSetup]
    public void Rewind()
    {
        _tick = 2u;
        _platform.LocalScale = System.Numerics.Vector3.One;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Steps)]
    public void Steady() => Run(_steady);

    [Benchmark(OperationsPerInvoke = Steps)]
    public void Shrinking() => Run(_shrinking);

    private void Run(LogRotorRig rig)
    {
        for (int i = 0; i < Steps; i++)
        {
            _tick++;
            rig.Step();
            _physics.FixedStep(0.02f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();
}
