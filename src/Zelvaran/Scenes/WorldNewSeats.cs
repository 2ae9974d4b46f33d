using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>What the hub's players use in place: every town bench becomes a networked seating area with one
/// seat spot per seat, and the fountain's rim button steps the colours of four lamps round its basin.</summary>
public static class WorldNewSeats
{
    public const string ButtonName = "FountainButton";
    public const string SeatNamePrefix = "Seat_";

    /// <summary>Above the seat, where a standing avatar's root would be; the seated pose lowers the hips.</summary>
    public const float SitHeight = 0.95f;

    /// <summary>How far in front of its seat a sitter stands up.</summary>
    public const float ExitDistance = 0.7f;

    public const float SeatSpacing = 0.6f;

    public static void Build(TownSceneBuilder town)
    {
        var buildings = town.Group(TownGroups.Buildings).Transform;
        for (int i = 0; i < TownLayout.Benches.Count; i++)
        {
            var bench = TownLayout.Benches[i];
            var structure = buildings.Find($"Bench_{bench.Place}_{i}");
            if (structure != null) AddSeats(structure.GameObject, bench.Seats);
        }
        var fountain = buildings.Find("Fountain");
        if (fountain != null) AddFountainButton(fountain);
    }

    /// <summary>Makes a bench networked, with its seats 0.6 m apart along its local x; its sitters face local +Z.</summary>
    public static SeatingArea AddSeats(GameObject bench, int seats)
    {
        bench.AddComponent<NetworkObject>();
        var area = bench.AddComponent<SeatingArea>();
        for (int s = 0; s < seats; s++)
        {
            float x = (s - (seats - 1) / 2f) * SeatSpacing;
            var spotObject = new GameObject(SeatNamePrefix + s);
            spotObject.Transform.SetParent(bench.Transform, false);
            spotObject.Transform.LocalPosition = new Vector3(x, 0.47f, 0.02f);
            // Each seat answers the aim on its own: a thin pad just over the slats.
            spotObject.AddComponent<BoxCollider>().Size = new Vector3(SeatSpacing - 0.04f, 0.06f, 0.45f);
            var sit = Child(spotObject.Transform, "SitPoint", new Vector3(0f, SitHeight - 0.47f, 0f));
            var exit = Child(spotObject.Transform, "ExitPoint", new Vector3(0f, 1f - 0.47f, ExitDistance));
            spotObject.AddComponent<SeatSpot>().Configure(area, s, sit, exit);
        }
        area.CollectSpots();
        // The focused seat lights up its whole bench.
        var renderers = bench.GetComponentsInChildren<Renderer>();
        foreach (var spot in area.Spots) spot.GameObject.AddComponent<InteractableHighlight>().Renderers.AddRange(renderers);
        return area;
    }

    /// <summary>The rim button on its post and four lamps round the basin that it steps through their colours,
    /// each starting one colour further on so that the basin is never one colour.</summary>
    public static PushButton AddFountainButton(Transform fountain)
    {
        var spot = fountain.Find("ButtonSpot");
        var go = new GameObject(ButtonName);
        go.Transform.SetParent(fountain, false);
        go.Transform.LocalPosition = spot?.LocalPosition ?? (TownLayout.FountainButton - TownLayout.FountainCenter);
        var baseMaterial = new Material(Shader.Lit, "FountainButtonBase") { Color = new Color(0.3f, 0.3f, 0.32f) };
        var plate = Primitives.Create(PrimitiveType.Cube, baseMaterial, "Plate");
        plate.Transform.SetParent(go.Transform, false);
        plate.Transform.LocalScale = new Vector3(0.3f, 0.05f, 0.3f);
        var capMaterial = new Material(Shader.Lit, "FountainButtonCap") { Color = new Color(0.85f, 0.15f, 0.12f) };
        var cap = Primitives.Create(PrimitiveType.Cylinder, capMaterial, "Cap");
        cap.Transform.SetParent(go.Transform, false);
        cap.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        cap.Transform.LocalScale = new Vector3(0.16f, 0.04f, 0.16f);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.14f, 0.3f);
        var button = go.AddComponent<PushButton>();
        button.Cap = cap.Transform;
        go.AddComponent<InteractableHighlight>();

        float r = TownLayout.FountainRadius - 0.15f;
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI / 4f + i * MathF.PI / 2f;
            var lampMaterial = new Material(Shader.Lit, "FountainLamp") { Color = new Color(0.9f, 0.9f, 0.85f) };
            lampMaterial.EmissionColor = new Color(0.4f, 0.4f, 0.4f);
            var lamp = Primitives.Create(PrimitiveType.Sphere, lampMaterial, "FountainLamp_" + i);
            lamp.Transform.SetParent(fountain, false);
            lamp.Transform.LocalPosition = new Vector3(MathF.Sin(a) * r, 0.82f, MathF.Cos(a) * r);
            lamp.Transform.LocalScale = new Vector3(0.3f);
            var cycler = lamp.AddComponent<RendererColorCycler>();
            cycler.Renderer = lamp.GetComponent<Renderer>();
            for (int k = 0; k < i; k++)
            {
                cycler.Colors.Add(cycler.Colors[0]);
                cycler.Colors.RemoveAt(0);
            }
            button.Pressed += cycler.Next;
        }
        return button;
    }

    private static Transform Child(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }
}
