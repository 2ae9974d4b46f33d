/*
 * Checks the hub as a running world: which systems it holds and how they answer to the hour, the
 * season and the language. xUnit makes a new instance for each test, so the constructor loads the
 * scene again before each one. A test fetches a system through One, which also proves there is a
 * single copy, then sets a state and reads the effect. A change of hour is followed by one engine
 * step before anything is read, while season and language changes are read back at once.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine;
using Zelvaran.Scenes;
using Zelvaran.World.Ambience;
using Zelvaran.World.DayNight;
using Zelvaran.World.Doors;
using Zelvaran.World.Markers;
using Zelvaran.World.Seasons;
using Zelvaran.World.Town;
using Zelvaran.World.Zones;

namespace Zelvaran.Tests.World;

/// <summary>The hub's life as the built world has it.</summary>
public class WorldNewLifeTests : GameTest
{
    private readonly Scene _scene;

    public WorldNewLifeTests()
    {
        // Scenes are registered before the load by name, and the network manager exists before the
        // world's networked objects are built.
        GameScenes.RegisterAll();
        Zelvaran.Net.NetworkManager.Create();
        _scene = SceneManager.LoadNow(SceneNames.WorldNew, SceneLoadMode.Single)!;
    }

    /// <summary>
    /// Inactive objects are searched too, so a second copy that is merely switched off still fails
    /// the test.
    /// </summary>
    private static T One<T>() where T : class
    {
        var all = GameObject.FindAll<T>(true);
        Assert.Single(all);
        return all[0];
    }

    [Fact]
    public void The_world_has_one_of_each_system_and_the_clock_is_found_by_the_ambience()
    {
        var clock = One<DayNightCycle>();
        One<WorldSeason>();
        One<WorldBounds>();
        One<ZoneVisibility>();
        One<NightLamps>();
        var ambience = One<NatureAmbience>();
        Assert.Same(clock, ambience.Clock);
        Assert.Same(clock, ServiceLocator.Get<IWorldClock>());
        // Birds (source 1) and the night layer (source 3) must swap between hour 0 and hour 12.
        // Checking both at both hours rules out a layer that simply plays all the time.
        clock.HourOverride = 0f;
        EngineLoop.Step(0.02f);
        Assert.False(ambience.Source(1)!.IsPlaying, "birds at midnight");
        Assert.True(ambience.Source(3)!.IsPlaying, "night layer at midnight");
        Assert.Equal(4, ambience.ActiveLayers);
        clock.HourOverride = 12f;
        EngineLoop.Step(0.02f);
        Assert.True(ambience.Source(1)!.IsPlaying);
        Assert.False(ambience.Source(3)!.IsPlaying);
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void The_clock_and_the_season_are_scene_network_objects_in_wire_order()
    {
        var clock = One<DayNightCycle>();
        var season = One<WorldSeason>();
        Assert.NotNull(clock.NetworkObject);
        Assert.NotNull(season.NetworkObject);
        var systems = clock.Transform.Parent!;
        // Sibling indices compare only under one parent, so this order means something only
        // together with the shared-parent check below.
        Assert.True(clock.Transform.GetSiblingIndex() < season.Transform.GetSiblingIndex());
        Assert.Same(systems, season.Transform.Parent);
    }

    [Fact]
    public void Bounds_list_the_hub_then_every_slot_in_table_order()
    {
        var bounds = One<WorldBounds>();
        // Compares the names as sequences, so a missing, extra or moved zone fails, and the index
        // checks below can rely on the hub being at 0.
        Assert.Equal(WorldSlots.Zones.Select(z => z.Name), bounds.Zones.Select(z => z.Name));
        Assert.Equal("Hub", bounds.Zones[0].Name);
        Assert.Equal(new Vector3(-400, -12, -320), bounds.Zones[0].Min);
        Assert.Equal(4f, bounds.OutsideSlack);
        Assert.Equal(3f, bounds.SafeInset);
        Assert.Equal(new Vector3(1500, -80, -1000), bounds.Zones[1].Min);
    }

    [Fact]
    public void Every_slot_of_the_table_reserves_too_has_its_zone_so_nobody_standing_in_one_is_sent_back()
    {
        var bounds = One<WorldBounds>();
        foreach (var slot in WorldSlots.All)
        {
            Assert.Contains(bounds.Zones, z => z.Name == slot.Name);
            // Tests a point one metre above the slot's origin with zero slack, so the 4 m
            // OutsideSlack cannot hide a slot that lies just outside its zone.
            Assert.True(WorldBounds.IsInsideAny(slot.Origin + Vector3.UnitY, 0f), slot.Name + " is outside the world");
        }
    }

    [Fact]
    public void Night_lights_the_town_and_day_puts_it_out()
    {
        var clock = One<DayNightCycle>();
        var lamps = One<NightLamps>();
        Assert.Equal(TownLamps.All.Count, lamps.LampCount);
        clock.HourOverride = 0f;
        EngineLoop.Step(0.02f);
        Assert.Equal(8, lamps.LitCount);
        // The array is fetched once and reused at noon, so the same lights are seen on and then
        // off. The count is a lower bound of 27, so added lights do not break it.
        var switched = GameObject.FindAll<NightSwitchedLight>(true);
        Assert.True(switched.Length >= 20 + 7, "switched lights " + switched.Length);
        Assert.All(switched, s => Assert.True(s.IsOn));
        Assert.True(clock.Stars!.Visible);
        clock.HourOverride = 12f;
        EngineLoop.Step(0.02f);
        Assert.Equal(0, lamps.LitCount);
        Assert.All(switched, s => Assert.False(s.IsOn));
        Assert.True(RenderSettings.Sun!.CastShadows);
    }

    [Fact]
    public void Snow_never_lies_on_roads_squares_or_floors_and_winter_dresses_the_river()
    {
        var season = One<WorldSeason>();
        Assert.NotEmpty(season.Look.SnowRenderers);
        foreach (var r in season.Look.SnowRenderers)
        {
            // Climbs to the topmost ancestor, because the group a renderer belongs to is the root
            // object, however deep the renderer sits.
            var root = r!.Transform;
            while (root.Parent != null) root = root.Parent;
            Assert.DoesNotContain(root.GameObject.Name, new[] { TownGroups.Roads, TownGroups.Squares });
            Assert.NotEqual(TownMaterials.Paving, r.SharedMaterial?.Name);
        }
        Assert.NotEmpty(season.Look.IceRenderers);
        Assert.NotEmpty(season.Look.WinterColliders);
        // 1 sheet + 4 holes + 1 for the drifts make 6, and each entry of JettyX adds one more
        // object.
        Assert.Equal(TownLayout.ShoreWalls.Count, season.Look.SummerColliders.Count);
        // The ice sheet, four holes, the snowdrifts and the fishing boxes beside the holes.
        Assert.Equal(6 + TownLayout.JettyX.Length, season.Look.WinterObjects.Count);
        // The first argument is the larger set: each fishing name must occur among the winter
        // objects, which may hold others.
        Assert.Subset(season.Look.WinterObjects.Select(o => o!.Name).ToHashSet(), WorldNewFishing.WinterObjectNames().ToHashSet());
        Assert.NotNull(season.Look.Snowfall);
        // Winter is applied first and summer after it, so the last check proves that the shore
        // colliders come back on and do not stay off.
        season.Apply(true);
        Assert.All(season.Look.WinterObjects, o => Assert.True(o!.ActiveSelf));
        Assert.All(season.Look.SummerColliders, c => Assert.False(c!.Enabled));
        season.Apply(false);
        Assert.All(season.Look.SummerColliders, c => Assert.True(c!.Enabled));
    }

    [Fact]
    public void Five_doors_markers_on_the_places_and_every_sign_reads_in_both_languages()
    {
        var doors = GameObject.FindAll<AutoDoor>(true);
        Assert.Equal(5, doors.Length);
        var markers = GameObject.FindAll<PlaceMarker>(true);
        Assert.Equal(11, markers.Length);
        Assert.All(markers, m => Assert.NotNull(m.Label?.GetComponent<LocalizedText>()));
        var texts = GameObject.FindAll<LocalizedText>(true);
        // The total is a sum over the places that make localized labels, so a new sign must be
        // counted in one of these terms.
        Assert.Equal(WorldNewDress.Signs.Length + markers.Length + WorldNewStudio.LocalizedLabels + WorldNewSignUp.LocalizedLabels,
            texts.Length);
        foreach (var language in new[] { "ru", "en" })
        {
            Loc.SetLanguage(language);
            foreach (var t in texts)
            {
                // No frame runs after SetLanguage, so a label must already give the new text here.
                // A leading '[' is taken as the mark of a key without a translation.
                var text = t.GetComponent<WorldText>()!.Text;
                Assert.False(text.StartsWith('['), t.Key + " has no " + language + " text");
                Assert.False(string.IsNullOrWhiteSpace(text));
            }
        }
    }
}
