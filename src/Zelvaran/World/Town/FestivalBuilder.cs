/*
 * Builds the festival field's structures, its paths and its winter snow, each from its own method
 * without shared changing state. Most methods open a TownStructure at a point from TownLayout and
 * add shapes, solids and markers as offsets from it. The string lights and snowdrifts use a zero
 * origin instead, so their numbers are world coordinates, and the paths come back as a bare mesh
 * part, also in world coordinates. North is +z, and random tints and positions come from fixed
 * seeds, so a rebuild gives the same field.
 */
using System.Numerics;
using static Zelvaran.World.Town.MeshShapes;

namespace Zelvaran.World.Town;

/// <summary>The festival grounds south of the river: the gate arch over the street's end, the standings board,
/// the season stone, the wrestling ring, the round throat-singing stage, the yurts along the south edge, the
/// poles of the string lights and the dirt paths between them.</summary>
public static class FestivalBuilder
{
    /// <summary>
    /// Colours are picked by position, with fixed indexes 0 to 3 in the gate and cycling with %
    /// elsewhere. Reordering recolours the structures, and fewer than four entries would break the
    /// gate.
    /// </summary>
    public static readonly Vector4[] Festive =
    {
        TownPalette.Rgb(0.14f, 0.30f, 0.70f), TownPalette.Rgb(0.75f, 0.16f, 0.12f), TownPalette.Rgb(0.90f, 0.70f, 0.15f),
        TownPalette.Rgb(0.20f, 0.55f, 0.30f),
    };

    public static TownStructure Gate()
    {
        var s = new TownStructure(TownGroups.Buildings, "FestivalGate", TownLayout.FestivalGate);
        var m = s.Mesh(TownMaterials.Timber, "Gate");
        // Only the two posts become solid, which leaves 13.4 of clear width between them under the
        // beam.
        foreach (float x in new[] { -7f, 7f })
        {
            m.Box(new Vector3(x, 3f, 0), new Vector3(0.6f, 6f, 0.6f), Festive[0]);
            m.Box(new Vector3(x, 6.2f, 0), new Vector3(0.9f, 0.4f, 0.9f), Festive[2]);
            s.Solid(new Vector3(x, 3f, 0), new Vector3(0.6f, 6f, 0.6f));
        }
        m.Box(new Vector3(0, 6.6f, 0), new Vector3(16f, 0.5f, 0.8f), Festive[1], Faces.All);
        // The board spans heights 6.85 to 7.95, exactly between the top of the beam and the foot
        // of the roof, so these three heights depend on each other.
        m.Box(new Vector3(0, 7.4f, 0), new Vector3(10f, 1.1f, 0.3f), Festive[0], Faces.All);
        // The quarter turn swaps the roof's x and z, so that its long side of 17 runs across the
        // gate and covers the beam of 16.
        using (m.With(Frame(new Vector3(0, 7.95f, 0), 90f))) m.GableRoof(0.8f, 17f, 0.9f, 0.2f, Festive[3], Festive[2]);
        s.Anchors.Add(new TownMarker("Sign", new Vector3(0, 7.4f, 0.16f), 0f));
        return s;
    }

    public static TownStructure StandingsBoard()
    {
        var s = new TownStructure(TownGroups.Buildings, "StandingsBoard", TownLayout.StandingsBoard, 0f);
        var m = s.Mesh(TownMaterials.Timber, "Board");
        foreach (float x in new[] { -2.1f, 2.1f })
        {
            m.Box(new Vector3(x, 2f, 0), new Vector3(0.2f, 4f, 0.2f), TownPalette.TimberDark);
            s.Solid(new Vector3(x, 2f, 0), new Vector3(0.2f, 4f, 0.2f));
        }
        // Faces north: its front (+z) looks towards the gate.
        m.Box(new Vector3(0, 2.5f, 0.05f), new Vector3(4f, 3f, 0.1f), TownPalette.Rgb(0.10f, 0.22f, 0.18f), Faces.All);
        m.Box(new Vector3(0, 4.1f, 0.05f), new Vector3(4.3f, 0.25f, 0.2f), Festive[1], Faces.All);
        // Lies 0.01 before the board's front at z 0.10, so that what is shown there is not hidden
        // inside the board.
        s.Anchors.Add(new TownMarker("Face", new Vector3(0, 2.5f, 0.11f), 0f));
        return s;
    }

