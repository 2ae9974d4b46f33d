/*
 * Turns a few measurements into flat-coloured triangles appended to a MeshData; the methods keep
 * no state of their own. Cylinders and cones go through Frustum, discs through Annulus, and boxes,
 * beams and posts end in BoxMinMax. Points are read in the mesh's current frame, so Beam and
 * BoxYaw enter a temporary frame and rely on the using scope to restore the old one. BoxMinMax
 * fixes its winding by corner order, while the other shapes pass a rough outward direction and let
 * the Facing methods settle it. Ribbon and Blob can draw on the caller's Random, so the order of
 * calls on a shared generator affects the result.
 */
using System.Numerics;

namespace Zelvaran.World.Town;

/// <summary>Low-poly primitives added to a <see cref="MeshData"/> in its current frame: boxes, prisms, cones,
/// discs, rings, roofs, ribbons and lumpy crowns.</summary>
public static class MeshShapes
{
    /// <summary>
    /// One bit per side of a box, so sides that will be hidden cost no triangles. The axes are
    /// those of the current frame: after a yaw of 90 degrees in an unrotated frame, PosX is the
    /// side facing the world's −Z.
    /// </summary>
    [Flags]
    public enum Faces
    {
        None = 0,
        PosX = 1, NegX = 2, PosY = 4, NegY = 8, PosZ = 16, NegZ = 32,
        All = PosX | NegX | PosY | NegY | PosZ | NegZ,
        /// <summary>
        /// 63 with bit 8 cleared leaves 55. This is the default for Box, BoxMinMax and BoxYaw, so
        /// anything visible from below must ask for NegY or All.
        /// </summary>
        NoBottom = All & ~NegY,
    }

    /// <summary>An axis-aligned box (in the current frame) by its centre and size.</summary>
    public static void Box(this MeshData m, Vector3 center, Vector3 size, Vector4 color, Faces faces = Faces.NoBottom)
    {
        var h = size / 2f;
        BoxMinMax(m, center - h, center + h, color, faces);
    }

