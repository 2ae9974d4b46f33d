/*
 * Builds the river and what stands in or beside it as TownStructures, each holding visible meshes
 * and, where something must be stood on or bumped into, simple collision boxes added with Solid.
 * The methods are independent and can be called in any order; they share measurements through
 * TownLayout and ground heights through TerrainShape. Apart from the ice holes, structures sit at
 * the origin, so their coordinates are world coordinates. North is +Z, which puts the south bank
 * at the most negative z. Colour variation comes from generators with fixed seeds, so each build
 * looks the same.
 */
using System.Numerics;
using static Zelvaran.World.Town.MeshShapes;

namespace Zelvaran.World.Town;

/// <summary>The river: its water, the winter ice and holes (built switched off), the road bridge on piers,
/// the park's wooden footbridge, the jetties on the south bank and the promenade's parapet.</summary>
public static class RiverBuilder
{
    /// <summary>
    /// Half the length of the water along x. Keep it a multiple of 25, because the strips below are
    /// laid 50 long without trimming.
    /// </summary>
    public const float WaterReach = 1000f;

    /// <summary>
    /// Only a surface to look at: no Solid is added, so nothing rests on the water.
    /// </summary>
    public static TownStructure Water()
    {
        var s = new TownStructure(TownGroups.Water, "River", Vector3.Zero);
        var m = s.Mesh(TownMaterials.River, "RiverWater");
        float y = TownLayout.WaterSurfaceY;
        // Strips along the river so the surface shades a little unevenly, like moving water.
        var rng = new Random(140);
        // 40 steps along x by 4 across z make 160 quads; 4 × 9.5 is exactly the 38 between the two
        // banks. The order of the loops decides which quad gets which random shade.
        for (float x = -WaterReach; x < WaterReach; x += 50f)
        for (float z = -159f; z < -121f; z += 9.5f)
        {
            float z1 = MathF.Min(z + 9.5f, -121f);
            m.AddQuad(new(x, y, z), new(x, y, z1), new(x + 50f, y, z1), new(x + 50f, y, z), TownPalette.Jitter(TownPalette.Water, rng, 0.05f));
        }
        return s;
    }

    /// <summary>The winter sheet over the whole river rectangle and the holes cut in it; the season turns them on.</summary>
    public static List<TownStructure> WinterIce()
    {
        var list = new List<TownStructure>();
        var r = TownLayout.RiverRect;
        var sheet = new TownStructure(TownGroups.Water, "FrozenIceSheet", Vector3.Zero);
        var ice = sheet.Mesh(TownMaterials.FrozenIce, "FrozenIce");
        var rng = new Random(25);
        // Tiles are laid at their full 40 by 10, so the visible sheet ends exactly on the
        // rectangle only when its sides are multiples of those sizes.
        for (float x = r.MinX; x < r.MaxX; x += 40f)
        for (float z = r.MinZ; z < r.MaxZ; z += 10f)
            ice.AddQuad(new(x, TownLayout.IceTopY, z), new(x, TownLayout.IceTopY, z + 10f), new(x + 40f, TownLayout.IceTopY, z + 10f),
                new(x + 40f, TownLayout.IceTopY, z), TownPalette.Jitter(TownPalette.Ice, rng, 0.04f));
        // The box is 0.5 thick and centred 0.25 down, which puts its top face level with the
        // visible ice. Center is a point in plan, so its Y is the world's z.
        sheet.Solid(new Vector3(r.Center.X, TownLayout.IceTopY - 0.25f, r.Center.Y), new Vector3(r.SizeX, 0.5f, r.SizeZ));
        list.Add(sheet);
        // One hole per jetty, with matching index numbers, on the river's midline: −140 lies
        // halfway between −159 and −121.
        for (int i = 0; i < TownLayout.JettyX.Length; i++)
        {
            var hole = new TownStructure(TownGroups.Water, "IceHole_" + i, new Vector3(TownLayout.JettyX[i], TownLayout.IceTopY, -140f));
            var m = hole.Mesh(TownMaterials.IceHole, "IceHole");
            // The small lifts keep the disc and the snow ring from flickering against the ice they
            // lie on. Both use 10 segments, so their shared edge at 0.75 fits without a gap. The
            // holes add no Solid, and the sheet's box runs on beneath them.
            m.Disc(new Vector3(0, 0.015f, 0), 0.75f, 10, TownPalette.Rgb(0.05f, 0.12f, 0.18f));
            m.Annulus(new Vector3(0, 0.01f, 0), 0.75f, 1.1f, 10, TownPalette.Snow);
            list.Add(hole);
        }
        return list;
    }

