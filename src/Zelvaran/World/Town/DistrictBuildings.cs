/*
 * Builds the district's structures from simple shapes, one method for each kind of building. A
 * method opens a TownStructure at its place's centre, adds coloured shapes to named meshes,
 * registers solids and markers beside them and returns the result; nothing is kept between calls.
 * Coordinates are offsets from that centre, so spots known in world terms have the centre
 * subtracted first. Meshes and solids are written out separately, so a change to a shape usually
 * needs the same change in its solid.
 */
using System.Numerics;
using static Zelvaran.World.Town.MeshShapes;

namespace Zelvaran.World.Town;

/// <summary>The district north-east of the avenue and the depot south of it: five-storey panel blocks, the
/// obelisk, the pub with its terrace, the club, the squat yard's wall, the garage row and the depot's
/// warehouse with its loading dock.</summary>
public static class DistrictBuildings
{
    /// <summary>
    /// Joints, windows and balconies are placed from Storeys and StoreyHeight, but walls and roof
    /// from the place's own height. A panel block's Size.Y must therefore be about 5 * 3 = 15, or
    /// the top joint and windows would miss the roof line.
    /// </summary>
    public const int Storeys = 5;
    public const float StoreyHeight = 3f;

    private static TownStructure At(TownPlace p) => new(TownGroups.Buildings, p.Name, p.Center);