    /// <summary>
    /// Each component of min must not exceed that of max, since one reversed axis turns the box
    /// inside out. An axis of zero length is harmless: the sides that collapse are dropped by
    /// AddTriangle.
    /// </summary>
    public static void BoxMinMax(this MeshData m, Vector3 min, Vector3 max, Vector4 color, Faces faces = Faces.NoBottom)
    {
        float x0 = min.X, y0 = min.Y, z0 = min.Z, x1 = max.X, y1 = max.Y, z1 = max.Z;
        // These quads use AddQuad, which does not correct the winding, so the corner order
        // matters. For a unit box the top's first two edge vectors are (0,0,1) and (1,0,1), whose
        // cross product is (0,1,0), pointing up as it must.
        if ((faces & Faces.PosY) != 0) m.AddQuad(new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), color);
        if ((faces & Faces.NegY) != 0) m.AddQuad(new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1), color);
        if ((faces & Faces.PosX) != 0) m.AddQuad(new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), color);
        if ((faces & Faces.NegX) != 0) m.AddQuad(new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), color);
        if ((faces & Faces.PosZ) != 0) m.AddQuad(new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), color);
        if ((faces & Faces.NegZ) != 0) m.AddQuad(new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0), color);
    }

    /// <summary>A box turned about +Y by <paramref name="yaw"/> degrees round its centre.</summary>
    public static void BoxYaw(this MeshData m, Vector3 center, Vector3 size, float yaw, Vector4 color,
        Faces faces = Faces.NoBottom)
    {
        // The frame already carries the centre, so the box itself is built round zero; passing the
        // centre again would move it twice.
        using (m.With(Frame(center, yaw))) m.Box(Vector3.Zero, size, color, faces);
    }

    /// <summary>A box spanning from <paramref name="a"/> to <paramref name="b"/> (a beam or post) with the given
    /// cross-section.</summary>
    public static void Beam(this MeshData m, Vector3 a, Vector3 b, float thickness, Vector4 color)
    {
        var d = b - a;
        float len = d.Length();
        // A beam with no length has no direction, and the division below would give NaN corners.
        if (len < 1e-5f) return;
        var f = d / len;
        // The helper axis must not be parallel to the beam or the cross product vanishes. Within
        // about 18 degrees of vertical (cosine 0.95) Z takes over from Y.
        var up = MathF.Abs(f.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var r = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, r);
        // Rows hold the images of local X, Y and Z, then the translation, as System.Numerics
        // multiplies row vectors. Since r × u = f this is a pure rotation, so the box's winding
        // survives.
        var basis = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, a.X, a.Y, a.Z, 1);
        // Local Z runs along the beam from a, hence the centre at half the length. A post from
        // (0,0,0) to (0,2,0) gets a box centred at local (0,0,1), which lands on (0,1,0).
        using (m.With(basis)) m.Box(new Vector3(0, 0, len / 2f), new Vector3(thickness, thickness, len), color, Faces.All);
    }

    /// <summary>A frustum (a prism when the radii match, a cone when the top radius is 0) standing on
    /// <paramref name="baseCenter"/>.</summary>
    public static void Frustum(this MeshData m, Vector3 baseCenter, float r0, float r1, float height, int segments,
        Vector4 color, bool capTop = true, bool capBottom = false, float startAngle = 0f, bool inward = false)
    {
        var top = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            // Angles are in radians here, unlike the degrees of BoxYaw; zero lies on +Z and they
            // grow towards +X. With 6 segments the first facet spans 0 to 60 degrees. At least 3
            // segments are needed to enclose a solid, and 0 draws nothing.
            float a0 = startAngle + MathF.Tau * i / segments, a1 = startAngle + MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var p0 = baseCenter + d0 * r0;
            var p1 = baseCenter + d1 * r0;
            var q0 = top + d0 * r1;
            var q1 = top + d1 * r1;
            // The facet's mid direction ignores the slope of the side, which is enough to choose
            // the winding. The inward flag reverses the sides only; the caps still face up and
            // down.
            var outward = Vector3.Normalize(d0 + d1) * (inward ? -1f : 1f);
            // At a zero top radius q0 and q1 coincide, so one triangle per segment does the work
            // of a quad.
            if (r1 <= 1e-5f) m.AddTriangleFacing(p0, q0, p1, outward, color);
            else m.AddQuadFacing(p0, q0, q1, p1, outward, color);
            // Each cap is a fan built one slice per segment, sharing the sides' angles so that the
            // rims meet. A cone's tip has no cap to draw.
            if (capTop && r1 > 1e-5f) m.AddTriangleFacing(top, q0, q1, Vector3.UnitY, color);
            if (capBottom) m.AddTriangleFacing(baseCenter, p1, p0, -Vector3.UnitY, color);
        }
    }

    public static void Cylinder(this MeshData m, Vector3 baseCenter, float radius, float height, int segments,
        Vector4 color, bool capTop = true, bool capBottom = false) =>
        m.Frustum(baseCenter, radius, radius, height, segments, color, capTop, capBottom);

    /// <summary>
    /// A top radius of 0 makes Frustum emit single triangles up to the tip.
    /// </summary>
    public static void Cone(this MeshData m, Vector3 baseCenter, float radius, float height, int segments,
        Vector4 color, bool capBottom = false) =>
        m.Frustum(baseCenter, radius, 0f, height, segments, color, false, capBottom);

    /// <summary>A flat disc facing up.</summary>
    public static void Disc(this MeshData m, Vector3 center, float radius, int segments, Vector4 color) =>
        m.Annulus(center, 0f, radius, segments, color);

    /// <summary>A flat ring facing up between two radii.</summary>
    public static void Annulus(this MeshData m, Vector3 center, float r0, float r1, int segments, Vector4 color)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            // Disc arrives with an inner radius of 0, where the two inner corners of a quad would
            // both be the centre, so a fan of triangles is drawn instead.
            if (r0 <= 1e-5f) m.AddTriangleFacing(center, center + d0 * r1, center + d1 * r1, Vector3.UnitY, color);
            else m.AddQuadFacing(center + d0 * r0, center + d0 * r1, center + d1 * r1, center + d1 * r0, Vector3.UnitY, color);
        }
    }

    /// <summary>A gable roof over a w × d rectangle whose eaves sit at the frame's y 0; the ridge runs along z.
    /// Gable ends take <paramref name="gableColor"/>.</summary>
    public static void GableRoof(this MeshData m, float width, float depth, float rise, float overhang,
        Vector4 roofColor, Vector4 gableColor, float thickness = 0.12f)
    {
        float hw = width / 2f + overhang, hd = depth / 2f + overhang;
        float slope = rise / (width / 2f);
        // The eaves continue the roof's slope past the wall, so they end below y 0 and the roof
        // still crosses y 0 at the wall. Width 8, rise 3 and overhang 0.5 give a slope of 0.75 and
        // eaves at x ±4.5, y −0.375. Width must be above zero.
        float drop = overhang * slope;
        var ridgeS = new Vector3(0, rise, -hd);
        var ridgeN = new Vector3(0, rise, hd);
        var eWs = new Vector3(-hw, -drop, -hd);
        var eWn = new Vector3(-hw, -drop, hd);
        var eEs = new Vector3(hw, -drop, -hd);
        var eEn = new Vector3(hw, -drop, hd);
        // The facing vectors only need to point to the right side of each slope, so they need not
        // match its true normal.
        m.AddQuadFacing(eWs, eWn, ridgeN, ridgeS, new Vector3(-1, 1, 0), roofColor);
        m.AddQuadFacing(eEs, ridgeS, ridgeN, eEn, new Vector3(1, 1, 0), roofColor);
        // Underside so the overhang is not see-through from below.
        var t = new Vector3(0, -thickness, 0);
        m.AddQuadFacing(eWs + t, eWn + t, ridgeN + t, ridgeS + t, new Vector3(1, -1, 0), gableColor);
        m.AddQuadFacing(eEs + t, ridgeS + t, ridgeN + t, eEn + t, new Vector3(-1, -1, 0), gableColor);
        // Gable triangles over the walls.
        float w2 = width / 2f, d2 = depth / 2f;
        // The triangles stand on the wall line, not at the overhang. Their apex stops 0.02 short
        // of the ridge so that their sloping edges stay under the roof surface instead of showing
        // through it.
        m.AddTriangleFacing(new(-w2, 0, -d2), new(0, rise - 0.02f, -d2), new(w2, 0, -d2), -Vector3.UnitZ, gableColor);
        m.AddTriangleFacing(new(-w2, 0, d2), new(0, rise - 0.02f, d2), new(w2, 0, d2), Vector3.UnitZ, gableColor);
    }

    /// <summary>A hip roof over a w × d rectangle (eaves at y 0), ridge along the longer side.</summary>
    public static void HipRoof(this MeshData m, float width, float depth, float rise, float overhang, Vector4 roofColor)
    {
        bool alongZ = depth >= width;
        float hw = width / 2f + overhang, hd = depth / 2f + overhang;
        // Pulling the ridge ends in by the shorter half-span gives all four slopes the same pitch.
        // Width 6, depth 10 and overhang 0.5 give half-spans 3.5 and 5.5, a ridge half-length of
        // 2, and a run of 3.5 on each slope. A square plan gives 0: the ridge becomes a point, and
        // the collapsed halves of the two quads are dropped by AddTriangle.
        float ridgeHalf = alongZ ? MathF.Max(0f, hd - hw) : MathF.Max(0f, hw - hd);
        var r0 = alongZ ? new Vector3(0, rise, -ridgeHalf) : new Vector3(-ridgeHalf, rise, 0);
        var r1 = alongZ ? new Vector3(0, rise, ridgeHalf) : new Vector3(ridgeHalf, rise, 0);
        var sw = new Vector3(-hw, 0, -hd);
        var se = new Vector3(hw, 0, -hd);
        var nw = new Vector3(-hw, 0, hd);
        var ne = new Vector3(hw, 0, hd);
        if (alongZ)
        {
            m.AddQuadFacing(sw, nw, r1, r0, new Vector3(-1, 1, 0), roofColor);
            m.AddQuadFacing(se, r0, r1, ne, new Vector3(1, 1, 0), roofColor);
            m.AddTriangleFacing(sw, r0, se, new Vector3(0, 1, -1), roofColor);
            m.AddTriangleFacing(nw, ne, r1, new Vector3(0, 1, 1), roofColor);
        }
        else
        {
            m.AddQuadFacing(sw, r0, r1, se, new Vector3(0, 1, -1), roofColor);
            m.AddQuadFacing(nw, ne, r1, r0, new Vector3(0, 1, 1), roofColor);
            m.AddTriangleFacing(sw, nw, r0, new Vector3(-1, 1, 0), roofColor);
            m.AddTriangleFacing(se, r1, ne, new Vector3(1, 1, 0), roofColor);
        }
        // A flat sheet at eaves level closes the underside. Unlike in GableRoof, the overhang here
        // does not dip below y 0.
        m.AddQuadFacing(sw, se, ne, nw, -Vector3.UnitY, roofColor);
    }

    /// <summary>A strip of the given width along a polyline, facing up, its height taken from
    /// <paramref name="height"/> plus <paramref name="lift"/>.</summary>
    public static void Ribbon(this MeshData m, IReadOnlyList<Vector2> points, float width, Func<float, float, float> height,
        float lift, Vector4 color, bool closed = false, Random? rng = null, float jitter = 0f)
    {
        int n = points.Count;
        if (n < 2) return;
        // A closed line has one more segment, from the last point back to the first; the caller
        // must not repeat the first point to close it.
        int segs = closed ? n : n - 1;
        // Gives the unit sideways vector at a point, from the line between its neighbours; the
        // ends of an open line use their only neighbour. Both segments meeting at a point get the
        // same vector, so their edges join without a crack. The offset is not lengthened at bends:
        // at a right angle a 3 m strip narrows to about 2.1 m.
        Vector2 Side(int i)
        {
            Vector2 prev = i > 0 ? points[i - 1] : closed ? points[n - 1] : points[i];
            Vector2 next = i < n - 1 ? points[i + 1] : closed ? points[0] : points[i];
            var d = next - prev;
            // Neighbours can coincide, as in a closed line of two points, and normalising a zero
            // vector would give NaN.
            if (d.LengthSquared() < 1e-12f) d = Vector2.UnitX;
            d = Vector2.Normalize(d);
            return new Vector2(-d.Y, d.X);
        }
        // The height is sampled at each edge point, not on the centre line, so the strip tilts
        // with ground that slopes across it.
        Vector3 At(Vector2 p) => new(p.X, height(p.X, p.Y) + lift, p.Y);
        for (int i = 0; i < segs; i++)
        {
            int j = (i + 1) % n;
            var si = Side(i) * (width / 2f);
            var sj = Side(j) * (width / 2f);
            var c = rng != null ? TownPalette.Jitter(color, rng, jitter) : color;
            m.AddQuadFacing(At(points[i] - si), At(points[i] + si), At(points[j] + sj), At(points[j] - sj),
                Vector3.UnitY, c);
        }
    }

    /// <summary>A lumpy, faceted blob (an octahedron split once, corners pushed in and out) for tree crowns and
    /// bushes.</summary>
    public static void Blob(this MeshData m, Vector3 center, Vector3 radii, Vector4 color, Random rng, float lumpiness = 0.18f)
    {
        // Six corners, as unit directions. The index triples below need no set winding because the
        // triangles are added by facing.
        var top = new[]
        {
            Vector3.UnitY, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ,
        };
        int[][] faces =
        {
            new[] { 0, 4, 2 }, new[] { 0, 2, 5 }, new[] { 0, 5, 3 }, new[] { 0, 3, 4 },
            new[] { 1, 2, 4 }, new[] { 1, 5, 2 }, new[] { 1, 3, 5 }, new[] { 1, 4, 3 },
        };
        var verts = new List<Vector3>(top);
        var midCache = new Dictionary<(int, int), int>();
        // Returns the index of the midpoint of an edge, pushed out to the unit sphere. The key
        // ignores direction, so the two faces sharing an edge get the same vertex; with separate
        // ones the random push would tear the surface open. The result is 6 + 12 = 18 vertices and
        // 8 × 4 = 32 triangles.
        int Mid(int a, int b)
        {
            var key = a < b ? (a, b) : (b, a);
            if (midCache.TryGetValue(key, out int idx)) return idx;
            verts.Add(Vector3.Normalize(verts[a] + verts[b]));
            midCache[key] = verts.Count - 1;
            return verts.Count - 1;
        }
        var tris = new List<(int, int, int)>();
        foreach (var f in faces)
        {
            int a = f[0], b = f[1], c = f[2];
            int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
            tris.Add((a, ab, ca));
            tris.Add((ab, b, bc));
            tris.Add((ca, bc, c));
            tris.Add((ab, bc, ca));
        }
        // Each vertex is scaled by 1 ± lumpiness, so 0.18 gives 0.82 to 1.18. ToArray fixes the
        // draws once: a lazy sequence would pick new numbers each time it was read, and shared
        // corners would no longer match.
        var pushed = verts.Select(v => center + v * radii * (1f + ((float)rng.NextDouble() * 2f - 1f) * lumpiness)).ToArray();
        foreach (var (a, b, c) in tris)
        {
            // The unpushed directions tell which way is out, whatever the centre and the random
            // push.
            var outward = verts[a] + verts[b] + verts[c];
            m.AddTriangleFacing(pushed[a], pushed[b], pushed[c], outward, TownPalette.Jitter(color, rng, 0.12f));
        }
    }

    /// <summary>A frame at <paramref name="position"/> turned by <paramref name="yaw"/> degrees about +Y (yaw 0 keeps
    /// local +Z pointing north, 90 points it east).</summary>
    public static Matrix4x4 Frame(Vector3 position, float yaw) =>
        Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f)) *
        Matrix4x4.CreateTranslation(position);
}
