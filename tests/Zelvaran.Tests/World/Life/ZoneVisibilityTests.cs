/*
 * Checks that renderers in a zone other than the camera's are hidden, and that WorldBounds
 * supplies the zones for this. Systems puts both components on one object; a test then places
 * things and a camera, steps the engine and reads visibility. Hiding goes by named reasons, so a
 * renderer shows again once no reason is left. The list of active bounds is static and shared by
 * every instance, which the tests with two bounds rely on.
 */
using System.Numerics;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine;
using Zelvaran.World.Zones;

namespace Zelvaran.Tests.World.Life;

public class ZoneVisibilityTests : GameTest
{
    /// <summary>
    /// Hub ends at X = 400 and Office starts at 1500; the tests use the gap between them as a place
    /// in no zone.
    /// </summary>
    private static readonly WorldZone Hub = new("Hub", new Vector3(-400, -12, -320), new Vector3(400, 60, 400));
    private static readonly WorldZone Office = new("ShamanOffice", new Vector3(1500, -80, -1000), new Vector3(3500, 400, 1000));

    private static MeshRenderer Thing(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.CreateMesh(PrimitiveType.Cube);
        return r;
    }

    private static Camera CameraAt(Vector3 p)
    {
        var go = new GameObject("Cam") { Tag = Camera.MainCameraTag };
        go.Transform.Position = p;
        return go.AddComponent<Camera>();
    }

    private static (WorldBounds Bounds, ZoneVisibility Visibility) Systems()
    {
        var go = new GameObject("Systems");
        var bounds = go.AddComponent<WorldBounds>();
        // The zones are set before ZoneVisibility is added, so it has them from its first frame.
        bounds.SetZones(new[] { Hub, Office }, 4f, 3f);
        return (bounds, go.AddComponent<ZoneVisibility>());
    }

    [Fact]
    public void A_zone_change_shows_in_one_frame_and_things_outside_every_zone_always_show()
    {
        var town = Thing("Fountain", new Vector3(0, 1, 0));
        var room = Thing("OfficeDesk", new Vector3(2500, 1, 0));
        var far = Thing("Nowhere", new Vector3(9000, 0, 0));
        var cam = CameraAt(new Vector3(0, 2, 0));
        var (_, vis) = Systems();
        EngineLoop.Step(0.02f);
        Assert.Same(Hub, vis.Current);
        Assert.True(town.IsVisible);
        Assert.False(room.IsVisible);
        Assert.True(far.IsVisible);
        // Moving the camera is enough: one step must hide the town and show the room together,
        // with no frame in which both are missing.
        cam.Transform.Position = new Vector3(2500, 2, 0);
        EngineLoop.Step(0.02f);
        Assert.Same(Office, vis.Current);
        Assert.False(town.IsVisible);
        Assert.True(room.IsVisible);
        Assert.True(far.IsVisible);
    }

    [Fact]
    public void Another_system_s_hidden_renderer_stays_hidden_and_culling_never_unhides_it()
    {
        var room = Thing("OfficeDesk", new Vector3(2500, 1, 0));
        var ghost = Thing("SpectatedBody", new Vector3(0, 1, 0));
        ghost.Hide("spectator");
        var cam = CameraAt(new Vector3(2500, 2, 0));
        var (_, vis) = Systems();
        EngineLoop.Step(0.02f);
        Assert.False(ghost.IsVisible);
        // The ghost now holds two reasons, the spectator's and the culling one, because the camera
        // stands in Office and the ghost in Hub.
        Assert.True(ghost.IsHiddenBy(ZoneVisibility.HideReason));
        cam.Transform.Position = new Vector3(0, 2, 0);
        EngineLoop.Step(0.02f);
        Assert.False(ghost.IsVisible);
        // Back in Hub, culling lifts its own reason and leaves the spectator's, so the ghost stays
        // hidden.
        Assert.False(ghost.IsHiddenBy(ZoneVisibility.HideReason));
        Assert.True(ghost.Enabled);
        // The other system lifting its reason while culling holds its own keeps the renderer hidden.
        ghost.Show("spectator");
        Assert.True(ghost.IsVisible);
        Assert.False(room.IsVisible);
        room.Hide("spectator");
        room.Show("spectator");
        Assert.False(room.IsVisible);
        // The count covers renderers hidden by culling, here the room alone.
        Assert.Equal(1, vis.HiddenCount);
    }

