using System.Numerics;
using static Zelvaran.World.Town.MeshShapes;

namespace Zelvaran.World.Town;

/// <summary>The town centre's buildings round the square and Market Street: the activity house, the TV centre,
/// the bureau, the grocery and the kiosk, and the cinema. The ones people enter are hollow shells whose
/// doorways stand where the doors will slide; the rest are solid.</summary>
public static class CivicBuildings
{
    private static TownStructure At(TownPlace p) => new(TownGroups.Buildings, p.Name, p.Center);

    private const int FrontPosts = 4;

    public static TownStructure ActivityHouse()
    {
        var p = TownLayout.ActivityHouse;
        var s = At(p);
        var size = p.Size;
        float hx = size.X / 2f, hz = size.Z / 2f;
        // A timber pavilion open to the square on the south, closed behind by a counter.
        var walls = s.Mesh(TownMaterials.Timber, "Walls");
        var paint = TownPalette.Rgb(0.62f, 0.44f, 0.24f);
        float h = 3.6f;
        BuildingShell.Walls(s, TownMaterials.Timber, Vector3.Zero, new Vector3(size.X, h, size.Z), paint, TownPalette.Timber,
            new[] { new WallOpening(WallSide.South, 0f, size.X - 1.2f, h - 0.5f) }, roof: false);
        var roof = s.Mesh(TownMaterials.SheetMetal, "Roof");
        using (roof.With(Frame(new Vector3(0, h, 0), 0f))) roof.HipRoof(size.X, size.Z, 2.2f, 1.6f, TownPalette.RoofRed);
        s.Solid(new Vector3(0, h + 0.4f, 0), new Vector3(size.X, 0.6f, size.Z));
        // Carved posts under the overhang at the open front, none in the middle, where the house board and the
        // counter's menu are read and aimed at.
        for (int i = 0; i < FrontPosts; i++)
            walls.Box(new Vector3(-hx + 1f + i * (size.X - 2f) / (FrontPosts - 1), h / 2f, -hz - 1.2f), new Vector3(0.25f, h, 0.25f),
                TownPalette.FrameWhite);
        // The counter whose front edge the onboarding walks to (its top at 1.2 m just outside the wall line).
        var counter = TownLayout.ActivityHouseCounter - p.Center;
        walls.Box(new Vector3(0, 0.55f, counter.Z + 0.45f), new Vector3(size.X - 3f, 1.1f, 0.7f), TownPalette.Timber);
        walls.Box(new Vector3(0, 1.14f, counter.Z + 0.4f), new Vector3(size.X - 2.8f, 0.08f, 0.9f), TownPalette.FrameBlue);
        s.Solid(new Vector3(0, 0.6f, counter.Z + 0.45f), new Vector3(size.X - 3f, 1.2f, 0.9f));
        // The house board over the counter.
        // A white frame round a blue face, on which the sign's pale letters read.
        walls.Box(new Vector3(0, h - 0.2f, -hz - 0.05f), new Vector3(6f, 1.2f, 0.12f), TownPalette.FrameWhite);
        walls.Box(new Vector3(0, h - 0.2f, -hz - 0.12f), new Vector3(5.6f, 0.9f, 0.04f), TownPalette.FrameBlue);
        s.Anchors.Add(new TownMarker("Counter", counter, 180f));
        s.Anchors.Add(new TownMarker("HouseBoard", new Vector3(0, h - 0.2f, -hz - 0.15f), 180f));
        return s;
    }

