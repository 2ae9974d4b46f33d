/*
 * Covers which spawn point a player number leads to. SpawnMath.PointIndex is checked as plain
 * arithmetic; InScene then gathers the markers of one loaded scene, and Pick chooses from such a
 * list. The scenes are registered as build callbacks and loaded for real, so that markers of
 * several scenes exist at once.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Networking;

namespace Zelvaran.Tests.Networking;

public class SpawnPointTests : GameTest
{
    /// <summary>
    /// 5 over 3 points leaves 2. A negative number gives 0, not the 2 a true modulo makes of -4,
    /// and without points the result is -1.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 2)]
    [InlineData(-4, 3, 0)]
    [InlineData(7, 0, -1)]
    [InlineData(0, 1, 0)]
    [InlineData(3, 3, 0)]
    public void PointIndexWrapsAround(int player, int count, int expected) =>
        Assert.Equal(expected, SpawnMath.PointIndex(player, count));

    private static PlayerSpawnPoint Marker(int index, Scene? scene = null)
    {
        var go = new GameObject("SpawnPoint_" + index, scene);
        go.Transform.Position = new Vector3(index, 1, 0);
        var p = go.AddComponent<PlayerSpawnPoint>();
        p.Index = index;
        return p;
    }

    [Fact]
    public void InSceneSortsByIndexSkipsInactiveAndOtherScenes()
    {
        SceneRegistry.Register("Other", s => Marker(0));
        SceneRegistry.Register("Here", s =>
        {
            Marker(2);
            Marker(1);
            Marker(5).GameObject.SetActive(false);
        });
        SceneManager.LoadNow("Here", SceneLoadMode.Single);
        // Additive keeps "Here" loaded; the marker 0 of "Other" would sort first if the scene were
        // ignored.
        SceneManager.LoadNow("Other", SceneLoadMode.Additive);
        var here = SceneManager.GetSceneByName("Here")!;
        var points = PlayerSpawnPoints.InScene(here);
        Assert.Equal(new[] { 1, 2 }, points.Select(p => p.Index));
        // Number 3 over two points is position 1, the marker with Index 2.
        Assert.Equal(2, PlayerSpawnPoints.Pick(points, 3)!.Index);
        Assert.Null(PlayerSpawnPoints.Pick(new List<PlayerSpawnPoint>(), 0));
        Assert.Null(PlayerSpawnPoints.Pick(null, 0));

        SceneRegistry.Register("Empty", s => { });
        SceneManager.LoadNow("Empty", SceneLoadMode.Additive);
        Assert.Empty(PlayerSpawnPoints.InScene(SceneManager.GetSceneByName("Empty")!));
    }

    [Fact]
    public void PickOnOneMarkerAlwaysReturnsIt()
    {
        var only = Marker(4);
        var list = new List<PlayerSpawnPoint> { only };
        for (int i = -2; i < 5; i++) Assert.Same(only, PlayerSpawnPoints.Pick(list, i));
    }
}
