using Zelvaran.Net;

namespace Zelvaran.Vehicles;

/// <summary>Marks a car the phone mechanic brought, with the client id of the player who called it (−1 until set).</summary>
public sealed class PersonalVehicle : NetworkBehaviour
{
    private readonly SyncVar<int> _summonerId = new(-1);

    public int SummonerId => _summonerId.Value;

    protected override void OnRegisterNetwork() => Register(_summonerId);

    /// <summary>Server: the caller.</summary>
    public void Initialize(int clientId)
    {
        if (IsSpawned && !RequireServer()) return;
        _summonerId.Value = clientId;
    }
}
