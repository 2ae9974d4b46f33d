/*
 * Exercises a shaman location and its props on real engine objects, without loading a scene. The
 * location tests build bare locations with a helper, feed them through the Configure methods and
 * read back what they answer: lookup by id, the van's box, the distance fog, the horror flag and
 * the limits put on scene data. Lookup, the horror flag and RenderSettings are static, so a
 * location acts on state outside itself, and the fog tests set that state before they start. The
 * prop tests check which permissions a prop's data gives its grabbable, and the pose it returns
 * to.
 */
using System.Numerics;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Tests.Activities.Shamans;

public sealed class ShamanLocationTests : GameTest
{
    /// <summary>
    /// Gives the location an id, a place and a radius of 20 and nothing else, so a test adds just
    /// the van, fog or sanctuary it is about.
    /// </summary>
    private static ShamanLocation Location(string id, Vector3 at = default)
    {
        var go = new GameObject("Location_" + id);
        go.Transform.Position = at;
        var location = go.AddComponent<ShamanLocation>();
        location.Configure(id, null, null, null, 20f, null, null);
        return location;
    }

    /// <summary>
    /// Answers alike for each position, so a result that follows Answer cannot have come from the
    /// van's geometry.
    /// </summary>
    private sealed class Box : IShamanSanctuary
    {
        public bool Answer;
        public bool Contains(Vector3 position) => Answer;
    }

    [Fact]
    public void Find_gives_the_first_enabled_location_of_the_id()
    {
        Assert.Null(ShamanLocation.Find("aal"));
        var first = Location("aal");
        var second = Location("aal");
        // Differs in case only, and must not answer for "aal".
        Location("Aal");
        Assert.Same(first, ShamanLocation.Find("aal"));
        first.Enabled = false;
        Assert.Same(second, ShamanLocation.Find("aal"));
        // Enabling again does not win back the first place: the second, enabled all the while,
        // still answers.
        first.Enabled = true;
        Assert.Same(second, ShamanLocation.Find("aal"));
        EngineObject.Destroy(second.GameObject);
        // The step lets the destruction take effect before the lookup is asked again.
        EngineLoop.Step(0.02f);
        Assert.Same(first, ShamanLocation.Find("aal"));
        // An unknown id and a null id both give null and do not throw.
        Assert.Null(ShamanLocation.Find("taiga-winter"));
        Assert.Null(ShamanLocation.Find(null));
    }