    /// <summary>The deck (a road, where cars may be set down) and, apart from it, the piers and railings (not a
    /// place to set a car on).</summary>
    public static List<TownStructure> CentralBridge()
    {
        // Only MinZ is read from this rectangle; the widths, pier positions and north end are set
        // here, so moving the bridge means changing them as well.
        var b = TownLayout.CentralBridge;
        var s = new TownStructure(TownGroups.Roads, "CentralBridge", Vector3.Zero);
        var frame = new TownStructure(TownGroups.Buildings, "CentralBridgeFrame", Vector3.Zero);
        // The deck spans from where the north bank starts to fall to the south bank's top.
        float z0 = b.MinZ, z1 = -107f;
        var asphalt = s.Mesh(TownMaterials.Asphalt, "Deck");
        // The top of the box is at y 0, level with the road. The extra 0.002 here and on the
        // walkways makes neighbouring boxes overlap, leaving no seam between them along x ±4.
        s.Solid(new Vector3(0f, -0.3f, (z0 + z1) / 2f), new Vector3(8.002f, 0.6f, z1 - z0), part: "Deck");
        asphalt.AddQuad(new(-4f, 0, z0), new(-4f, 0, z1), new(4f, 0, z1), new(4f, 0, z0), TownPalette.Asphalt);
        var walk = s.Mesh(TownMaterials.Paving, "Walkways");
        foreach (var (x0, x1) in new[] { (-6f, -4f), (4f, 6f) })
        {
            walk.AddQuad(new(x0, 0, z0), new(x0, 0, z1), new(x1, 0, z1), new(x1, 0, z0), TownPalette.Paving);
            s.Solid(new Vector3((x0 + x1) / 2f, -0.3f, (z0 + z1) / 2f), new Vector3(2.002f, 0.6f, z1 - z0), part: "Walkways");
        }
        // The girder has no top face, as the road, the walkways and the edge beams at ±6.15 cover
        // its full width of 12.6.
        var body = frame.Mesh(TownMaterials.Masonry, "Structure");
        body.Box(new Vector3(0, -0.45f, (z0 + z1) / 2f), new Vector3(12.6f, 0.9f, z1 - z0), TownPalette.ConcreteDark,
            Faces.NegY | Faces.PosX | Faces.NegX);
        foreach (float x in new[] { -6.15f, 6.15f })
            body.Box(new Vector3(x, 0.2f, (z0 + z1) / 2f), new Vector3(0.3f, 0.4f, z1 - z0), TownPalette.Concrete, Faces.All);
        foreach (float z in new[] { -165f, -150f, -140f, -130f, -115f })
        {
            // Whatever the ground height, a pier's top comes out at −0.4, inside the girder, and
            // its foot 0.9 below ground. At ground −5 the box is 5.5 high and runs from −5.9 to
            // −0.4. Ground must stay below 0.5, or the height is no longer positive.
            float ground = TerrainShape.Height(0, z);
            body.Box(new Vector3(0, (ground - 0.9f) / 2f - 0.2f, z), new Vector3(9f, -ground + 0.5f, 2.2f), TownPalette.Concrete);
        }
        // Railings: posts and two rails at 1.2 m.
        var metal = frame.Mesh(TownMaterials.Metal, "Railings");
        foreach (float x in new[] { -6.15f, 6.15f })
        {
            // The 0.01 allowance keeps rounding in the repeated additions from losing the last
            // post.
            for (float z = z0; z <= z1 + 0.01f; z += 2.5f)
                metal.Box(new Vector3(x, 0.8f, z), new Vector3(0.08f, 1.2f, 0.08f), TownPalette.FrameBlue, Faces.All);
            metal.Box(new Vector3(x, 1.4f, (z0 + z1) / 2f), new Vector3(0.1f, 0.08f, z1 - z0), TownPalette.FrameBlue, Faces.All);
            metal.Box(new Vector3(x, 0.9f, (z0 + z1) / 2f), new Vector3(0.05f, 0.05f, z1 - z0), TownPalette.FrameBlue, Faces.All);
            // One tall box per side, from y 0 to 1.6, stands in for the posts and rails, so
            // nothing slips between them.
            frame.Solid(new Vector3(x, 0.8f, (z0 + z1) / 2f), new Vector3(0.3f, 1.6f, z1 - z0));
        }
        return new List<TownStructure> { s, frame };
    }