    [Fact]
    public void Leaving_every_zone_keeps_the_last_view_and_disabling_shows_everything()
    {
        var room = Thing("OfficeDesk", new Vector3(2500, 1, 0));
        var cam = CameraAt(new Vector3(0, 2, 0));
        var (_, vis) = Systems();
        EngineLoop.Step(0.02f);
        // X = 1200 lies in no zone. Keeping Hub as the current one avoids a sudden change of view
        // there.
        cam.Transform.Position = new Vector3(1200, 2, 0);
        EngineLoop.Step(0.02f);
        Assert.Same(Hub, vis.Current);
        Assert.False(room.IsVisible);
        // Disabling lifts the culling reason at once; no step is run before the check.
        vis.Enabled = false;
        Assert.True(room.IsVisible);
        Assert.Equal(0, vis.HiddenCount);
    }

    [Fact]
    public void The_batch_sweep_reaches_every_renderer_within_its_frames()
    {
        var cam = CameraAt(new Vector3(0, 2, 0));
        var (_, vis) = Systems();
        vis.PerFrame = 10;
        // The first collection happens here, before the late renderers exist, so they can be
        // reached only by a later one.
        EngineLoop.Step(0.02f);
        var late = Enumerable.Range(0, 25).Select(i => Thing("Slot" + i, new Vector3(2500 + i, 1, 0))).ToArray();
        // New renderers join at the next collection, 4 s on, then the sweep takes 10 a frame.
        for (int i = 0; i < 400 && late.Any(r => r.IsVisible); i++) EngineLoop.Step(0.02f);
        Assert.All(late, r => Assert.False(r.IsVisible));
        Assert.Equal(25, vis.HiddenCount);
    }

    [Fact]
    public void Only_the_first_bounds_checks_and_a_second_adds_its_zones()
    {
        var a = new GameObject("A").AddComponent<WorldBounds>();
        a.SetZones(new[] { Hub }, 4f, 3f);
        var b = new GameObject("B").AddComponent<WorldBounds>();
        b.SetZones(new[] { Office }, 4f, 3f);
        // The zones of the active bounds are joined in the order the bounds were added, and
        // disabling one takes its zones out.
        Assert.Equal(new[] { Hub, Office }, WorldBounds.AllZones);
        Assert.Same(a, WorldBounds.Active[0]);
        Assert.True(WorldBounds.IsInsideAny(new Vector3(2500, 0, 0), 0));
        b.Enabled = false;
        Assert.False(WorldBounds.IsInsideAny(new Vector3(2500, 0, 0), 0));
        a.Enabled = false;
        // With no bounds active there are no zones to be outside of, so any point counts as
        // inside.
        Assert.True(WorldBounds.IsInsideAny(new Vector3(9999, 0, 0), 0));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_batch_mode_process_hides_nothing(bool batch, bool roomVisible)
    {
        // The mode is set before the systems are created, so they meet it from their first frame.
        Application.SetBatchModeForTests(batch);
        var room = Thing("OfficeDesk", new Vector3(2500, 1, 0));
        CameraAt(new Vector3(0, 2, 0));
        var (_, vis) = Systems();
        EngineLoop.Run(3, 0.02f);
        Assert.Equal(roomVisible, room.IsVisible);
        // In batch mode no current zone is chosen at all, so nothing has a reason to be hidden.
        Assert.Equal(batch ? null : Hub, vis.Current);
    }
}
