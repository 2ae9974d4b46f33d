using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.Tests.Networking;

namespace Zelvaran.Tests.Player;

/// <summary>A host in this process whose world has a floor, one spawn point and the game's own avatar; a test
/// class furnishes the world further through <see cref="Furnish"/>.</summary>
public abstract class AvatarHostTest : HostTest
{
    protected readonly string World;

    protected AvatarHostTest(string world = "AvatarHostWorld", float floorSize = 60f, bool loopbackAudio = false)
        : base(loopbackAudio)
    {
        World = world;
        NetworkPrefabs.EnsureRegistered(Manager);
        ServiceLocator.Register(new PlayerSession());
        PlayerProfileStore.PathOverride = Path.Combine(DataDir, "profiles.json");
        SceneRegistry.Register(World, _ =>
        {
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(floorSize, 1f, floorSize);
            Marker(0);
            Furnish();
            new GameObject("Spawner").AddComponent<NetworkPlayerSpawner>().PlayerTemplate = NetworkPrefabs.Player;
        });
    }

    /// <summary>Adds this test's objects to the world as it loads, before the spawner.</summary>
    protected virtual void Furnish()
    {
    }

    /// <summary>Starts the host, loads the world and answers the host's own avatar.</summary>
    protected NetworkPlayer EnterAsHost()
    {
        StartHost();
        LoadGlobal(World);
        return LocalConnection.FirstObject!.GetComponent<NetworkPlayer>()!;
    }
}