    public static TownStructure TvCentre()
    {
        var p = TownLayout.TvCentre;
        var s = At(p);
        var size = p.Size;
        float hz = size.Z / 2f;
        var door = new WallOpening(WallSide.South, -40f - p.Center.X, 4f, 3.2f);
        var concrete = TownPalette.Concrete;
        BuildingShell.Walls(s, TownMaterials.Masonry, Vector3.Zero, size, concrete, TownPalette.Plaster, new[] { door });
        var m = s.Mesh(TownMaterials.Masonry, "Walls");
        // Brutalist face: deep vertical fins on the south front and a glazed band over the entrance.
        for (float x = -size.X / 2f + 1.5f; x < size.X / 2f; x += 3f)
        {
            if (MathF.Abs(x - door.Offset) < 3f) continue;
            m.Box(new Vector3(x, size.Y / 2f, -hz - 0.4f), new Vector3(0.5f, size.Y, 0.8f), TownPalette.ConcreteDark);
        }
        m.Box(new Vector3(0, 6.8f, -hz - 0.02f), new Vector3(size.X - 1f, 2f, 0.05f), TownPalette.Glass);
        m.Box(new Vector3(door.Offset, 3.7f, -hz - 1.5f), new Vector3(8f, 0.4f, 3f), TownPalette.ConcreteDark, Faces.All);
        // Sign board over the canopy.
        m.Box(new Vector3(door.Offset, 4.8f, -hz - 0.9f), new Vector3(7f, 1.2f, 0.2f), TownPalette.FrameBlue, Faces.All);
        s.Anchors.Add(new TownMarker("Sign", new Vector3(door.Offset, 4.8f, -hz - 1.01f), 180f));
        BuildingShell.WindowBands(m, Vector3.Zero, size, WallSide.East, 2, 4f, 1.5f, 3.5f, 2f, 2f, TownPalette.ConcreteDark);
        BuildingShell.WindowBands(m, Vector3.Zero, size, WallSide.West, 2, 4f, 1.5f, 3.5f, 2f, 2f, TownPalette.ConcreteDark);
        // The broadcast mast on the roof.
        var metal = s.Mesh(TownMaterials.Metal, "Mast");
        var baseP = new Vector3(8f, size.Y + 0.3f, 6f);
        metal.Frustum(baseP, 1.4f, 0.15f, 22f, 3, TownPalette.Rgb(0.75f, 0.2f, 0.16f), capTop: true);
        for (float y = 4f; y < 22f; y += 5f)
            metal.Frustum(baseP + new Vector3(0, y, 0), 1.4f * (1 - y / 22f) + 0.2f, 1.4f * (1 - (y + 0.4f) / 22f) + 0.2f, 0.4f, 3, TownPalette.FrameWhite);
        return s;
    }

    public static TownStructure Bureau()
    {
        var p = TownLayout.ShamanBureau;
        var s = At(p);
        var size = p.Size;
        var m = s.Mesh(TownMaterials.Masonry, "Walls");
        var plaster = TownPalette.Rgb(0.78f, 0.70f, 0.56f);
        float wallH = 6.2f;
        m.Box(new Vector3(0, 0.3f, 0), new Vector3(size.X + 0.2f, 0.6f, size.Z + 0.2f), TownPalette.ConcreteDark);
        m.Box(new Vector3(0, wallH / 2f, 0), new Vector3(size.X, wallH, size.Z), plaster);
        m.Box(new Vector3(0, 3.1f, 0), new Vector3(size.X + 0.1f, 0.25f, size.Z + 0.1f), TownPalette.FrameWhite, Faces.PosX | Faces.NegX | Faces.PosZ | Faces.NegZ);
        var wsize = new Vector3(size.X, wallH, size.Z);
        var doorOpening = new WallOpening(WallSide.South, 0f, 1.6f, 2.4f);
        foreach (var side in Enum.GetValues<WallSide>())
            BuildingShell.WindowBands(m, Vector3.Zero, wsize, side, 2, 3f, 1.0f, 2.6f, 1.0f, 1.4f, TownPalette.FrameWhite, new[] { doorOpening });
        var doorFoot = new Vector3(0f, 0f, -size.Z / 2f - 0.005f);
        m.Door(doorFoot, 180f, 1.2f, 2.3f, TownPalette.Rgb(0.30f, 0.16f, 0.10f), TownPalette.FrameWhite);
        m.Box(new Vector3(0, 2.9f, -size.Z / 2f - 0.6f), new Vector3(2.4f, 0.15f, 1.2f), TownPalette.ConcreteDark, Faces.All);
        m.Box(new Vector3(0, 0.1f, -size.Z / 2f - 0.6f), new Vector3(2.4f, 0.2f, 1.2f), TownPalette.ConcreteDark);
        s.Solid(new Vector3(0, 0.1f, -size.Z / 2f - 0.6f), new Vector3(2.4f, 0.2f, 1.2f));
        // The plaque and the lamp by the door.
        m.Box(new Vector3(1.4f, 1.8f, -size.Z / 2f - 0.03f), new Vector3(0.6f, 0.4f, 0.04f), TownPalette.Gold, Faces.All);
        s.Anchors.Add(new TownMarker("RoomDoor", new Vector3(0f, 1.1f, -size.Z / 2f - 0.1f), 180f));
        s.Anchors.Add(new TownMarker("BureauLamp", new Vector3(-1.2f, 2.6f, -size.Z / 2f - 0.2f), 180f));
        var roof = s.Mesh(TownMaterials.SheetMetal, "Roof");
        using (roof.With(Frame(new Vector3(0, wallH, 0), 0f))) roof.HipRoof(size.X, size.Z, 2.4f, 0.5f, TownPalette.RoofGreen);
        s.Solid(new Vector3(0, wallH / 2f, 0), new Vector3(size.X, wallH, size.Z));
        return s;
    }

