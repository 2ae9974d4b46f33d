using System.Numerics;
using Zelvaran.Activities.Delivery;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Scenes;

namespace Zelvaran.TestPeer;

/// <summary>The delivery in hub mode on the depot yard, for a peer started with "--delivery-hub": the town's own
/// delivery runner plays with a van, two crates and a recipient's zone in the yard in place of its route scenes.
/// Every peer of a run builds the same.</summary>
public static class DeliveryHubFixture
{
    public const string Flag = "--delivery-hub";
    public const string VanName = "DeliveryHubVan";
    public const int Crates = 2;

    // The yard's east half north of the parked pickups, facing the dock; the recipient's zone on the ground by the
    // van's right side, where its side door opens, and the crates east of the zone.
    public static readonly Vector3 VanAt = new(242f, 0.6f, 114f);
    public static readonly Vector3 ZoneAt = new(247.5f, 1.5f, 114f);
    public static readonly Vector3 ZoneSize = new(4f, 3f, 6f);

    public static void Register()
    {
        SceneRegistry.Register(SceneNames.WorldNew, scene =>
        {
            WorldNewScene.Build(scene);
            Build();
        });
    }

    private static void Build()
    {
        var job = GameObject.Find(WorldNewDelivery.ObjectName)?.GetComponent<DeliveryActivity>();
        if (job == null)
        {
            Log.Error("[DeliveryHubFixture] в городе нет доставки.");
            return;
        }
        var root = new GameObject("DeliveryHubFixture");
        var start = new GameObject("HubVanStart");
        start.Transform.SetParent(root.Transform, false);
        start.Transform.Position = VanAt;
        var van = DeliveryVanBuilder.Create(VanName, VanAt, 0f, root.Transform);

        var cargo = new NetworkedPhysicsProp?[Crates];
        var starts = new Transform?[Crates];
        for (int i = 0; i < Crates; i++)
        {
            var at = VanAt + new Vector3(10f, -0.6f, -1f + 1.5f * i);
            cargo[i] = WorldNewProps.Create(DeliveryRouteScenes.CrateKind, at, root.Transform, i);
            cargo[i]!.GameObject.Name = "HubCrate_" + i;
            var s = new GameObject("HubCrateStart_" + i);
            s.Transform.SetParent(root.Transform, false);
            s.Transform.Position = cargo[i]!.Transform.Position;
            starts[i] = s.Transform;
        }

        var zone = new GameObject("HubRecipient");
        zone.Transform.SetParent(root.Transform, false);
        zone.Transform.Position = ZoneAt;
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = ZoneSize;
        job.Configure(false, job.Config, van, start.Transform, cargo, starts, box);
    }
}
