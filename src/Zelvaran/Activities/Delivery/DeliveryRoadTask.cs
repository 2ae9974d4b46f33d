namespace Zelvaran.Activities.Delivery;

/// <summary>The road task that holds the van at its gate.</summary>
public enum DeliveryRoadTask
{
    None = 0,
    Tyre = 1,
    Obstacle = 2,
}
