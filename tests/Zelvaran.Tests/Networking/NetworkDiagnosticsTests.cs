/*
 * Tests the statistics line and the stress test that scatters props, against a real host in this
 * process. The constructor registers the prefabs and a world with one marker and a player spawner,
 * so StartHost followed by LoadGlobal yields a player to measure and to scatter around. Time
 * reaches the diagnostics only through the Tick calls of each test, which makes frame rates and
 * log intervals exact. Create returns an initialized instance that the test disposes.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Tests.Networking;

public class NetworkDiagnosticsTests : HostTest
{
    private const string World = "DiagWorld";

    public NetworkDiagnosticsTests()
    {
        NetworkPrefabs.EnsureRegistered(Manager);
        SceneRegistry.Register(World, _ =>
        {
            Marker(1);
            new GameObject("Spawner").AddComponent<NetworkPlayerSpawner>().PlayerTemplate = NetworkPrefabs.Player;
        });
    }

    private NetworkDiagnostics Create(NetworkStressConfig config)
    {
        var d = new NetworkDiagnostics(Manager, config);
        d.Initialize();
        return d;
    }

    [Fact]
    public void Missing_references_are_refused_by_name()
    {
        Assert.Equal("manager", Assert.Throws<ArgumentNullException>(() => new NetworkDiagnostics(null!, new NetworkStressConfig())).ParamName);
        Assert.Equal("config", Assert.Throws<ArgumentNullException>(() => new NetworkDiagnostics(Manager, null!)).ParamName);
    }

    [Fact]
    public void The_statistics_line_describes_the_window_the_ping_the_players_and_the_objects()
    {
        using var d = Create(new NetworkStressConfig());
        StartHost();
        LoadGlobal(World);
        // The 59 short frames last about 0.98 s, and the long one brings the window to about 1.48
        // s. That gives 60 / 1.48 = 40.4, printed as 40, while the worst frame is 1 / 0.5 = 2.
        for (int i = 0; i < 59; i++) d.Tick(1f / 60f);
        d.Tick(0.5f);

        // 60 frames over 59/60 + 0.5 s.
        Assert.Equal("хост, FPS 40 (худший кадр 2), приём: сервер 0.0 КБ/с, клиент 0.0 КБ/с, пинг 0 мс, игроков 1, объектов 1",
            d.Describe());
        Assert.Equal(2f, d.Last.WorstFps, 3);
        Assert.Equal(60f / (59f / 60f + 0.5f), d.Last.AverageFps, 2);
        Assert.Equal(Manager.Server.Spawned.Count, d.SpawnedObjects);
        Assert.Equal(0, d.PingMs);

        Manager.Server.StopConnection();
        // With the server stopped the line falls back to the client's wording and both counts drop
        // to zero.
        Assert.StartsWith("клиент, ", d.Describe());
        Assert.EndsWith("игроков 0, объектов 0", d.Describe());
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(1f, 3)]
    public void The_statistics_line_is_logged_at_its_interval_only_while_a_session_runs(float interval, int expected)
    {
        using var d = Create(new NetworkStressConfig(statsLogInterval: interval));
        // Ten seconds without a session must log nothing.
        for (int i = 0; i < 200; i++) d.Tick(0.05f);
        StartHost();
        // 70 ticks of 0.05 s make 3.5 s, so an interval of 1 s gives three lines. Zero or a
        // negative interval turns the log off.
        for (int i = 0; i < 70; i++) d.Tick(0.05f);
        Assert.Equal(expected, Logged.Count(l => l.Text.StartsWith("[Net] Стат: хост, FPS 20", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_stress_test_scatters_a_ring_of_unowned_props_around_the_hosts_player()
    {
        using var d = Create(new NetworkStressConfig(propTemplate: NetworkPrefabs.StressBox));
        StartHost();
        LoadGlobal(World);
        // The player exists only after the world with its spawner is loaded, so this must follow
        // LoadGlobal.
        var centre = LocalConnection.FirstObject!.Transform.Position;
        int before = Manager.Server.Spawned.Count;

        Assert.Equal(15, d.SpawnStressPropsAroundLocalPlayer());

        // Sorting by object id puts the props in the order they were spawned, which the position
        // checks below rely on.
        var props = Manager.Server.Spawned.Values.Where(o => o.PrefabId == NetworkPrefabs.StressBox).OrderBy(o => o.ObjectId).ToArray();
        Assert.Equal(15, props.Length);
        Assert.Equal(before + 15, Manager.Server.Spawned.Count);
        // An owner id of -1 means that no client owns the object.
        Assert.All(props, p => Assert.Equal(-1, p.OwnerId));
        // The first prop sits at angle 0: 4 m along X and 2 m above the player.
        AssertNear(centre + new Vector3(4f, 2f, 0f), props[0].Transform.Position);
        // Fifteen props share the circle, 360 / 15 = 24 degrees apart. The second is also 0.8 m
        // higher than the first and turned by the same angle about Y.
        float a = 24f * MathF.PI / 180f;
        AssertNear(centre + new Vector3(4f * MathF.Cos(a), 2.8f, 4f * MathF.Sin(a)), props[1].Transform.Position);
        Assert.Equal(24f, MathEx.ToEuler(props[1].Transform.Rotation).Y, 2);
        Assert.True(WasLogged("[Net] Сервер: досыпано 15 предметов (всего досыпано 15).", LogKind.Log));

        // A second batch around a given point adds to the total: the log counts 15 for this call
        // and 30 overall.
        d.SpawnStressProps(Vector3.Zero);
        Assert.Equal(30, d.SpawnedStressProps);
        Assert.True(WasLogged("[Net] Сервер: досыпано 15 предметов (всего досыпано 30).", LogKind.Log));

        // The total belongs to the session.
        Manager.Server.StopConnection();
        d.Tick(0.02f);
        Assert.Equal(0, d.SpawnedStressProps);
    }

    /// <summary>
    /// Each row lacks one of the two: a running server with template -1, then a valid template with
    /// no server. Either gap refuses with the same warning and spawns nothing.
    /// </summary>
    [Theory]
    [InlineData(true, -1)]
    [InlineData(false, NetworkPrefabs.StressBox)]
    public void The_stress_test_needs_a_server_and_a_template(bool server, int template)
    {
        using var d = Create(new NetworkStressConfig(propTemplate: template));
        if (server) StartHost();
        Assert.Equal(0, d.SpawnStressProps(Vector3.Zero));
        Assert.True(WasLogged("[Net] Досыпать предметы может только хост, и в NetworkStressConfig нужен префаб.", LogKind.Warning));
        Assert.Equal(0, d.SpawnedStressProps);
    }

    /// <summary>
    /// Compares by distance, since positions computed with sine and cosine don't match bit for bit.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, expected + " ≠ " + actual);
}
