using System.Numerics;
using Zelvaran.Activities.Naadym;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>Festival fishing on the river: one service under the systems, with eight spots: the four jetty ends
/// (summer) and the four ice holes in front of them (winter), its HUD, a rod stand with the cast button at each
/// jetty end and a fishing box with the cast button beside each hole; the boxes are winter objects.</summary>
public static class WorldNewFishing
{
    public const string ObjectName = "FishingService";
    public const float JettySpotY = -1.25f;
    public const float JettySpotZ = -151f;
    public const float HoleSpotY = -1.55f;
    public const float HoleSpotZ = -140f;

    public const string BoxPrefix = "FishingBox_";
    public const string StandPrefix = "FishingRodStand_";

    public static void Build(TownSceneBuilder town)
    {
        var service = BuildService(town.Group(TownGroups.Systems).Transform);
        var props = town.Group(TownGroups.Activities).Transform;
        for (int i = 0; i < TownLayout.JettyX.Length; i++)
        {
            float x = TownLayout.JettyX[i];
            RodStand(props, service, i, new Vector3(x + 1f, -1.4f, -150.6f));
            Box(props, service, TownLayout.JettyX.Length + i, new Vector3(x + 1f, -2.0f, HoleSpotZ));
        }
    }

    /// <summary>The names of the fishing boxes, which show only in winter.</summary>
    public static IEnumerable<string> WinterObjectNames() =>
        Enumerable.Range(0, TownLayout.JettyX.Length).Select(i => BoxPrefix + i);

    /// <summary>A post on the jetty's deck (y −2.2) holding a rod, with the cast button on top.</summary>
    private static void RodStand(Transform parent, FishingService service, int spot, Vector3 button)
    {
        var go = new GameObject(StandPrefix + spot);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = button;
        var wood = new Material(Shader.Lit, "FishingRodStand") { Color = new Color(0.45f, 0.3f, 0.16f) };
        var post = Primitives.Create(PrimitiveType.Cube, wood, "Post");
        post.Transform.SetParent(go.Transform, false);
        post.Transform.LocalPosition = new Vector3(0f, -0.45f, 0f);
        post.Transform.LocalScale = new Vector3(0.12f, 0.8f, 0.12f);
        var rod = Primitives.Create(PrimitiveType.Cylinder, new Material(Shader.Lit, "FishingRod") { Color = new Color(0.15f, 0.15f, 0.17f) }, "Rod");
        rod.Transform.SetParent(go.Transform, false);
        rod.Transform.LocalPosition = new Vector3(0f, 0.55f, -0.45f);
        rod.Transform.LocalRotation = MathEx.FromEuler(-35f, 0f, 0f);
        rod.Transform.LocalScale = new Vector3(0.04f, 0.9f, 0.04f);
        var head = Primitives.Create(PrimitiveType.Cube, new Material(Shader.Lit, "FishingButton")
            { Color = new Color(0.2f, 0.55f, 0.85f), EmissionColor = new Color(0.03f, 0.1f, 0.2f) }, "Button");
        head.Transform.SetParent(go.Transform, false);
        head.Transform.LocalScale = new Vector3(0.3f, 0.2f, 0.3f);
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.3f, 1f, 0.3f);
        collider.Center = new Vector3(0f, -0.4f, 0f);
        go.AddComponent<FishingSpotButton>().Configure(service, spot);
    }

    /// <summary>A tackle box on the ice beside the hole, the cast button on its lid; hidden outside winter.</summary>
    private static void Box(Transform parent, FishingService service, int spot, Vector3 button)
    {
        var go = new GameObject(BoxPrefix + (spot - TownLayout.JettyX.Length));
        go.Transform.SetParent(parent, false);
        go.Transform.Position = button;
        var box = Primitives.Create(PrimitiveType.Cube, new Material(Shader.Lit, "FishingBox") { Color = new Color(0.2f, 0.45f, 0.3f) }, "Box");
        box.Transform.SetParent(go.Transform, false);
        box.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
        box.Transform.LocalScale = new Vector3(0.6f, 0.5f, 0.4f);
        var lid = Primitives.Create(PrimitiveType.Cube, new Material(Shader.Lit, "FishingBoxLid")
            { Color = new Color(0.2f, 0.55f, 0.85f), EmissionColor = new Color(0.03f, 0.1f, 0.2f) }, "Button");
        lid.Transform.SetParent(go.Transform, false);
        lid.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        lid.Transform.LocalScale = new Vector3(0.3f, 0.06f, 0.25f);
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.6f, 0.56f, 0.4f);
        collider.Center = new Vector3(0f, -0.22f, 0f);
        go.AddComponent<FishingSpotButton>().Configure(service, spot);
    }

    /// <summary>Spot i of the four jetties, then spot 4 + i of the four holes, at x = −60, −30, 30, 60.</summary>
    public static Vector3 SpotPoint(int spot) => spot < TownLayout.JettyX.Length
        ? new Vector3(TownLayout.JettyX[spot], JettySpotY, JettySpotZ)
        : new Vector3(TownLayout.JettyX[spot - TownLayout.JettyX.Length], HoleSpotY, HoleSpotZ);

    public static FishingService BuildService(Transform? parent, FishingConfig? config = null)
    {
        var go = new GameObject(ObjectName);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.AddComponent<NetworkObject>();
        var service = go.AddComponent<FishingService>();
        int count = TownLayout.JettyX.Length * 2;
        var spots = new Transform[count];
        var winter = new bool[count];
        for (int i = 0; i < count; i++)
        {
            var p = new GameObject("FishingSpot_" + i);
            p.Transform.SetParent(go.Transform, false);
            p.Transform.Position = SpotPoint(i);
            spots[i] = p.Transform;
            winter[i] = i >= TownLayout.JettyX.Length;
        }
        service.Configure(config ?? new FishingConfig(), spots, winter);
        go.AddComponent<FishingHud>().Configure(service);
        return service;
    }
}