    /// <summary>
    /// Puts windows on the two longer faces, doors on one and balconies on the other. Every random
    /// choice comes from one Random in loop order, so adding, dropping or moving a draw changes
    /// what is drawn after it. The longer side must be at least 6, since with a single bay the
    /// entrance test would take a remainder by zero.
    /// </summary>
    public static TownStructure PanelBlock(TownPlace p, int seed)
    {
        var s = At(p);
        var rng = new Random(seed);
        var size = p.Size;
        var m = s.Mesh(TownMaterials.PanelConcrete, "Walls");
        var panel = TownPalette.Jitter(TownPalette.Panel, rng, 0.05f);
        m.Box(new Vector3(0, size.Y / 2f, 0), size, panel);
        bool longX = size.X >= size.Z;
        float length = longX ? size.X : size.Z, depth = longX ? size.Z : size.X;
        // Storey joints and panel joints.
        for (int st = 1; st <= Storeys; st++)
            m.Box(new Vector3(0, st * StoreyHeight, 0), new Vector3(size.X + 0.04f, 0.08f, size.Z + 0.04f), TownPalette.PanelJoint,
                Faces.PosX | Faces.NegX | Faces.PosZ | Faces.NegZ);
        // The bay count is cut down to a whole number and step then stretches to fill the wall: a
        // length of 50 gives 16 bays of 3.125.
        int bays = (int)(length / 3f);
        float step = length / bays;
        // Starts at 1 and stops before bays because only the seams between neighbouring bays get a
        // joint, not the corners.
        for (int i = 1; i < bays; i++)
        {
            float a = -length / 2f + i * step;
            var pos = longX ? new Vector3(a, size.Y / 2f, 0) : new Vector3(0, size.Y / 2f, a);
            // The extra 0.04 makes the joint stand out 0.02 from both faces; in the same plane as
            // the wall the two surfaces would flicker.
            var sz = longX ? new Vector3(0.06f, size.Y, size.Z + 0.04f) : new Vector3(size.X + 0.04f, size.Y, 0.06f);
            m.Box(pos, sz, TownPalette.PanelJoint, longX ? Faces.PosZ | Faces.NegZ : Faces.PosX | Faces.NegX);
        }
        var glass = s.Mesh(TownMaterials.Glass, "Windows");
        // Yaws 0 and 180 look along +z and -z, 90 and 270 along +x and -x, so either pair picks
        // the two long faces.
        float[] faceYaws = longX ? new[] { 0f, 180f } : new[] { 90f, 270f };
        int entrances = Math.Max(2, bays / 6);
        foreach (float yaw in faceYaws)
        {
            var outward = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
            // This is a quarter turn from outward, the wall's own local x: for yaw 180 outward is
            // (0, 0, -1) and along is (-1, 0, 0). Bay numbers therefore run in opposite directions
            // on the two faces.
            var along = new Vector3(outward.Z, 0, -outward.X);
            bool front = yaw is 180f or 270f;
            for (int st = 0; st < Storeys; st++)
            {
                for (int i = 0; i < bays; i++)
                {
                    float a = -length / 2f + (i + 0.5f) * step;
                    var basePos = outward * (depth / 2f + 0.01f) + along * a;
                    // Splits the ground floor into groups of bays / entrances and puts a door in
                    // the middle of each. With 20 bays and 3 entrances the group is 6 wide, and i
                    // % 6 == 3 picks bays 3, 9 and 15.
                    bool entrance = front && st == 0 && (i % (bays / entrances) == bays / entrances / 2);
                    if (entrance)
                    {
                        // Entrance: a door under a concrete canopy.
                        m.Door(basePos, yaw, 1.3f, 2.2f, TownPalette.Rgb(0.30f, 0.24f, 0.20f), TownPalette.PanelJoint);
                        m.Box(basePos + outward * 0.8f + new Vector3(0, 2.7f, 0), Abs(along * 2.4f + outward * 1.6f) + new Vector3(0, 0.15f, 0), TownPalette.ConcreteDark, Faces.All);
                        // A door bay gets no window and takes no draw from rng.
                        continue;
                    }
                    // The window is 1.4 high, so a centre 1.7 above the storey's floor puts its
                    // lower edge at 1.0 and its top at 2.4.
                    float y = st * StoreyHeight + 1.0f + 0.7f;
                    var lit = rng.NextDouble() < 0.1 ? TownPalette.Rgb(0.55f, 0.50f, 0.35f) : TownPalette.Jitter(TownPalette.Glass, rng, 0.2f);
                    using (glass.With(Frame(basePos + new Vector3(0, y, 0), yaw)))
                    {
                        glass.Box(new Vector3(0, 0, 0.02f), new Vector3(1.4f, 1.4f, 0.04f), lit, Faces.PosZ);
                        glass.Box(new Vector3(0, -0.75f, 0.05f), new Vector3(1.6f, 0.08f, 0.12f), TownPalette.FrameWhite, Faces.PosZ | Faces.PosY);
                    }
                    // Some flats have a balcony on the back.
                    if (!front && st > 0 && rng.NextDouble() < 0.3)
                    {
                        // With its centre 0.6 out and 0.5 up, the box of depth 1.2 and height 1.0
                        // meets the wall and rests at floor level; for st = 2 it spans heights 6
                        // to 7.
                        var bc = basePos + outward * 0.6f + new Vector3(0, st * StoreyHeight + 0.5f, 0);
                        m.Box(bc, Abs(along * 2.4f + outward * 1.2f) + new Vector3(0, 1.0f, 0), TownPalette.Jitter(TownPalette.PanelJoint, rng, 0.1f));
                        s.Solid(bc, Abs(along * 2.4f + outward * 1.2f) + new Vector3(0, 1.0f, 0));
                    }
                }
            }
        }
        // Roof: parapet, lift housings.
        m.Box(new Vector3(0, size.Y + 0.3f, 0), new Vector3(size.X + 0.1f, 0.6f, size.Z + 0.1f), TownPalette.PanelJoint);
        // Housings are spread evenly over the length, not placed from the door bays, so they match
        // the doors only roughly. They reach from 0.3 to 2.5 above the walls, with the foot sunk
        // into the parapet box.
        for (int i = 0; i < entrances; i++)
        {
            float a = -length / 2f + length * (i + 0.5f) / entrances;
            var c = longX ? new Vector3(a, size.Y + 1.4f, 0) : new Vector3(0, size.Y + 1.4f, a);
            m.Box(c, new Vector3(2.5f, 2.2f, 2.5f), panel);
        }
        s.Solid(new Vector3(0, size.Y / 2f, 0), size);
        return s;
    }

    /// <summary>
    /// Turns a sum of directions into a box size without negative parts: at yaw 180, along * 2.4 +
    /// outward * 1.6 is (-2.4, 0, -1.6) and becomes (2.4, 0, 1.6). The directions must lie on the
    /// axes, as a slanted one would not keep its lengths.
    /// </summary>
    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>
    /// The parts are stacked by hand, one starting where the last ends: plinth to 1.2, slab to 1.4,
    /// shaft to 11, tip to 12. A new height for one part means moving those above it and the second
    /// solid, a straight box from 1.2 to 11.8 round the tapering shaft.
    /// </summary>
    public static TownStructure Obelisk()
    {
        var p = TownLayout.Obelisk;
        var s = At(p);
        var m = s.Mesh(TownMaterials.Stone, "Obelisk");
        m.Box(new Vector3(0, 0.6f, 0), new Vector3(4f, 1.2f, 4f), TownPalette.Stone);
        m.Box(new Vector3(0, 1.3f, 0), new Vector3(3f, 0.2f, 3f), TownPalette.ConcreteDark);
        m.Frustum(new Vector3(0, 1.4f, 0), 1.0f, 0.55f, 9.6f, 4, TownPalette.Rgb(0.80f, 0.78f, 0.74f), capTop: true, startAngle: MathF.PI / 4f);
        m.Cone(new Vector3(0, 11f, 0), 0.55f, 1.0f, 4, TownPalette.Gold);
        s.Solid(new Vector3(0, 0.6f, 0), new Vector3(4f, 1.2f, 4f));
        s.Solid(new Vector3(0, 6.5f, 0), new Vector3(1.6f, 10.6f, 1.6f));
        return s;
    }

