/*
 * Checks the built hub scene against the positions, names, materials and colliders that the rest
 * of the game relies on. The constructor loads the scene, and xUnit runs it before each test, so
 * tests may step the engine or switch objects on without disturbing one another's scene. Most
 * checks either walk the hierarchy from the root objects or cast rays down, and GroundGroupOf then
 * turns the collider that was hit into the ground group it belongs to. Expected values are written
 * in metres in world space, except in the cinema, where they are local to the hall.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Player;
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
        // The game reaches the world through the menu, whose network object is always there.
        Zelvaran.Net.NetworkManager.Create();
        _scene = SceneManager.LoadNow(SceneNames.WorldNew, SceneLoadMode.Single)!;
    }

    [Fact]
    public void The_scene_builds_without_errors_and_becomes_active()
    {
        // The log is read twice, after the load and after one frame, so errors raised while
        // building are told apart from errors raised by the first update.
        Assert.NotNull(_scene);
        Assert.Equal(SceneNames.WorldNew, SceneManager.ActiveScene.Name);
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
        EngineLoop.Step(0.02f);
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void The_five_cars_stand_in_their_bays_under_cars_settle_on_their_springs_and_only_the_districts_is_a_priora()
    {
        var cars = Zelvaran.Vehicles.Vehicle.Active;
        var expected = new (string Name, float X, float Z, float Yaw, int Seats)[]
        {
            ("Car_Sedan_1", -46f, -36f, 0f, 5), ("Car_Sedan_2", -38f, -36f, 0f, 5), ("Car_Pickup_1", 240f, 102f, 0f, 2),
            ("Car_Sedan_3", 50f, -192f, 180f, 5), ("Priora_District", 150f, 224f, 90f, 4),
        };
        // The count is checked first, so that together with the lookup by name it rules out both a
        // missing car and an extra one.
        Assert.Equal(expected.Length, cars.Count);
        foreach (var (name, x, z, yaw, seats) in expected)
        {
            var car = Assert.Single(cars, c => c.GameObject.Name == name);
            Assert.Equal(TownGroups.Cars, car.Transform.Parent!.GameObject.Name);
            Assert.NotNull(car.GetComponent<Zelvaran.Net.NetworkObject>());
            // This must be read before any engine step: cars are placed at a height of 0.5 and
            // sink onto their springs as soon as physics runs, ending between 0.25 and 0.45.
            Assert.Equal(new Vector3(x, 0.5f, z), car.Transform.Position);
            Assert.Equal(yaw, MathEx.ToEuler(car.Transform.Rotation).Y, 1);
            Assert.Equal(seats, car.SeatCount);
            Assert.All(car.Seats, s => Assert.NotNull(s.Find(PlayerSeat.CameraAnchorName)));
            // Every car, the two-seat pickup too, has four doors with handles.
            Assert.Equal(4, car.GetComponent<Zelvaran.Vehicles.VehicleDoors>()!.Count);
        }
        // The match ignores case and looks only at the start of the name, so a second such car
        // fails even when it is spelled or numbered differently.
        Assert.Single(cars, c => c.GameObject.Name.StartsWith("priora", StringComparison.OrdinalIgnoreCase));
        var priora = cars.Single(c => c.GameObject.Name == "Priora_District").Config!;
        Assert.True(priora.DriftEnabled && priora.CounterSteerAssist);
        Assert.Equal(26f, priora.MaxSpeed);

        // Settled on their springs on the ground of their bays, none tipped or rolling.
        for (int i = 0; i < 150; i++) EngineLoop.Step(0.02f);
        // The 150 steps of 0.02 s give the springs 3 seconds to come to rest. A dot product above
        // 0.99 allows a tilt of about 8 degrees.
        foreach (var car in cars)
        {
            Assert.InRange(car.Transform.Position.Y, 0.25f, 0.45f);
            Assert.True(car.Body!.Velocity.Length() < 0.05f, car.GameObject.Name + " rolls at " + car.Body.Velocity);
            Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.99f, car.GameObject.Name + " is tipped");
        }
    }

    [Fact]
    public void Every_group_is_one_root_object_and_the_ground_groups_never_nest()
    {
        foreach (var name in TownGroups.All)
            Assert.Single(_scene.RootObjects, r => r.Name == name);
        // The whole tree is searched, not just the roots, so a ground group hidden deeper down
        // would push the count above 4. GroundGroupOf takes the nearest matching ancestor, so a
        // nested group would give a wrong answer.
        var all = AllObjects();
        Assert.Equal(4, all.Count(o => TownGroups.Surfaces.Contains(o.Name)));
        foreach (var o in all.Where(o => TownGroups.Surfaces.Contains(o.Name)))
            Assert.Null(o.Transform.Parent);
        // No object below one ground group carries the name of another.
        foreach (var g in _scene.RootObjects.Where(r => TownGroups.Surfaces.Contains(r.Name)))
            foreach (var t in Descendants(g.Transform))
                Assert.DoesNotContain(t.GameObject.Name, TownGroups.Surfaces);
    }

    [Fact]
    public void The_cinema_hall_has_its_lining_fifty_seats_in_raked_rows_its_lamps_and_its_reactions()
    {
        var hall = GameObject.Find(WorldNewCinema.HallName)!.Transform;
        var screenObject = hall.Find(WorldNewCinema.ScreenObjectName)!;
        var reactions = screenObject.GameObject.GetComponent<Zelvaran.Cinema.CinemaReactions>()!;
        var seats = hall.Find(WorldNewCinema.SeatsName)!.GameObject.GetComponent<Zelvaran.Interaction.SeatingArea>()!;
        Assert.NotNull(seats.GetComponent<Zelvaran.Net.NetworkObject>());
        Assert.Same(seats, reactions.Area);
        Assert.Equal(Zelvaran.Cinema.CinemaScreenSurface.PreparedScreenName, reactions.Picture!.GameObject.Name);
        Assert.Equal(50, seats.SeatCount);
        var screen = reactions.Picture.Position;
        for (int i = 0; i < seats.SeatCount; i++)
        {
            var spot = seats.Spots[i];
            // Seats are numbered row by row, ten to a row. Seat 37 is row 3, place 7, so it must
            // sit at x = -5.4 + 8.4 = 3.0, y = 1.35 + 0.95 = 2.3 and z = -1 + 6 = 5 in the hall's
            // own space.
            int row = i / 10, k = i % 10;
            var sit = hall.InverseTransformPoint(spot.SitPoint!.Position);
            Assert.True(Vector3.Distance(new Vector3(-5.4f + 1.2f * k, 0.45f * row + 0.95f, -1f + 2f * row), sit) < 1e-3f, "seat " + i + " at " + sit);
            // Inside the hub music's cinema box, facing the screen, standing up 0.6 m towards it on solid floor.
            Assert.True(MathF.Abs(sit.X) <= 8f && MathF.Abs(sit.Z) <= 8f && sit.Y <= 8f);
            // Height is zeroed on the way to the screen, so a high or low screen does not count
            // against a seat. A dot product above 0.8 lets a seat at the side look up to about 37
            // degrees past the screen's centre.
            var toScreen = Vector3.Normalize(new Vector3(screen.X - spot.SitPoint.Position.X, 0f, screen.Z - spot.SitPoint.Position.Z));
            Assert.True(Vector3.Dot(spot.SitPoint.Forward, toScreen) > 0.8f, "seat " + i + " looks away from the screen");
            // The exit point lies 0.6 m nearer the screen than the seat, yet the ray below it must
            // still meet the floor of the seat's own row, at 0.45 m per row, and not drop to the
            // row in front.
            var exit = hall.InverseTransformPoint(spot.ExitPoint!.Position);
            Assert.Equal(sit.Z - 0.6f, exit.Z, 3);
            Assert.True(Physics.Raycast(spot.ExitPoint.Position, -Vector3.UnitY, out var ground, 2f));
            Assert.Equal(0.45f * row, hall.InverseTransformPoint(ground.Point).Y, 2);
        }
        var renderers = hall.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var lining = renderers.Where(r => r.GameObject.Name == "Hall").ToArray();
        Assert.Equal(2, lining.Length);
        Assert.Equal(10, renderers.Count(r => r.GameObject.Name.StartsWith("AisleLight_", StringComparison.Ordinal)));
        // The names are sorted before the comparison, so the order in which the sconces are built
        // does not matter, but a missing or extra one does.
        Assert.Equal(new[] { "WallSconce_L_0", "WallSconce_L_1", "WallSconce_L_2", "WallSconce_R_0", "WallSconce_R_1", "WallSconce_R_2" },
            renderers.Select(r => r.GameObject.Name).Where(n => n.StartsWith("WallSconce_", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        var lights = hall.GameObject.GetComponentsInChildren<Light>(includeInactive: true);
        Assert.Equal(6, lights.Count(l => l.GameObject.Name == WorldNewCinema.HallLampName));
        Assert.Equal(2, lights.Count(l => l.GameObject.Name == WorldNewCinema.FoyerLampName));
        // The seats stay within 8 m of the hall's centre along Z, so a lamp more than 10 m away on
        // that axis stands clear of the seating.
        Assert.All(lights.Where(l => l.GameObject.Name == WorldNewCinema.FoyerLampName),
            l => Assert.True(MathF.Abs(hall.InverseTransformPoint(l.Transform.Position).Z) > 10f));
        Assert.NotNull(hall.GameObject.GetComponent<Zelvaran.World.Zones.IndoorLights>());
    }

    [Fact]
    public void The_stadium_has_its_music_desk_boards_spots_strips_and_mast_lamps_under_its_root()
    {
        var root = GameObject.Find(StadiumBuilder.RootName)!.Transform;
        var musicObject = root.Find(WorldNewStadium.MusicName)!.GameObject;
        Assert.Equal(root.Position, musicObject.Transform.Position);
        Assert.NotNull(musicObject.GetComponent<Zelvaran.Net.NetworkObject>());
        Assert.NotNull(musicObject.GetComponent<Zelvaran.Stadium.VenueAmbience>());
        var music = musicObject.GetComponent<Zelvaran.Stadium.StadiumMusic>()!;
        var show = musicObject.GetComponent<Zelvaran.Stadium.StadiumLightShow>()!;
        // One frame runs before the source is read, so its place and range are checked as they are
        // in a running scene.
        EngineLoop.Step(0.02f);
        Assert.Equal(new Vector3(-243f, 3f, 40f), music.Source!.Transform.Position);
        Assert.Equal(60f, music.Source.MaxDistance);
        Assert.Equal(1f, music.Source.SpatialBlend);
        var buttons = musicObject.GetComponentsInChildren<Zelvaran.Stadium.StadiumButton>();
        // Compares in hierarchy order, which ties the index i used below to both the action and
        // the place on the desk.
        Assert.Equal(WorldNewStadium.DeskOrder, buttons.Select(b => b.Action));
        for (int i = 0; i < buttons.Length; i++)
        {
            Assert.Same(music, buttons[i].Music);
            var at = buttons[i].Transform.Position;
            // Buttons stand one metre apart along Z: button 0 near z = 38, button 2 near z = 40.
            // The 0.6 m of slack leaves room for where each one sits on the desk.
            Assert.True(Vector3.Distance(new Vector3(-244.5f, 1.1f, 38f + i), at) < 0.6f, "button " + i + " at " + at);
            Assert.NotNull(buttons[i].GetComponent<Collider>());
        }
        Assert.Equal(2, musicObject.GetComponentsInChildren<WorldText>().Length);
        Assert.Equal(6, show.Spots.Count);
        Assert.All(show.Spots, spot =>
        {
            Assert.Equal(LightType.Spot, spot!.Type);
            // A forward Y below -0.3 means the spot points at least about 17 degrees under the
            // horizontal.
            Assert.True(spot.Transform.Forward.Y < -0.3f, "a roof spot must look down at the pitch");
            Assert.True(MathF.Abs(spot.Transform.Position.Y - 11.7f) < 0.01f);
            Assert.NotNull(spot.Transform.Find(Zelvaran.Stadium.StadiumLightShow.BeamName));
        });
        var renderers = musicObject.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(8, renderers.Count(r => r.GameObject.Name.StartsWith("LedStrip_", StringComparison.Ordinal)));
        Assert.Equal(4, musicObject.GetComponentsInChildren<Light>().Count(l => l.GameObject.Name.StartsWith(WorldNewStadium.MastLampPrefix, StringComparison.Ordinal)));
        Assert.NotNull(musicObject.GetComponent<Zelvaran.World.Zones.IndoorLights>());
        Assert.Contains(music, Zelvaran.Core.PlaceStatusRegistry.All);
    }

    /// <summary>
    /// Descendants leaves out the object it starts from, so each root is put in front of its own
    /// subtree.
    /// </summary>
    private GameObject[] AllObjects() => _scene.RootObjects.SelectMany(r => Descendants(r.Transform).Prepend(r.Transform))
        .Select(t => t.GameObject).ToArray();

    /// <summary>
    /// Walks depth first, parent before children, and yields lazily. A caller that adds or removes
    /// children while looping should copy the result first.
    /// </summary>
    private static IEnumerable<Transform> Descendants(Transform t)
    {
        foreach (var c in t.Children)
        {
            yield return c;
            foreach (var d in Descendants(c)) yield return d;
        }
    }

    [Fact]
    public void Named_objects_stand_where_the_code_expects_them()
    {
        var expected = new (string Name, Vector3 Position)[]
        {
            ("SpawnPoint_0", new(0f, 1f, -30f)), ("SpawnPoint_1", new(3f, 1f, -30f)), ("SpawnPoint_2", new(-3f, 1f, -30f)),
            ("SpawnPoint_7", new(12f, 1f, -30f)), ("WorldCamera", new(0f, 40f, -120f)),
            ("StadiumRoot", new(-260f, 0f, 40f)), ("Fountain", new(-30f, 0f, 10f)), ("PoolGate", new(-35f, 0f, -53.5f)),
        };
        // Looks each object up by its exact name, as game code would, so a rename fails here as
        // well as a move.
        foreach (var (name, position) in expected)
        {
            var go = GameObject.Find(name);
            Assert.True(go != null, name + " is missing");
            Assert.True(Vector3.Distance(position, go!.Transform.Position) < 1e-3f, $"{name} at {go.Transform.Position}");
        }
    }

    [Fact]
    public void Spawn_markers_face_north_under_the_spawns_group_and_the_world_camera_looks_north()
    {
        var spawns = _scene.RootObjects.Single(r => r.Name == TownGroups.Spawns);
        Assert.Equal(8, spawns.Transform.ChildCount);
        // Compares the direction itself, so a marker that faces north but is tilted up or down
        // fails too.
        foreach (var c in spawns.Transform.Children)
            Assert.True(Vector3.Distance(Vector3.UnitZ, c.Forward) < 1e-4f);
        var cam = GameObject.Find("WorldCamera")!;
        Assert.NotNull(cam.GetComponent<Camera>());
        // The camera may look down at the town, so only its sideways part must be close to zero,
        // while Z need only exceed 0.5.
        Assert.True(cam.Transform.Forward.Z > 0.5f && MathF.Abs(cam.Transform.Forward.X) < 1e-4f);
    }

    [Fact]
    public void Renderers_carry_named_materials_and_lie_in_the_hub_or_in_no_zone()
    {
        // A static batch merges its mesh when a camera first draws it; its sources are checked here one by one.
        var renderers = GameObject.FindAll<MeshRenderer>(includeInactive: true).Where(r => r.GetComponent<StaticBatch>() == null).ToList();
        Assert.NotEmpty(renderers);
        // Batches are left out of the mesh checks below, but their material name is still checked
        // here.
        Assert.All(GameObject.FindAll<StaticBatch>(), b => Assert.False(string.IsNullOrEmpty(b.Material?.Name)));
        foreach (var r in renderers)
        {
            Assert.NotNull(r.Mesh);
            Assert.True(r.Mesh!.VertexCount > 0, r.GameObject.Name);
            var m = r.SharedMaterial;
            Assert.NotNull(m);
            Assert.False(string.IsNullOrEmpty(m!.Name));
            var centre = r.WorldBounds.Center;
            // Only the centre of the bounds is tested, so a large mesh may reach past the hub's
            // edge. A centre in no zone passes; a centre in another zone fails, as that object
            // would belong to a place other than the hub.
            var zone = TownLayout.Zones.FirstOrDefault(z => z.Contains(centre));
            Assert.True(zone == null || zone.Name == "Hub", $"{r.GameObject.Name} sits in zone {zone?.Name}");
        }
    }

    [Fact]
    public void Walkable_colliders_of_the_ground_groups_carry_surface_materials()
    {
        // Materials allowed for each group. A new walkable surface in one of these groups must use
        // a listed material or be added here.
        var allowed = new Dictionary<string, string[]>
        {
            [TownGroups.Roads] = new[] { TownMaterials.Asphalt, TownMaterials.Paving, TownMaterials.DirtPath, TownMaterials.WoodDeck },
            [TownGroups.Squares] = new[] { TownMaterials.Paving, TownMaterials.Asphalt, TownMaterials.WoodDeck },
            [TownGroups.Ground] = new[] { TownMaterials.SteppeGrass, TownMaterials.LawnGrass, TownMaterials.DirtPath },
        };
        foreach (var (group, materials) in allowed)
        {
            var root = _scene.RootObjects.Single(r => r.Name == group);
            // Inactive colliders are included, so a surface that is switched on later has to
            // follow the same rule.
            var colliders = root.GetComponentsInChildren<Collider>(true);
            Assert.NotEmpty(colliders);
            foreach (var c in colliders)
            {
                // Anything solid a car may be set down on is a walkable surface with its footstep word.
                var r = c.GetComponent<MeshRenderer>();
                Assert.True(r != null, $"{c.GameObject.Name} under {group} collides without a surface");
                Assert.Contains(r!.SharedMaterial!.Name, materials);
            }
        }
    }

    /// <summary>The first of the four ground groups above a collider, as the car delivery finds it.</summary>
    private static string? GroundGroupOf(Collider c)
    {
        // Starts at the collider's own object and climbs, so the nearest group wins. Null means
        // that no ground group lies above it, as with a car, which hangs under the cars group.
        for (var t = c.Transform; t != null; t = t.Parent)
            if (TownGroups.Surfaces.Contains(t.GameObject.Name)) return t.GameObject.Name;
        return null;
    }

    private static RaycastHit Down(float x, float z, float from = 30f)
    {
        // Fails the test when nothing is hit, so callers can use the hit without checking it. With
        // the default start the ray covers heights from 30 down to -70.
        Assert.True(Physics.Raycast(new Vector3(x, from, z), -Vector3.UnitY, out var hit, 100f), $"nothing below ({x}, {z})");
        return hit;
    }

    /// <summary>The hub map's road grid against the built scene: a ray down at every cell centre, from head height
    /// (under any roof), to the first collider of the ground groups. The cells that differ are explained: a centre
    /// exactly on the border of a street or square, where the ray meets the neighbouring collider first; the cells a
    /// narrow path or the footbridge crosses off their centres (so that they join up four-way); and things
    /// standing on a square or yard (the fountain, the flower beds, the obelisk, the depot's loading dock). 301 of the
    /// 36,000 cells differ so, none otherwise.</summary>
    [Fact]
    public void The_hub_map_marks_road_exactly_where_a_ray_down_meets_a_street_or_square()
    {
        var map = new Zelvaran.UI.HubMapData();
        map.Define(null, HubMapBuilder.Bounds, HubMapBuilder.CellSize, HubMapBuilder.Columns, HubMapBuilder.Rows,
            HubMapBuilder.Roads(), HubMapBuilder.Places);
        var edges = TownLayout.Surfaces.Where(s => s.Group is TownGroups.Roads or TownGroups.Squares).Select(s => s.Area)
            .Append(TownLayout.CentralBridge).ToArray();
        // A point is on a border when it lies inside an area but outside the same area shrunk by a
        // centimetre. On an area that ends at x = 10, a centre at 9.998 counts and one at 9.9 does
        // not.
        bool OnBorder(float x, float z) => edges.Any(r => r.Contains(x, z) && !r.Expand(-0.01f).Contains(x, z));
        var narrow = HubMapBuilder.NarrowWays();
        var standing = new[] { "Fountain", "FlowerBed_", "Obelisk", "DepotWarehouse" };
        // One buffer serves all the cells. Entries from an earlier ray stay in it, so only the
        // first n of the current cast may be read.
        var hits = new RaycastHit[32];
        var differ = new List<string>();
        var unexplained = new List<string>();
        for (int y = 0; y < map.Rows; y++)
        for (int x = 0; x < map.Columns; x++)
        {
            var c = map.Cell(x, y);
            // Starts at 2.5 m to stay below roofs and reaches down to -57.5, far enough for the
            // river bed and the pits.
            int n = Physics.RaycastNonAlloc(new Vector3(c.X, 2.5f, c.Y), -Vector3.UnitY, hits, 60f);
            string? group = null;
            Collider? what = null;
            // Hits outside the ground groups are passed over, so a parked car does not hide the
            // street under it. The loop stops at the first grouped hit, and what keeps that
            // collider for the message. With no grouped hit, group stays null and the cell counts
            // as no road.
            for (int i = 0; i < n && group == null; i++)
            {
                group = GroundGroupOf(hits[i].Collider);
                what = hits[i].Collider;
            }
            bool road = group is TownGroups.Roads or TownGroups.Squares;
            if (road == map.IsRoad(x, y)) continue;
            string line = $"({c.X}, {c.Y}) grid {map.IsRoad(x, y)}, ground {group ?? "none"} {what?.GameObject.Name}";
            differ.Add(line);
            // The narrow-way excuse works in one direction only: the grid says road and the ray
            // does not. The array is stored row by row, so cell (3, 2) is at 3 + 2 * Columns.
            bool explained = OnBorder(c.X, c.Y) || (narrow[x + y * map.Columns] != 0 && !road)
                || (what != null && standing.Any(s => Ancestors(what.Transform).Any(t => t.GameObject.Name.StartsWith(s, StringComparison.Ordinal))));
            if (!explained) unexplained.Add(line);
        }
        Assert.True(unexplained.Count == 0, $"{differ.Count} of {map.Columns * map.Rows} cells differ, {unexplained.Count} unexplained:\n"
            + string.Join("\n", unexplained.Take(60)));
        // Explained cells are capped as well, so a change cannot hide behind the excuses. With 301
        // differing now, up to 28 more still pass.
        Assert.True(differ.Count < 330, $"{differ.Count} cells differ");
    }

    private static IEnumerable<Transform> Ancestors(Transform t)
    {
        // Yields the starting object first, so a collider whose own name has one of the listed
        // prefixes matches without needing a parent.
        for (var a = t; a != null; a = a.Parent) yield return a;
    }

    [Fact]
    public void Ground_lies_one_metre_under_every_spawn_marker_on_the_square()
    {
        foreach (var m in TownLayout.SpawnPoints)
        {
            var go = GameObject.Find(m.Name)!;
            // The marker stands at a height of 1 and the paving at 0, so the distance must be
            // 1.000 to three decimals. A hit on anything lying on the square would be shorter.
            Assert.True(Physics.Raycast(go.Transform.Position, -Vector3.UnitY, out var hit, 5f), m.Name);
            Assert.Equal(1.0f, hit.Distance, 3);
            Assert.Equal(TownGroups.Squares, GroundGroupOf(hit.Collider));
        }
    }

    // One scene build serves the whole table: building the town is the slow part.
    private static readonly (float X, float Z, float Y, string Group, string What)[] KeyPoints =
    {
        (-35f, 187f, 0f, "Ground", "the vehicle check's side drop on the lawn"),
        (250f, 350f, 0f, "Ground", "the crowd check's point in the garage lot"),
        (-35f, 205f, 0f, "Roads", "the vehicle check's start on the avenue"),
        (289f, 205f, 0f, "Roads", "the vehicle check's far end"),
        (12f, -101f, 0f, "Roads", "the water rescue's fallback on the promenade"),
        (0f, -140f, 0f, "Roads", "Central Bridge's deck over the water"),
        (-100f, -140f, 0.3f, "Roads", "the footbridge's deck"),
        (-60f, -151f, -2.2f, "Buildings", "a jetty's end"),
        (30f, -151f, -2.2f, "Buildings", "a jetty's end"),
        (-35f, -66f, -3f, "Buildings", "the log pit's floor under its centre"),
        (0f, -240f, 0f, "Ground", "the festival field"),
        (-40f, -245f, 0.03f, "Buildings", "the wrestling ring's sand"),
        (40f, -250f, 0.6f, "Buildings", "the singing stage's top"),
        // Beside the district's Priora, which stands parked in the bay's middle.
        (154.5f, 224f, 0f, "Roads", "the Priora bay"),
        // Off the centre spot, where the ball waits.
        (-256f, 44f, 0f, "Buildings", "the pitch"),
        (-40f, 57f, 0f, "Buildings", "the TV centre's studio floor"),
        (-40f, 70f, 1f, "Buildings", "the quiz studio's stage"),
        (-110f, 149f, 0f, "Buildings", "the cinema hall's floor before the first row"),
        (-105.2f, 141.8f, 1.35f, "Buildings", "the cinema hall's fourth row"),
    };

    [Fact]
    public void Key_points_stand_on_the_ground_they_need()
    {
        // Each row gives X, Z and then the expected height Y. For the log pit, with its floor at
        // -3, the ray starts at -0.5, already below ground level.
        foreach (var (x, z, y, group, what) in KeyPoints)
        {
            var hit = Down(x, z, y + 2.5f); // from head height, under any roof
            Assert.True(MathF.Abs(hit.Point.Y - y) < 0.01f, $"{what}: ground at {hit.Point.Y}, expected {y} ({hit.GameObject.Name})");
            // Uses the first collider hit, so an object standing on the point fails by its height
            // or by its group.
            Assert.True(group == GroundGroupOf(hit.Collider), $"{what}: under {GroundGroupOf(hit.Collider)}, expected {group}");
        }
    }

    [Fact]
    public void The_car_call_strip_the_avenue_run_and_the_green_hold_no_collider_above_the_ground()
    {
        // Each box is a centre and half sizes, and each has its bottom at 0.1, just above the
        // ground at 0, so the ground is not reported. The car-call strip, for example, covers x
        // -10 to 40, y 0.1 to 3.1 and z -20 to 15.
        var boxes = new (Vector3 Centre, Vector3 Half, string What)[]
        {
            (new(15f, 1.6f, -2.5f), new(25f, 1.5f, 17.5f), "car-call strip"),
            (new(110f, 2.1f, 205f), new(180f, 2f, 9f), "avenue clear band"),
            // The green up to the avenue's south lamp line, which stands on its northern edge.
            (new(-35f, 1.1f, 186f), new(8f, 1f, 7f), "avenue green"),
            (new(250f, 3.1f, 350f), new(30f, 3f, 30f), "garage lot"),
        };
        foreach (var (c, h, what) in boxes)
        {
            // The garage box is a 60 m square whose corners lie about 42 m from the centre.
            // Colliders found only there are dropped by the distance filter.
            var found = Physics.OverlapBox(c, h, Quaternion.Identity);
            // The garage lot's point must be clear in a 30 m circle, not a square.
            if (what == "garage lot") found = found.Where(f => DistanceXZ(f.WorldBox, c) < 30f).ToArray();
            Assert.True(found.Length == 0, $"{what} holds {string.Join(", ", found.Select(f => f.GameObject.Name))}");
        }
        // Each car of the strip (ids 0..5) lands on square paving.
        for (int k = 0; k <= 5; k++)
            Assert.Equal(TownGroups.Squares, GroundGroupOf(Down(6f * k, 0f).Collider));
    }

    /// <summary>
    /// Distance on the ground plane from a point to the nearest edge of a box, ignoring height. On
    /// each axis the gap is zero when the point lies within the box's span. For a box from x = 10
    /// to 12 and a point at x = 5, the gap is max(5, -7) = 5.
    /// </summary>
    private static float DistanceXZ((Vector3 Min, Vector3 Max) box, Vector3 p)
    {
        float dx = MathF.Max(0f, MathF.Max(box.Min.X - p.X, p.X - box.Max.X));
        float dz = MathF.Max(0f, MathF.Max(box.Min.Z - p.Z, p.Z - box.Max.Z));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    [Fact]
    public void The_river_has_no_walkable_floor_above_the_water_except_bridges_and_jetties()
    {
        // The X values avoid the two bridges at 0 and -100 and the jetties at -60 and 30. Down
        // also demands a hit, so there must be a bed below the water.
        foreach (float x in new[] { -300f, -150f, -45f, 15f, 45f, 200f, 350f })
        {
            var hit = Down(x, -140f);
            Assert.True(hit.Point.Y < TownLayout.WaterSurfaceY, $"something solid at {hit.Point} over the water ({hit.GameObject.Name})");
        }
        // The winter sheet is built but off in summer.
        var ice = _scene.RootObjects.Single(r => r.Name == TownGroups.Water).Transform.Find("FrozenIceSheet");
        Assert.NotNull(ice);
        // Find returns the sheet although it is inactive, so built and switched on are checked
        // apart.
        Assert.False(ice!.GameObject.ActiveSelf);
        for (int i = 0; i < 4; i++) Assert.NotNull(ice.Parent!.Find("IceHole_" + i));
    }

    /// <summary>
    /// Collects the colliders that can stop a player but have nothing drawn near them, then
    /// compares that list with the boundary markers in both directions: an enabled one must have a
    /// marker above it, and a collider under a marker must be in the list.
    /// </summary>
    [Fact]
    public void Every_invisible_wall_that_blocks_players_is_marked_as_a_world_boundary()
    {
        // Winter's objects count as well: switch them on, as a winter day would.
        foreach (var group in _scene.RootObjects)
            foreach (var child in group.Transform.Children.ToArray())
                if (!child.GameObject.ActiveSelf) child.GameObject.SetActive(true);
        // The season switches winter's colliders on with its objects.
        GameObject.FindFirst<Zelvaran.World.Seasons.WorldSeason>()!.Apply(true);
        EngineLoop.Step(0.02f);

        var invisible = new List<Collider>();
        foreach (var c in GameObject.FindAll<Collider>(includeInactive: false))
        {
            // Triggers block nobody, and neither do layers the player's layer is set to ignore, so
            // both are left out.
            if (c.IsTrigger || Physics.GetIgnoreLayerCollision(c.GameObject.Layer, PlayerLayer)) continue;
            if (!DrawnWhereItStands(c)) invisible.Add(c);
        }
        var names = invisible.Select(c => c.GameObject.Name).ToArray();
        // These walls are known to be invisible, so finding them proves the search works. Without
        // this, an empty list would let the next check pass with nothing tested.
        foreach (var wall in TownLayout.BoundaryWalls.Concat(TownLayout.ShoreWalls)) Assert.Contains(wall.Name, names);
        // A switched-off collider blocks nobody: an open gate's blocker shows its bars whenever it closes.
        foreach (var c in invisible.Where(c => c.Enabled))
            Assert.True(c.GameObject.GetComponentInParent<WorldBoundary>() != null,
                (c.Transform.Parent?.GameObject.Name + "/" + c.GameObject.Name) + " is an invisible wall without the boundary marker");
        // The marker stays on the invisible walls: a drawn collider with it would let the camera pass through a wall it shows.
        foreach (var marker in GameObject.FindAll<WorldBoundary>(includeInactive: true))
            foreach (var c in marker.GameObject.GetComponentsInChildren<Collider>(true))
                Assert.Contains(c, invisible);
    }

    // The avatar template leaves its body on the default layer.
    private const int PlayerLayer = 0;

    /// <summary>Whether the structure a collider belongs to (the object under its group) draws something where the
    /// collider stands; half a metre of slack takes in floors a little under their drawn ground.</summary>
    private static bool DrawnWhereItStands(Collider c)
    {
        // Stops one level below the root, since the root is the whole group and something in it
        // would nearly always be drawn nearby. For Group/House/Wall/Part it stops at House. A
        // collider on a root object keeps that object.
        var top = c.Transform;
        while (top.Parent is { Parent: not null } parent) top = parent;
        var box = c.Bounds;
        // One metre more in size is half a metre on each side, so a wall 0.2 m thick is tested as
        // 1.2 m.
        var grown = new Bounds(box.Center, box.Size + Vector3.One);
        // Inactive objects and disabled renderers do not count as drawn, so the answer depends on
        // what is switched on when this runs.
        return top.GameObject.GetComponentsInChildren<Renderer>(false)
            .Any(r => r.Enabled && r.WorldBounds.Intersects(grown));
    }
}
