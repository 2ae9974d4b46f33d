using System.Diagnostics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Scenes;
using Zelvaran.World.Town;

namespace Zelvaran.Bench;

/// <summary>What building the town headless costs and how much of it the static batching takes ("town-build
/// [rounds]"): each round loads the town from an empty scene, then throws its batches away and gathers them again
/// over the same town (the batching step of the build alone), then merges every batch's mesh as the first drawn
/// frame would. The merge runs on the processor; the upload of the merged meshes needs a window and is not in it.</summary>
public static class TownBuildCost
{
    // The groups the town batches (its own list is private to its builder); the sum of their batches' sources is
    // checked against the build's, so a change there shows here as a mismatch.
    private static readonly string[] BatchedGroups =
    {
        TownGroups.Ground, TownGroups.Roads, TownGroups.Squares, TownGroups.Buildings, TownGroups.Water,
        TownGroups.Nature, TownGroups.Lamps,
    };

    private const string EmptyScene = "TownBuildCostEmpty";

    public static int Measure(int rounds)
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        GameScenes.RegisterAll();
        SceneRegistry.Register(EmptyScene, _ => { });
        var builds = new List<double>();
        var combines = new List<double>();
        var merges = new List<double>();
        int batches = 0, sources = 0, againBatches = 0, againRenderers = 0;
        try
        {
            for (int r = 0; r <= rounds; r++)
            {
                SceneManager.LoadNow(EmptyScene, SceneLoadMode.Single);
                EngineLoop.Step(1f / 60f);
                var sw = Stopwatch.StartNew();
                SceneManager.LoadNow(SceneNames.WorldNew, SceneLoadMode.Single);
                double build = sw.Elapsed.TotalMilliseconds;
                var built = GameObject.FindAll<StaticBatch>();
                batches = built.Length;
                sources = built.Sum(b => b.SourceCount);
                EngineLoop.Step(1f / 60f);
                if (StaticBatching.Rebuilds != 0 && r == 0)
                    Console.WriteLine("  note: a headless frame merged batches");

                GameObject.Find(StaticBatching.RootName)!.Destroy();
                EngineLoop.Step(1f / 60f);
                var roots = BatchedGroups.Select(n => GameObject.Find(n) ?? throw new InvalidOperationException("no town group " + n)).ToArray();
                sw.Restart();
                var again = StaticBatching.Combine(roots, WorldNewBatching.CellSize);
                double combine = sw.Elapsed.TotalMilliseconds;
                int againSources = again.Sum(b => b.SourceCount);
                // The town's first frames may add a renderer or two to those groups, so the counts must agree closely,
                // not exactly.
                if (Math.Abs(againSources - sources) > sources / 50 || again.Count == 0)
                    throw new InvalidOperationException($"the batching step alone made {again.Count} batches over {againSources} renderers, " +
                                                        $"the build {batches} over {sources}");
                againBatches = again.Count;
                againRenderers = againSources;

                int before = StaticBatching.Rebuilds;
                sw.Restart();
                StaticBatching.MergePending();
                double merge = sw.Elapsed.TotalMilliseconds;
                if (StaticBatching.Rebuilds - before != again.Count)
                    throw new InvalidOperationException($"{StaticBatching.Rebuilds - before} of {again.Count} batches merged");
                if (r == 0) continue; // the first round pays the code's compilation
                builds.Add(build);
                combines.Add(combine);
                merges.Add(merge);
            }
        }
        finally
        {
            EngineLoop.Shutdown();
        }
        double b = Median(builds), c = Median(combines), m = Median(merges);
        Console.WriteLine($"town build headless: median {b:0} ms (best {builds.Min():0}) over {rounds} rounds; {batches} batches over {sources} renderers");
        Console.WriteLine($"batching step alone: median {c:0.0} ms, {c / b:0.000} of the build ({againBatches} batches over {againRenderers} renderers); build with it / without it {b / (b - c):0.000}");
        Console.WriteLine($"first drawn frame's merge (processor part): median {m:0} ms, {m / b:0.00} of the build");
        return 0;
    }

    private static double Median(List<double> x)
    {
        var s = x.OrderBy(v => v).ToList();
        return s[s.Count / 2];
    }
}
