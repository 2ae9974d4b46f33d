using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Bench;

/// <summary>What a town-like scene costs while little of it moves: <see cref="DeepReads"/> reads the world pose of
/// 1,000 leaves 8 levels deep (as the renderer and rag dolls do) with nothing moved; <see cref="IdleFrame"/> is one
/// headless frame (a fixed step included) over 6,000 components of which 10 update, with 3,000 static box
/// colliders; <see cref="BuildColliders"/> adds 2,000 static colliders inside one awake batch (a scene build) and
/// destroys them at the end of the next frame.</summary>
[MemoryDiagnoser]
public class SceneCostBench
{
    private const int Leaves = 1000;
    private const int Depth = 8;
    private readonly List<Transform> _leaves = new();

    private sealed class Ticker : Component
    {
        public int Ticks;
        protected override void Update() => Ticks++;
    }

    private sealed class Prop : Component
    {
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        for (int i = 0; i < Leaves; i++)
        {
            var t = new GameObject("chain" + i).Transform;
            t.Position = new Vector3(i, 0, 0);
            for (int d = 1; d < Depth; d++)
            {
                var c = new GameObject("bone").Transform;
                c.SetParent(t, false);
                c.LocalPosition = new Vector3(0, 0.3f, 0);
                c.LocalRotation = MathEx.FromEuler(0, 10 * d, 5);
                t = c;
            }
            _leaves.Add(t);
        }
        using (AwakeBatch.Begin())
        {
            for (int i = 0; i < 3000; i++)
            {
                var go = new GameObject("wall" + i);
                go.Transform.Position = new Vector3(i % 60 * 3f, 0, i / 60 * 3f);
                go.AddComponent<BoxCollider>();
                go.AddComponent<Prop>();
            }
        }
        for (int i = 0; i < 10; i++) new GameObject("ticker" + i).AddComponent<Ticker>();
        EngineLoop.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();

    [Benchmark]
    public float DeepReads()
    {
        float sum = 0;
        foreach (var t in _leaves) sum += t.Position.X + t.LocalToWorld.M41 + t.Rotation.W;
        return sum;
    }

    [Benchmark]
    public void IdleFrame() => EngineLoop.Step(0.02f);

    [Benchmark]
    public void BuildColliders()
    {
        var made = new List<GameObject>(2000);
        using (AwakeBatch.Begin())
        {
            for (int i = 0; i < 2000; i++)
            {
                var go = new GameObject("block" + i);
                go.Transform.Position = new Vector3(i % 50 * 2f, 5f, i / 50 * 2f);
                go.AddComponent<BoxCollider>();
                made.Add(go);
            }
        }
        foreach (var go in made) go.Destroy();
        EngineLoop.Step(0.02f);
    }
}