    /// <summary>
    /// Returns the walkable part first and the frame with its railings second, in separate groups
    /// like the road bridge. The centre line x −100 is written out below, so the layout rectangle
    /// must stay centred on it, as must the gap in PromenadeParapet.
    /// </summary>
    public static List<TownStructure> Footbridge()
    {
        var b = TownLayout.Footbridge;
        var s = new TownStructure(TownGroups.Roads, "ParkFootbridge", Vector3.Zero);
        var rails = new TownStructure(TownGroups.Buildings, "ParkFootbridgeFrame", Vector3.Zero);
        var deck = s.Mesh(TownMaterials.WoodDeck, "Deck");
        // The ramps collide by their own triangles because they slope, which an upright box cannot
        // follow; the level deck uses a box.
        var ramps = s.Mesh(TownMaterials.WoodDeck, "Ramps", solid: true);
        float y = TownLayout.FootbridgeDeckY, x0 = b.MinX, x1 = b.MaxX;
        float rampN = b.MaxZ - 2.5f, rampS = b.MinZ + 2.5f;
        var rng = new Random(100);
        // Ramps up from the promenade and the south bank, then planks across.
        ramps.AddQuad(new(x0, y, rampN), new(x0, 0.01f, b.MaxZ), new(x1, 0.01f, b.MaxZ), new(x1, y, rampN), TownPalette.Timber);
        ramps.AddQuad(new(x0, 0.01f, b.MinZ), new(x0, y, rampS), new(x1, y, rampS), new(x1, 0.01f, b.MinZ), TownPalette.Timber);
        // The box top is at deck height, and the extra 0.002 makes it overlap each ramp's edge by
        // 1 mm so the walking surface has no seam.
        s.Solid(new Vector3(-100f, y - 0.2f, (rampS + rampN) / 2f), new Vector3(x1 - x0, 0.4f, rampN - rampS + 0.002f), part: "Deck");
        // Stopping 0.01 early avoids a sliver of a plank caused by rounding, and the Min below
        // trims the last one to the ramp.
        for (float z = rampS; z < rampN - 0.01f; z += 0.5f)
        {
            float za = MathF.Min(z + 0.5f, rampN);
            deck.AddQuad(new(x0, y, z), new(x0, y, za), new(x1, y, za), new(x1, y, z), TownPalette.Jitter(TownPalette.Timber, rng, 0.1f));
        }
        var frame = rails.Mesh(TownMaterials.Timber, "Frame");
        frame.Box(new Vector3(-100f, y - 0.2f, (rampS + rampN) / 2f), new Vector3(2.2f, 0.4f, rampN - rampS), TownPalette.TimberDark, Faces.NegY | Faces.PosX | Faces.NegX);
        for (float z = rampS + 4f; z < rampN; z += 8f)
        {
            float ground = TerrainShape.Height(-100f, z);
            // Where the bank is this high the deck needs no legs. Elsewhere a leg runs from 0.3
            // below ground to 0.3 below the deck surface, which is inside the frame: ground −4 and
            // deck 1 give −4.3 to 0.7.
            if (ground > -0.3f) continue;
            foreach (float x in new[] { x0 + 0.1f, x1 - 0.1f })
                frame.Box(new Vector3(x, (ground + y) / 2f - 0.3f, z), new Vector3(0.25f, y - ground, 0.25f), TownPalette.TimberDark);
        }
        // Railings follow the level deck only, from ramp to ramp. Their collision box is 1.2 high,
        // a little above the top rail.
        foreach (float x in new[] { x0, x1 })
        {
            for (float z = rampS; z <= rampN + 0.01f; z += 2f)
                frame.Box(new Vector3(x, y + 0.55f, z), new Vector3(0.1f, 1.1f, 0.1f), TownPalette.Timber, Faces.All);
            frame.Box(new Vector3(x, y + 1.1f, (rampS + rampN) / 2f), new Vector3(0.12f, 0.08f, rampN - rampS), TownPalette.Timber, Faces.All);
            rails.Solid(new Vector3(x, y + 0.6f, (rampS + rampN) / 2f), new Vector3(0.15f, 1.2f, rampN - rampS));
        }
        return new List<TownStructure> { s, rails };
    }

