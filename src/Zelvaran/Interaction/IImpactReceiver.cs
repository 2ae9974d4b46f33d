using System.Numerics;

namespace Zelvaran.Interaction;

/// <summary>Takes a world-space impulse (N·s) on an avatar; the receiver decides where it is applied.</summary>
public interface IImpactReceiver
{
    void ReceiveImpact(Vector3 impulse);
}
