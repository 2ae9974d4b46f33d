/*
 * Checks what a scene does when no network session runs: OfflinePlayerSpawner creates one local
 * player, and OfflineSceneObjects turns the scene's network objects local. Scenes are built in
 * code by the helpers and loaded at once; the spawner then needs an engine step before its Player
 * can be read. A FakeNetworkService in the service locator plays the session, and a test changes
 * its Mode to start or end one.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Tests.Networking;

public class OfflineModeTests : GameTest
{
    private static GameObject NetworkedTemplate()
    {
        var go = new GameObject("OfflinePlayer");
        go.AddComponent<NetworkObject>();
        return go;
    }

    /// <summary>
    /// Registers the builder under the name and loads it as the single scene, so objects of an
    /// earlier scene don't mix with the new ones.
    /// </summary>
    private static Scene Load(string name, Action build)
    {
        SceneRegistry.Register(name, _ => build());
        return SceneManager.LoadNow(name, SceneLoadMode.Single)!;
    }

    private static PlayerSpawnPoint Marker(int index, float x)
    {
        var go = new GameObject("SpawnPoint_" + index);
        go.Transform.Position = new Vector3(x, 1f, 5f);
        go.Transform.Rotation = MathEx.FromEuler(0f, 45f, 0f);
        var p = go.AddComponent<PlayerSpawnPoint>();
        p.Index = index;
        return p;
    }

    /// <summary>
    /// Stands at a position no marker uses, so the player's place tells whether a marker or the
    /// spawner was taken.
    /// </summary>
    private static OfflinePlayerSpawner Spawner(Func<GameObject>? template)
    {
        var go = new GameObject("OfflineSpawner");
        go.Transform.Position = new Vector3(-7f, 2f, 3f);
        var s = go.AddComponent<OfflinePlayerSpawner>();
        s.PlayerTemplate = template;
        return s;
    }

    [Fact]
    public void Without_a_session_one_local_player_stands_at_the_lowest_indexed_marker()
    {
        OfflinePlayerSpawner spawner = null!;
        var scene = Load("OfflineWorld", () =>
        {
            // The higher index is created first, so a spawner that took the first marker it found
            // would end at x = 20 instead of 10.
            Marker(2, 20f);
            Marker(1, 10f);
            spawner = Spawner(NetworkedTemplate);
        });
        EngineLoop.Step(0.02f);

        var player = spawner.Player!;
        Assert.Equal(new Vector3(10f, 1f, 5f), player.Transform.Position);
        Assert.Equal(45f, MathEx.ToEuler(player.Transform.Rotation).Y, 3);
        Assert.Same(scene, player.Scene);
        Assert.False(player.GetComponent<NetworkObject>()!.IsNetworked);
        // Neither markers nor spawner carry a NetworkObject, so a single one means exactly one
        // player.
        Assert.Single(GameObject.FindAll<NetworkObject>());
    }

    [Fact]
    public void A_scene_without_markers_places_the_player_at_the_spawner()
    {
        OfflinePlayerSpawner spawner = null!;
        Load("OfflineBare", () => spawner = Spawner(() => new GameObject("Plain")));
        EngineLoop.Step(0.02f);
        Assert.Equal(new Vector3(-7f, 2f, 3f), spawner.Player!.Transform.Position);
    }

    [Fact]
    public void A_spawner_without_a_template_logs_its_error()
    {
        OfflinePlayerSpawner spawner = null!;
        Load("OfflineBroken", () => spawner = Spawner(null));
        EngineLoop.Step(0.02f);
        Assert.Null(spawner.Player);
        Assert.True(WasLogged("OfflinePlayerSpawner: не задан префаб игрока.", LogKind.Error));
    }

    [Fact]
    public void A_running_session_spawns_nothing_and_a_session_started_later_removes_the_offline_player()
    {
        // Registered before the scene loads, so the spawner finds a session from its first step.
        var network = new FakeNetworkService { Mode = NetworkMode.Client };
        ServiceLocator.Register<INetworkService>(network);
        OfflinePlayerSpawner spawner = null!;
        Load("OfflineInSession", () => spawner = Spawner(NetworkedTemplate));
        EngineLoop.Step(0.02f);
        Assert.Null(spawner.Player);

        network.Mode = NetworkMode.Offline;
        Load("OfflineThenHost", () => spawner = Spawner(NetworkedTemplate));
        EngineLoop.Step(0.02f);
        var player = spawner.Player!;
        Assert.NotNull(player);

        // The mode changes without a scene load, so the spawner has to notice it during a step and
        // remove its own player.
        network.Mode = NetworkMode.Host;
        EngineLoop.Step(0.02f);
        Assert.False(EngineObject.IsAlive(player));
        Assert.Null(spawner.Player);
    }

    /// <summary>
    /// Null means that no network service is registered at all, which must act like a registered
    /// one that is Offline.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(NetworkMode.Offline, false)]
    [InlineData(NetworkMode.Host, true)]
    [InlineData(NetworkMode.Client, true)]
    public void Scene_objects_turn_local_only_without_a_session(NetworkMode? mode, bool staysNetworked)
    {
        if (mode != null) ServiceLocator.Register<INetworkService>(new FakeNetworkService { Mode = mode.Value });
        // This scene has no OfflineSceneObjects and stays loaded beside the next one, to show that
        // the conversion keeps to its own scene.
        SceneRegistry.Register("OfflineOther", _ => new GameObject("OtherProp").AddComponent<NetworkObject>());
        SceneManager.LoadNow("OfflineOther", SceneLoadMode.Single);
        NetworkObject active = null!, hidden = null!;
        SceneRegistry.Register("OfflineProps", _ =>
        {
            active = new GameObject("Prop").AddComponent<NetworkObject>();
            var parent = new GameObject("Hidden");
            hidden = new GameObject("InnerProp").AddComponent<NetworkObject>();
            hidden.Transform.SetParent(parent.Transform, false);
            // Switching off the parent makes the inner object inactive, so a search limited to
            // active objects would miss it.
            parent.SetActive(false);
            new GameObject("Offline").AddComponent<OfflineSceneObjects>();
        });
        SceneManager.LoadNow("OfflineProps", SceneLoadMode.Additive);

        // No step is run: the objects must already be settled when LoadNow returns.
        Assert.Equal(staysNetworked, active.IsNetworked);
        Assert.Equal(staysNetworked, hidden.IsNetworked);
        Assert.True(GameObject.Find("OtherProp")!.GetComponent<NetworkObject>()!.IsNetworked);
    }
}
