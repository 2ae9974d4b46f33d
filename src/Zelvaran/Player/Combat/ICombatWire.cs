using System.Numerics;
using Zelvaran.Net;

namespace Zelvaran.Player;

/// <summary>What the fight's plain classes send through their avatar's combat component: the server's published
/// values and its calls to the owner and the observers, and the owner's requests to the server.</summary>
internal interface ICombatWire
{
    /// <summary>Copies the server's record into the synchronized values.</summary>
    void Publish();

    void SendAttackSeen(bool knife);
    void SendGotHit(bool knife);
    void SendDrank();
    void SendShoveSeen();
    void SendHoldDown(float seconds);
    void SendGetUp();

    void RequestAttack(Vector3 aim);
    void RequestRevive(NetworkObject? target);
    void RequestDrink(NetworkObject? bottle);
    void RequestToggleKnife();
    void RequestShoveVisual();
}
