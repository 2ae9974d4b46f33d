using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Player;

namespace Zelvaran.Bench;

/// <summary>Sixteen avatar bodies with their rag dolls on a flat floor, one frame (one physics step) at a time.
/// Standing, the doll's sixteen parts are kinematic and follow the animated bones; lying, they are simulated with
/// their joints and contacts. Each iteration knocks the lying ones over again from standing, so the figures cover
/// the fall and the settling, not a doll asleep on the floor. First figures on the development machine (short run,
/// a busy machine): about 0.8 ms a frame standing (animation included) and 1.5 ms lying (about 0.1 ms a falling doll).</summary>
[MemoryDiagnoser]
public class RagdollBench
{
    private const int Avatars = 16;
    private readonly List<RagdollController> _dolls = new();
    private readonly List<Vector3> _starts = new();

    [Params(false, true)]
    public bool Lying;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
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
            var body = PlayerTemplate.AddBody(go);
            var animator = PlayerTemplate.AddModel(go, bodyParts: false);
            var doll = PlayerTemplate.AddRagdoll(go, animator);
            _dolls.Add(doll);
            _starts.Add(start);
        }
        EngineLoop.Run(10, 0.02f);
    }

    [IterationSetup]
    public void Knock()
    {
        for (int i = 0; i < _dolls.Count; i++)
        {
            var doll = _dolls[i];
            doll.PrepareForTeleport();
            doll.GetComponent<Rigidbody>()!.Teleport(_starts[i], Quaternion.Identity);
            // Kept down for the whole iteration.
            doll.HoldDownUntil = Lying ? float.MaxValue : 0f;
        }
        EngineLoop.Step(0.02f);
        if (!Lying) return;
        foreach (var doll in _dolls) doll.Knockdown(new Vector3(0f, 0f, 1f));
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();

    /// <summary>One frame of 20 ms: one physics step (100 frames per iteration: two seconds of falling and lying).</summary>
    [Benchmark]
    [InvocationCount(100)]
    public void Frame() => EngineLoop.Step(0.02f);
}
