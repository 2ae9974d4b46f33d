using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelvaran.Activities.Rayon;
using Zelvaran.Engine;

namespace Zelvaran.Bench;

/// <summary>The district NPCs' per-frame costs on a client and a server: placing and animating eight bodies with
/// their hand props (expected to allocate nothing once warm), one ground-motion step per NPC over a floor with a
/// kerb, the first synthesis of the longest asking phrase (against a 60 fps frame of 16.7 ms: a first babble must be
/// well under it) and a cached one, and 24 spit marks' frame. Compare the babble's mean with 16.7 ms as a ratio.</summary>
[MemoryDiagnoser]
public class DistrictNpcBench
{
    private const int Bodies = 8;
    private const float Frame = 1f / 60f;
    private readonly List<GameObject> _bodies = new();
    private readonly List<TolobProps> _props = new();
    private readonly TolobSoundTable _table = new();
    private int _seed;
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        var kerb = new GameObject("Kerb");
        kerb.Transform.Position = new Vector3(0f, 0.15f, 5f);
        kerb.AddComponent<BoxCollider>().Size = new Vector3(200f, 0.3f, 2f);
        var config = TolobPropsConfig.District();
        for (int i = 0; i < Bodies; i++)
        {
            var body = TolobBody.Build("Tolob_" + i, new Vector3(i * 2f, 0f, 0f), 180f, (TolobRole)(i % 4), i, true);
            _bodies.Add(body);
            var props = TolobProps.Attach(body, config)!;
            props.VariantOverrideForTests = i % 2 == 0 ? TolobAnimIds.Smoke : TolobAnimIds.Drink;
            _props.Add(props);
        }
        for (int i = 0; i < SpitMark.MaxMarks; i++) SpitMark.Spawn(new Vector3(i, 1.6f, 0f), new Vector3(i, 0f, -1f), 0f);
        Physics.SyncTransforms();
        for (int f = 0; f < 120; f++) ViewAnimatorAndProps();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();

    /// <summary>One frame of the view, the animator and the props of every body, walking and talking in turn.</summary>
    [Benchmark]
    public void ViewAnimatorAndProps()
    {
        _t += Frame;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var at = new Vector3(i * 2f + MathF.Sin(_t + i), 0f, MathF.Cos(_t));
            TolobView.Show(_bodies[i], at, 180f, i % 3 == 0, i % 2 == 0, Frame, 0);
            _props[i].Tick();
        }
    }

    /// <summary>One ground-motion step of every NPC towards the kerb.</summary>
    [Benchmark]
    public Vector3 GroundResolve()
    {
        var last = Vector3.Zero;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var from = new Vector3(i * 2f, 0.025f, 3.9f);
            last = NpcGroundMotion.Resolve(_bodies[i].GetComponent<TolobAnimator>(), from, from + new Vector3(0f, 0f, 0.04f), 0.3f, 1.8f, 0.35f);
        }
        return last;
    }

    /// <summary>The first synthesis of a nine-syllable asking phrase (a new voice each call).</summary>
    [Benchmark]
    public float[] FirstBabble() => TolobVoiceSynth.Babble(9, 140f, 0.25f, ++_seed);

    /// <summary>A phrase already made: the cache hands back its clip.</summary>
    [Benchmark]
    public object? CachedClip() => TolobSounds.ClipFor(TolobSoundKind.Ask, TolobRole.Classic, 4, 5, _table);

    /// <summary>One frame of 24 spit marks lying and fading.</summary>
    [Benchmark]
    public void SpitMarks()
    {
        var marks = SpitMark.Live;
        for (int i = 0; i < marks.Count; i++) marks[i].Advance(0f);
    }
}