    public static TownStructure Grocery()
    {
        var p = TownLayout.Grocery;
        var s = At(p);
        var size = p.Size;
        var door = new WallOpening(WallSide.West, 0f, 4f, 2.7f);
        BuildingShell.Walls(s, TownMaterials.Masonry, Vector3.Zero, size, TownPalette.Rgb(0.86f, 0.84f, 0.78f), TownPalette.Plaster, new[] { door });
        var m = s.Mesh(TownMaterials.Masonry, "Walls");
        // Shop windows either side of the door and a sign band over them.
        foreach (float z in new[] { -5f, 5f })
            m.Box(new Vector3(-size.X / 2f - 0.03f, 1.6f, z), new Vector3(0.06f, 2.2f, 4.5f), TownPalette.Glass, Faces.All);
        m.Box(new Vector3(-size.X / 2f - 0.15f, 3.6f, 0), new Vector3(0.3f, 1.0f, 15f), TownPalette.Rgb(0.15f, 0.45f, 0.25f), Faces.All);
        // A striped awning over the shop windows.
        for (int i = 0; i < 10; i++)
        {
            float z = -7f + 1.4f * i + 0.7f;
            using (m.With(Frame(new Vector3(-size.X / 2f - 0.8f, 2.95f, z), 0f)))
                m.AddQuadFacing(new(0.8f, 0.25f, -0.7f), new(0.8f, 0.25f, 0.7f), new(-0.8f, -0.25f, 0.7f), new(-0.8f, -0.25f, -0.7f),
                    new Vector3(-1f, 3f, 0f), i % 2 == 0 ? TownPalette.FrameWhite : TownPalette.Rgb(0.15f, 0.45f, 0.25f));
        }
        s.Anchors.Add(new TownMarker("Sign", new Vector3(-size.X / 2f - 0.31f, 3.6f, 0), 270f));
        // The bottle shelf along the back wall.
        var shelf = s.Mesh(TownMaterials.Timber, "Shelf");
        for (int i = 0; i < 4; i++)
            shelf.Box(new Vector3(size.X / 2f - 0.6f, 0.5f + i * 0.5f, 0), new Vector3(0.6f, 0.05f, 10f), TownPalette.Timber, Faces.All);
        shelf.Box(new Vector3(size.X / 2f - 0.32f, 1.2f, 0), new Vector3(0.04f, 2.4f, 10f), TownPalette.TimberDark);
        s.Solid(new Vector3(size.X / 2f - 0.6f, 1.2f, 0), new Vector3(0.6f, 2.4f, 10f));
        return s;
    }

    public static TownStructure Kiosk()
    {
        var p = TownLayout.Kiosk;
        var s = At(p);
        var m = s.Mesh(TownMaterials.Metal, "Kiosk");
        var size = p.Size;
        m.Box(new Vector3(0, 1.25f, 0), new Vector3(size.X, 2.5f, size.Z), TownPalette.Rgb(0.85f, 0.75f, 0.30f));
        m.Box(new Vector3(0, 2.65f, 0), new Vector3(size.X + 0.5f, 0.3f, size.Z + 0.5f), TownPalette.RoofBlue);
        m.Box(new Vector3(0, 1.7f, size.Z / 2f + 0.01f), new Vector3(size.X - 1f, 1.0f, 0.03f), TownPalette.Glass);
        // The counter shelf the bottles stand on.
        float counterZ = TownLayout.KioskCounter.Z - p.Center.Z;
        m.Box(new Vector3(0, 0.97f, counterZ - 0.05f), new Vector3(size.X - 0.6f, 0.06f, 0.9f), TownPalette.TimberDark, Faces.All);
        s.Solid(new Vector3(0, 1.25f, 0), new Vector3(size.X, 2.5f, size.Z));
        s.Solid(new Vector3(0, 0.97f, counterZ - 0.05f), new Vector3(size.X - 0.6f, 0.06f, 0.9f));
        s.Anchors.Add(new TownMarker("Sign", new Vector3(0, 2.65f, size.Z / 2f + 0.26f), 0f));
        return s;
    }

