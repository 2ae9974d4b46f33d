using System.Numerics;
using Zelvaran.Activities.Naadym;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>Festival fishing on the river: one service under the systems, with eight spots: the four jetty ends
/// (summer) and the four ice holes in front of them (winter).</summary>
public static class WorldNewFishing
{
    public const string ObjectName = "FishingService";
    public const float JettySpotY = -1.25f;
    public const float JettySpotZ = -151f;
    public const float HoleSpotY = -1.55f;
    public const float HoleSpotZ = -140f;

    public static void Build(TownSceneBuilder town) => BuildService(town.Group(TownGroups.Systems).Transform);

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
        return service;
    }
}
