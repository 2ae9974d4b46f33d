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

    public const string SprayName = "FountainSpray";
    public const int SprayDrops = 160;

    /// <summary>How strongly a lamp glows in the colour it was stepped to.</summary>
    public const float LampGlow = 0.9f;

    /// <summary>The rim button on its post and four lamps round the basin that it steps through their colours,
    /// each starting one colour further on so that the basin is never one colour. The button is a big red cap on
    /// a gold plate that reads from across the square; each press makes the lamps glow in their new colours and
    /// throws a spray of water from the top bowl, tinted like the first lamp.</summary>
    public static PushButton AddFountainButton(Transform fountain)
    {
        var spot = fountain.Find("ButtonSpot");
        var go = new GameObject(ButtonName);
        go.Transform.SetParent(fountain, false);
        go.Transform.LocalPosition = spot?.LocalPosition ?? (TownLayout.FountainButton - TownLayout.FountainCenter);
        var baseMaterial = new Material(Shader.Lit, "FountainButtonBase") { Color = new Color(0.86f, 0.66f, 0.22f) };
        var plate = Primitives.Create(PrimitiveType.Cube, baseMaterial, "Plate");
        plate.Transform.SetParent(go.Transform, false);
        plate.Transform.LocalScale = new Vector3(0.55f, 0.08f, 0.55f);
        var capMaterial = new Material(Shader.Lit, "FountainButtonCap") { Color = new Color(0.9f, 0.14f, 0.1f) };
        capMaterial.EmissionColor = new Color(0.35f, 0.04f, 0.03f);
        var cap = Primitives.Create(PrimitiveType.Cylinder, capMaterial, "Cap");
        cap.Transform.SetParent(go.Transform, false);
        cap.Transform.LocalPosition = new Vector3(0f, 0.08f, 0f);
        cap.Transform.LocalScale = new Vector3(0.34f, 0.06f, 0.34f);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.55f, 0.3f, 0.55f);
        var button = go.AddComponent<PushButton>();
        button.Cap = cap.Transform;
        go.AddComponent<InteractableHighlight>();

        float r = TownLayout.FountainRadius - 0.15f;
        RendererColorCycler? first = null;
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI / 4f + i * MathF.PI / 2f;
            var lampMaterial = new Material(Shader.Lit, "FountainLamp") { Color = new Color(0.9f, 0.9f, 0.85f) };
            lampMaterial.EmissionColor = new Color(0.4f, 0.4f, 0.4f);
            var lamp = Primitives.Create(PrimitiveType.Sphere, lampMaterial, "FountainLamp_" + i);
            lamp.Transform.SetParent(fountain, false);
            lamp.Transform.LocalPosition = new Vector3(MathF.Sin(a) * r, 0.9f, MathF.Cos(a) * r);
            lamp.Transform.LocalScale = new Vector3(0.5f);
            var cycler = lamp.AddComponent<RendererColorCycler>();
            var renderer = lamp.GetComponent<Renderer>()!;
            cycler.Renderer = renderer;
            for (int k = 0; k < i; k++)
            {
                cycler.Colors.Add(cycler.Colors[0]);
                cycler.Colors.RemoveAt(0);
            }
            button.Pressed += cycler.Next;
            button.Pressed += () => renderer.Overrides.SetColor(Shader.EmissionColor, cycler.Current * LampGlow);
            first ??= cycler;
        }

        var spray = AddSpray(fountain);
        button.Pressed += () =>
        {
            if (!EngineObject.IsAlive(spray)) return;
            spray.StartColor = Color.Lerp(new Color(0.78f, 0.9f, 1f, 0.9f), first!.Current with { A = 0.9f }, 0.3f);
            spray.Stop(clear: false);
            spray.Play();
        };
        return button;
    }

    /// <summary>The top bowl's spray: a burst of drops up and out that falls back into the basin.</summary>
    private static ParticleSystem AddSpray(Transform fountain)
    {
        var go = new GameObject(SprayName);
        go.Transform.SetParent(fountain, false);
        go.Transform.LocalPosition = new Vector3(0f, 2.9f, 0f);
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var particles = go.AddComponent<ParticleSystem>();
        particles.Stop(clear: true);
        particles.PlayOnAwake = false;
        particles.Loop = false;
        particles.Duration = 0.6f;
        particles.StartLifetime = new FloatRange(1.1f, 1.6f);
        particles.StartSpeed = new FloatRange(4.5f, 6.5f);
        particles.StartSize = new FloatRange(0.12f, 0.22f);
        particles.GravityModifier = 1f;
        particles.SimulationSpace = SimulationSpace.World;
        particles.RateOverTime = 0f;
        particles.Bursts.Add(new ParticleBurst(0f, SprayDrops / 2));
        particles.Bursts.Add(new ParticleBurst(0.25f, SprayDrops / 2));
        particles.Shape = ParticleShape.Cone;
        particles.ShapeAngle = 28f;
        particles.ShapeRadius = 0.2f;
        particles.SharedMaterial = new Material(Shader.Find(Shader.ParticleUnlit.Name) ?? Shader.Sprite, "FountainDrops") { Color = Color.White };
        return particles;
    }

    private static Transform Child(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }
}