    public static TownStructure Cinema()
    {
        var p = TownLayout.Cinema;
        var s = At(p);
        var size = p.Size;
        float hz = size.Z / 2f;
        var door = new WallOpening(WallSide.South, -110f - p.Center.X, 4f, 3f);
        var wall = TownPalette.Rgb(0.70f, 0.62f, 0.66f);
        BuildingShell.Walls(s, TownMaterials.Masonry, Vector3.Zero, size, wall, TownPalette.Rgb(0.35f, 0.12f, 0.14f), new[] { door });
        var m = s.Mesh(TownMaterials.Masonry, "Walls");
        // The foyer is split from the hall by a wall with one wide doorway under the programme board.
        float partitionZ = 136f - p.Center.Z;
        float inner = size.X - 2 * BuildingShell.Thickness;
        foreach (var (a, b) in new[] { (-inner / 2f, -1.5f), (1.5f, inner / 2f) })
        {
            var c = new Vector3((a + b) / 2f, size.Y / 2f, partitionZ);
            m.Box(c, new Vector3(b - a, size.Y, 0.3f), TownPalette.Rgb(0.35f, 0.12f, 0.14f), Faces.All);
            s.Solid(c, new Vector3(b - a, size.Y, 0.3f));
        }
        m.Box(new Vector3(0, (3f + size.Y) / 2f, partitionZ), new Vector3(3f, size.Y - 3f, 0.3f), TownPalette.Rgb(0.35f, 0.12f, 0.14f), Faces.All);
        s.Solid(new Vector3(0, (3f + size.Y) / 2f, partitionZ), new Vector3(3f, size.Y - 3f, 0.3f));
        // A tall front with a canopy and the sign board the neon goes on.
        m.Box(new Vector3(door.Offset, 3.4f, -hz - 1.8f), new Vector3(14f, 0.35f, 3.6f), TownPalette.ConcreteDark, Faces.All);
        m.Box(new Vector3(door.Offset, 9f, -hz - 0.1f), new Vector3(12f, 2.2f, 0.2f), TownPalette.Rgb(0.12f, 0.10f, 0.14f), Faces.All);
        // The neon outline round the sign board and a vertical blade over the corner.
        var neon = s.Mesh(TownMaterials.LampGlow, "Neon");
        foreach (float y in new[] { 7.85f, 10.15f })
            neon.Box(new Vector3(door.Offset, y, -hz - 0.22f), new Vector3(12.2f, 0.1f, 0.06f), TownPalette.Neon, Faces.All);
        foreach (float x in new[] { -6.05f, 6.05f })
            neon.Box(new Vector3(door.Offset + x, 9f, -hz - 0.22f), new Vector3(0.1f, 2.4f, 0.06f), TownPalette.Neon, Faces.All);
        m.Box(new Vector3(size.X / 2f - 1.2f, 6.5f, -hz - 0.9f), new Vector3(0.3f, 6f, 1.6f), TownPalette.Rgb(0.12f, 0.10f, 0.14f), Faces.All);
        neon.Box(new Vector3(size.X / 2f - 1.2f, 6.5f, -hz - 0.9f), new Vector3(0.36f, 5.4f, 0.2f), TownPalette.Rgb(0.95f, 0.75f, 0.2f), Faces.All);
        s.Anchors.Add(new TownMarker("Sign", new Vector3(-110f, 9f, 119.8f) - p.Center, 180f));
        foreach (float x in new[] { -11f, -7f, 7f, 11f })
            m.Box(new Vector3(x, 1.8f, -hz - 0.03f), new Vector3(2.4f, 3f, 0.06f), TownPalette.Rgb(0.85f, 0.75f, 0.40f), Faces.All);
        for (float z = -hz + 4f; z < hz - 2f; z += 4f)
        {
            m.Box(new Vector3(size.X / 2f + 0.2f, size.Y / 2f, z), new Vector3(0.4f, size.Y, 0.6f), TownPalette.Rgb(0.55f, 0.48f, 0.52f));
            m.Box(new Vector3(-size.X / 2f - 0.2f, size.Y / 2f, z), new Vector3(0.4f, size.Y, 0.6f), TownPalette.Rgb(0.55f, 0.48f, 0.52f));
        }
        return s;
    }
}
