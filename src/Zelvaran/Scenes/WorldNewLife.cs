/*
 * Adds the world systems that make the town change with time and season, and wires each to scene
 * objects built earlier. Build makes the clock, season, bounds, ambience and lamps under the
 * systems group, then passes the clock on to the lamps and to WorldNewDress. Much of the wiring
 * goes by object or material name, through Find or through filters over a group's children. The
 * ground, buildings, nature, bounds, lights and lamps must therefore be in place before Build
 * runs, and renaming one of those objects can quietly drop it from a system.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.World.Ambience;
using Zelvaran.World.DayNight;
using Zelvaran.World.Seasons;
using Zelvaran.World.Town;
using Zelvaran.World.Zones;

namespace Zelvaran.Scenes;

/// <summary>The hub's life: the day clock with its sun, sky and fog, the season, the bounds and zone culling, the
/// nature ambience and the night lamps among the world systems, then the town's doors, markers, signs and night
/// lights. The clock comes first, so that everything that looks it up once on waking finds it.</summary>
public static class WorldNewLife
{
    public const string ClockName = "DayClock";
    public const string SeasonName = "Season";
    public const string BoundsName = "Bounds";
    public const string AmbienceName = "NatureAmbience";
    public const string LampsName = "NightLamps";
    public const string SnowfallName = "Snowfall";
    public const float OutsideSlack = 4f;
    public const float SafeInset = 3f;

    /// <summary>The hub's day: the clock's defaults, with the noon light and exposure this renderer's tone mapping
    /// needs so that the pale paving of the square does not burn out, and a moonlit night in which a player still
    /// walks the streets and reads the markers (the sky and the sun keep their colours).</summary>
    public static readonly DayCycleConfig HubDay = new()
    {
        NoonIntensity = 1.1f, DayAmbient = new Color(0.42f, 0.45f, 0.52f, 1f), PostExposure = 0f,
        NightAmbient = new Color(0.2f, 0.23f, 0.34f, 1f), NightExposureLift = 1.2f,
    };

    public static DayNightCycle Build(TownSceneBuilder town)
    {
        var systems = town.Group(TownGroups.Systems).Transform;
        var clock = BuildClock(town, systems);
        BuildSeason(town, systems);
        BuildBounds(systems);
        BuildAmbience(systems);
        BuildLamps(town, systems, clock);
        WorldNewDress.Build(town, clock);
        return clock;
    }

    private static DayNightCycle BuildClock(TownSceneBuilder town, Transform systems)
    {
        // A skybox that is already set is kept; the procedural one only fills a null.
        RenderSettings.Skybox ??= SkyMaterials.CreateProcedural();
        // The clock drives the fog's density, which a linear fog would ignore.
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        // Takes the first light found under the lights group as the sun. With none there, the
        // clock is still built and is configured with a null sun.
        var sun = town.Group(TownGroups.Lights).GetComponentInChildren<Light>();
        if (sun != null) sun.CastShadows = true;
        var go = new GameObject(ClockName);
        go.Transform.SetParent(systems, false);
        go.AddComponent<NetworkObject>();
        var wind = Flat(go, "Wind");
        var crickets = Flat(go, "Crickets");
        var clock = go.AddComponent<DayNightCycle>();
        clock.Configure(HubDay, sun, wind, crickets);
        return clock;
    }

    /// <summary>
    /// Makes a child source with no position in the sound, equally loud wherever the listener
    /// stands. It stays silent until something plays it.
    /// </summary>
    private static AudioSource Flat(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 0f;
        return source;
    }

    private static void BuildSeason(TownSceneBuilder town, Transform systems)
    {
        // This is the town's shared snow material, so the changes here reach whatever else uses
        // it. The ice below is a new material of its own.
        var snow = town.Materials.Get(TownMaterials.Snow);
        snow.Color = new Color(0.92f, 0.94f, 0.97f);
        snow.SetFloat(Shader.VertexColorOff, 0.88f);
        var ice = new Material(Shader.Lit, TownMaterials.FrozenIce) { Color = new Color(0.75f, 0.86f, 0.94f) };
        ice.SetFloat(Shader.VertexColorOff, 0.85f);
        ice.SetFloat(Shader.Smoothness, 0.8f);

        var winterObjects = new List<GameObject?>();
        var winterColliders = new List<Collider?>();
        foreach (var name in new[] { "FrozenIceSheet", "IceHole_0", "IceHole_1", "IceHole_2", "IceHole_3", "FestivalSnowdrifts" }
                     .Concat(WorldNewFishing.WinterObjectNames()))
        {
            // A name with no object in the town is skipped without an error, so the list may hold
            // names that a given build lacks.
            var o = Find(town, name);
            if (o == null) continue;
            winterObjects.Add(o);
            // Only the ice sheet hands over its colliders for winter; the holes, drifts and
            // fishing objects are passed just as objects.
            if (name == "FrozenIceSheet") winterColliders.AddRange(o.GetComponentsInChildren<Collider>(true));
        }
        var shoreNames = TownLayout.ShoreWalls.Select(w => w.Name).ToHashSet(StringComparer.Ordinal);
        // Picks the shore walls out of the bounds group by exact name, inactive ones included,
        // leaving the other bounds colliders out of the season's control.
        var summerColliders = town.Group(TownGroups.Bounds).GetComponentsInChildren<Collider>(true)
            .Where(c => shoreNames.Contains(c.GameObject.Name)).Cast<Collider?>().ToList();
        var river = Find(town, "River")?.GetComponentsInChildren<Renderer>(true) ?? Array.Empty<Renderer>();

        var fall = new GameObject(SnowfallName);
        fall.Transform.SetParent(town.Group(TownGroups.Nature).Transform, false);
        // A quarter turn about X lays the 70 by 70 box flat with its thin side upright, and points
        // its local +Z straight down.
        fall.Transform.Rotation = MathEx.FromEuler(90f, 0f, 0f);
        var particles = fall.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.SimulationSpace = SimulationSpace.World;
        particles.Shape = ParticleShape.Box;
        particles.BoxSize = new Vector3(70f, 70f, 1f);
        particles.StartSpeed = 1.4f;
        particles.StartLifetime = 7f;
        particles.StartSize = 0.09f;
        particles.RateOverTime = 900f;
        // Leaves room for the steady state: 900 flakes a second living 7 seconds make 6300 at
        // once. Raising the rate or the lifetime needs a higher cap, or emission will stall.
        particles.MaxParticles = 7000;
        particles.NoiseEnabled = true;
        particles.NoiseStrength = 0.4f;
        particles.ShadowCasting = ShadowCastingMode.Off;
        particles.SharedMaterial = new Material(Shader.ParticleUnlit, "SnowFlakes") { Color = new Color(1f, 1f, 1f, 0.9f) };

        var go = new GameObject(SeasonName);
        go.Transform.SetParent(systems, false);
        go.AddComponent<NetworkObject>();
        var season = go.AddComponent<WorldSeason>();
        season.Configure(SnowRenderers(town), snow, river.Cast<Renderer?>(), ice, winterColliders, summerColliders,
            winterObjects, particles);
    }

    /// <summary>Terrain, lawns, fields, garden beds, roofs and the log pool's water: never roads, squares or floors,
    /// whose footsteps must stay hard.</summary>
    public static IEnumerable<Renderer?> SnowRenderers(TownSceneBuilder town)
    {
        // These are compared with the names of shared materials, so a surface counts only while it
        // still wears its original material. As an iterator, the method does its search when the
        // result is enumerated, not when it is called.
        var soft = new HashSet<string>(StringComparer.Ordinal)
        {
            TownMaterials.SteppeGrass, TownMaterials.LawnGrass, TownMaterials.Garden,
        };
        foreach (var r in town.Group(TownGroups.Ground).GetComponentsInChildren<Renderer>(true))
            if (r.SharedMaterial != null && soft.Contains(r.SharedMaterial.Name)) yield return r;
        foreach (var group in new[] { TownGroups.Buildings, TownGroups.Nature })
            foreach (var r in town.Group(group).GetComponentsInChildren<Renderer>(true))
            {
                string name = r.GameObject.Name;
                // A roof is taken by its object name whatever its material, even none; anything
                // else here needs one of the soft materials.
                if (name == "Roof" || (r.SharedMaterial != null && soft.Contains(r.SharedMaterial.Name))) yield return r;
            }
        // The pool's water matches neither test above, so it is looked up by name and left out if
        // absent.
        var pool = Find(town, "LogPoolWater");
        if (pool != null)
            foreach (var r in pool.GetComponentsInChildren<Renderer>(true)) yield return r;
    }

    private static void BuildBounds(Transform systems)
    {
        var go = new GameObject(BoundsName);
        go.Transform.SetParent(systems, false);
        var bounds = go.AddComponent<WorldBounds>();
        // Turns each town slot into a zone with the same name and corners.
        bounds.SetZones(WorldSlots.Zones.Select(s => new WorldZone(s.Name, s.ZoneMin, s.ZoneMax)), OutsideSlack, SafeInset);
        go.AddComponent<ZoneVisibility>();
    }

    private static void BuildAmbience(Transform systems)
    {
        NatureLoops.Register();
        var go = new GameObject(AmbienceName);
        go.Transform.SetParent(systems, false);
        // The order matters, since the sources are passed on by index below. ToArray creates the
        // five objects once and fixes their places. This wind is a separate source from the
        // clock's.
        var sources = new[] { "Wind", "Birds", "River", "Night", "Town" }.Select(n => Flat(go, n)).ToArray();
        go.AddComponent<NatureAmbience>().Configure(sources[0], sources[1], sources[2], sources[3], sources[4]);
    }

    private static void BuildLamps(TownSceneBuilder town, Transform systems, DayNightCycle clock)
    {
        // Only renderers on objects named exactly LampHeads are handed over; the light points come
        // from the TownLamps table instead.
        var heads = town.Group(TownGroups.Lamps).GetComponentsInChildren<Renderer>(true)
            .Where(r => r.GameObject.Name == "LampHeads");
        var go = new GameObject(LampsName);
        go.Transform.SetParent(systems, false);
        go.AddComponent<NightLamps>().Configure(clock, TownLamps.All.Select(l => l.LightPoint), heads);
    }

    /// <summary>
    /// Searches the groups one after another and returns the first descendant with this exact name,
    /// or null. The group objects themselves are not tested.
    /// </summary>
    internal static GameObject? Find(TownSceneBuilder town, string name)
    {
        foreach (var g in town.Groups.Values)
        {
            var t = FindIn(g.Transform, name);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    /// <summary>
    /// Goes depth first: a child is tested, then everything below it, before its next sibling. With
    /// duplicate names, a deep match under the first child therefore wins over a direct second
    /// child.
    /// </summary>
    private static Transform? FindIn(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.GameObject.Name == name) return c;
            var d = FindIn(c, name);
            if (d != null) return d;
        }
        return null;
    }
}