    public static TownStructure SeasonStone()
    {
        var s = new TownStructure(TownGroups.Buildings, "SeasonStone", TownLayout.SeasonStone, 20f);
        var m = s.Mesh(TownMaterials.Stone, "Stone");
        var rng = new Random(208);
        m.Frustum(Vector3.Zero, 0.9f, 0.75f, 0.3f, 7, TownPalette.ConcreteDark);
        // The shaft narrows from 0.45 to 0.35, so its radius is about 0.42 at height 0.9 and 0.39
        // at 1.5. The bands, at about 0.43, stand just proud of it and have the same five sides so
        // that their faces line up.
        m.Frustum(new Vector3(0, 0.3f, 0), 0.45f, 0.35f, 2.0f, 5, TownPalette.Jitter(TownPalette.Stone, rng, 0.05f));
        m.Cone(new Vector3(0, 2.3f, 0), 0.35f, 0.35f, 5, TownPalette.Stone);
        // Carved bands.
        foreach (float y in new[] { 0.9f, 1.5f })
            m.Frustum(new Vector3(0, y, 0), 0.43f, 0.42f, 0.08f, 5, TownPalette.Gold, capTop: false);
        s.Solid(new Vector3(0, 1.3f, 0), new Vector3(0.8f, 2.6f, 0.8f));
        return s;
    }

    public static TownStructure WrestlingRing()
    {
        var c = TownLayout.WrestlingRing;
        var s = new TownStructure(TownGroups.Buildings, "WrestlingRing", c);
        var sand = s.Mesh(TownMaterials.RingSand, "Sand");
        // The cylinder is centred at half its height, so it spans 0 to 0.03 and ends level with
        // the sand disc. Its last value repeats the mesh name, so rename both together.
        s.Cylinders.Add((new Vector3(0, 0.015f, 0), TownLayout.RingSandRadius, 0.03f, "Sand"));
        sand.Disc(new Vector3(0, 0.03f, 0), TownLayout.RingSandRadius, 24, TownPalette.Sand);
        sand.Frustum(Vector3.Zero, TownLayout.RingSandRadius, TownLayout.RingSandRadius, 0.03f, 24, TownPalette.Dirt, capTop: false);
        var rope = s.Mesh(TownMaterials.Timber, "Rope");
        float r = TownLayout.RingRopeRadius;
        for (int i = 0; i < 8; i++)
        {
            // Each pass sets one post and the rope to the next. The half step turns the ring so
            // that a rope side, not a post, faces north; at i = 7 the angle b is a full turn past
            // the first post, which closes the loop.
            float a = MathF.Tau * (i + 0.5f) / 8f, b = MathF.Tau * (i + 1.5f) / 8f;
            var p0 = new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
            var p1 = new Vector3(MathF.Sin(b) * r, 0, MathF.Cos(b) * r);
            rope.Box(p0 + new Vector3(0, 0.45f, 0), new Vector3(0.12f, 0.9f, 0.12f), Festive[i % 2 == 0 ? 0 : 1]);
            rope.Beam(p0 + new Vector3(0, 0.8f, 0), p1 + new Vector3(0, 0.8f, 0), 0.04f, TownPalette.FrameWhite);
        }
        return s;
    }

    public static TownStructure SingingStage()
    {
        var c = TownLayout.SingingStage;
        var s = new TownStructure(TownGroups.Buildings, "SingingStage", c);
        var deck = s.Mesh(TownMaterials.StagePlank, "Deck");
        float r = TownLayout.SingingStageRadius, top = TownLayout.SingingStageTop;
        s.Cylinders.Add((new Vector3(0, top / 2f, 0), r, top, "Deck"));
        deck.Frustum(Vector3.Zero, r, r, top, 24, TownPalette.Timber, capTop: true);
        // Two steps on the audience's (south) side.
        for (int i = 0; i < 2; i++)
        {
            // Steps rise by thirds of the deck height: the outer one reaches top / 3, the inner
            // one 2 * top / 3, and the deck is the last rise.
            float h = top * (i + 1) / 3f;
            // The outer step (i = 0) is centred 0.7 beyond the deck's edge and the inner one 0.35.
            // Both are 0.7 deep, so they overlap and leave treads of 0.35.
            var sc = new Vector3(0, h / 2f, -r - 0.35f - 0.35f * (1 - i));
            deck.Box(sc, new Vector3(3f, h, 0.7f), TownPalette.TimberDark);
        }
        // A backdrop on the north side with festive panels.
        var back = s.Mesh(TownMaterials.Timber, "Backdrop");
        for (int i = 0; i < 5; i++)
        {
            // Angles run from -50 to 50 degrees in steps of 25, measured from north, so the panels
            // form an arc behind the singers.
            float a = (-50f + 25f * i) * MathF.PI / 180f;
            var p = new Vector3(MathF.Sin(a) * (r - 0.3f), top, MathF.Cos(a) * (r - 0.3f));
            // The vector -p points from the panel to the stage's middle, which turns every panel
            // inwards; YawOf ignores its height. The fifth panel starts the colours again at
            // Festive[0].
            back.BoxYaw(p + new Vector3(0, 2f, 0), new Vector3(2.4f, 4f, 0.2f), Facade.YawOf(-p) , Festive[i % Festive.Length]);
            s.Solid(p + new Vector3(0, 2f, 0), new Vector3(2.4f, 4f, 0.2f), Facade.YawOf(-p));
        }
        for (int i = 0; i < 2; i++)
        {
            float h = top * (i + 1) / 3f;
            // Repeats the formula of the drawn steps, so a change to either loop must be made in
            // both.
            s.Solid(new Vector3(0, h / 2f, -r - 0.35f - 0.35f * (1 - i)), new Vector3(3f, h, 0.7f), part: "Deck");
        }
        return s;
    }

