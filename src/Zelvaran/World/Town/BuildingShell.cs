/*
 * Builds hollow buildings from boxes in a structure's local frame, and works out where things sit
 * on their outer faces. Walls cuts each side into pieces around its doorways and adds each piece
 * twice, as a mesh box and as a solid of the same size, then may close the top. WindowBands only
 * draws: it spaces windows along one side and asks OnWall where each goes and which way it faces.
 * Nothing is kept between calls, so pass both the same centre, size and openings.
 */
using System.Numerics;
using static Zelvaran.World.Town.MeshShapes;

namespace Zelvaran.World.Town;

/// <summary>Hollow rectangular buildings: four walls with doorways cut out, a flat roof slab with a parapet,
/// and a solid box per wall piece, so people can walk in where a later system puts its interior.</summary>
public static class BuildingShell
{
    /// <summary>
    /// Walls grow inward from the footprint, so the clear inside width is the size less twice this,
    /// which the cinema uses to fit its foyer partition.
    /// </summary>
    public const float Thickness = 0.3f;

    /// <summary>Walls round the footprint centred at <paramref name="center"/> (local, on the ground) of
    /// the given size (x, height, z). Returns nothing; meshes and boxes go into the structure.</summary>
    public static void Walls(TownStructure s, string material, Vector3 center, Vector3 size, Vector4 outside,
        Vector4 inside, IReadOnlyList<WallOpening> openings, bool roof = true, Vector4? roofColor = null,
        float parapet = 0.6f)
    {
        var m = s.Mesh(material, "Walls");
        float hx = size.X / 2f, hz = size.Z / 2f, h = size.Y, t = Thickness;
        foreach (WallSide side in Enum.GetValues<WallSide>())
        {
            bool ns = side is WallSide.North or WallSide.South;
            // East and west walls stop short of the north and south ones so the corners don't
            // overlap: a depth of 10 leaves 9.4.
            float length = ns ? size.X : size.Z - 2 * t;
            float fixedCoord = side switch
            {
                WallSide.North => hz - t / 2f,
                WallSide.South => -hz + t / 2f,
                WallSide.East => hx - t / 2f,
                _ => -hx + t / 2f,
            };
            // The cursor below only moves forward, so cuts must come in ascending order. Offsets
            // run along +x or +z from the wall's middle.
            var cuts = openings.Where(o => o.Side == side).OrderBy(o => o.Offset).ToList();
            float from = -length / 2f;
            void Piece(float a, float b, float y0, float y1)
            {
                // Drops empty or negative pieces, as when a doorway reaches the wall's end or its
                // full height.
                if (b - a < 0.01f || y1 - y0 < 0.01f) return;
                float mid = (a + b) / 2f, len = b - a;
                var c = ns ? new Vector3(mid, (y0 + y1) / 2f, fixedCoord) : new Vector3(fixedCoord, (y0 + y1) / 2f, mid);
                var sz = ns ? new Vector3(len, y1 - y0, t) : new Vector3(t, y1 - y0, len);
                m.Box(center + c, sz, outside, Faces.All);
                s.Solid(center + c, sz);
            }
            foreach (var cut in cuts)
            {
                Piece(from, cut.Offset - cut.Width / 2f, 0f, h);
                // The lintel. A 10 m wall 6 m high with a central 4 by 3 m door gives -5 to -2,
                // this piece from 3 m up, then 2 to 5.
                Piece(cut.Offset - cut.Width / 2f, cut.Offset + cut.Width / 2f, cut.Height, h);
                from = cut.Offset + cut.Width / 2f;
            }
            Piece(from, length / 2f, 0f, h);
        }
        // Without a roof there is no ceiling or parapet, so the inside colour goes unused.
        if (!roof) return;
        var r = s.Mesh(TownMaterials.SheetMetal, "Roof");
        var rc = roofColor ?? TownPalette.ConcreteDark;
        r.Box(center + new Vector3(0, h + 0.15f, 0), new Vector3(size.X + 0.2f, 0.3f, size.Z + 0.2f), rc, Faces.All);
        s.Solid(center + new Vector3(0, h + 0.15f, 0), new Vector3(size.X + 0.2f, 0.3f, size.Z + 0.2f));
        // The ceiling seen from inside.
        m.Box(center + new Vector3(0, h - 0.02f, 0), new Vector3(size.X - 2 * t, 0.04f, size.Z - 2 * t), inside, Faces.NegY);
        if (parapet > 0f)
        {
            // The slab is 0.3 thick and rests on the wall tops, so the parapet starts at its upper
            // face.
            float py = h + 0.3f + parapet / 2f;
            m.Box(center + new Vector3(0, py, hz - 0.1f), new Vector3(size.X + 0.2f, parapet, 0.2f), outside, Faces.All);
            m.Box(center + new Vector3(0, py, -hz + 0.1f), new Vector3(size.X + 0.2f, parapet, 0.2f), outside, Faces.All);
            m.Box(center + new Vector3(hx - 0.1f, py, 0), new Vector3(0.2f, parapet, size.Z - 0.2f), outside, Faces.All);
            m.Box(center + new Vector3(-hx + 0.1f, py, 0), new Vector3(0.2f, parapet, size.Z - 0.2f), outside, Faces.All);
        }
    }

    /// <summary>The centre of a wall's outer face at an offset along it and a height.</summary>
    public static (Vector3 At, float Yaw) OnWall(Vector3 center, Vector3 size, WallSide side, float offset, float y)
    {
        // 5 mm proud of the wall, so flat things don't flicker against it.
        float hx = size.X / 2f + 0.005f, hz = size.Z / 2f + 0.005f;
        return side switch
        {
            WallSide.North => (center + new Vector3(offset, y, hz), 0f),
            WallSide.South => (center + new Vector3(offset, y, -hz), 180f),
            WallSide.East => (center + new Vector3(hx, y, offset), 90f),
            _ => (center + new Vector3(-hx, y, offset), 270f),
        };
    }

    /// <summary>Windows along a wall in storeys, leaving out those over the doorways.</summary>
    public static void WindowBands(MeshData m, Vector3 center, Vector3 size, WallSide side, int storeys, float storeyH,
        float firstSill, float spacing, float width, float height, Vector4 frame, IReadOnlyList<WallOpening>? openings = null,
        int fromStorey = 0)
    {
        bool ns = side is WallSide.North or WallSide.South;
        float length = ns ? size.X : size.Z;
        // Length 20 at spacing 3.5 gives 5 windows, centred from -7 to 7; a short wall still gets
        // one.
        int n = Math.Max(1, (int)((length - 1.5f) / spacing));
        float start = -(n - 1) * spacing / 2f;
        for (int st = fromStorey; st < storeys; st++)
        {
            float y = firstSill + st * storeyH + height / 2f;
            for (int i = 0; i < n; i++)
            {
                float off = start + i * spacing;
                // A 1.6 m door and 1 m window need 1.5 m between centres. With a 2.4 m door, a
                // sill at 1 m is skipped but one at 4 m stays.
                if (openings != null && openings.Any(o => o.Side == side && MathF.Abs(o.Offset - off) < o.Width / 2f + width / 2f + 0.2f &&
                                                           y - height / 2f < o.Height + 0.3f)) continue;
                var (at, yaw) = OnWall(center, size, side, off, y);
                m.Window(at, yaw, width, height, frame, TownPalette.Glass);
            }
        }
    }
}
