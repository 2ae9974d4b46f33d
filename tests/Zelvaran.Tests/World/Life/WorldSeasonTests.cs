/*
 * Dresses a small world for winter and back, first by calling Apply directly and then through a
 * running host. Build makes a lawn, a river, an ice sheet, a shore wall, an ice hole and snowfall,
 * and hands them to a WorldSeason; the returned record lets a test inspect each piece. In the
 * hosted tests RequestToggle changes the networked season, and the look follows a few frames
 * later, so they step until both agree. The season also registers itself as the season service
 * while the network runs.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Tests.Networking;
using Zelvaran.World.Seasons;

namespace Zelvaran.Tests.World.Life;

public class WorldSeasonTests : HostTest
{
    /// <summary>
    /// The tests compare materials by reference, so a season that assigned a copy would fail them.
    /// </summary>
    private readonly Material _lawn = new(Shader.Lit, "LawnGrass");
    private readonly Material _water = new(Shader.Lit, "RiverWater");
    private readonly Material _snow = new(Shader.Lit, "Snow");
    private readonly Material _ice = new(Shader.Lit, "FrozenIce");

    private sealed record Dressed(WorldSeason Season, MeshRenderer Ground, MeshRenderer River, BoxCollider Ice,
        BoxCollider Wall, GameObject Hole, ParticleSystem Snowfall);

    private Dressed Build(string name = "Season")
    {
        // Keeps the batch open until Configure has run, so the season has its pieces before the
        // batch closes.
        using var batch = AwakeBatch.Begin();
        var ground = Cube("Lawn", _lawn, new Vector3(0, -0.5f, 0));
        var river = Cube("River", _water, new Vector3(20, -0.5f, 0));
        var ice = new GameObject("FrozenIceSheet").AddComponent<BoxCollider>();
        var wall = new GameObject("ShoreWall").AddComponent<BoxCollider>();
        var hole = new GameObject("IceHole_0");
        var snowfall = new GameObject("Snowfall").AddComponent<ParticleSystem>();
        // With automatic play off, snowfall that plays can only have been started by the season.
        snowfall.PlayOnAwake = false;
        var go = new GameObject(name);
        // The season's networked state needs a NetworkObject on the same object, here added before
        // it.
        go.AddComponent<NetworkObject>();
        var season = go.AddComponent<WorldSeason>();
        // The null entries stand for removed scene objects; Apply has to skip them and still dress
        // the rest.
        season.Configure(new Renderer?[] { ground, null }, _snow, new Renderer?[] { river }, _ice, new Collider?[] { ice, null },
            new Collider?[] { wall }, new GameObject?[] { hole, null }, snowfall);
        return new Dressed(season, ground, river, ice, wall, hole, snowfall);
    }

    private static MeshRenderer Cube(string name, Material m, Vector3 at)
    {
        var go = new GameObject(name);
        // The lawn's centre at Y = -0.5 puts the top of a unit cube at 0, the height the surface
        // probe is given.
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.CreateMesh(PrimitiveType.Cube);
        r.SharedMaterial = m;
        go.AddComponent<BoxCollider>();
        return r;
    }

    [Fact]
    public void Winter_dresses_the_world_and_summer_puts_everything_back()
    {
        var d = Build();
        int changes = 0;
        d.Season.Changed += () => changes++;
        // Summer is in force straight after the build, before Apply is called: ice off, wall up,
        // hole hidden.
        Assert.Same(_lawn, d.Ground.SharedMaterial);
        Assert.False(d.Ice.Enabled);
        Assert.True(d.Wall.Enabled);
        Assert.False(d.Hole.ActiveSelf);
        d.Season.Apply(true);
        Assert.Same(_snow, d.Ground.SharedMaterial);
        Assert.Same(_ice, d.River.SharedMaterial);
        Assert.True(d.Ice.Enabled);
        Assert.False(d.Wall.Enabled);
        Assert.True(d.Hole.ActiveSelf);
        Assert.True(d.Snowfall.IsPlaying);
        // Applying the season already in force must do nothing, so Changed has still been raised
        // once.
        d.Season.Apply(true);
        Assert.Equal(1, changes);
        d.Season.Apply(false);
        Assert.Same(_lawn, d.Ground.SharedMaterial);
        Assert.Same(_water, d.River.SharedMaterial);
        Assert.False(d.Ice.Enabled);
        Assert.True(d.Wall.Enabled);
        Assert.False(d.Hole.ActiveSelf);
        Assert.False(d.Snowfall.IsRunning);
        Assert.Equal(2, changes);
    }

    [Fact]
    public void Ground_first_stepped_on_in_winter_is_grass_again_in_summer()
    {
        SfxLibrary.RegisterBuiltIn();
        var d = Build();
        // No network runs in this test, so the season is registered by hand.
        ServiceLocator.Register<ISeasonService>(d.Season);
        Frames(2);
        d.Season.Apply(true);
        // Brings the colliders up to date with their transforms before the probe queries physics.
        Physics.SyncTransforms();
        // This first probe happens on snow. A surface kind remembered for the collider from here
        // would be wrong after the switch to summer.
        Assert.Equal(SurfaceKind.Snow, SurfaceProbe.Detect(new Vector3(0, 0, 0)));
        d.Season.Apply(false);
        Assert.Equal(SurfaceKind.Grass, SurfaceProbe.Detect(new Vector3(0, 0, 0)));
    }

    [Fact]
    public void Only_the_host_toggles_and_every_change_logs_one_line()
    {
        // The scene body is a callback, so the season is built when the host loads the scene and
        // gets spawned with it.
        SceneRegistry.Register("SeasonWorld", _ => Build());
        StartHost();
        LoadGlobal("SeasonWorld");
        WorldSeason? season = null;
        // A host is server and client at once; toggling before both sides are initialised could
        // lose the request.
        Assert.True(StepUntil(() => (season = GameObject.FindFirst<WorldSeason>()) is { IsServerInitialized: true, IsClientInitialized: true }));
        Assert.True(season!.CanToggle);
        Assert.Same(season, ServiceLocator.Get<ISeasonService>());
        season.RequestToggle();
        Assert.True(StepUntil(() => season.IsWinter && season.Look.AppliedWinter));
        // Server and client share this process, so a message written on both sides would appear
        // twice and fail Single.
        Assert.Single(Logged, l => l.Text == "[Season] Зима.");
        season.RequestToggle();
        Assert.True(StepUntil(() => !season.IsWinter && !season.Look.AppliedWinter));
        Assert.Single(Logged, l => l.Text == "[Season] Лето.");
        // Leaves the world in winter on purpose, so that stopping the network has a look to
        // restore and a service to remove.
        season.RequestToggle();
        Assert.True(StepUntil(() => season.Look.AppliedWinter));
        Manager.Client.StopConnection();
        Manager.Server.StopConnection(true);
        Assert.True(StepUntil(() => !season.Look.AppliedWinter));
        Assert.False(ServiceLocator.TryGet<ISeasonService>(out _));
    }

    [Fact]
    public void A_second_season_leaves_the_first_as_the_service()
    {
        SceneRegistry.Register("TwoSeasons", _ =>
        {
            Build("SeasonA");
            Build("SeasonB");
        });
        StartHost();
        LoadGlobal("TwoSeasons");
        // Waits for both seasons, so the second has had its chance to replace the first in the
        // locator.
        Assert.True(StepUntil(() => GameObject.FindAll<WorldSeason>().All(s => s.IsClientInitialized)));
        var registered = ServiceLocator.Get<ISeasonService>();
        Assert.Equal("SeasonA", ((Component)registered).GameObject.Name);
    }

    [Fact]
    public void Without_a_network_a_request_sends_nothing_and_warns()
    {
        var d = Build();
        Frames(1);
        Assert.False(d.Season.CanToggle);
        // The object was never spawned, so the request ends in a warning and the season stays
        // summer.
        d.Season.RequestToggle();
        Frames(2);
        Assert.False(d.Season.IsWinter);
        Assert.Contains(Logged, l => l.Kind == LogKind.Warning);
    }
}
