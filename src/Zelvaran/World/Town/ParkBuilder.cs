using System.Numerics;
using static Zelvaran.World.Town.MeshShapes;

namespace Zelvaran.World.Town;

/// <summary>The riverside park: the log pool's pit, rim, fence and gate posts, the walking track with its
/// start line, and the dirt paths that loop round them and join Central Street.</summary>
public static class ParkBuilder
{
    public const float PathWidth = 3f;
    public const float PathLift = 0.02f;
    public const float PoolPathRadius = 15f;

    public static TownStructure LogPool()
    {
        var c = TownLayout.LogPoolCenter;
        var s = new TownStructure(TownGroups.Buildings, "LogPool", c);
        float r = TownLayout.LogPitRadius, floor = TownLayout.LogPitFloorY;
        // The rim covers the lawn's ragged cut and carries the spectators' terrace.
        var rim = s.Mesh(TownMaterials.Paving, "Rim", solid: true);
        rim.Annulus(new Vector3(0, 0.01f, 0), r, TownGround.PoolRimOuter, 40, TownPalette.Paving);
        // Mat-lined wall and floor.
        var mat = s.Mesh(TownMaterials.Masonry, "PitLining", solid: true);
        // The floor collides as a box: the disc's triangles all meet at the centre, where rays straight down land.
        var floorPart = s.Mesh(TownMaterials.Masonry, "PitFloor");
        s.Solid(new Vector3(0, floor - 0.25f, 0), new Vector3(2f * r, 0.5f, 2f * r), part: "PitFloor");
        mat.Frustum(new Vector3(0, floor, 0), r, r, -floor + 0.01f, 40, TownPalette.Rgb(0.22f, 0.36f, 0.62f), capTop: false, inward: true);
        floorPart.Disc(new Vector3(0, floor, 0), r, 40, TownPalette.Rgb(0.26f, 0.42f, 0.70f));
        // The ramp out on the south side, from the floor up to the rim.
        const float rampW = 2.4f, rampStart = 3.5f;
        var rampColor = TownPalette.Rgb(0.30f, 0.44f, 0.68f);
        var a0 = new Vector3(-rampW / 2f, floor + 0.01f, -rampStart);
        var a1 = new Vector3(rampW / 2f, floor + 0.01f, -rampStart);
        var b0 = new Vector3(-rampW / 2f, 0.01f, -r - 0.3f);
        var b1 = new Vector3(rampW / 2f, 0.01f, -r - 0.3f);
        mat.AddQuadFacing(a0, b0, b1, a1, Vector3.UnitY, rampColor);
        mat.AddQuadFacing(a0, new Vector3(a0.X, floor, a0.Z), new Vector3(b0.X, floor, b0.Z), b0, -Vector3.UnitX, rampColor);
        mat.AddQuadFacing(a1, b1, new Vector3(b1.X, floor, b1.Z), new Vector3(a1.X, floor, a1.Z), Vector3.UnitX, rampColor);
        // Fence ring with the gate gap in the north.
        var fence = s.Mesh(TownMaterials.Metal, "Fence");
        float fr = TownLayout.LogFenceRadius;
        int posts = 36;
        for (int i = 0; i < posts; i++)
        {
            float a = MathF.Tau * (i + 0.5f) / posts, b = MathF.Tau * (i + 1.5f) / posts;
            var p0 = new Vector3(MathF.Sin(a) * fr, 0, MathF.Cos(a) * fr);
            var p1 = new Vector3(MathF.Sin(b) * fr, 0, MathF.Cos(b) * fr);
            bool gate = i == posts - 1; // the segment across the north point
            fence.Box(p0 + new Vector3(0, 0.6f, 0), new Vector3(0.08f, 1.2f, 0.08f), TownPalette.MetalGrey, Faces.NoBottom);
            if (gate) continue;
            fence.Beam(p0 + new Vector3(0, 1.1f, 0), p1 + new Vector3(0, 1.1f, 0), 0.05f, TownPalette.FrameBlue);
            fence.Beam(p0 + new Vector3(0, 0.55f, 0), p1 + new Vector3(0, 0.55f, 0), 0.04f, TownPalette.FrameBlue);
            var mid = (p0 + p1) / 2f;
            s.Solid(mid + new Vector3(0, 0.6f, 0), new Vector3(0.15f, 1.2f, Vector3.Distance(p0, p1)), Facade.YawOf(p1 - p0));
        }
        var gatePost = TownLayout.LogPoolGate - c;
        foreach (float x in new[] { -1.15f, 1.15f })
        {
            fence.Box(gatePost + new Vector3(x, 0.7f, 0), new Vector3(0.18f, 1.4f, 0.18f), TownPalette.FrameWhite);
            s.Solid(gatePost + new Vector3(x, 0.7f, 0), new Vector3(0.18f, 1.4f, 0.18f));
        }
        s.Anchors.Add(new TownMarker("PoolGate", gatePost, 0f));
        return s;
    }

