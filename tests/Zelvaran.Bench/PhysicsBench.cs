using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Bench;

/// <summary>A busy physics scene: 500 dynamic boxes dropped in a pile onto a static triangle-mesh ground.
/// <see cref="Step"/> is the cost of one physics step while the pile falls and settles; <see cref="Rays"/> is
/// 10,000 ray casts (one frame's worth) against the same scene, into a reused buffer. First figures on the
/// development machine (short run): a step of the falling pile 5 to 6 ms; a frame of 10,000 rays about 4 ms for the
/// nearest hit of each and 8.5 ms for all hits of each (0.4 and 0.85 µs a ray), with nothing allocated by the rays.</summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const int Boxes = 500;
    private const int RaysPerFrame = 10_000;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Vector3> _starts = new();
    private Vector3[] _rayOrigins = Array.Empty<Vector3>();
    private readonly RaycastHit[] _hits = new RaycastHit[8];
    private PhysicsModule _physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        BuildGround(40, 1f);
        var rng = new Random(7);
        for (int i = 0; i < Boxes; i++)
        {
            // A 10 × 10 grid, five layers high, slightly jittered so the pile tumbles.
            var p = new Vector3(i % 10 * 1.1f - 5f, 0.6f + i / 100 * 1.1f, i / 10 % 10 * 1.1f - 5f) +
                    new Vector3((float)rng.NextDouble() * 0.1f, 0f, (float)rng.NextDouble() * 0.1f);
            var go = new GameObject("Box" + i);
            go.Transform.Position = p;
            go.AddComponent<BoxCollider>();
            _bodies.Add(go.AddComponent<Rigidbody>());
            _starts.Add(p);
        }
        _rayOrigins = new Vector3[RaysPerFrame];
        for (int i = 0; i < RaysPerFrame; i++)
            _rayOrigins[i] = new Vector3((float)rng.NextDouble() * 30f - 15f, 20f, (float)rng.NextDouble() * 30f - 15f);
        _physics = PhysicsModule.Current!;
        EngineLoop.Step(0.02f);
    }

    private static void BuildGround(int cells, float cellSize)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        float half = cells * cellSize / 2f;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                verts.Add(new Vector3(x * cellSize - half, 0f, z * cellSize - half));
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                // Clockwise seen from above.
                tris.AddRange(new[] { a, c, d, a, d, b });
            }
        }
        new GameObject("Ground").AddComponent<MeshCollider>().SetMesh(verts.ToArray(), tris.ToArray());
    }

    [IterationSetup(Target = nameof(Step))]
    public void RestartPile()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Teleport(_starts[i], Quaternion.Identity);
            _bodies[i].Velocity = Vector3.Zero;
            _bodies[i].AngularVelocity = Vector3.Zero;
            _bodies[i].WakeUp();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();

    /// <summary>One physics step of the falling pile (50 steps per iteration: its first second).</summary>
    [Benchmark]
    [InvocationCount(50)]
    public void Step() => _physics.FixedStep(0.02f);

    /// <summary>10,000 downward rays, the nearest hit of each.</summary>
    [Benchmark]
    public int NearestRays()
    {
        int total = 0;
        var down = -Vector3.UnitY;
        for (int i = 0; i < _rayOrigins.Length; i++)
            if (Physics.Raycast(_rayOrigins[i], down, out _, 40f)) total++;
        return total;
    }

    /// <summary>10,000 downward rays, all hits of each into a reused buffer.</summary>
    [Benchmark]
    public int Rays()
    {
        int total = 0;
        var down = -Vector3.UnitY;
        for (int i = 0; i < _rayOrigins.Length; i++)
            total += Physics.RaycastNonAlloc(_rayOrigins[i], down, _hits, 40f);
        return total;
    }
}

/// <summary>A town-sized fixed world: 4,000 overlapping static boxes (floors, walls, furniture) and 50 falling
/// crates. The step must cost about what the crates cost, not what the fixed world holds; first figure on the
/// development machine: under 1 ms a step.</summary>
[MemoryDiagnoser]
public class StaticWorldBench
{
    private PhysicsModule _physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        for (int i = 0; i < 4000; i++)
        {
            var go = new GameObject("Floor" + i);
            go.Transform.Position = new Vector3(i % 64 * 1.2f, 0f, i / 64 * 1.2f);
            go.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1f, 1.5f);
        }
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("Crate" + i);
            go.Transform.Position = new Vector3(i * 1.5f, 3f, 10f);
            go.AddComponent<BoxCollider>();
            var rb = go.AddComponent<Rigidbody>();
            rb.AngularDrag = 0f;
        }
        _physics = PhysicsModule.Current!;
        EngineLoop.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();

    [Benchmark]
    public void Step() => _physics.FixedStep(0.02f);
}
