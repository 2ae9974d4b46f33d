/*
 * Starts a host, loads the hub for the whole session and checks what it then contains. The spawn
 * points and the single player spawner are compared with the town layout, then the player the host
 * received is checked for place, prefab and components. Everything after the load only reads
 * state, so the order of registering, starting and loading is what produces the result.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Scenes;
using Zelvaran.World.Town;

namespace Zelvaran.Tests.Networking;

public class WorldNewPlayersTests : HostTest
{
    [Fact]
    public void A_host_entering_the_hub_gets_its_capsule_player_at_the_first_marker()
    {
        GameScenes.RegisterAll();
        StartHost();
        LoadGlobal(SceneNames.WorldNew);

        var scene = SceneManager.GetSceneByName(SceneNames.WorldNew)!;
        var points = PlayerSpawnPoints.InScene(scene);
        // Comparing whole sequences pins the order as well as the count: the indexes must run 0,
        // 1, 2 and on without a gap or a repeat.
        Assert.Equal(Enumerable.Range(0, TownLayout.SpawnPoints.Count), points.Select(p => p.Index));
        Assert.Equal(TownLayout.SpawnPoints.Select(m => m.Name), points.Select(p => p.GameObject.Name));
        var spawner = Assert.Single(GameObject.FindAll<NetworkPlayerSpawner>());
        Assert.Equal(TownGroups.Systems, spawner.Transform.Parent!.GameObject.Name);

        var player = LocalConnection.FirstObject!;
        Assert.Equal(NetworkPrefabs.Player, player.PrefabId);
        // The avatar's own movement already settles it on its ride spring: only the height may have moved a little.
        var at = player.Transform.Position;
        Assert.Equal((0f, -30f), (at.X, at.Z));
        Assert.InRange(at.Y, 0.9f, 1.05f);
        Assert.Same(scene, player.GameObject.Scene);
        Assert.NotNull(player.GetComponent<CapsuleCollider>());
        Assert.NotNull(player.GetComponent<Rigidbody>());
        Assert.NotNull(player.GetComponent<NetworkTransform>());
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
    }
}
