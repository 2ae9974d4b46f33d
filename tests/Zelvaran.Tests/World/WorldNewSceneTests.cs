using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Scenes;
using Zelvaran.World.Town;

namespace Zelvaran.Tests.World;

/// <summary>The hub scene built headless, once per test class (building it is the slow part).</summary>
public class WorldNewSceneTests : GameTest
{
    private readonly Scene _scene;

    public WorldNewSceneTests()
    {
        GameScenes.RegisterAll();
        _scene = SceneManager.LoadNow(SceneNames.WorldNew, SceneLoadMode.Single)!;
    }

    [Fact]
    public void The_scene_builds_without_errors_and_becomes_active()
    {
        Assert.NotNull(_scene);
        Assert.Equal(SceneNames.WorldNew, SceneManager.ActiveScene.Name);
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
        EngineLoop.Step(0.02f);
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void Every_group_is_one_root_object_and_the_ground_groups_never_nest()
    {
        foreach (var name in TownGroups.All)
            Assert.Single(_scene.RootObjects, r => r.Name == name);
        var all = AllObjects();
        Assert.Equal(4, all.Count(o => TownGroups.Surfaces.Contains(o.Name)));
        foreach (var o in all.Where(o => TownGroups.Surfaces.Contains(o.Name)))
            Assert.Null(o.Transform.Parent);
        // No object below one ground group carries the name of another.
        foreach (var g in _scene.RootObjects.Where(r => TownGroups.Surfaces.Contains(r.Name)))
            foreach (var t in Descendants(g.Transform))
                Assert.DoesNotContain(t.GameObject.Name, TownGroups.Surfaces);
    }

    private GameObject[] AllObjects() => _scene.RootObjects.SelectMany(r => Descendants(r.Transform).Prepend(r.Transform))
        .Select(t => t.GameObject).ToArray();

    private static IEnumerable<Transform> Descendants(Transform t)
    {
        foreach (var c in t.Children)
        {
            yield return c;
            foreach (var d in Descendants(c)) yield return d;
        }
    }

    [Theory]
    [InlineData("SpawnPoint_0", 0f, 1f, -30f)]
    [InlineData("SpawnPoint_1", 3f, 1f, -30f)]
    [InlineData("SpawnPoint_2", -3f, 1f, -30f)]
    [InlineData("SpawnPoint_7", 12f, 1f, -30f)]
    [InlineData("WorldCamera", 0f, 40f, -120f)]
    public void Named_objects_stand_where_the_code_expects_them(string name, float x, float y, float z)
    {
        var go = GameObject.Find(name);
        Assert.NotNull(go);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), go!.Transform.Position) < 1e-3f, $"{name} at {go.Transform.Position}");
    }

    [Fact]
    public void Spawn_markers_face_north_under_the_spawns_group_and_the_world_camera_looks_north()
    {
        var spawns = _scene.RootObjects.Single(r => r.Name == TownGroups.Spawns);
        Assert.Equal(8, spawns.Transform.ChildCount);
        foreach (var c in spawns.Transform.Children)
            Assert.True(Vector3.Distance(Vector3.UnitZ, c.Forward) < 1e-4f);
        var cam = GameObject.Find("WorldCamera")!;
        Assert.NotNull(cam.GetComponent<Camera>());
        Assert.True(cam.Transform.Forward.Z > 0.5f && MathF.Abs(cam.Transform.Forward.X) < 1e-4f);
    }

    [Fact]
    public void Renderers_carry_named_materials_and_lie_in_the_hub_or_in_no_zone()
    {
        var renderers = GameObject.FindAll<MeshRenderer>(includeInactive: true);
        Assert.NotEmpty(renderers);
        foreach (var r in renderers)
        {
            Assert.NotNull(r.Mesh);
            Assert.True(r.Mesh!.VertexCount > 0, r.GameObject.Name);
            var m = r.SharedMaterial;
            Assert.NotNull(m);
            Assert.False(string.IsNullOrEmpty(m!.Name));
            var centre = r.WorldBounds.Center;
            var zone = TownLayout.Zones.FirstOrDefault(z => z.Contains(centre));
            Assert.True(zone == null || zone.Name == "Hub", $"{r.GameObject.Name} sits in zone {zone?.Name}");
        }
    }

    [Fact]
    public void Walkable_ground_renderers_use_the_surface_materials_of_their_group()
    {
        var allowed = new Dictionary<string, string[]>
        {
            [TownGroups.Roads] = new[] { TownMaterials.Asphalt, TownMaterials.Paving, TownMaterials.DirtPath, TownMaterials.WoodDeck },
            [TownGroups.Squares] = new[] { TownMaterials.Paving, TownMaterials.Asphalt, TownMaterials.WoodDeck },
            [TownGroups.Ground] = new[] { TownMaterials.SteppeGrass, TownMaterials.LawnGrass, TownMaterials.DirtPath },
        };
        foreach (var (group, materials) in allowed)
        {
            var root = _scene.RootObjects.Single(r => r.Name == group);
            var rs = root.GetComponentsInChildren<MeshRenderer>(true);
            Assert.NotEmpty(rs);
            foreach (var r in rs) Assert.Contains(r.SharedMaterial!.Name, materials);
        }
    }
}
