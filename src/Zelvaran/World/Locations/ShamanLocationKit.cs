/*
 * Builds an investigation location in code from a theme. Register records the horror flag and
 * hands the world slot a callback, and Build runs when that callback is invoked. Build creates the
 * ground, walls, anchors, hearth, props, lamps and arena under one root, while BuildVan and
 * BuildShelter add the van, its equipment, the sanctuary and the doors in the van's own space. The
 * small helpers at the end make the boxes, buttons and props. The parts are collected into arrays
 * and handed to ShamanLocation near the end, and ShamanNavigation is added after everything else.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;
using Zelvaran.Engine.Navigation;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.Net;

namespace Zelvaran.World.Locations;

/// <summary>How one location looks: its ground, its timber and the light of its lamps.</summary>
public sealed record ShamanLocationTheme(string LocationId, Color Ground, Color Timber, Color Lamp, float LampIntensity, bool Horror);

/// <summary>The shared build of an investigation location, at its root's origin: ground and invisible walls, evidence
/// anchors on a ring, the fire-ring hearth with the rite post and the drum and bell beside it, the van in its timber
/// shelter with the equipment, the bench of offerings, the location's things and furniture, lamps and the arena.</summary>
public static class ShamanLocationKit
{
    public const float Radius = 20f;
    /// <summary>
    /// Distance from the origin to each wall's centre line; the walls and the terrain are both
    /// sized from it.
    /// </summary>
    public const float WallDistance = 55f;
    public const int AnchorCount = 8;
    public const float AnchorRing = 14f;
    public static readonly Vector3 HearthAt = new(0f, 0f, 4f);
    public const float HearthRadius = 1.6f;
    public static readonly Vector3 VanAt = new(0f, 0f, -30f);
    public static readonly Vector3 VanSize = new(2.4f, 2.4f, 4.8f);
    /// <summary>
    /// Full width, height and depth of the van bay, without the porch. DoorPlan reads it while the
    /// class initialises, so it has to be declared above DoorPlan.
    /// </summary>
    public static readonly Vector3 ShelterSize = new(8f, 4f, 7f);

    /// <summary>Offerings every spirit of the built-in pack may ask for, on the bench of every location.</summary>
    public static readonly IReadOnlyList<string> Offerings = Array.AsReadOnly(new[] { "milk", "bread", "meat", "sweets", "tobacco", "ribbon" });

    /// <summary>The categories the spirits move about, each present in every location.</summary>
    public static readonly IReadOnlyList<string> MessCategories = Array.AsReadOnly(new[] { "dishes", "toys", "firewood", "clothes", "other" });

    /// <summary>Records the location's horror flag, then registers its scene at its slot of the world.</summary>
    public static void Register(ShamanLocationTheme theme)
    {
        ShamanLocation.RecordHorrorLocation(theme.LocationId, theme.Horror);
        Core.WorldSlotScenes.Register(ShamanIds.LocationScene(theme.LocationId), _ => Build(theme));
    }

    /// <summary>
    /// The order matters in two places: the van must exist before its sanctuary is fetched, and
    /// every collider before the navigation component is added.
    /// </summary>
    public static ShamanLocation Build(ShamanLocationTheme theme)
    {
        var root = new GameObject(ShamanIds.LocationScene(theme.LocationId));
        var t = root.Transform;
        var ground = Lit("SL_Ground_" + theme.LocationId, theme.Ground);
        var timber = Lit("SL_Timber_" + theme.LocationId, theme.Timber);
        var stone = Lit("SL_Stone", new Color(0.45f, 0.43f, 0.4f));

        // The slab is 0.2 thick and centred at -0.1, so its top is at y 0, the height other
        // positions count from. It is 120 wide, which carries it 5 beyond each wall's centre line.
        var terrain = Box(t, "Terrain", new Vector3(0f, -0.1f, 0f), new Vector3(2f * WallDistance + 10f, 0.2f, 2f * WallDistance + 10f), ground);
        terrain.AddComponent<BoxCollider>();
        for (int i = 0; i < 4; i++)
        {
            var wall = new GameObject("Wall_" + i);
            wall.Transform.SetParent(t, false);
            // Walls 0 and 1 run along x at z 55 and -55; walls 2 and 3 run along z at x 55 and
            // -55. They get a collider but no mesh, which keeps them invisible, and they reach
            // from y 0 to 10.
            bool alongX = i < 2;
            float sign = i % 2 == 0 ? 1f : -1f;
            wall.Transform.LocalPosition = alongX ? new Vector3(0f, 5f, sign * WallDistance) : new Vector3(sign * WallDistance, 5f, 0f);
            wall.AddComponent<BoxCollider>().Size = alongX ? new Vector3(2f * WallDistance, 10f, 1f) : new Vector3(1f, 10f, 2f * WallDistance);
            wall.AddComponent<Core.WorldBoundary>();
        }

        var centre = Empty(t, "Centre", Vector3.Zero);
        var anchors = new Transform?[AnchorCount];
        for (int i = 0; i < AnchorCount; i++)
        {
            // Eight anchors 45 degrees apart, turned by 0.3 radians. The added 4 in z centres the
            // ring on the hearth instead of the origin, so anchor 0 lands near (13.4, 0, 8.1). It
            // repeats HearthAt.Z as a literal and has to change with it, as do the rings of
            // things, furniture and lamps below.
            float a = MathF.Tau * i / AnchorCount + 0.3f;
            anchors[i] = Empty(t, "Anchor_" + i, new Vector3(MathF.Cos(a) * AnchorRing, 0f, MathF.Sin(a) * AnchorRing + 4f)).Transform;
        }

        var hearth = Empty(t, "Hearth", HearthAt);
        // Twelve stones, 30 degrees apart, on the same HearthRadius that ConfigureHearthRadius
        // receives later, so the visible ring matches the configured one.
        for (int i = 0; i < 12; i++)
        {
            float a = MathF.Tau * i / 12f;
            Box(hearth.Transform, "Stone_" + i, new Vector3(MathF.Cos(a) * HearthRadius, 0.12f, MathF.Sin(a) * HearthRadius),
                new Vector3(0.35f, 0.25f, 0.35f), stone);
        }
        // The post is 1.2 high and centred at 0.6, so it stands on the ground. The three buttons
        // sit at its top, 0.35 apart; each is 0.22 deep, which leaves gaps of 0.13 between them.
        var post = Box(t, "RitePost", HearthAt + new Vector3(2.6f, 0.6f, 0f), new Vector3(0.15f, 1.2f, 0.15f), timber);
        post.AddComponent<BoxCollider>();
        Button(t, ShamanIds.Drum, HearthAt + new Vector3(2.6f, 1.25f, -0.35f), new Color(0.8f, 0.5f, 0.2f));
        Button(t, ShamanIds.Bell, HearthAt + new Vector3(2.6f, 1.25f, 0f), new Color(0.9f, 0.8f, 0.2f));
        Button(t, ShamanRiteButton.Silence, HearthAt + new Vector3(2.6f, 1.25f, 0.35f), new Color(0.3f, 0.5f, 0.9f));

        // Collects every prop of the location, the van's equipment included, for the Configure
        // call below. A prop left out of this list is built but never passed to the location.
        var props = new List<ShamanProp?>();
        props.Add(Prop(t, "Drum", null, "other", ShamanIds.Drum, false, HearthAt + new Vector3(1.8f, 0f, 1.2f), new Vector3(0.5f, 0.2f, 0.5f), 2f, new Color(0.7f, 0.45f, 0.25f)));
        props.Add(Prop(t, "Bell", null, "other", ShamanIds.Bell, false, HearthAt + new Vector3(-1.8f, 0f, 1.2f), new Vector3(0.18f, 0.22f, 0.18f), 0.6f, new Color(0.85f, 0.75f, 0.2f)));

        var (van, vanProps) = BuildVan(t, timber);
        props.AddRange(vanProps);

        // The bench top is at 0.5 and the offerings' base at 0.51. Six offerings spaced 0.44 apart
        // run from x -1.1 to 1.1 on a bench reaching 1.3 to each side; a seventh would be centred
        // at 1.54, past its end.
        Box(t, "OfferingBench", HearthAt + new Vector3(0f, 0.25f, 3f), new Vector3(2.6f, 0.5f, 0.6f), timber).AddComponent<BoxCollider>();
        for (int i = 0; i < Offerings.Count; i++)
            props.Add(Prop(t, "Offering_" + Offerings[i], Offerings[i], "offering", null, false,
                HearthAt + new Vector3(-1.1f + 0.44f * i, 0.51f, 3f), new Vector3(0.22f, 0.2f, 0.22f), 0.5f, new Color(0.95f, 0.9f, 0.75f)));

        // The seed depends only on the length of the location id: five characters give 5 * 7919 +
        // 17 = 39612. Ids of equal length therefore share a seed.
        var random = new ShamanRandom(theme.LocationId.Length * 7919 + 17);
        for (int i = 0; i < 40; i++)
        {
            // Cycling through the five categories gives eight things of each. The index runs over
            // all forty, so item names stay unique: dishes-0, toys-1, then dishes-5.
            string category = MessCategories[i % MessCategories.Count];
            float a = MathF.Tau * random.NextFloat();
            // For draws from 0 to 1 the distance from the hearth's centre is 6 to 18, clear of the
            // ring of stones at 1.6. The angle is drawn before the distance; swapping the two
            // draws would move the things.
            float d = 6f + 12f * random.NextFloat();
            var at = new Vector3(MathF.Cos(a) * d, 0f, MathF.Sin(a) * d + 4f);
            props.Add(Prop(t, "Thing_" + category + "_" + i, category + "-" + i, category, null, false, at,
                new Vector3(0.25f, 0.2f, 0.25f), 0.8f, CategoryColor(category)));
        }
        string[] furniture = { "chest", "table", "stove", "barrel" };
        for (int i = 0; i < furniture.Length; i++)
        {
            // Four pieces 90 degrees apart on a ring of radius 9 around the hearth. These are the
            // only props built here with the heavy flag.
            float a = MathF.Tau * i / furniture.Length + 0.8f;
            props.Add(Prop(t, "Furniture_" + furniture[i], furniture[i], "furniture", null, true,
                new Vector3(MathF.Cos(a) * 9f, 0f, MathF.Sin(a) * 9f + 4f), new Vector3(1.1f, 0.8f, 0.7f), 25f, theme.Timber));
        }

        var lights = new Light?[5];
        for (int i = 0; i < lights.Length; i++)
        {
            // Lamp 0 hangs above the hearth and ignores this angle. Lamps 1 to 4 take 72, 144, 216
            // and 288 degrees on a ring of radius 16, which leaves the direction at 0 degrees
            // without a lamp.
            float a = MathF.Tau * i / lights.Length;
            var lamp = Empty(t, "Lamp_" + i, i == 0 ? HearthAt + new Vector3(0f, 2.5f, 0f) : new Vector3(MathF.Cos(a) * 16f, 3f, MathF.Sin(a) * 16f + 4f));
            var light = lamp.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = theme.Lamp;
            light.Intensity = theme.LampIntensity;
            light.Range = 14f;
            lights[i] = light;
        }

        var arenaObject = new GameObject("Arena");
        arenaObject.Transform.SetParent(t, false);
        // Two rows of four: i % 4 picks the column, x from -2.1 to 2.1, and the integer division i
        // / 4 the row, at z -22 and -20.5. The porch front stands at z -23.5, so players start
        // just outside it, on the hearth's side.
        var spawns = new Transform?[8];
        for (int i = 0; i < spawns.Length; i++)
            spawns[i] = Empty(t, "Spawn_" + i, VanAt + new Vector3(-2.1f + 1.4f * (i % 4), 1f, 8f + 1.5f * (i / 4))).Transform;
        var spectators = new Transform?[4];
        // Four points at x -9, -3, 3 and 9, between the spawns and the hearth.
        for (int i = 0; i < spectators.Length; i++)
            spectators[i] = Empty(t, "Spectator_" + i, new Vector3(-9f + 6f * i, 1f, -14f)).Transform;
        var arena = arenaObject.AddComponent<ActivityArena>();
        arena.Configure(spawns);
        arena.ConfigureSpectators(spectators);

        var location = root.AddComponent<ShamanLocation>();
        location.Configure(theme.LocationId, anchors, hearth.Transform, centre.Transform, Radius, lights, props.ToArray());
        location.ConfigureHearthRadius(HearthRadius);
        location.ConfigureVan(van, VanSize.X, VanSize.Y, VanSize.Z);
        // BuildVan put the sanctuary on the van object itself, which is why it can be fetched from
        // there.
        location.ConfigureSanctuary(van.GameObject.GetComponent<ShamanSanctuary>());
        location.ConfigureFog(60f, 170f, 150f);
        location.ConfigureHorror(theme.Horror);
        // Last, once every collider stands: a horror location bakes its walkable grid here.
        root.AddComponent<ShamanNavigation>();
        return location;
    }

    /// <summary>The van faces away from the hearth with its rear doors open towards it, in a walled shelter with a porch
    /// and four doorways; the shelter's box is the sanctuary.</summary>
    private static (Transform Van, List<ShamanProp?> Props) BuildVan(Transform parent, Material timber)
    {
        var body = Lit("SL_VanBody", new Color(0.85f, 0.85f, 0.8f));
        var van = new GameObject("Van");
        van.Transform.SetParent(parent, false);
        van.Transform.LocalPosition = VanAt;
        // The half turn maps a van-space point (x, z) to (-x, -30 - z) in the location. The rear
        // at z -2.4 thus lies at -27.6, facing the hearth, and the van's left is on the location's
        // positive x side.
        van.Transform.LocalRotation = MathEx.FromEuler(0f, 180f, 0f);
        var v = van.Transform;
        float w = VanSize.X, h = VanSize.Y, l = VanSize.Z;
        // VanSize is the inner space: floor, roof, sides and front lie just outside it, so the
        // floor's top is at y 0. The rear gets no panel and stays open.
        Solid(v, "Floor", new Vector3(0f, -0.05f, 0f), new Vector3(w, 0.1f, l), body);
        Solid(v, "Roof", new Vector3(0f, h + 0.05f, 0f), new Vector3(w, 0.1f, l), body);
        Solid(v, "Left", new Vector3(-w / 2f - 0.05f, h / 2f, 0f), new Vector3(0.1f, h, l), body);
        Solid(v, "Right", new Vector3(w / 2f + 0.05f, h / 2f, 0f), new Vector3(0.1f, h, l), body);
        Solid(v, "Front", new Vector3(0f, h / 2f, l / 2f + 0.05f), new Vector3(w, h, 0.1f), body);
        Solid(v, "Cab", new Vector3(0f, h * 0.4f, l / 2f + 1f), new Vector3(w, h * 0.8f, 1.9f), body);
        // The rear doors stand open, swung flat against the sides.
        Box(v, "DoorLeft", new Vector3(-w / 2f - 0.6f, h / 2f, -l / 2f - 0.05f), new Vector3(1.2f, h * 0.9f, 0.06f), body);
        // Each rear leaf spans 1.2 to 2.4 from the middle, beside the opening, which keeps its
        // full width of 2.4. The leaves are made with Box, not Solid, so no collider is added to
        // them here.
        Box(v, "DoorRight", new Vector3(w / 2f + 0.6f, h / 2f, -l / 2f - 0.05f), new Vector3(1.2f, h * 0.9f, 0.06f), body);
        Button(v, ShamanRiteButton.Drive, new Vector3(w / 2f - 0.1f, 1.2f, -l / 2f + 0.3f), new Color(0.2f, 0.8f, 0.3f));

        // The shelter comes first because the sanctuary is configured with its doors, in DoorPlan
        // order.
        var doors = BuildShelter(v, timber);
        var sanctuary = van.AddComponent<ShamanSanctuary>();
        sanctuary.Configure(ShamanSanctuary.DefaultCenter, ShamanSanctuary.DefaultSize, doors);

        // Flour, mirror and incense are identified by a tool id and have no item; the thermos is
        // the reverse, an item without a tool.
        var props = new List<ShamanProp?>
        {
            Equipment(v, "Flour", null, ShamanIds.Flour, new Vector3(-0.7f, 0.3f, 0.5f), new Color(0.95f, 0.95f, 0.92f), null),
            Equipment(v, "Mirror", null, ShamanIds.Mirror, new Vector3(0f, 0.3f, 0.5f), new Color(0.6f, 0.7f, 0.8f), "SP_Mirror"),
            Equipment(v, "Incense", null, ShamanIds.Incense, new Vector3(0.7f, 0.3f, 0.5f), new Color(0.5f, 0.35f, 0.25f), "SP_Incense"),
            Equipment(v, "Thermos", ShamanProp.ThermosItem, null, new Vector3(0f, 0.3f, 1.4f), new Color(0.75f, 0.1f, 0.1f), null),
        };
        return (v, props);
    }

    /// <summary>
    /// Equals ShelterSize.Y. The walls use this constant, so a change to one needs the same change
    /// to the other.
    /// </summary>
    public const float WallHeight = 4f;
    public const float WallThickness = 0.2f;
    public const float PorchDepth = 3f;
    /// <summary>
    /// Width in X and height in Y of a doorway. Static fields initialise in textual order and
    /// DoorPlan reads this one, so moving it below would give DoorPlan zeros and put the doors'
    /// centres on the floor.
    /// </summary>
    public static readonly Vector2 DoorLeaf = new(1.2f, 2.2f);
    public const float WindowSill = 1f;
    public const float WindowTop = 2.2f;

    /// <summary>Where the shelter's doors stand in the van's space (its left is −x, its rear −z, towards the hearth) and
    /// which way each opens (its yaw there): 0 (left) and 1 (right) lead from outside into the porch through its side
    /// walls, 2 (left) and 3 (right) from the porch into the van bay. Outer leaves swing out, inner ones into the porch.</summary>
    public static readonly IReadOnlyList<(Vector3 At, float Yaw, bool External)> DoorPlan = Array.AsReadOnly(new[]
    {
        (new Vector3(-ShelterSize.X / 2f, DoorLeaf.Y / 2f, -ShelterSize.Z / 2f - PorchDepth / 2f), -90f, true),
        (new Vector3(ShelterSize.X / 2f, DoorLeaf.Y / 2f, -ShelterSize.Z / 2f - PorchDepth / 2f), 90f, true),
        (new Vector3(-2.6f, DoorLeaf.Y / 2f, -ShelterSize.Z / 2f), 180f, false),
        (new Vector3(2.6f, DoorLeaf.Y / 2f, -ShelterSize.Z / 2f), 180f, false),
    });

    /// <summary>The van bay (the sanctuary's box) walled round, and before its open rear a porch with a glass front
    /// that looks out to the hearth; four doorways with their doors.</summary>
    private static ShamanHuntDoor?[] BuildShelter(Transform van, Material timber)
    {
        // Unscaled and left at the van's origin, so the positions below are in van space. With the
        // present sizes hx is 4, hz 3.5, porchFront -6.5, doorX 2.6 and porchDoorZ -5. Doors 3 and
        // 0 of the plan supply the last two, and the walls are mirrored from them, so the plan has
        // to stay symmetrical.
        var shelter = new GameObject("Shelter");
        shelter.Transform.SetParent(van, false);
        var t = shelter.Transform;
        float hx = ShelterSize.X / 2f, hz = ShelterSize.Z / 2f, h = WallHeight, th = WallThickness;
        float porchFront = -hz - PorchDepth, doorX = DoorPlan[3].At.X, leafW = DoorLeaf.X, leafH = DoorLeaf.Y;
        float porchDoorZ = DoorPlan[0].At.Z;

        // The bay: back and sides whole, the front with the two inner doorways.
        Solid(t, "WallBack", new Vector3(0f, h / 2f, hz), new Vector3(ShelterSize.X + th, h, th), timber);
        foreach (float side in new[] { -1f, 1f })
        {
            Solid(t, side < 0 ? "WallLeft" : "WallRight", new Vector3(side * hx, h / 2f, 0f), new Vector3(th, h, ShelterSize.Z), timber);
            // The centre of the strip between the doorway's outer edge at 3.2 and the side wall at
            // 4, here 3.6 with a width of 0.8.
            float outer = (hx + doorX + leafW / 2f) / 2f;
            Solid(t, "WallFrontSide_" + (side < 0 ? "L" : "R"), new Vector3(side * outer, h / 2f, -hz), new Vector3(hx - doorX - leafW / 2f, h, th), timber);
            // Fills the wall above the doorway, from the leaf's height 2.2 to the wall's 4: centre
            // 3.1, height 1.8.
            Solid(t, "Lintel_" + (side < 0 ? "L" : "R"), new Vector3(side * doorX, (leafH + h) / 2f, -hz), new Vector3(leafW, h - leafH, th), timber);
            // The porch's side walls round the outer doorways.
            float back = (-hz + porchDoorZ + leafW / 2f) / 2f, front = (porchFront + porchDoorZ - leafW / 2f) / 2f;
            // Length of wall on each side of the outer doorway, 1.5 - 0.6 = 0.9. The pieces cover
            // z -4.4 to -3.5 and -6.5 to -5.6, leaving 1.2 for the door. One length serves both
            // only because DoorPlan puts the door halfway along the porch.
            float piece = PorchDepth / 2f - leafW / 2f;
            Solid(t, "PorchSideBack_" + (side < 0 ? "L" : "R"), new Vector3(side * hx, h / 2f, back), new Vector3(th, h, piece), timber);
            Solid(t, "PorchSideFront_" + (side < 0 ? "L" : "R"), new Vector3(side * hx, h / 2f, front), new Vector3(th, h, piece), timber);
            Solid(t, "PorchLintel_" + (side < 0 ? "L" : "R"), new Vector3(side * hx, (leafH + h) / 2f, porchDoorZ), new Vector3(th, h - leafH, leafW), timber);
        }
        // The stretch between the inner edges of the two inner doorways, 2 * (2.6 - 0.6) = 4 wide.
        float middle = 2f * (doorX - leafW / 2f);
        Solid(t, "WallFrontMiddle", new Vector3(0f, h / 2f, -hz), new Vector3(middle, h, th), timber);

        // The porch's front: a sill, posts and a header round a wide pane.
        float pane = ShelterSize.X - 2f;
        // Sill up to 1, header from 2.2 to 4, and between them a pane 6 wide. The posts are
        // centred at 3.5 and 1.1 wide, so they run from 2.95 to 4.05 and overlap the pane's edges
        // slightly.
        Solid(t, "PorchSill", new Vector3(0f, WindowSill / 2f, porchFront), new Vector3(ShelterSize.X + th, WindowSill, th), timber);
        Solid(t, "PorchHeader", new Vector3(0f, (WindowTop + h) / 2f, porchFront), new Vector3(ShelterSize.X + th, h - WindowTop, th), timber);
        foreach (float side in new[] { -1f, 1f })
            Solid(t, "PorchPost_" + (side < 0 ? "L" : "R"), new Vector3(side * (pane / 2f + 0.5f), (WindowSill + WindowTop) / 2f, porchFront),
                new Vector3(1f + th / 2f, WindowTop - WindowSill, th), timber);
        var glass = new Material(Shader.Sprite, "SL_ShelterGlass") { Color = new Color(0.55f, 0.68f, 0.78f, 0.25f), RenderQueue = 3000, DoubleSided = true };
        var window = Box(t, "PorchWindow", new Vector3(0f, (WindowSill + WindowTop) / 2f, porchFront), new Vector3(pane, WindowTop - WindowSill, 0.04f), glass);
        window.AddComponent<BoxCollider>();
        // Glass: the spirit looks through it and the walkable grid ignores it; bodies still meet it.
        window.Layer = Physics.IgnoreRaycastLayer;
        // One slab covers bay and porch: shifted back by half the porch, it runs from z -6.7 to
        // 3.7, which is 0.2 beyond the wall centre lines at both ends.
        Box(t, "Roof", new Vector3(0f, h, -PorchDepth / 2f), new Vector3(ShelterSize.X + 0.4f, 0.15f, ShelterSize.Z + PorchDepth + 0.4f), timber);

        var leafMaterial = Lit("SL_DoorLeaf", new Color(0.42f, 0.3f, 0.2f));
        var doors = new ShamanHuntDoor?[DoorPlan.Count];
        // The index in DoorPlan becomes the door's number, its place in the returned array and
        // part of its name, so reordering the plan renumbers the doors.
        for (int i = 0; i < DoorPlan.Count; i++)
        {
            var (at, yaw, external) = DoorPlan[i];
            var door = new GameObject("HuntDoor_" + i);
            door.Transform.SetParent(t, false);
            door.Transform.LocalPosition = at;
            door.Transform.LocalRotation = MathEx.FromEuler(0f, yaw, 0f);
            var obstacle = door.AddComponent<NavObstacle>();
            obstacle.Size = new Vector3(leafW, leafH, th * 2f);
            // The hinge sits on the doorway's edge at x -0.6 and the leaf is offset by +0.6, so
            // the closed leaf is centred in the opening, while turning the hinge swings it about
            // that edge.
            var hinge = new GameObject("Hinge");
            hinge.Transform.SetParent(door.Transform, false);
            hinge.Transform.LocalPosition = new Vector3(-leafW / 2f, 0f, 0f);
            // The leaf is 0.02 smaller than the opening in width and height, a gap of 0.01 on each
            // side.
            Box(hinge.Transform, "Leaf", new Vector3(leafW / 2f, 0f, 0f), new Vector3(leafW - 0.02f, leafH - 0.02f, 0.06f), leafMaterial)
                .AddComponent<BoxCollider>();
            // A child of the door, not of the hinge, so it keeps filling the doorway while the
            // leaf swings. It is a trigger and does not block bodies; at 0.8 deep it reaches 0.4
            // to either side of the door's plane.
            var volumeObject = new GameObject("ClosedVolume") { Layer = Physics.IgnoreRaycastLayer };
            volumeObject.Transform.SetParent(door.Transform, false);
            var volume = volumeObject.AddComponent<BoxCollider>();
            volume.Size = new Vector3(leafW, leafH, 0.8f);
            volume.IsTrigger = true;
            var hunt = door.AddComponent<ShamanHuntDoor>();
            hunt.Configure(hinge.Transform, volume, i, external);
            doors[i] = hunt;
        }
        return doors;
    }

    /// <summary>
    /// Builds a light prop of category equipment, then adds its extra visual: the mirror gets its
    /// own model, other tools a small plate when a material name is given, and null adds nothing.
    /// </summary>
    private static ShamanProp Equipment(Transform van, string name, string? item, string? tool, Vector3 local, Color color, string? preparedMaterial)
    {
        var prop = Prop(van, name, item, "equipment", tool, false, local, new Vector3(0.22f, 0.3f, 0.22f), 0.8f, color);
        if (tool == ShamanIds.Mirror) ShamanMirrorModel.Build(prop.Transform, new Vector3(0f, 0.16f, 0f));
        else if (preparedMaterial != null)
        {
            var prepared = Primitives.Create(PrimitiveType.Cube, Lit(preparedMaterial, color), "PreparedVisual");
            prepared.Transform.SetParent(prop.Transform, false);
            prepared.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
            prepared.Transform.LocalScale = new Vector3(0.2f, 0.1f, 0.02f);
        }
        prop.RecordHome();
        return prop;
    }

    /// <summary>A networked physics prop standing on the point, with its tags.</summary>
    private static ShamanProp Prop(Transform parent, string name, string? item, string category, string? tool, bool heavy,
        Vector3 basePoint, Vector3 size, float mass, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        // The given point is where the underside goes, so the centre is raised by half the height
        // plus 0.01 to start just clear of the surface. A prop 0.2 high gets its centre 0.11 above
        // the point.
        go.Transform.LocalPosition = basePoint + new Vector3(0f, size.Y / 2f + 0.01f, 0f);
        go.AddComponent<NetworkObject>();
        go.AddComponent<NetworkTransform>();
        var model = Primitives.Create(PrimitiveType.Cube, Lit("SL_" + category, color), "Model");
        // Only the model child is scaled. The root keeps scale 1, so the collider takes the size
        // directly and visuals attached later are not stretched.
        model.Transform.SetParent(go.Transform, false);
        model.Transform.LocalScale = size;
        go.AddComponent<BoxCollider>().Size = size;
        go.AddComponent<Rigidbody>().Mass = mass;
        go.AddComponent<GrabbableProp>();
        go.AddComponent<NetworkedPhysicsProp>();
        var prop = go.AddComponent<ShamanProp>();
        go.AddComponent<ShamanNoiseSource>();
        // Tags and position are both set before RecordHome is called.
        prop.Configure(item, category, tool, heavy);
        prop.RecordHome();
        return prop;
    }

    private static void Button(Transform parent, string kind, Vector3 local, Color color)
    {
        var go = Box(parent, "RiteButton_" + kind, local, new Vector3(0.22f, 0.14f, 0.22f), Lit("SL_Button_" + kind, color));
        go.AddComponent<BoxCollider>();
        go.AddComponent<ShamanRiteButton>().Configure(kind);
    }

    /// <summary>
    /// The last arm gives "other" its colour and also catches a category added to MessCategories
    /// without a colour of its own.
    /// </summary>
    private static Color CategoryColor(string category) => category switch
    {
        "dishes" => new Color(0.85f, 0.85f, 0.95f),
        "toys" => new Color(0.9f, 0.3f, 0.4f),
        "firewood" => new Color(0.5f, 0.32f, 0.18f),
        "clothes" => new Color(0.3f, 0.45f, 0.75f),
        _ => new Color(0.6f, 0.6f, 0.55f),
    };

    /// <summary>
    /// Makes a new material on every call, even for a repeated name, so props sharing a name can
    /// still differ in colour.
    /// </summary>
    private static Material Lit(string name, Color color) => new(Shader.Lit, name) { Color = color };

    private static GameObject Empty(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go;
    }

    /// <summary>
    /// The position is the box's centre, and the size becomes its scale. Anything parented to a box
    /// would be stretched by that scale, which is why groups such as the van, the shelter and the
    /// hinges are plain objects instead.
    /// </summary>
    private static GameObject Box(Transform parent, string name, Vector3 local, Vector3 size, Material material)
    {
        var go = Primitives.Create(PrimitiveType.Cube, material, name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        go.Transform.LocalScale = size;
        return go;
    }

    /// <summary>
    /// A Box that also blocks bodies; use Box alone for parts that are only seen.
    /// </summary>
    private static void Solid(Transform parent, string name, Vector3 local, Vector3 size, Material material) =>
        Box(parent, name, local, size, material).AddComponent<BoxCollider>();
}
