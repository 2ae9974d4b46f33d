using System.Numerics;
using Zelvaran.Net;

namespace Zelvaran.Activities.Delivery;

/// <summary>The values the server publishes for the delivery job, in the order the activity registers them on the
/// wire. The server's jobs write these objects; every peer's views read them.</summary>
public sealed class DeliverySharedState
{
    // Cargo: bit i = crate i secured, and each secured crate's pose in the van's space.
    public readonly SyncVar<byte> SecuredMask = new(0);
    public readonly SyncVar<int> ProbeLoadOwner = new(-1);
    public readonly SyncList<Vector3> CargoOffsets = new();
    public readonly SyncList<Vector3> CargoAngles = new();

    // Pulling and pushing.
    public readonly SyncList<NetworkObject?> Pullers = new();
    public readonly SyncVar<bool> ProbeInputWanted = new(false);

    // Road tasks.
    public readonly SyncVar<bool> TyreActive = new(false);
    public readonly SyncVar<bool> TyreDone = new(false);
    public readonly SyncVar<bool> ObstacleActive = new(false);
    public readonly SyncVar<bool> ObstacleDone = new(false);
    public readonly SyncVar<float> RoadProgress = new(0f);
    public readonly SyncVar<int> RoadHelperCount = new(0);
    public readonly SyncVar<bool> ProbeRoadWanted = new(false);

    // The route and the job.
    public readonly SyncVar<int> RouteIndex = new(0);
    public readonly SyncVar<int> PassedGates = new(0);
    public readonly SyncVar<int> ProgressHundreds = new(0);
    public readonly SyncVar<bool> SupportProbeDone = new(false);
    public readonly SyncVar<int> Delivered = new(0);
    public readonly SyncVar<int> Broken = new(0);
    public readonly SyncVar<float> Elapsed = new(0f);
    public readonly SyncVar<float> TeamScore = new(0f);

    /// <summary>The road task under way, from the four flags.</summary>
    public DeliveryRoadTask RoadTask =>
        TyreActive.Value && !TyreDone.Value ? DeliveryRoadTask.Tyre
        : ObstacleActive.Value && !ObstacleDone.Value ? DeliveryRoadTask.Obstacle
        : DeliveryRoadTask.None;
}