    public static TownStructure Pub()
    {
        var p = TownLayout.Pub;
        var s = At(p);
        var size = p.Size;
        // The door sits at world x 201, turned into an offset from the pub's centre. The gap in
        // the terrace rail, x 199 to 203, is centred on the same value, so the two must move
        // together.
        var door = new WallOpening(WallSide.South, 201f - p.Center.X, 4f, 2.7f);
        BuildingShell.Walls(s, TownMaterials.Masonry, Vector3.Zero, size, TownPalette.Brick, TownPalette.Plaster, new[] { door });
        var m = s.Mesh(TownMaterials.Masonry, "Walls");
        BuildingShell.WindowBands(m, Vector3.Zero, size, WallSide.South, 1, 3f, 1.0f, 3.5f, 1.8f, 1.5f, TownPalette.FrameWhite, new[] { door });
        BuildingShell.WindowBands(m, Vector3.Zero, size, WallSide.East, 1, 3f, 1.0f, 3.5f, 1.8f, 1.5f, TownPalette.FrameWhite);
        BuildingShell.WindowBands(m, Vector3.Zero, size, WallSide.West, 1, 3f, 1.0f, 3.5f, 1.8f, 1.5f, TownPalette.FrameWhite);
        m.Box(new Vector3(door.Offset, 3.8f, -size.Z / 2f - 0.12f), new Vector3(6f, 1.0f, 0.2f), TownPalette.Rgb(0.35f, 0.16f, 0.08f), Faces.All);
        // The board's front is 0.22 before the wall; the marker lies 0.01 further out so that it
        // is not buried in the board.
        s.Anchors.Add(new TownMarker("Sign", new Vector3(door.Offset, 3.8f, -size.Z / 2f - 0.23f), 180f));
        // Bar counter inside.
        var wood = s.Mesh(TownMaterials.Timber, "Furniture");
        wood.Box(new Vector3(0, 0.55f, size.Z / 2f - 2f), new Vector3(10f, 1.1f, 0.8f), TownPalette.TimberDark);
        s.Solid(new Vector3(0, 0.55f, size.Z / 2f - 2f), new Vector3(10f, 1.1f, 0.8f));
        // Terrace tables and their benches, kept well off the crowd's gathering point in the middle.
        var terrace = TownLayout.PubTerrace;
        foreach (var (tx, tz) in new[] { (194.5f, 246.5f), (207.5f, 246.5f), (194.5f, 251.5f), (207.5f, 251.5f) })
        {
            // Table spots are world coordinates. Columns at x 194.5 and 207.5 lie 6.5 to either
            // side of the door's 201, which leaves the way to it open.
            var c = new Vector3(tx, 0, tz) - p.Center;
            wood.Box(c + new Vector3(0, 0.74f, 0), new Vector3(1.8f, 0.06f, 0.9f), TownPalette.Timber, Faces.All);
            wood.Box(c + new Vector3(0, 0.37f, 0), new Vector3(0.12f, 0.74f, 0.12f), TownPalette.MetalGrey);
            foreach (float bz in new[] { -0.8f, 0.8f })
                wood.Box(c + new Vector3(0, 0.45f, bz), new Vector3(1.8f, 0.06f, 0.3f), TownPalette.Timber);
            // The solid fills the space from the ground to the table top at 0.77, leg room
            // included; the benches get none.
            s.Solid(c + new Vector3(0, 0.385f, 0), new Vector3(1.8f, 0.77f, 0.9f));
        }
        // Rail round the terrace with a gap in front of the door and one towards the walk.
        var rail = s.Mesh(TownMaterials.Metal, "Rail");
        float y = 0.5f;
        // Each pair is one straight run in world coordinates. The west run starts only at z 251,
        // which leaves that side open from MinZ up to there, and the MaxZ edge has no run.
        foreach (var (a, b) in new[]
                 {
                     (new Vector3(terrace.MinX, y, terrace.MinZ), new Vector3(199f, y, terrace.MinZ)),
                     (new Vector3(203f, y, terrace.MinZ), new Vector3(terrace.MaxX, y, terrace.MinZ)),
                     (new Vector3(terrace.MaxX, y, terrace.MinZ), new Vector3(terrace.MaxX, y, terrace.MaxZ)),
                     (new Vector3(terrace.MinX, y, 251f), new Vector3(terrace.MinX, y, terrace.MaxZ)),
                 })
        {
            // A run differs from end to end in one axis, so Abs(b - a) is its length there and the
            // added 0.06 its thickness in the others. A diagonal run would come out as a wide
            // slab.
            rail.Box((a + b) / 2f - p.Center + new Vector3(0, 0.45f, 0), Abs(b - a) + new Vector3(0.06f, 0.06f, 0.06f), TownPalette.MetalGrey, Faces.All);
            s.Solid((a + b) / 2f - p.Center, Abs(b - a) + new Vector3(0.1f, 1.0f, 0.1f));
        }
        return s;
    }

