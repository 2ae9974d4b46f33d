using Zelvaran.Net;
using Zelvaran.Player;

namespace Zelvaran.Networking;

/// <summary>Ids of the objects the game spawns at run time. Every peer registers the same builders under the
/// same ids, so a client builds what the server spawned.</summary>
public static class NetworkPrefabs
{
    public const int Player = 1;

    /// <summary>The stress test's plain networked box.</summary>
    public const int StressBox = 2;

    /// <summary>Registers the game's builders with a manager; registering again changes nothing.</summary>
    public static void EnsureRegistered(NetworkManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (!manager.Prefabs.Contains(Player)) manager.Prefabs.Register(Player, PlayerTemplate.Build);
        if (!manager.Prefabs.Contains(StressBox)) manager.Prefabs.Register(StressBox, StressPropTemplate.Build);
    }
}
