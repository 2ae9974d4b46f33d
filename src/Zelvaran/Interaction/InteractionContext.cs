using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Interaction;

/// <summary>Who uses an object and where the aim met it.</summary>
public readonly struct InteractionContext
{
    public InteractionContext(GameObject? interactor, Vector3 hitPoint)
    {
        Interactor = interactor;
        HitPoint = hitPoint;
    }

    /// <summary>The acting avatar's root object, or null (then nothing can be used).</summary>
    public GameObject? Interactor { get; }

    /// <summary>Where the aim met the target; callers acting without aim pass the target's position.</summary>
    public Vector3 HitPoint { get; }
}