    /// <summary>
    /// Unlike the pub, the club is a closed block: one solid fills its whole size, and the door is
    /// only drawn on the front.
    /// </summary>
    public static TownStructure Club()
    {
        var p = TownLayout.Club;
        var s = At(p);
        var size = p.Size;
        var m = s.Mesh(TownMaterials.Masonry, "Walls");
        m.Box(new Vector3(0, size.Y / 2f, 0), size, TownPalette.Rgb(0.16f, 0.15f, 0.19f));
        m.Box(new Vector3(0, size.Y + 0.2f, 0), new Vector3(size.X + 0.2f, 0.4f, size.Z + 0.2f), TownPalette.Rgb(0.10f, 0.10f, 0.12f));
        float front = -size.Z / 2f - 0.01f;
        m.Door(new Vector3(0, 0, front), 180f, 2.0f, 2.5f, TownPalette.Rgb(0.08f, 0.08f, 0.1f), TownPalette.MetalGrey);
        var neon = s.Mesh(TownMaterials.LampGlow, "Neon");
        neon.Box(new Vector3(0, size.Y - 1.2f, front - 0.1f), new Vector3(10f, 0.25f, 0.1f), TownPalette.Neon, Faces.All);
        neon.Box(new Vector3(0, size.Y - 2.2f, front - 0.1f), new Vector3(7f, 0.15f, 0.1f), TownPalette.Rgb(0.2f, 0.8f, 0.95f), Faces.All);
        neon.Box(new Vector3(0, 3.0f, front - 0.1f), new Vector3(3f, 0.1f, 0.1f), TownPalette.Neon, Faces.All);
        s.Anchors.Add(new TownMarker("Neon", new Vector3(0, size.Y - 1.2f, front - 0.2f), 180f));
        s.Solid(new Vector3(0, size.Y / 2f, 0), size);
        return s;
    }

    /// <summary>The low wall the squat yard's toughs sit on, and a few rubbish bins against the blocks.</summary>
    public static TownStructure SquatYardWall()
    {
        // The centre is written out here and not read from TownLayout, so changes to the layout do
        // not move this wall.
        var s = new TownStructure(TownGroups.Buildings, "SquatYardWall", new Vector3(165f, 0f, 348.5f));
        var m = s.Mesh(TownMaterials.Masonry, "Wall");
        m.Box(new Vector3(0, 0.3f, 0), new Vector3(12f, 0.6f, 0.5f), TownPalette.Rgb(0.62f, 0.58f, 0.52f));
        m.Box(new Vector3(0, 0.63f, 0), new Vector3(12.1f, 0.06f, 0.6f), TownPalette.ConcreteDark);
        s.Solid(new Vector3(0, 0.33f, 0), new Vector3(12.1f, 0.66f, 0.6f));
        return s;
    }