    /// <summary>
    /// The index must be a valid position in TownLayout.Yurts. It also sets the name and the seed,
    /// so each yurt keeps its own slight shade of felt from build to build.
    /// </summary>
    public static TownStructure Yurt(int index)
    {
        var c = TownLayout.Yurts[index];
        // Doors face north, towards the field.
        var s = new TownStructure(TownGroups.Buildings, "Yurt_" + index, c, 0f);
        var felt = s.Mesh(TownMaterials.Felt, "Felt");
        var rng = new Random(index * 13 + 5);
        float r = TownLayout.YurtDiameter / 2f;
        var white = TownPalette.Jitter(TownPalette.Felt, rng, 0.03f);
        felt.Frustum(Vector3.Zero, r, r, 2.0f, 14, white, capTop: false);
        // Starts where the wall ends at 2.0 and is 0.1 wider there, which gives the roof a small
        // eave; it closes to 0.6, the radius of the crown at 3.4.
        felt.Frustum(new Vector3(0, 2.0f, 0), r + 0.1f, 0.6f, 1.4f, 14, white, capTop: false);
        felt.Frustum(new Vector3(0, 3.4f, 0), 0.6f, 0.5f, 0.2f, 14, TownPalette.TimberDark, capTop: true);
        // Patterned bands: a blue band under the roof and a red one round the wall's foot.
        felt.Frustum(new Vector3(0, 1.7f, 0), r + 0.02f, r + 0.02f, 0.25f, 14, TownPalette.Blue, capTop: false);
        // This band starts at 2.05, just above the roof's lower edge, and narrows upwards as the
        // roof does.
        felt.Frustum(new Vector3(0, 2.05f, 0), r + 0.14f, r - 0.5f, 0.25f, 14, TownPalette.Red, capTop: false);
        felt.Door(new Vector3(0, 0, r + 0.02f), 0f, 1.0f, 1.6f, TownPalette.YurtDoor, TownPalette.Gold);
        // A square of 1.6 r stands in for the round wall: its sides lie at 0.8 r, inside the felt,
        // while its corners reach about 1.13 r.
        s.Solid(new Vector3(0, 1.5f, 0), new Vector3(r * 1.6f, 3f, r * 1.6f));
        return s;
    }

    /// <summary>Poles of the four lines of string lights across the field, with the wires between them.</summary>
    public static TownStructure StringLightPoles()
    {
        var s = new TownStructure(TownGroups.Lights, "FestivalStringLights", Vector3.Zero);
        var m = s.Mesh(TownMaterials.Timber, "Poles");
        var bulbs = s.Mesh(TownMaterials.LampGlow, "Bulbs");
        float[] zs = { -214f, -226f, -266f, -273f };
        foreach (float z in zs)
        {
            // Cleared for each line, so that no wire runs from the last pole of one line to the
            // first of the next. Five poles, at x -80 to 80, thus give four spans.
            Vector3? prev = null;
            for (float x = -80f; x <= 80f; x += 40f)
            {
                var foot = new Vector3(x, 0, z);
                m.Box(foot + new Vector3(0, 2.5f, 0), new Vector3(0.18f, 5f, 0.18f), TownPalette.TimberDark);
                s.Solid(foot + new Vector3(0, 2.5f, 0), new Vector3(0.2f, 5f, 0.2f));
                var top = foot + new Vector3(0, 4.9f, 0);
                if (prev is { } p)
                {
                    for (int i = 0; i < 8; i++)
                    {
                        // One segment's end uses the same formula as the next one's start, so the
                        // eight straight beams join into one hanging curve.
                        var a = Vector3.Lerp(p, top, i / 8f) - new Vector3(0, Sag(i / 8f), 0);
                        var b = Vector3.Lerp(p, top, (i + 1) / 8f) - new Vector3(0, Sag((i + 1) / 8f), 0);
                        m.Beam(a, b, 0.03f, TownPalette.MetalGrey);
                        // Bulbs hang at the segment ends, so a span has eight, the last one at the
                        // far pole, and the four colours come round twice.
                        bulbs.Box(b - new Vector3(0, 0.12f, 0), new Vector3(0.14f, 0.18f, 0.14f), Festive[i % Festive.Length], Faces.All);
                    }
                }
                prev = top;
            }
        }
        return s;

        // A parabola that is 0 at both poles and deepest halfway: at t = 0.5 it gives 1.2 * 4 *
        // 0.25 = 1.2, which brings the wire from 4.9 down to 3.7.
        static float Sag(float t) => 1.2f * 4f * t * (1f - t);
    }

