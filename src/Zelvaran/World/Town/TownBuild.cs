/*
 * Turns the town's plain geometry into scene objects and lists the structures that geometry holds.
 * The two halves run at different times: TownGeometry.Make enumerates Structures on a worker task,
 * often while the menu still shows, and Build later takes the finished result and adds it to a
 * scene builder. Build then adds what the geometry lacks: boundary and shore walls, spawn points,
 * the world camera, the sun and the fog. Those last steps create game objects and write the global
 * RenderSettings, so they belong in Build and not in Structures.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.World.Town;

/// <summary>Builds the whole hub town into the scene being loaded.</summary>
public static class TownBuild
{
    public static TownSceneBuilder Build()
    {
        // Taking empties the prebuild slot, so a second Build makes its own geometry unless
        // another make was started. This blocks while a make is still running, and if that make
        // failed, the geometry is made again here.
        var geometry = TownPrebuild.Take();
        // The mesh table finds parts by reference, so the parts added below must be the same
        // instances this geometry holds; an equal copy would not be found.
        var b = new TownSceneBuilder(geometry.Meshes);
        foreach (var part in geometry.Surfaces) b.AddPart(part);
        foreach (var s in geometry.Structures) b.AddStructure(s);
        foreach (var s in geometry.WinterOnly) b.AddStructure(s).SetActive(false);
        foreach (var (name, min, max) in TownLayout.BoundaryWalls) b.AddWall(TownGroups.Bounds, name, min, max);
        foreach (var (name, min, max) in TownLayout.ShoreWalls) b.AddWall(TownGroups.Bounds, name, min, max);
        AddMarkers(b);
        AddDaylight(b);
        return b;
    }

    /// <summary>Everything built of the town but the ground: buildings, venues, furniture, water, trees.</summary>
    public static IEnumerable<TownStructure> Structures()
    {
        // The iterator is lazy: each structure is built only when the consumer asks for the next,
        // and Make checks for cancellation between them. Code called from here must not touch the
        // scene.
        foreach (var plot in HousePlanner.Plots) yield return WoodenHouse.Build(plot);
        yield return CivicBuildings.ActivityHouse();
        yield return CivicBuildings.TvCentre();
        yield return CivicBuildings.Bureau();
        yield return CivicBuildings.Grocery();
        yield return CivicBuildings.Kiosk();
        yield return CivicBuildings.Cinema();
        yield return StadiumBuilder.Build();
        for (int i = 0; i < TownLayout.PanelBlocks.Count; i++)
            yield return DistrictBuildings.PanelBlock(TownLayout.PanelBlocks[i], 500 + i);
        yield return DistrictBuildings.Obelisk();
        yield return DistrictBuildings.Pub();
        yield return DistrictBuildings.Club();
        yield return DistrictBuildings.SquatYardWall();
        yield return DistrictBuildings.GarageRow();
        yield return DistrictBuildings.Depot();
        yield return SquareBuilder.Fountain();
        for (int i = 0; i < SquareBuilder.FlowerBeds.Count; i++) yield return SquareBuilder.FlowerBed(i);
        yield return ParkBuilder.LogPool();
        yield return ParkBuilder.LogPoolWater();
        yield return RiverBuilder.Water();
        foreach (var s in RiverBuilder.CentralBridge()) yield return s;
        foreach (var s in RiverBuilder.Footbridge()) yield return s;
        for (int i = 0; i < TownLayout.JettyX.Length; i++) yield return RiverBuilder.Jetty(i);
        yield return RiverBuilder.PromenadeParapet();
        yield return FestivalBuilder.Gate();
        yield return FestivalBuilder.StandingsBoard();
        yield return FestivalBuilder.SeasonStone();
        yield return FestivalBuilder.WrestlingRing();
        yield return FestivalBuilder.SingingStage();
        for (int i = 0; i < TownLayout.Yurts.Count; i++) yield return FestivalBuilder.Yurt(i);
        yield return FestivalBuilder.StringLightPoles();
        for (int i = 0; i < TownLayout.Benches.Count; i++) yield return StreetFurniture.Bench(TownLayout.Benches[i], i);
        foreach (var s in StreetFurniture.Lamps(TownLamps.All)) yield return s;
        foreach (var s in TreePlanter.Build(TreePlanter.Spots)) yield return s;
    }

    private static void AddMarkers(TownSceneBuilder b)
    {
        foreach (var m in TownLayout.SpawnPoints)
        {
            var go = new GameObject(m.Name);
            go.Transform.SetParent(b.Group(TownGroups.Spawns).Transform, false);
            go.Transform.Position = m.Position;
            go.Transform.Rotation = MathEx.FromEuler(0f, m.Yaw, 0f);
        }
        var cam = new GameObject("WorldCamera");
        cam.Transform.SetParent(b.Group(TownGroups.Systems).Transform, false);
        cam.Transform.Position = TownLayout.WorldCameraPosition;
        // The aim depends on where the camera stands, so the position is set first.
        cam.Transform.LookAt(TownLayout.WorldCameraTarget);
        var camera = cam.AddComponent<Camera>();
        // Lies just past the fog's end at 1150, so geometry is fully fogged before it is clipped.
        camera.FarClipPlane = 1200f;
        // Equals the fog colour, so distant ground fades into the background without an edge;
        // change both together.
        camera.BackgroundColor = new Color(0.62f, 0.72f, 0.82f);
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<WorldCameraFallback>();
    }

    // A steady midday sun until the day clock drives the light.
    private static void AddDaylight(TownSceneBuilder b)
    {
        var sun = new GameObject("Sun");
        sun.Transform.SetParent(b.Group(TownGroups.Lights).Transform, false);
        // The light points down along this vector, which puts the sun about 54 degrees above the
        // horizon.
        sun.Transform.Rotation = MathEx.LookRotation(new Vector3(0.45f, -0.8f, 0.35f), Vector3.UnitY);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1f;
        RenderSettings.Sun = light;
        RenderSettings.AmbientColor = new Color(0.42f, 0.45f, 0.52f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = new Color(0.62f, 0.72f, 0.82f);
        // Linear fog grows evenly from here to the end distance: none at 250, half at 700, full at
        // 1150.
        RenderSettings.FogStartDistance = 250f;
        RenderSettings.FogEndDistance = 1150f;
    }
}