    public static TownStructure GarageRow()
    {
        var p = TownLayout.GarageRow;
        var s = At(p);
        // The fixed seed gives the same garage colours on every build. A garage draws its wall
        // tint, then its door colour, then the door's tint, and that order is part of the result.
        var rng = new Random(392);
        var m = s.Mesh(TownMaterials.Metal, "Garages");
        int n = 10;
        float w = p.Size.X / n;
        for (int i = 0; i < n; i++)
        {
            float x = -p.Size.X / 2f + w * (i + 0.5f);
            m.Box(new Vector3(x, 1.3f, 0), new Vector3(w - 0.1f, 2.6f, p.Size.Z), TownPalette.Jitter(TownPalette.Rgb(0.58f, 0.56f, 0.52f), rng, 0.06f));
            var door = rng.Next(3) switch
            {
                0 => TownPalette.Rgb(0.45f, 0.28f, 0.18f),
                1 => TownPalette.Rgb(0.25f, 0.36f, 0.30f),
                _ => TownPalette.Rgb(0.32f, 0.34f, 0.45f),
            };
            m.Box(new Vector3(x, 1.1f, -p.Size.Z / 2f - 0.02f), new Vector3(w - 1.2f, 2.2f, 0.05f), TownPalette.Jitter(door, rng, 0.15f), Faces.All);
        }
        // Shifting the roof by -0.3 makes its overhang uneven: 0.7 above the doors but only 0.1 at
        // the back.
        m.Box(new Vector3(0, 2.7f, -0.3f), new Vector3(p.Size.X + 0.4f, 0.2f, p.Size.Z + 0.8f), TownPalette.MetalGrey, Faces.All);
        s.Solid(new Vector3(0, 1.4f, 0), new Vector3(p.Size.X, 2.8f, p.Size.Z));
        return s;
    }

    public static TownStructure Depot()
    {
        var p = TownLayout.DepotWarehouse;
        var s = At(p);
        var size = p.Size;
        // Office doorway on the west wall; the loading bays on the south face stay shut.
        var door = new WallOpening(WallSide.West, 135f - p.Center.Z, 4f, 2.8f);
        BuildingShell.Walls(s, TownMaterials.Metal, Vector3.Zero, size, TownPalette.Rgb(0.60f, 0.62f, 0.64f), TownPalette.Concrete,
            new[] { door }, roof: true, roofColor: TownPalette.RoofBlue, parapet: 0f);
        var m = s.Mesh(TownMaterials.Metal, "Walls");
        // Ribbed cladding and roller doors.
        for (float x = -size.X / 2f + 1f; x < size.X / 2f; x += 2f)
        {
            m.Box(new Vector3(x, size.Y / 2f, size.Z / 2f + 0.05f), new Vector3(0.15f, size.Y, 0.1f), TownPalette.Rgb(0.50f, 0.52f, 0.55f), Faces.PosZ | Faces.PosX | Faces.NegX);
        }
        foreach (float x in new[] { -9f, 0f, 9f })
            m.Box(new Vector3(x, 2.6f, -size.Z / 2f - 0.03f), new Vector3(5f, 3.6f, 0.06f), TownPalette.Rgb(0.75f, 0.55f, 0.20f), Faces.All);
        m.Box(new Vector3(-size.X / 2f - 0.1f, 3.6f, door.Offset), new Vector3(0.2f, 0.8f, 5f), TownPalette.RoofBlue, Faces.All);
        s.Anchors.Add(new TownMarker("OfficeSign", new Vector3(-size.X / 2f - 0.21f, 3.6f, door.Offset), 270f));
        // The loading dock along the yard side, with steps at its west end.
        var dock = s.Mesh(TownMaterials.Masonry, "Dock");
        // The dock is 4 deep, so a centre 2 before the south wall makes it touch the building. The
        // bright strip, the steps and their solids all build on this point.
        var dockC = new Vector3(0f, 0.6f, -size.Z / 2f - 2f);
        dock.Box(dockC, new Vector3(20f, 1.2f, 4f), TownPalette.ConcreteDark);
        dock.Box(dockC + new Vector3(0, 0.62f, -1.95f), new Vector3(20f, 0.05f, 0.1f), TownPalette.Gold);
        s.Solid(dockC, new Vector3(20f, 1.2f, 4f));
        for (int i = 0; i < 3; i++)
        {
            // Heights run 0.9, 0.6, 0.3 going west, so each rise up to the 1.2 high dock is 0.3.
            // The first x, -10.5, fits the dock's half length of 10 and must change with it.
            float h = 0.9f - 0.3f * i;
            var c = new Vector3(-10.5f - i, h / 2f, dockC.Z);
            dock.Box(c, new Vector3(1f, h, 4f), TownPalette.Concrete);
            s.Solid(c, new Vector3(1f, h, 4f));
        }
        // This marker is given in world coordinates, so it stays put when the warehouse's centre
        // is moved in the layout.
        s.Anchors.Add(new TownMarker("Dock", new Vector3(230f, 0f, 118f) - p.Center, 180f));
        return s;
    }
}
