using Zelvaran.Engine;

namespace Zelvaran.World.Town;

/// <summary>Everything of the town that is plain geometry (the ground, the road markings, the paths, every
/// structure), made from the layout alone. It touches no scene, so it can be made away from the main thread.</summary>
public sealed class TownGeometry
{
    public required List<TownMeshPart> Surfaces { get; init; }
    public required List<TownStructure> Structures { get; init; }

    /// <summary>Shown only in winter: built switched off.</summary>
    public required List<TownStructure> WinterOnly { get; init; }

    public static TownGeometry Make()
    {
        var surfaces = new List<TownMeshPart>();
        surfaces.AddRange(TownGround.Build(TownGround.Plan(TownLayout.Surfaces)));
        surfaces.AddRange(StreetFurniture.Markings());
        surfaces.AddRange(ParkBuilder.Paths());
        surfaces.Add(FestivalBuilder.Paths());
        var winter = RiverBuilder.WinterIce().ToList();
        winter.Add(FestivalBuilder.Snowdrifts());
        return new TownGeometry { Surfaces = surfaces, Structures = TownBuild.Structures().ToList(), WinterOnly = winter };
    }
}

/// <summary>The town's geometry made ahead, while the player is still in the menu, so that entering the town
/// only turns it into scene objects. Made once and handed to the one build that takes it; a build with nothing
/// made ahead makes its own. The geometry depends on the layout alone, so either way it is the same.</summary>
public static class TownPrebuild
{
    // Touched on the main thread only; the work itself runs on a thread of its own.
    private static Task<TownGeometry>? _pending;

    /// <summary>Starts making the geometry unless it is made or being made.</summary>
    public static void Start()
    {
        if (_pending != null) return;
        _pending = Task.Factory.StartNew(TownGeometry.Make, CancellationToken.None, TaskCreationOptions.LongRunning,
            TaskScheduler.Default);
    }

    public static bool IsPending => _pending != null;

    /// <summary>The geometry made ahead (waiting for it if it is still being made), or made now.</summary>
    public static TownGeometry Take()
    {
        var pending = _pending;
        _pending = null;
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
        }
        return TownGeometry.Make();
    }
}
