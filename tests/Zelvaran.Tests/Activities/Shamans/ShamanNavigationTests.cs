/*
 * Builds shaman locations from their scene themes, places them in a running engine and checks when
 * their navigation grid answers the static navigation queries. Placed builds, moves and steps the
 * engine once; the tests then read the location's ShamanNavigation component and sample points
 * around its centre. The por-bazhyn-2 location has its grid after that step, while aal has none
 * until EnsureBaked is called.
 */
using System.Numerics;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;
using Zelvaran.Scenes;
using Zelvaran.World.Locations;
using Nav = Zelvaran.Engine.Navigation.Navigation;

namespace Zelvaran.Tests.Activities.Shamans;

public sealed class ShamanNavigationTests : GameTest
{
    private static ShamanLocation Placed(string id, Vector3 slot)
    {
        var location = ShamanLocationKit.Build(ShamanScenes.Themes.Single(t => t.LocationId == id));
        location.Transform.Position = slot;
        // The move comes before this step, so the grid baked during the step lies at the slot and
        // not at the origin.
        EngineLoop.Step(0.02f);
        return location;
    }

    [Fact]
    public void The_horror_location_bakes_its_grid_where_it_was_placed_and_drops_it_when_disabled()
    {
        var slot = new Vector3(400f, 0f, -300f);
        var location = Placed("por-bazhyn-2", slot);
        var navigation = location.GetComponent<ShamanNavigation>()!;
        Assert.True(navigation.Added);
        Assert.True(navigation.Data!.WalkableCount > 1000);
        var centre = location.Center!.Position;
        Assert.True(Nav.SampleNearest(centre + new Vector3(3f, 0.5f, 3f), 2f, out var near), "no floor near the centre");
        Assert.True(Vector3.Distance(near, centre + new Vector3(3f, 0f, 3f)) < 2f);
        // Taking the slot away gives the same spot for a location standing at the origin; finding
        // floor there would mean the bake ignored the placement.
        Assert.False(Nav.SampleNearest(centre - slot + new Vector3(3f, 0.5f, 3f), 2f, out _));

        // the spirit walks from the lair's side of the location to the van's
        var path = new Zelvaran.Engine.Navigation.NavPath();
        Assert.True(Nav.FindPath(near, centre + new Vector3(-6f, 0f, -6f), path));
        Assert.NotEqual(Zelvaran.Engine.Navigation.NavPathStatus.None, path.Status);

        navigation.Enabled = false;
        Assert.False(navigation.Added);
        Assert.False(Nav.SampleNearest(centre + new Vector3(3f, 0.5f, 3f), 2f, out _));
    }

    [Fact]
    public void A_classic_location_bakes_only_when_a_forced_horror_case_asks()
    {
        var location = Placed("aal", new Vector3(-200f, 0f, 0f));
        var navigation = location.GetComponent<ShamanNavigation>()!;
        Assert.Null(navigation.Data);
        navigation.EnsureBaked();
        Assert.True(navigation.Added);
        Assert.True(Nav.SampleNearest(location.Center!.Position + new Vector3(3f, 0.5f, 3f), 2f, out _));
    }
}
