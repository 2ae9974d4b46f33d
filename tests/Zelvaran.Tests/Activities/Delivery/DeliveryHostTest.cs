using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Delivery;
using Zelvaran.Engine;
using Zelvaran.Interaction;
using Zelvaran.Vehicles;

namespace Zelvaran.Tests.Activities.Delivery;

/// <summary>The delivery on a real host with the test route as "Delivery_Mountain" and, when a test asks for it,
/// another one of a chosen crate count as "Delivery_Lake" (an empty scene by default, so the lake route is missing).</summary>
public abstract class DeliveryHostTest : ActivityHostTest
{
    protected const string HubScene = "DeliveryHostWorld";
    protected int LakeCrates = -1;
    protected int MountainCrates = 6;
    protected float MaxDuration = 900f;
    protected DeliveryActivity Job = null!;
    protected ActivityRunner Runner = null!;
    protected TestAvatar Avatar = null!;

    protected DeliveryHostTest(int avatarPrefab) : base(avatarPrefab)
    {
        SceneRegistry.Register(HubScene, _ => DeliveryRouteFixture.BuildRunner(MaxDuration));
        SceneRegistry.Register(DeliveryActivity.RouteScenes[0], _ => DeliveryRouteFixture.Build(DeliveryActivity.RouteScenes[0], MountainCrates));
        SceneRegistry.Register(DeliveryActivity.RouteScenes[1], _ =>
        {
            if (LakeCrates >= 0) DeliveryRouteFixture.Build(DeliveryActivity.RouteScenes[1], LakeCrates);
            else new GameObject(DeliveryActivity.RouteScenes[1]);
        });
    }

    protected DeliveryConfig C => Job.Config;
    protected DeliveryLocation? Route => Job.Location;
    protected Vehicle Van => Job.Van!;
    protected NetworkedPhysicsProp Crate(int i) => Job.Cargo[i]!;

    /// <summary>Host up, hub loaded, the host's avatar spawned by the van's start.</summary>
    protected void Open()
    {
        StartHost();
        LoadGlobal(HubScene);
        Assert.True(StepUntil(() =>
        {
            Runner = GameObject.Find("Activity_delivery")?.GetComponent<ActivityRunner>()!;
            return Runner is { IsServerInitialized: true, IsClientInitialized: true };
        }));
        Job = Runner.GetComponent<DeliveryActivity>()!;
        Avatar = SpawnOwnAvatar(DeliveryRouteFixture.Point(0) + new Vector3(-4f, 0.9f, 0f));
    }

    /// <summary>The host joins, readies and the game runs on the chosen route.</summary>
    protected void Play()
    {
        Assert.True(StepUntil(() => Route != null && Van.IsSpawned && Crate(0).IsSpawned, 20));
        Assert.True(Runner.ServerJoin(Me));
        Assert.True(Runner.ServerSetReady(Me, true));
        Assert.True(StepUntil(() => Runner.State == ActivityState.Running && Job.IsRunning, 20));
    }

    protected void OpenAndPlay()
    {
        Open();
        Play();
    }

    /// <summary>Moves the van at rest to the point with the route's heading.</summary>
    protected void PutVan(Vector3 at) => Van.ServerResetTo(at, Quaternion.Identity);

    protected void PutAvatar(Vector3 at) => Avatar.Transform.Position = at;
}
