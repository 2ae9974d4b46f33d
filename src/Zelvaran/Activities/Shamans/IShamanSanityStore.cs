using System.Numerics;

namespace Zelvaran.Activities.Shamans;

/// <summary>The server's side of the investigators' sanity, as the case's rules drain, scare, restore and read it.</summary>
public interface IShamanSanityStore
{
    float Of(int clientId);
    void ServerDrain(float deltaSeconds, float perMinute, Func<int, bool> include);
    void ServerScare(Vector3 position, float radius, float loss, Func<int, Vector3?> positionOf);
    void ServerGain(int clientId, float amount);
    void ServerHunted(List<int> result);
}
