using System.Numerics;
using Zelvaran.Activities.Rayon;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The district's street crowd at the obelisk: eight bodies on a ring round it facing out (their obelisk
/// homes), the place markers of the club, the pub and the benches, and the crowd's prompt. The bodies walk, so they
/// stay out of the static batches.</summary>
public static class WorldNewCrowd
{
    public const string ObjectName = "TolobCrowd";
    public const string TolobName = "CrowdTolob_";
    public const string HudName = "TolobCrowdHud";
    public static readonly Vector3 CrowdPosition = new(150f, 0f, 280f);
    public const int Bodies = 8;
    public const float Ring = 6f;
    public const float MarkerRadius = 4f;
    public static readonly Vector3 ClubMarker = new(100f, 0f, 323f);
    public static readonly Vector3 PubMarker = new(201f, 0f, 249f);
    public static readonly Vector3 BenchesMarker = new(110f, 0f, 250f);

    public static void Build(TownSceneBuilder town)
    {
        var crowd = BuildCrowd(town.Group(TownGroups.Activities).Transform);
        var markers = town.Group(TownGroups.Systems).Transform;
        Marker(markers, "TolobPlace_Club", TolobPlaceKind.Club, ClubMarker);
        Marker(markers, "TolobPlace_Pub", TolobPlaceKind.Pub, PubMarker);
        Marker(markers, "TolobPlace_Benches", TolobPlaceKind.Benches, BenchesMarker);
        var hud = new GameObject(HudName);
        hud.Transform.SetParent(markers, false);
        hud.AddComponent<TolobCrowdHud>().Configure(crowd);
    }

    public static TolobPlaceMarker Marker(Transform? parent, string name, TolobPlaceKind kind, Vector3 at, float radius = MarkerRadius)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = at;
        var marker = go.AddComponent<TolobPlaceMarker>();
        marker.Configure(kind, radius);
        return marker;
    }

    /// <summary>The crowd with its bodies, on the network with the world; the configuration's defaults and the
    /// district's hand props unless a test gives its own.</summary>
    public static TolobCrowd BuildCrowd(Transform? parent, TolobCrowdConfig? config = null, TolobCombatConfig? combat = null,
        Vector3? at = null, int bodies = Bodies)
    {
        var centre = at ?? CrowdPosition;
        var go = new GameObject(ObjectName);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = centre;
        go.AddComponent<NetworkObject>();
        var crowd = go.AddComponent<TolobCrowd>();
        if (config == null)
        {
            config = new TolobCrowdConfig();
            config.SetProps(TolobPropsConfig.District());
        }
        combat ??= new TolobCombatConfig();
        var list = new GameObject?[bodies];
        for (int i = 0; i < bodies; i++)
        {
            float yaw = i * 360f / bodies;
            float a = yaw * MathF.PI / 180f;
            var role = TolobRoleRules.Assign(i, config.Roles.Entries).Role;
            var body = TolobBody.Build(TolobName + i, centre + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * Ring, yaw, role, i,
                hittable: true, go.Transform);
            body.GetComponent<TolobNpc>()!.Configure(combat, i);
            WorldNewSquat.OnlyDrawnOnADedicatedServer(body);
            list[i] = body;
        }
        crowd.Configure(config, list);
        return crowd;
    }
}