    /// <summary>
    /// Ribbons follow the terrain height with a lift of 0.02 or 0.03, since at the very same height
    /// path and ground would flicker.
    /// </summary>
    public static TownMeshPart Paths()
    {
        var m = new MeshData();
        static float Ground(float x, float z) => TerrainShape.Height(x, z);
        // The gate's end of the paths is a fixed point, while the ring's and stage's ends follow
        // TownLayout; moving the gate in the layout needs a change here too.
        var gate = new Vector2(0f, -200f);
        var ring = new Vector2(TownLayout.WrestlingRing.X, TownLayout.WrestlingRing.Z);
        var stage = new Vector2(TownLayout.SingingStage.X, TownLayout.SingingStage.Z);
        m.Ribbon(new[] { gate + new Vector2(-3f, -3f), ring + new Vector2(5f, 8f) }, 3f, Ground, 0.02f, TownPalette.Dirt);
        m.Ribbon(new[] { gate + new Vector2(3f, -3f), stage + new Vector2(-3f, 7f) }, 3f, Ground, 0.02f, TownPalette.Dirt);
        m.Ribbon(new[] { new Vector2(0f, -201f), new Vector2(0f, -209f) }, 3f, Ground, 0.02f, TownPalette.Dirt);
        // Along the bank's top to the jetties, then down the bank to where the ground meets each deck.
        m.Ribbon(new[] { new Vector2(-62f, -185f), new Vector2(-5f, -185f) }, 3f, Ground, 0.02f, TownPalette.Dirt);
        m.Ribbon(new[] { new Vector2(5f, -185f), new Vector2(62f, -185f) }, 3f, Ground, 0.02f, TownPalette.Dirt);
        // The first point, z -183.5, is the edge of the path along the bank, which is centred on
        // -185 and 3 wide.
        foreach (float x in TownLayout.JettyX)
            m.Ribbon(new[] { new Vector2(x, -183.5f), new Vector2(x, -172f), new Vector2(x, -167f), new Vector2(x, -162.3f) }, 2.5f,
                Ground, 0.03f, TownPalette.Dirt);
        return new TownMeshPart(TownGroups.Roads, "FestivalPaths", TownMaterials.DirtPath, m);
    }

    /// <summary>Winter's snowdrifts on the festival field, built switched off: the season shows them.</summary>
    public static TownStructure Snowdrifts()
    {
        var s = new TownStructure(TownGroups.Nature, "FestivalSnowdrifts", Vector3.Zero);
        var m = s.Mesh(TownMaterials.Snow, "Snowdrifts");
        var rng = new Random(1231);
        var field = TownLayout.FestivalGrounds;
        int placed = 0;
        // Spots are drawn at random and dropped when they fall on kept ground. The limit of 400
        // tries ensures the loop ends, so there can be fewer than 28 drifts.
        for (int tries = 0; placed < 28 && tries < 400; tries++)
        {
            float x = field.MinX + 4f + (float)rng.NextDouble() * (field.SizeX - 8f);
            float z = field.MinZ + 4f + (float)rng.NextDouble() * (field.SizeZ - 8f);
            var p = new Vector2(x, z);
            // Keep the paths, the ring, the stage, the yurts and the gate free.
            if (MathF.Abs(x) < 12f && z > -215f) continue;
            // The distances are measured to a drift's centre and r can come close to 4, so the
            // snow itself may reach nearer than 13.
            if (Vector2.Distance(p, new(TownLayout.WrestlingRing.X, TownLayout.WrestlingRing.Z)) < 13f) continue;
            if (Vector2.Distance(p, new(TownLayout.SingingStage.X, TownLayout.SingingStage.Z)) < 15f) continue;
            // Keeps a strip from z -288 to -272 free. It does not read TownLayout.Yurts, so it
            // must be moved by hand along with them.
            if (MathF.Abs(z + 280f) < 8f) continue;
            // Size and shape are drawn only for spots that are kept, so changing any of the tests
            // above also changes the drifts that follow.
            float r = 1.5f + (float)rng.NextDouble() * 2.5f;
            m.Blob(new Vector3(x, -0.1f, z), new Vector3(r, 0.35f + (float)rng.NextDouble() * 0.3f, r * 0.7f), TownPalette.Snow, rng, 0.15f);
            placed++;
        }
        return s;
    }
}
