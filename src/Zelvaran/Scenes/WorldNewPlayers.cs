/*
 * Numbers the town's existing spawn markers and adds one spawner object under the systems group.
 * The markers must already be in the spawns group, because they are looked up there by name.
 */
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>Session spawning in the hub: the spawn markers become the spawner's points and the spawner sits with
/// the other world systems.</summary>
public static class WorldNewPlayers
{
    public const string SpawnerName = "NetworkPlayerSpawner";

    public static void Build(TownSceneBuilder town)
    {
        var spawns = town.Group(TownGroups.Spawns).Transform;
        for (int i = 0; i < TownLayout.SpawnPoints.Count; i++)
        {
            var marker = spawns.Children.FirstOrDefault(c => c.GameObject.Name == TownLayout.SpawnPoints[i].Name);
            // A missing marker is skipped without renumbering: if entry 2 has none, the next point
            // still gets index 3.
            if (marker == null) continue;
            var point = marker.GameObject.GetComponent<PlayerSpawnPoint>() ?? marker.GameObject.AddComponent<PlayerSpawnPoint>();
            point.Index = i;
        }

        var manager = NetworkManager.Instance;
        // Without a live manager the registration is skipped, yet the spawner is still created and
        // given the reference as it is.
        if (EngineObject.IsAlive(manager)) NetworkPrefabs.EnsureRegistered(manager!);
        var go = new GameObject(SpawnerName);
        go.Transform.SetParent(town.Group(TownGroups.Systems).Transform, false);
        var spawner = go.AddComponent<NetworkPlayerSpawner>();
        spawner.Manager = manager;
        spawner.PlayerTemplate = NetworkPrefabs.Player;
    }
}