    /// <summary>The pool's water plane: seen, not walked on.</summary>
    public static TownStructure LogPoolWater()
    {
        var s = new TownStructure(TownGroups.Water, "LogPoolWater", TownLayout.LogPoolCenter);
        s.Mesh(TownMaterials.River, "LogPoolWater").Disc(new Vector3(0, TownLayout.LogPoolWaterY, 0), TownLayout.LogPitRadius - 0.02f, 40,
            TownPalette.Water);
        return s;
    }

    /// <summary>The centre line of the walking track: a rounded rectangle round the track's centre.</summary>
    public static List<Vector2> TrackLine()
    {
        var c = TownLayout.TrackCenter;
        float hx = TownLayout.TrackLength / 2f, hz = TownLayout.TrackWidth / 2f, r = TownLayout.TrackCornerRadius;
        var pts = new List<Vector2>();
        void Corner(float cx, float cz, float a0)
        {
            for (int i = 0; i <= 6; i++)
            {
                float a = (a0 + 90f * i / 6f) * MathF.PI / 180f;
                pts.Add(new Vector2(c.X + cx + MathF.Sin(a) * r, c.Z + cz + MathF.Cos(a) * r));
            }
        }
        // Clockwise seen from above, starting at the north-east corner.
        Corner(hx - r, hz - r, 0f);
        Corner(hx - r, -hz + r, 90f);
        Corner(-hx + r, -hz + r, 180f);
        Corner(-hx + r, hz - r, 270f);
        return pts;
    }

    public static List<TownMeshPart> Paths()
    {
        var parts = new List<TownMeshPart>();
        static float Ground(float x, float z) => TerrainShape.Height(x, z);
        var track = new MeshData();
        track.Ribbon(TrackLine(), TownLayout.TrackLane, Ground, PathLift, TownPalette.Rgb(0.62f, 0.34f, 0.24f), closed: true);
        // Start line across the lane just ahead of the start marks (they queue along x 14 … 28).
        track.AddQuad(new(30f, PathLift + 0.005f, -55.5f), new(30f, PathLift + 0.005f, -52.5f), new(30.4f, PathLift + 0.005f, -52.5f),
            new(30.4f, PathLift + 0.005f, -55.5f), TownPalette.Marking);
        parts.Add(new TownMeshPart(TownGroups.Roads, "ParkTrack", TownMaterials.DirtPath, track));

        var paths = new MeshData();
        var pool = TownLayout.LogPoolCenter;
        var ring = new List<Vector2>();
        for (int i = 0; i < 40; i++)
        {
            float a = MathF.Tau * i / 40f;
            ring.Add(new Vector2(pool.X + MathF.Sin(a) * PoolPathRadius, pool.Z + MathF.Cos(a) * PoolPathRadius));
        }
        paths.Ribbon(ring, PathWidth, Ground, PathLift, TownPalette.Dirt, closed: true);
        // Joins: pool ring to Central Street's sidewalk, track to the sidewalk, and the pool ring to the park walk.
        paths.Ribbon(new[] { new Vector2(pool.X + PoolPathRadius + 1f, pool.Z), new Vector2(-7.5f, pool.Z) }, PathWidth, Ground, PathLift, TownPalette.Dirt);
        paths.Ribbon(new[] { new Vector2(7.5f, -66f), new Vector2(10.5f, -66f) }, PathWidth, Ground, PathLift, TownPalette.Dirt);
        paths.Ribbon(new[] { new Vector2(pool.X - 10f, pool.Z + 11f), new Vector2(pool.X - 18f, -44.5f) }, PathWidth, Ground, PathLift, TownPalette.Dirt);
        paths.Ribbon(new[] { new Vector2(pool.X, pool.Z - PoolPathRadius - 1f), new Vector2(pool.X, -87.5f) }, PathWidth, Ground, PathLift, TownPalette.Dirt);
        paths.Ribbon(new[] { new Vector2(35f, -79.5f), new Vector2(35f, -87.5f) }, PathWidth, Ground, PathLift, TownPalette.Dirt);
        parts.Add(new TownMeshPart(TownGroups.Roads, "ParkPaths", TownMaterials.DirtPath, paths));
        return parts;
    }
}