    /// <summary>A jetty from the south bank out over the water; its railings close the shore wall's gap.</summary>
    public static TownStructure Jetty(int index)
    {
        // The index must be a valid position in JettyX, and also seeds the plank colours so that
        // jetties differ from each other but not between builds.
        float jx = TownLayout.JettyX[index];
        var d = TownLayout.JettyDeck(jx);
        var s = new TownStructure(TownGroups.Buildings, "Jetty_" + index, Vector3.Zero);
        float y = TownLayout.JettyDeckY;
        var deck = s.Mesh(TownMaterials.WoodDeck, "Deck");
        s.Solid(new Vector3(jx, y - 0.15f, (d.MinZ + d.MaxZ) / 2f), new Vector3(d.SizeX, 0.3f, d.SizeZ), part: "Deck");
        var rng = new Random(index + 60);
        for (float z = d.MinZ; z < d.MaxZ - 0.01f; z += 0.4f)
        {
            float z1 = MathF.Min(z + 0.4f, d.MaxZ);
            deck.AddQuad(new(d.MinX, y, z), new(d.MinX, y, z1), new(d.MaxX, y, z1), new(d.MaxX, y, z), TownPalette.Jitter(TownPalette.Timber, rng, 0.12f));
        }
        var frame = s.Mesh(TownMaterials.Timber, "Frame");
        // The outer end, facing north over the water, gets a face; the shore end does not.
        frame.Box(new Vector3(jx, y - 0.15f, (d.MinZ + d.MaxZ) / 2f), new Vector3(d.SizeX, 0.3f, d.SizeZ), TownPalette.TimberDark, Faces.NegY | Faces.PosX | Faces.NegX | Faces.PosZ);
        // The piles have a fixed span, from y −6.05 to −2.15. They follow neither the terrain nor
        // JettyDeckY, so a change to either needs a new height here.
        for (float z = d.MinZ + 1f; z <= d.MaxZ; z += 3f)
            foreach (float x in new[] { d.MinX + 0.1f, d.MaxX - 0.1f })
                frame.Box(new Vector3(x, -4.1f, z), new Vector3(0.2f, 3.9f, 0.2f), TownPalette.TimberDark);
        // The side railings and their boxes stop 1.5 short of the outer end, leaving the tip open.
        // The same 1.5 appears in the posts, rail and box and must change in all of them together.
        foreach (float x in new[] { d.MinX, d.MaxX })
        {
            for (float z = d.MinZ; z <= d.MaxZ - 1.5f; z += 1.5f)
                frame.Box(new Vector3(x, y + 0.5f, z), new Vector3(0.1f, 1.0f, 0.1f), TownPalette.Timber, Faces.All);
            frame.Box(new Vector3(x, y + 1.0f, (d.MinZ + d.MaxZ - 1.5f) / 2f), new Vector3(0.1f, 0.08f, d.SizeZ - 1.5f), TownPalette.Timber, Faces.All);
            s.Solid(new Vector3(x, y + 0.55f, (d.MinZ + d.MaxZ - 1.5f) / 2f), new Vector3(0.15f, 1.1f, d.SizeZ - 1.5f));
        }
        // The marker's z is fixed, so it must be kept on the deck if JettyDeck changes.
        s.Anchors.Add(new TownMarker("JettyEnd", new Vector3(jx, y, -151f), 0f));
        return s;
    }

    /// <summary>A low parapet along the promenade's river edge, with gaps to step down the bank and at the bridges.</summary>
    public static TownStructure PromenadeParapet()
    {
        var s = new TownStructure(TownGroups.Buildings, "PromenadeParapet", Vector3.Zero);
        var m = s.Mesh(TownMaterials.Masonry, "Parapet");
        // Half the wall's 0.4 depth, so its outer face is flush with the promenade's river edge.
        float z = TownLayout.Promenade.MinZ + 0.2f;
        var gaps = new List<(float, float)> { (-7f, 7f), (-102f, -98f) };
        // Ten gaps, each 4 wide, at x −360, −280 and so on to 360.
        for (float x = -360f; x <= 360f; x += 80f) gaps.Add((x - 2f, x + 2f));
        float from = -400f;
        // Sorting lets one pass build the wall between gaps: the first piece runs from −400 to
        // −362, the next from −358 to −282. No gap may lie inside another, as its smaller end
        // would pull the start back and wall up part of the wider one.
        foreach (var (g0, g1) in gaps.OrderBy(g => g.Item1))
        {
            Segment(from, g0);
            from = g1;
        }
        Segment(from, 400f);
        return s;

        void Segment(float a, float b)
        {
            // Also drops the negative lengths that partly overlapping gaps would produce.
            if (b - a < 0.5f) return;
            var c = new Vector3((a + b) / 2f, 0.3f, z);
            m.Box(c, new Vector3(b - a, 0.6f, 0.4f), TownPalette.Stone);
            s.Solid(c, new Vector3(b - a, 0.6f, 0.4f));
        }
    }
}
