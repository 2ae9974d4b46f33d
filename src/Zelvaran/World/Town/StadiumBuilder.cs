using System.Numerics;
using static Zelvaran.World.Town.MeshShapes;

namespace Zelvaran.World.Town;

/// <summary>The open stadium: boards round the pitch with the gate gaps, goals with nets, stepped stands north
/// and south with canopies and a tunnel gap, the four light masts, the DJ stand and the east concourse.
/// The pitch surface itself is part of the ground plan.</summary>
public static class StadiumBuilder
{
    public const string RootName = "StadiumRoot";

    public static TownStructure Build()
    {
        var p = TownLayout.Stadium;
        // The venue's root: the pitch's centre, local x running goal to goal along world x.
        var s = new TownStructure(TownGroups.Buildings, RootName, p.Center);
        var m = s.Mesh(TownMaterials.Masonry, "Structure");
        var metal = s.Mesh(TownMaterials.Metal, "Steel");
        var glow = s.Mesh(TownMaterials.LampGlow, "Lamps");

        // Boards 1.1 m high at x ±13 and z ±9, with the pitch gates' gaps (x −262 … −258) in the long sides.
        const float bh = 1.1f, bt = 0.15f;
        void Board(Vector3 a, Vector3 b)
        {
            var c = (a + b) / 2f + new Vector3(0, bh / 2f, 0);
            var size = new Vector3(MathF.Max(bt, MathF.Abs(b.X - a.X)), bh, MathF.Max(bt, MathF.Abs(b.Z - a.Z)));
            m.Box(c, size, TownPalette.FrameWhite, Faces.All);
            m.Box(c + new Vector3(0, bh / 2f - 0.15f, 0), size + new Vector3(0.02f, -bh + 0.1f, 0.02f), TownPalette.Blue, Faces.All);
            s.Solid(c, size);
        }
        float gate0 = -262f - p.Center.X, gate1 = -258f - p.Center.X;
        foreach (float z in new[] { -9f, 9f })
        {
            Board(new Vector3(-13f, 0, z), new Vector3(gate0, 0, z));
            Board(new Vector3(gate1, 0, z), new Vector3(13f, 0, z));
        }
        foreach (float x in new[] { -13f, 13f })
        {
            Board(new Vector3(x, 0, -9f), new Vector3(x, 0, -1.95f - 0.8f));
            Board(new Vector3(x, 0, 1.95f + 0.8f), new Vector3(x, 0, 9f));
        }
        // Goals on the lines at x ±11, mouth z ±1.95, 2.2 high; nets back to x ±12.8, closing the boards' gap.
        foreach (float sign in new[] { -1f, 1f })
        {
            float gx = 11f * sign, back = 12.8f * sign;
            foreach (float z in new[] { -1.95f, 1.95f })
            {
                metal.Box(new Vector3(gx, 1.1f, z), new Vector3(0.12f, 2.2f, 0.12f), TownPalette.FrameWhite, Faces.All);
                metal.Beam(new Vector3(gx, 2.2f, z), new Vector3(back, 0.2f, z), 0.05f, TownPalette.MetalGrey);
                s.Solid(new Vector3((gx + back) / 2f, 1.1f, z), new Vector3(MathF.Abs(back - gx), 2.2f, 0.1f));
            }
            metal.Box(new Vector3(gx, 2.2f, 0), new Vector3(0.12f, 0.12f, 3.9f), TownPalette.FrameWhite, Faces.All);
            metal.Box(new Vector3(back, 1.1f, 0), new Vector3(0.05f, 2.2f, 3.9f), TownPalette.Rgb(0.85f, 0.85f, 0.85f), Faces.All);
            s.Solid(new Vector3(back, 1.1f, 0), new Vector3(0.1f, 2.2f, 3.9f));
            s.Solid(new Vector3(gx, 2.2f, 0), new Vector3(0.12f, 0.12f, 3.9f));
        }
        // Pitch lines.
        var lines = s.Mesh(TownMaterials.Markings, "PitchLines");
        void Line(float x0, float z0, float x1, float z1) =>
            lines.AddQuad(new(x0, 0.012f, z0), new(x0, 0.012f, z1), new(x1, 0.012f, z1), new(x1, 0.012f, z0), TownPalette.Marking);
        Line(-11.05f, -8.5f, -10.95f, 8.5f);
        Line(10.95f, -8.5f, 11.05f, 8.5f);
        Line(-0.05f, -8.5f, 0.05f, 8.5f);
        Line(-11f, -8.55f, 11f, -8.45f);
        Line(-11f, 8.45f, 11f, 8.55f);
        lines.Annulus(new Vector3(0, 0.012f, 0), 2.9f, 3.0f, 24, TownPalette.Marking);

        // Stands: six rows rising 0.5 m, north z 49.5 … 60 and south 20 … 30.5, split by a tunnel at x −262 … −258.
        var seats = s.Mesh(TownMaterials.Masonry, "Stands");
        foreach (var (z0, z1, north) in new[] { (49.5f, 60f, true), (20f, 30.5f, false) })
        {
            float depth = (z1 - z0) / 6f;
            for (int row = 0; row < 6; row++)
            {
                float h = 0.5f * (row + 1);
                float za = north ? z0 + row * depth : z1 - (row + 1) * depth;
                float zb = za + depth;
                foreach (var (xa, xb) in new[] { (-286f, -262f), (-258f, -240f) })
                {
                    var c = new Vector3((xa + xb) / 2f, h / 2f, (za + zb) / 2f) - new Vector3(p.Center.X, 0, p.Center.Z);
                    var size = new Vector3(xb - xa, h, depth);
                    seats.Box(c, size, row % 2 == 0 ? TownPalette.Concrete : TownPalette.ConcreteDark);
                    seats.Box(c + new Vector3(0, h / 2f + 0.2f, -depth * (north ? -0.1f : 0.1f)), new Vector3(xb - xa - 0.4f, 0.4f, 0.5f),
                        row % 2 == 0 ? TownPalette.Red : TownPalette.Blue);
                    s.Solid(c, size);
                }
            }
            // Back wall and the canopy on columns at y 12 with the roof spots under it.
            float back = (north ? z1 : z0) - p.Center.Z;
            float front = (north ? z0 : z1) - p.Center.Z;
            m.Box(new Vector3(-7f, 6.2f, back + (north ? 0.2f : -0.2f)), new Vector3(46f, 12.4f, 0.4f), TownPalette.Concrete);
            s.Solid(new Vector3(-7f, 6.2f, back + (north ? 0.2f : -0.2f)), new Vector3(46f, 12.4f, 0.4f));
            metal.Box(new Vector3(-7f, 12.2f, (back + front) / 2f), new Vector3(48f, 0.4f, MathF.Abs(back - front) + 3f), TownPalette.MetalGrey, Faces.All);
            foreach (float x in new[] { -28f, -14f, 0f, 14f })
                metal.Box(new Vector3(x, 6f, back + (north ? -0.4f : 0.4f)), new Vector3(0.4f, 12f, 0.4f), TownPalette.MetalGrey);
            foreach (float wx in new[] { -270f, -260f, -250f })
            {
                var spot = new Vector3(wx - p.Center.X, 11.7f, (north ? 58f : 22f) - p.Center.Z);
                glow.Frustum(spot, 0.25f, 0.35f, 0.4f, 8, TownPalette.LampHead, capBottom: true);
                s.Anchors.Add(new TownMarker($"RoofSpot_{(north ? "N" : "S")}_{(int)(wx + 270f) / 10}", spot, north ? 180f : 0f));
            }
        }
        // Masts with lamp heads at 18 m.
        int k = 0;
        foreach (var (mx, mz) in new[] { (-285f, 15f), (-235f, 15f), (-285f, 65f), (-235f, 65f) })
        {
            var foot = new Vector3(mx, 0, mz) - new Vector3(p.Center.X, 0, p.Center.Z);
            metal.Frustum(foot, 0.35f, 0.18f, 18f, 6, TownPalette.MetalGrey);
            var toPitch = Vector3.Normalize(-new Vector3(foot.X, 0, foot.Z));
            var yaw = Facade.YawOf(toPitch);
            metal.BoxYaw(foot + new Vector3(0, 18.3f, 0), new Vector3(3f, 1.6f, 0.3f), yaw, TownPalette.MetalGrey, Faces.All);
            glow.BoxYaw(foot + new Vector3(0, 18.3f, 0) + toPitch * 0.2f, new Vector3(2.6f, 1.2f, 0.1f), yaw, TownPalette.LampHead, Faces.All);
            s.Solid(foot + new Vector3(0, 9f, 0), new Vector3(0.6f, 18f, 0.6f));
            s.Anchors.Add(new TownMarker("Mast_" + k++, foot + new Vector3(0, 18f, 0), yaw));
        }
        // DJ stand: a raised booth x −246 … −240, z 35 … 45 with its desk and speakers.
        var dj = new Vector3(-243f, 0, 40f) - new Vector3(p.Center.X, 0, p.Center.Z);
        m.Box(dj + new Vector3(0, 0.3f, 0), new Vector3(6f, 0.6f, 10f), TownPalette.ConcreteDark);
        s.Solid(dj + new Vector3(0, 0.3f, 0), new Vector3(6f, 0.6f, 10f));
        metal.Box(dj + new Vector3(-1.5f, 1.0f, 0), new Vector3(1f, 0.8f, 5f), TownPalette.Rgb(0.12f, 0.12f, 0.14f));
        s.Solid(dj + new Vector3(-1.5f, 1.0f, 0), new Vector3(1f, 0.8f, 5f));
        foreach (float z in new[] { -4f, 4f })
        {
            metal.Box(dj + new Vector3(0.5f, 1.6f, z), new Vector3(1.2f, 2.0f, 1.2f), TownPalette.Rgb(0.1f, 0.1f, 0.1f));
            s.Solid(dj + new Vector3(0.5f, 1.6f, z), new Vector3(1.2f, 2.0f, 1.2f));
        }
        m.Box(dj + new Vector3(1.8f, 4.5f, 0), new Vector3(0.3f, 3f, 8f), TownPalette.Rgb(0.1f, 0.1f, 0.12f));
        // The west end wall carries the music board.
        m.Box(new Vector3(-27.7f, 4f, 0), new Vector3(0.6f, 8f, 18f), TownPalette.Concrete);
        s.Solid(new Vector3(-27.7f, 4f, 0), new Vector3(0.6f, 8f, 18f));
        m.Box(new Vector3(-27.35f, 6f, 0), new Vector3(0.1f, 3f, 6f), TownPalette.Rgb(0.08f, 0.08f, 0.1f));
        s.Anchors.Add(new TownMarker("MusicBoard", new Vector3(-276f, 6f, 40f) - p.Center, 90f));
        return s;
    }
}