    /// <summary>
    /// The box is 2.4 wide, 2.4 high and 4.8 long, centred on the van in x and z: x within ±1.2, z
    /// within ±2.4, y from -0.5 to 2.4, edges included. The first three rows lie on an edge; each
    /// of the others leaves the box on one axis only.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 0f, 2.4f, true)]
    [InlineData(-1.2f, 2.4f, -2.4f, true)]
    [InlineData(0f, -0.5f, 0f, true)]
    [InlineData(1.2f, -0.6f, 2.4f, false)]
    [InlineData(1.2f, 2.5f, 2.4f, false)]
    [InlineData(1.3f, 0f, 0f, false)]
    [InlineData(0f, 1f, 2.5f, false)]
    public void The_van_box_reaches_half_a_metre_below_its_floor(float x, float y, float z, bool inside)
    {
        var location = Location("aal");
        var van = new GameObject("Van");
        location.ConfigureVan(van.Transform, 2.4f, 2.4f, 4.8f);
        Assert.Equal(inside, location.InVan(new Vector3(x, y, z)));

        // Turned a quarter round and lifted, the box turns and moves with the van.
        van.Transform.SetPositionAndRotation(new Vector3(10f, 2f, -4f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        // The turn brings rounding error, which could push an edge point across the edge. Inside
        // points are therefore drawn in a little: y = -0.5 becomes -0.48, y = 2.4 becomes 2.362.
        var inward = new Vector3(x, y, z) * 0.98f + new Vector3(0f, 0.01f, 0f);
        // Outside points are moved further out for the same reason: y = 2.5 becomes 2.55, y = -0.6
        // becomes -0.65, x = 1.3 becomes 1.365.
        var outward = new Vector3(x * 1.05f, y > 1f ? y + 0.05f : y - 0.05f, z * 1.05f);
        var local = inside ? inward : outward;
        Assert.Equal(inside, location.InVan(van.Transform.Position + Vector3.Transform(local, van.Transform.Rotation)));
    }

    [Fact]
    public void Without_a_van_nobody_is_inside_and_a_safe_box_answers_alone()
    {
        var location = Location("aal");
        Assert.False(location.InVan(Vector3.Zero));
        var van = new GameObject("Van");
        location.ConfigureVan(van.Transform, 2.4f, 2.4f, 4.8f);
        Assert.True(location.InVan(Vector3.Zero));
        var box = new Box();
        location.ConfigureSanctuary(box);
        // The van still surrounds this point, yet the sanctuary says no: once set, it replaces the
        // van's box and is not added to it.
        Assert.False(location.InVan(Vector3.Zero));
        box.Answer = true;
        Assert.True(location.InVan(new Vector3(500f, 0f, 0f)));
    }

    [Fact]
    public void The_far_fog_goes_on_near_the_centre_and_gives_the_old_fog_back()
    {
        // Four values unlike the location's own, so that giving them back can be told from leaving
        // the location's fog in place.
        RenderSettings.Fog = false;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogStartDistance = 3f;
        RenderSettings.FogEndDistance = 40f;
        var location = Location("aal", new Vector3(100f, 0f, 0f));
        location.ConfigureFog(60f, 65f, 150f);

        location.UpdateFog(new Vector3(100f + 151f, 0f, 0f));
        Assert.False(location.FogApplied);
        location.UpdateFog(new Vector3(100f + 149f, 0f, 0f));
        Assert.True(location.FogApplied);
        // The end asked for was 65, with a start of 60; it comes out as 70, ten beyond the start.
        Assert.Equal((true, FogMode.Linear, 60f, 70f),
            (RenderSettings.Fog, RenderSettings.FogMode, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance));
        // A second update while the fog is on must not save the location's own fog as the old one,
        // or leaving would bring back 60 and 70 in place of 3 and 40.
        location.UpdateFog(new Vector3(100f, 0f, 10f));
        Assert.True(location.FogApplied);
        location.UpdateFog(new Vector3(100f + 150.5f, 0f, 0f));
        Assert.False(location.FogApplied);
        Assert.Equal((false, FogMode.ExponentialSquared, 3f, 40f),
            (RenderSettings.Fog, RenderSettings.FogMode, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance));

        // A centre of its own is measured from, not the root.
        var centre = new GameObject("Centre");
        centre.Transform.Position = new Vector3(-500f, 0f, 0f);
        location.Configure("aal", null, null, centre.Transform, 20f, null, null);
        // This is 50 from the new centre but 550 from the root at x = 100, so only the centre can
        // bring the fog on. The fog distances set earlier outlast the second Configure.
        location.UpdateFog(new Vector3(-450f, 0f, 0f));
        Assert.True(location.FogApplied);

        // Switched off with the location, at once.
        location.Enabled = false;
        Assert.False(location.FogApplied);
        Assert.False(RenderSettings.Fog);
        Assert.Equal(40f, RenderSettings.FogEndDistance);
    }

    [Fact]
    public void A_fog_end_of_zero_leaves_the_fog_alone()
    {
        RenderSettings.Fog = false;
        var location = Location("aal");
        location.ConfigureFog(60f, 0f, 150f);
        // The viewer stands on the centre, well within the trigger radius, so it is the zero end
        // alone that keeps the fog off.
        location.UpdateFog(Vector3.Zero);
        Assert.False(location.FogApplied);
        Assert.False(RenderSettings.Fog);
    }

    [Fact]
    public void The_horror_flag_of_a_location_is_known_before_its_scene_loads()
    {
        // The flags are kept by id with no location object needed. A later record for the same id
        // replaces the earlier one, and a null id counts as no horror.
        ShamanLocation.RecordHorrorLocation("shaman-test-dark", true);
        ShamanLocation.RecordHorrorLocation("shaman-test-light", false);
        Assert.True(ShamanLocation.IsHorrorLocation("shaman-test-dark"));
        Assert.False(ShamanLocation.IsHorrorLocation("shaman-test-light"));
        Assert.False(ShamanLocation.IsHorrorLocation(null));
        ShamanLocation.RecordHorrorLocation("shaman-test-dark", false);
        Assert.False(ShamanLocation.IsHorrorLocation("shaman-test-dark"));
    }

    [Fact]
    public void Defaults_and_limits_of_the_scene_data()
    {
        var location = new GameObject("L").AddComponent<ShamanLocation>();
        Assert.Equal(("aal", 1.6f, 20f, 60f, 170f, 150f), (location.LocationId, location.HearthRadius, location.Radius,
            location.FogStart, location.FogEnd, location.FogTriggerRadius));
        Assert.Equal(new Vector3(2.4f, 2.4f, 4.8f), location.VanSize);
        Assert.False(location.Horror);
        // Out-of-range data is brought into range, not refused: a null id becomes "aal", a radius
        // of 1 becomes 5, and 300 props are cut to 255.
        location.Configure(null, null, null, null, 1f, null, new ShamanProp?[300]);
        Assert.Equal(("aal", 5f, 255), (location.LocationId, location.Radius, location.Props.Count));
        location.ConfigureHearthRadius(0.1f);
        // A negative start becomes 0, an end that is not a number becomes 170, and a trigger
        // radius of 3 is raised to 20. The hearth radius of 0.1 comes out as 0.5.
        location.ConfigureFog(-1f, float.NaN, 3f);
        Assert.Equal((0.5f, 0f, 170f, 20f), (location.HearthRadius, location.FogStart, location.FogEnd, location.FogTriggerRadius));
    }
}

public sealed class ShamanPropTests : GameTest
{
    [Fact]
    public void Only_van_equipment_may_be_picked_up_and_only_light_equipment_is_held_in_view()
    {
        var go = new GameObject("Prop");
        go.AddComponent<Rigidbody>();
        var grabbable = go.AddComponent<Zelvaran.Interaction.GrabbableProp>();
        var prop = go.AddComponent<ShamanProp>();
        // A tool id or the thermos item makes a prop van equipment, and only that allows picking
        // it up; weight does not matter there. Being held in view also needs it to be light, so
        // the heavy "stove" with a tool may be lifted but is not held in view.
        var rows = new (string? Item, string? Category, string? Tool, bool Heavy, bool Pickup, bool InView)[]
        {
            ("milk", "dishes", null, false, false, false),
            (null, null, "drum", false, true, true),
            ("thermos", "", "", false, true, true),
            ("stove", "furniture", "bell", true, true, false),
            ("bench", null, null, true, false, false),
        };
        foreach (var row in rows)
        {
            // One prop takes all the rows in turn, so each Configure must overwrite what the row
            // before left in the prop and its grabbable.
            prop.Configure(row.Item, row.Category, row.Tool, row.Heavy);
            Assert.Equal((row.Pickup, row.InView), (grabbable.PickupAllowed, grabbable.HoldInView));
            Assert.Equal(row.Item ?? "", prop.ItemId);
            Assert.Equal(string.IsNullOrEmpty(row.Category) ? "other" : row.Category, prop.Category);
            Assert.Equal(row.Tool ?? "", prop.ToolId);
            Assert.Equal(row.Pickup, prop.IsVanEquipment);
        }
        Assert.False(prop.IsHeld);
    }

    [Fact]
    public void A_prop_goes_home_at_rest()
    {
        var go = new GameObject("Prop");
        // The pose is set before the prop component is added, because the home is the pose the
        // prop has at that moment. The later move to (9, 9, 9) must not change it.
        go.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
        var body = go.AddComponent<Rigidbody>();
        var prop = go.AddComponent<ShamanProp>();
        go.Transform.Position = new Vector3(9f, 9f, 9f);
        body.Velocity = new Vector3(4f, 0f, 0f);
        // Clearing the velocity matters as much as the pose: a body still moving at 4 would drift
        // away from home again.
        prop.ResetHome();
        Assert.Equal(new Vector3(1f, 2f, 3f), go.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(prop.HomeRotation, go.Transform.Rotation);
    }
}
