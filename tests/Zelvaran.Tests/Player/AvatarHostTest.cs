using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.Tests.Networking;

namespace Zelvaran.Tests.Player;

/// <summary>A host in this process whose world has a floor, one spawn point and the game's own avatar.</summary>
public abstract class AvatarHostTest : HostTest
{
    private const string World = "AvatarHostWorld";

    protected AvatarHostTest()
    {
        NetworkPrefabs.EnsureRegistered(Manager);
        ServiceLocator.Register(new PlayerSession());
        PlayerProfileStore.PathOverride = Path.Combine(DataDir, "profiles.json");
        SceneRegistry.Register(World, _ =>
        {
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
            Marker(0);
            new GameObject("Spawner").AddComponent<NetworkPlayerSpawner>().PlayerTemplate = NetworkPrefabs.Player;
        });
    }

    /// <summary>Starts the host, loads the world and answers the host's own avatar.</summary>
    protected NetworkPlayer EnterAsHost()
    {
        StartHost();
        LoadGlobal(World);
        return LocalConnection.FirstObject!.GetComponent<NetworkPlayer>()!;
    }
}
