/*
 * Builds the five locations and the office from code and holds them to the distances, counts and
 * equipment that play depends on. Build makes a location straight from its theme, while the
 * registration test goes through RegisterAll and loads no scene. The last test joins both sides:
 * it loads the built-in case pack and checks that the location of each case holds the props,
 * categories and tools its spirits call for. A change to a theme or to the pack can therefore fail
 * here.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Data;
using Zelvaran.Engine;
using Zelvaran.Scenes;
using Zelvaran.World.Locations;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>The five built locations against the rules a case needs of them, and every shipped case against its location.</summary>
public sealed class ShamanLocationsTests : GameTest
{
    public static TheoryData<string> Ids => new() { "aal", "kyzyl-house", "taiga-winter", "por-bazhyn", "por-bazhyn-2" };

    /// <summary>
    /// Single throws when no theme or more than one has the id, so a missing or doubled theme fails
    /// the test at once.
    /// </summary>
    private static ShamanLocation Build(string id) =>
        ShamanLocationKit.Build(ShamanScenes.Themes.Single(t => t.LocationId == id));

    /// <summary>
    /// Drops the height, so that distances are measured along the ground.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Theory]
    [MemberData(nameof(Ids))]
    public void Each_location_has_its_anchors_hearth_van_props_lights_and_arena(string id)
    {
        var location = Build(id);
        Assert.Equal(id, location.LocationId);
        Assert.Equal(ShamanIds.LocationScene(id), location.GameObject.Name);
        // The centre lies at the origin, which is why the lengths of positions below can stand for
        // distances from it.
        Assert.Equal(Vector3.Zero, location.CenterPosition);
        Assert.Equal(20f, location.Radius);
        Assert.InRange(location.Anchors.Count, 6, 12);
        // Each anchor is held against each other one, 6 to 60 m apart. Two anchors on the same
        // spot give 0 and fail; only an anchor's comparison with itself is skipped.
        foreach (var a in location.Anchors)
            foreach (var b in location.Anchors)
                if (!ReferenceEquals(a, b)) Assert.InRange(Vector3.Distance(a!.Position, b!.Position), 6f, 60f);
        Assert.True(location.Hearth!.Position.Length() <= 10f);
        Assert.Equal(1.6f, location.HearthRadius);
        float van = Flat(location.Van!.Position).Length();
        Assert.InRange(van, 25f, 35f);
        // Six metres clear ahead of the van.
        var ahead = location.Van.Position + location.Van.Forward * 6f;
        // Measured to the props' origins, not their outlines: none may lie within 3 m of the point
        // six metres ahead.
        Assert.DoesNotContain(location.Props, p => Vector3.Distance(p!.Transform.Position, ahead) < 3f);
        Assert.InRange(location.Lights.Count, 4, 8);
        Assert.Equal((60f, 170f, 150f), (location.FogStart, location.FogEnd, location.FogTriggerRadius));
        Assert.Equal(id == "por-bazhyn-2", location.Horror);

        var props = location.Props.Select(p => p!).ToList();
        // Counts the loose household things: light, with an item id, and neither van equipment nor
        // offerings.
        int light = props.Count(p => !p.IsHeavy && !p.IsVanEquipment && p.Category != "offering" && p.ItemId.Length > 0);
        Assert.InRange(light, 30, 80);
        Assert.All(props.Where(p => p.IsHeavy), p => Assert.True(p.Body!.Mass >= 10f));
        Assert.All(props, p => Assert.NotNull(p.GetComponent<Zelvaran.Interaction.NetworkedPhysicsProp>()));
        // Single also demands that there is exactly one of each tool. Drum and bell belong within
        // 3 m of the hearth; the other tools and the thermos must start in the van.
        foreach (string tool in new[] { "drum", "bell" })
        {
            var p = props.Single(x => x.ToolId == tool);
            Assert.True(Flat(p.Transform.Position - location.Hearth.Position).Length() <= 3f, tool);
        }
        foreach (string tool in new[] { "flour", "mirror", "incense" })
            Assert.True(location.InVan(props.Single(x => x.ToolId == tool).Transform.Position), tool);
        Assert.True(location.InVan(props.Single(x => x.ItemId == ShamanProp.ThermosItem).Transform.Position));
        var mirror = props.Single(x => x.ToolId == "mirror");
        Assert.Equal("SP_Mirror", mirror.Transform.Find("PreparedVisual")!.GameObject.GetComponent<Zelvaran.Engine.Rendering.MeshRenderer>()!.SharedMaterial!.Name);
        Assert.NotNull(props.Single(x => x.ToolId == "incense").Transform.Find("PreparedVisual"));
        foreach (var offering in props.Where(p => p.Category == "offering"))
        {
            float d = Flat(offering.Transform.Position - location.Hearth.Position).Length();
            // Offerings lie in a ring around the hearth, 2 to 4 m from its middle, and cannot be
            // picked up by hand.
            Assert.InRange(d, 2f, 4f);
            Assert.False(offering.GetComponent<Zelvaran.Interaction.GrabbableProp>()!.PickupAllowed);
        }

        Assert.True(ActivityArena.TryFind(location.GameObject.Scene?.Name, out var arena) || arena == null);
        var arenaComponent = location.GetComponentInChildren<ActivityArena>()!;
        Assert.Equal(8, arenaComponent.SpawnPoints.Count);
        Assert.Equal(4, arenaComponent.SpectatorPoints.Count);
        // No player may start inside the van, since InVan would then hold before anyone had walked
        // there.
        Assert.All(arenaComponent.SpawnPoints, s => Assert.False(location.InVan(s!.Position)));
        Assert.Equal(4, location.GetComponentsInChildren<ShamanRiteButton>().Length);
        // Exactly one of the four rite buttons is the drive button, and it has to be reachable
        // from within the van.
        Assert.True(location.InVan(location.GetComponentsInChildren<ShamanRiteButton>().Single(b => b.IsDriveButton).Transform.Position));
    }

    [Fact]
    public void The_office_has_the_team_board_with_its_ready_and_start_buttons_and_the_case_board_within_reach_of_the_arena()
    {
        var office = ShamanScenes.BuildOffice();
        // The reach of 12 m below is measured from the arena's own position, not from the office
        // root.
        var arena = office.GetComponentsInChildren<ActivityArena>().Single().Transform.Position;
        var board = office.GetComponentsInChildren<ActivityBoard>().Single();
        var ready = office.GetComponentsInChildren<ActivityReadyButton>().Single();
        var start = office.GetComponentsInChildren<ActivityStartButton>().Single();
        // Nothing names the runner: in the room each finds the investigation by the office's scene.
        Assert.Null(board.Runner);
        foreach (var t in new[] { board.Transform, ready.Transform, start.Transform,
                     office.GetComponentsInChildren<ShamanOfficeBoard>().Single().Transform })
            Assert.True(Vector3.Distance(t.Position, arena) <= 12f, t.GameObject.Name + " at " + t.Position);
        // The team board reads from the room: its text's back, which is read, faces east, away from the west wall.
        Assert.True(Vector3.Transform(Vector3.UnitZ, board.Transform.Rotation).X < -0.99f);
        // The ready button hangs east of the board's middle and lower than it.
        Assert.True(board.Transform.Position.X < ready.Transform.Position.X && ready.Transform.Position.Y < board.Transform.Position.Y);
    }

    [Fact]
    public void The_horror_flag_is_known_from_the_registration_before_any_scene_loads()
    {
        // Registration alone must make the locations available and their horror flags known; no
        // scene is loaded in this test.
        ShamanScenes.RegisterAll();
        foreach (string id in ShamanIds.AllLocations)
        {
            Assert.True(ShamanActivity.IsLocationAvailable(id), id);
            Assert.Equal(id == "por-bazhyn-2", ShamanLocation.IsHorrorLocation(id));
        }
        Assert.True(SceneRegistry.Contains(ShamanIds.OfficeScene));
        Assert.False(ShamanActivity.IsLocationAvailable("steppe"));
    }

    [Fact]
    public void Every_shipped_case_can_be_solved_in_its_location()
    {
        // Reads the content folder that ships with the program, so the real pack is tested and not
        // a sample.
        var registry = new ContentRegistry(new[]
        {
            new ContentSource(ContentRegistry.BuiltInName, Path.Combine(Application.ContentPath, ContentRegistry.ContentFolderName)),
        });
        registry.Rescan();
        var errors = new List<string>();
        var pack = ShamanPackSource.Load(registry, ShamanPackSource.BuiltInPackId, errors)!;
        Assert.Empty(errors);
        // Cases may share a location, so each is built once and kept by id. The checks only read
        // its props, so sharing it is harmless.
        var built = new Dictionary<string, ShamanLocation>();
        foreach (var c in pack.Cases)
        {
            string id = ShamanCaseChoice.LocationOf(c);
            if (!built.TryGetValue(id, out var location)) built[id] = location = Build(id);
            var items = location.Props.Select(p => p!.ItemId).ToHashSet();
            var categories = location.Props.Select(p => p!.Category).ToHashSet();
            // Each spirit listed for the case is checked, so the rite and evidence of any of them
            // can be carried out there.
            foreach (string suspect in c.Spirits!)
            {
                var spirit = pack.FindSpirit(suspect)!;
                foreach (var step in spirit.Rite!)
                    if (step!.Step == ShamanIds.StepOffering)
                        Assert.Contains(string.IsNullOrEmpty(step.Item) ? spirit.Offering! : step.Item, items);
                // Mess evidence needs at least one prop of the category the spirit disturbs.
                if (spirit.Evidence!.Contains(ShamanIds.Mess)) Assert.Contains(spirit.MessCategory!, categories);
                // Evidence that ToolFor gives no tool for is passed over; for the rest the tool
                // must be among the location's props.
                foreach (string evidence in spirit.Evidence)
                    if (ShamanIds.TryParseEvidence(evidence, out var kind) && ShamanEvidenceRules.ToolFor(kind) is { } tool)
                        Assert.Contains(location.Props, p => p!.ToolId == tool);
            }
        }
        // The shipped cases between them must use all five locations.
        Assert.Equal(5, built.Count);
    }
}
