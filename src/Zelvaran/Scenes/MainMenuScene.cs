using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.UI;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The main menu scene: the network object that owns the session for the whole process.</summary>
public static class MainMenuScene
{
    public const string NetworkObjectName = "NetworkManager";

    public static void Build(Scene scene)
    {
        BuildMenu(scene);
        // The town's geometry is made on a thread of its own while the menu shows, so that Play solo or a join
        // only turns it into scene objects.
        TownPrebuild.StartInAWindow();
    }

    /// <summary>The menu alone, with nothing of the town made ahead.</summary>
    public static void BuildMenu(Scene scene)
    {
        var root = BuildNetwork();
        MainMenuObjects.Build(MainMenuForm.Build(root.Config!));
    }

    /// <summary>The layer's manager (UDP transport as child 0, the platform transport as child 1) with the root
    /// and the debug panel beside it; the stress test scatters plain networked boxes. On a later visit of the menu the first pair is still alive and this copy removes itself.</summary>
    public static NetworkRoot BuildNetwork()
    {
        var go = new GameObject(NetworkObjectName);
        go.KeepAcrossLoads();
        var manager = go.AddComponent<NetworkManager>();
        var root = go.AddComponent<NetworkRoot>();
        root.Manager = manager;
        root.Config = new NetworkConfig(
            maxClients: DedicatedServer.IsDedicated && DedicatedServer.MaxClientsOverride > 0
                ? DedicatedServer.MaxClientsOverride
                : NetworkConfig.DefaultMaxClients,
            joinDeadline: DedicatedServer.Seconds(DedicatedServer.JoinDeadlineFlag) ?? NetworkConfig.DefaultJoinDeadline,
            joinCoolDown: DedicatedServer.Seconds(DedicatedServer.JoinCoolDownFlag) ?? NetworkConfig.DefaultJoinCoolDown);
        root.StressConfig = new NetworkStressConfig(propTemplate: NetworkPrefabs.StressBox);
        go.AddComponent<NetworkDebugHud>();
        return root;
    }
}
