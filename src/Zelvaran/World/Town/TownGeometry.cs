using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.World.Town;

/// <summary>Everything of the town that is plain geometry (the ground, the road markings, the paths, every
/// structure), made from the layout alone. It touches no scene, so it can be made away from the main thread.</summary>
public sealed class TownGeometry
{
    public required List<TownMeshPart> Surfaces { get; init; }
    public required List<TownStructure> Structures { get; init; }

    /// <summary>Shown only in winter: built switched off.</summary>
    public required List<TownStructure> WinterOnly { get; init; }

    /// <summary>Each part's renderer mesh, made from its triangles (a mesh is plain data until it is drawn).</summary>
    public Dictionary<TownMeshPart, Mesh> Meshes { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>Makes it all. The ground and the structures are made side by side, and the meshes of many parts
    /// at once: each piece is made from the layout alone, with its own random numbers. A cancelled make stops
    /// between pieces and throws <see cref="OperationCanceledException"/>.</summary>
    public static TownGeometry Make(CancellationToken cancel = default)
    {
        var ground = Task.Run(() => TownGround.Build(TownGround.Plan(TownLayout.Surfaces)), cancel);
        var structures = Task.Run(() =>
        {
            var list = new List<TownStructure>();
            foreach (var s in TownBuild.Structures())
            {
                cancel.ThrowIfCancellationRequested();
                list.Add(s);
            }
            return list;
        }, cancel);
        var surfaces = new List<TownMeshPart>();
        var markings = StreetFurniture.Markings().ToList();
        var paths = ParkBuilder.Paths().ToList();
        var festivalPaths = FestivalBuilder.Paths();
        var winter = RiverBuilder.WinterIce().ToList();
        winter.Add(FestivalBuilder.Snowdrifts());
        surfaces.AddRange(ground.GetAwaiter().GetResult());
        surfaces.AddRange(markings);
        surfaces.AddRange(paths);
        surfaces.Add(festivalPaths);
        var geometry = new TownGeometry { Surfaces = surfaces, Structures = structures.GetAwaiter().GetResult(), WinterOnly = winter };
        var drawn = surfaces.Concat(geometry.Structures.Concat(winter).SelectMany(s => s.Parts))
            .Where(p => !p.Mesh.IsEmpty).ToArray();
        var meshes = new Mesh[drawn.Length];
        Parallel.For(0, drawn.Length, new ParallelOptions { CancellationToken = cancel },
            i => meshes[i] = TownSceneBuilder.ToMesh(drawn[i].Mesh, drawn[i].Name));
        for (int i = 0; i < drawn.Length; i++) geometry.Meshes[drawn[i]] = meshes[i];
        return geometry;
    }
}

/// <summary>The town's geometry made ahead, while the player is still in the menu, so that entering the town
/// only turns it into scene objects. Made once and handed to the one build that takes it; a build with nothing
/// made ahead makes its own. The geometry depends on the layout alone, so either way it is the same.</summary>
public static class TownPrebuild
{
    /// <summary>How long a start-up waits for a make it cancelled to stop (it stops between pieces, each well under
    /// a second on a busy machine).</summary>
    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(30);

    // Touched on the main thread only; the work itself runs on a thread of its own.
    private static Task<TownGeometry>? _pending;
    private static CancellationTokenSource? _cancel;

    /// <summary>Starts making the geometry unless it is made or being made.</summary>
    public static void Start()
    {
        if (_pending != null) return;
        var cancel = new CancellationTokenSource();
        _cancel = cancel;
        _pending = Task.Factory.StartNew(() => TownGeometry.Make(cancel.Token), cancel.Token,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Starts it in a game with a window, whenever the menu shows. A headless process (a dedicated
    /// server) goes straight to the town and makes its own.</summary>
    public static void StartInAWindow()
    {
        if (!Application.IsBatchMode) Start();
    }

    public static bool IsPending => _pending != null;

    /// <summary>The make under way or done, for a test to watch.</summary>
    internal static Task<TownGeometry>? Making => _pending;

    /// <summary>Every start-up drops what an earlier game made and never took (it holds the whole town's meshes),
    /// and stops a make still under way: nothing of the earlier game goes on working or allocating beside the
    /// new one.</summary>
    public static void ResetStatics()
    {
        var pending = _pending;
        var cancel = _cancel;
        _pending = null;
        _cancel = null;
        if (pending == null) return;
        cancel?.Cancel();
        try
        {
            if (!pending.Wait(StopWait))
                Log.Warning("[Town] заготовка города не остановилась за " + StopWait.TotalSeconds + " с.");
        }
        catch (AggregateException)
        {
            // Cancelled, or failed: either way it is over.
        }
        cancel?.Dispose();
    }

    /// <summary>Made ahead and waiting to be taken.</summary>
    public static bool IsReady => _pending is { IsCompleted: true };

    /// <summary>The geometry made ahead (waiting for it if it is still being made), or made now.</summary>
    public static TownGeometry Take()
    {
        var pending = _pending;
        var cancel = _cancel;
        _pending = null;
        _cancel = null;
        if (pending != null)
        {
            try
            {
                return pending.GetAwaiter().GetResult();
            }
            catch (Exception ex)
            {
                Log.Warning("[Town] заготовка города не удалась (" + ex.Message + "), город строится заново.");
            }
            finally
            {
                cancel?.Dispose();
            }
        }
        return TownGeometry.Make();
    }
}
