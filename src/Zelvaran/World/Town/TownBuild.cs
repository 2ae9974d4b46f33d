using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.World.Town;

/// <summary>Builds the whole hub town into the scene being loaded.</summary>
public static class TownBuild
{
    public static TownSceneBuilder Build()
    {
        var b = new TownSceneBuilder();
        foreach (var part in TownGround.Build(TownGround.Plan(TownLayout.Surfaces))) b.AddPart(part);
        foreach (var plot in HousePlanner.Plots) b.AddStructure(WoodenHouse.Build(plot));
        AddMarkers(b);
        AddDaylight(b);
        return b;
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
        cam.Transform.LookAt(TownLayout.WorldCameraTarget);
        var camera = cam.AddComponent<Camera>();
        camera.FarClipPlane = 1200f;
        camera.BackgroundColor = new Color(0.62f, 0.72f, 0.82f);
        cam.Tag = Camera.MainCameraTag;
    }

    // A steady midday sun until the day clock drives the light.
    private static void AddDaylight(TownSceneBuilder b)
    {
        var sun = new GameObject("Sun");
        sun.Transform.SetParent(b.Group(TownGroups.Lights).Transform, false);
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
        RenderSettings.FogStartDistance = 250f;
        RenderSettings.FogEndDistance = 1150f;
    }
}
