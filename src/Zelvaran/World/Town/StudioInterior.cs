using System.Numerics;
using static Zelvaran.World.Town.MeshShapes;

namespace Zelvaran.World.Town;

/// <summary>The quiz studio's standing geometry inside the TV Centre's shell: dark wall cladding, the plank stage
/// with its side steps, the presenter's dais, the stand pits under their hatches, the screen's bezel and the
/// lighting truss. Everything that moves, glows in colour or is used (podiums, hatches, buttons, the screen's
/// text, the lamps) is the scene builder's. The media wall east of the screen stays bare.</summary>
public static class StudioInterior
{
    public const string Name = "QuizStudio";
    public const string StagePart = "Stage";

    public const float StageTop = 1f;
    public const float StageMinX = -52f, StageMaxX = -28f, StageMinZ = 65f, StageMaxZ = 75f;
    public const float DaisMinX = -28f, DaisMaxX = -24f, DaisMinZ = 68f, DaisMaxZ = 74f;
    public const float PodiumZ = 68f;
    public const float StandZ = 67.2f;
    public const float HatchSize = 1.2f;
    public const float PitBottom = -0.5f;
    public const int Podiums = 6;
    public static readonly float[] StepX = { -50f, -30f };
    public const float StepWidth = 2f;
    public const int StepCount = 3;

    /// <summary>The screen's text stands just proud of the north wall's inner face (z 81.7).</summary>
    public static readonly Vector3 ScreenCenter = new(-40f, 5.5f, 81.55f);
    public static readonly Vector2 ScreenSize = new(12f, 6.75f);
    public static readonly float[] BenchZ = { 60.5f, 62f, 63.5f };

    /// <summary>Each audience row stands a step higher than the one before it, the last row highest, so the
    /// audience sees the screen over the podiums.</summary>
    public static readonly float[] BenchFloor = { 0.9f, 0.6f, 0.3f };

    public const float TierDepth = 1.5f;
    public const float TierMinX = -44.5f, TierMaxX = -35.5f;
    public const int BenchSeats = 8;

    public static Vector3 Origin => TownLayout.TvCentre.Center;

    public static float PodiumX(int index) => -47.5f + 3f * index;

    private static readonly Vector4 Cladding = TownPalette.Rgb(0.05f, 0.06f, 0.11f);
    private static readonly Vector4 CladdingJoint = TownPalette.Rgb(0.09f, 0.10f, 0.18f);
    private static readonly Vector4 PlankA = TownPalette.Rgb(0.42f, 0.24f, 0.12f);
    private static readonly Vector4 PlankB = TownPalette.Rgb(0.36f, 0.20f, 0.10f);
    private static readonly Vector4 StageSkirt = TownPalette.Rgb(0.07f, 0.07f, 0.10f);
    private static readonly Vector4 HazardYellow = TownPalette.Rgb(0.85f, 0.66f, 0.10f);
    private static readonly Vector4 PitBlack = TownPalette.Rgb(0.03f, 0.03f, 0.03f);
    private static readonly Vector4 TrussGrey = TownPalette.Rgb(0.18f, 0.18f, 0.20f);
    private static readonly Vector4 Bezel = TownPalette.Rgb(0.02f, 0.02f, 0.03f);

    public static TownStructure Build()
    {
        var s = new TownStructure(TownGroups.Buildings, Name, Origin);
        Walls(s);
        Stage(s);
        Steps(s);
        Tiers(s);
        Rails(s);
        ScreenBezel(s);
        return s;
    }

    private static Vector3 L(float x, float y, float z) => new Vector3(x, y, z) - Origin;

    private static void Walls(TownStructure s)
    {
        var m = s.Mesh(TownMaterials.Masonry, "Cladding");
        var size = TownLayout.TvCentre.Size;
        float inner = BuildingShell.Thickness, hx = size.X / 2f - inner, hz = size.Z / 2f - inner;
        float h = size.Y - 0.05f;
        // Panels a hand's width off the walls, seams every 3 m; the doorway in the south wall stays open.
        m.BoxMinMax(new Vector3(-hx, 0f, hz - 0.03f), new Vector3(hx, h, hz - 0.01f), Cladding, Faces.NegZ);
        m.BoxMinMax(new Vector3(-hx + 0.01f, 0f, -hz), new Vector3(-hx + 0.03f, h, hz), Cladding, Faces.PosX);
        m.BoxMinMax(new Vector3(hx - 0.03f, 0f, -hz), new Vector3(hx - 0.01f, h, hz), Cladding, Faces.NegX);
        float door = -40f - Origin.X;
        m.BoxMinMax(new Vector3(-hx, 0f, -hz + 0.01f), new Vector3(door - 2f, h, -hz + 0.03f), Cladding, Faces.PosZ);
        m.BoxMinMax(new Vector3(door + 2f, 0f, -hz + 0.01f), new Vector3(hx, h, -hz + 0.03f), Cladding, Faces.PosZ);
        m.BoxMinMax(new Vector3(door - 2f, 3.2f, -hz + 0.01f), new Vector3(door + 2f, h, -hz + 0.03f), Cladding, Faces.PosZ);
        // A black ceiling: the lamps and the rails are what the eye finds up there.
        m.BoxMinMax(new Vector3(-hx, h - 0.06f, -hz), new Vector3(hx, h - 0.04f, hz), Cladding, Faces.NegY);
        for (float z = -hz + 3f; z < hz; z += 3f)
        {
            m.Box(new Vector3(-hx + 0.04f, h / 2f, z), new Vector3(0.02f, h, 0.06f), CladdingJoint, Faces.PosX);
            m.Box(new Vector3(hx - 0.04f, h / 2f, z), new Vector3(0.02f, h, 0.06f), CladdingJoint, Faces.NegX);
        }
    }

    private static void Stage(TownStructure s)
    {
        var top = s.Mesh(TownMaterials.StagePlank, StagePart);
        var skirt = s.Mesh(TownMaterials.Masonry, "StageSkirt");
        // The plank top and the solid stage round the six stand pits, which keep a hatch-sized hole each.
        float pitMin = StandZ - HatchSize / 2f, pitMax = StandZ + HatchSize / 2f;
        PlankRect(s, top, StageMinX, StageMaxX, StageMinZ, pitMin);
        PlankRect(s, top, StageMinX, StageMaxX, pitMax, StageMaxZ);
        float from = StageMinX;
        for (int i = 0; i < Podiums; i++)
        {
            float x = PodiumX(i);
            PlankRect(s, top, from, x - HatchSize / 2f, pitMin, pitMax);
            from = x + HatchSize / 2f;
            PitWalls(skirt, x);
            // Hazard marks round each hatch.
            float e = HatchSize / 2f + 0.05f;
            top.Box(L(x, StageTop + 0.003f, pitMin - 0.025f), new Vector3(2f * e, 0.006f, 0.05f), HazardYellow, Faces.PosY);
            top.Box(L(x, StageTop + 0.003f, pitMax + 0.025f), new Vector3(2f * e, 0.006f, 0.05f), HazardYellow, Faces.PosY);
            top.Box(L(x - e + 0.025f, StageTop + 0.003f, StandZ), new Vector3(0.05f, 0.006f, HatchSize), HazardYellow, Faces.PosY);
            top.Box(L(x + e - 0.025f, StageTop + 0.003f, StandZ), new Vector3(0.05f, 0.006f, HatchSize), HazardYellow, Faces.PosY);
        }
        PlankRect(s, top, from, StageMaxX, pitMin, pitMax);
        PlankRect(s, top, DaisMinX, DaisMaxX, DaisMinZ, DaisMaxZ);
        // Dark skirts on the sides the audience and the presenter's walk see.
        skirt.BoxMinMax(L(StageMinX, 0f, StageMinZ - 0.02f), L(StageMaxX, StageTop - 0.01f, StageMinZ), StageSkirt, Faces.NegZ);
        skirt.BoxMinMax(L(StageMinX - 0.02f, 0f, StageMinZ), L(StageMinX, StageTop - 0.01f, StageMaxZ), StageSkirt, Faces.NegX);
        skirt.BoxMinMax(L(StageMaxX, 0f, StageMinZ), L(StageMaxX + 0.02f, StageTop - 0.01f, DaisMinZ), StageSkirt, Faces.PosX);
        skirt.BoxMinMax(L(StageMaxX, 0f, DaisMaxZ), L(StageMaxX + 0.02f, StageTop - 0.01f, StageMaxZ), StageSkirt, Faces.PosX);
        skirt.BoxMinMax(L(DaisMinX, 0f, DaisMinZ - 0.02f), L(DaisMaxX, StageTop - 0.01f, DaisMinZ), StageSkirt, Faces.NegZ);
        skirt.BoxMinMax(L(DaisMinX, 0f, DaisMaxZ), L(DaisMaxX, StageTop - 0.01f, DaisMaxZ + 0.02f), StageSkirt, Faces.PosZ);
        skirt.BoxMinMax(L(DaisMaxX, 0f, DaisMinZ), L(DaisMaxX + 0.02f, StageTop - 0.01f, DaisMaxZ), StageSkirt, Faces.PosX);
        skirt.BoxMinMax(L(StageMinX, 0f, StageMaxZ), L(StageMaxX, StageTop - 0.01f, StageMaxZ + 0.02f), StageSkirt, Faces.PosZ);
    }

    /// <summary>Planks running east-west over one rectangle of the stage, and its solid block.</summary>
    private static void PlankRect(TownStructure s, MeshData top, float x0, float x1, float z0, float z1)
    {
        if (x1 - x0 < 0.01f || z1 - z0 < 0.01f) return;
        const float plank = 0.3f;
        int k = 0;
        for (float z = z0; z < z1 - 0.001f; z += plank, k++)
        {
            float zEnd = MathF.Min(z + plank, z1);
            top.BoxMinMax(L(x0, StageTop - 0.02f, z), L(x1, StageTop, zEnd), (k & 1) == 0 ? PlankA : PlankB, Faces.PosY);
        }
        s.Colliders.Add(new TownBox((L(x0, 0f, z0) + L(x1, StageTop, z1)) / 2f, new Vector3(x1 - x0, StageTop, z1 - z0), 0f, StagePart));
    }

    /// <summary>The pit under one hatch: black walls down below the floor.</summary>
    private static void PitWalls(MeshData m, float x)
    {
        float h = HatchSize / 2f;
        float y0 = PitBottom, y1 = StageTop - 0.03f;
        m.BoxMinMax(L(x - h, y0, StandZ - h), L(x + h, y1, StandZ - h + 0.02f), PitBlack, Faces.PosZ);
        m.BoxMinMax(L(x - h, y0, StandZ + h - 0.02f), L(x + h, y1, StandZ + h), PitBlack, Faces.NegZ);
        m.BoxMinMax(L(x - h, y0, StandZ - h), L(x - h + 0.02f, y1, StandZ + h), PitBlack, Faces.PosX);
        m.BoxMinMax(L(x + h - 0.02f, y0, StandZ - h), L(x + h, y1, StandZ + h), PitBlack, Faces.NegX);
        m.BoxMinMax(L(x - h, 0.005f, StandZ - h), L(x + h, 0.01f, StandZ + h), PitBlack, Faces.PosY);
    }

    /// <summary>Three steps up the stage's south front at each side, a quarter metre each.</summary>
    private static void Steps(TownStructure s)
    {
        var m = s.Mesh(TownMaterials.StagePlank, "StageSteps");
        float rise = StageTop / (StepCount + 1);
        const float tread = 0.35f;
        foreach (float x in StepX)
            for (int k = 1; k <= StepCount; k++)
            {
                float front = StageMinZ - (StepCount + 1 - k) * tread;
                var min = L(x - StepWidth / 2f, 0f, front);
                var max = L(x + StepWidth / 2f, k * rise, StageMinZ);
                m.BoxMinMax(min, max, (k & 1) == 0 ? PlankA : PlankB, Faces.PosY | Faces.NegZ | Faces.PosX | Faces.NegX);
                s.Colliders.Add(new TownBox((min + max) / 2f, max - min, 0f, "StageSteps"));
            }
    }

    /// <summary>The audience's three tiers, a step each, climbed from the aisle before the stage.</summary>
    private static void Tiers(TownStructure s)
    {
        var m = s.Mesh(TownMaterials.StudioParquet, "AudienceTiers");
        var edge = TownPalette.Rgb(0.08f, 0.08f, 0.12f);
        for (int i = 0; i < BenchZ.Length; i++)
        {
            float z0 = BenchZ[i] - TierDepth / 2f, z1 = BenchZ[i] + TierDepth / 2f;
            // Each tier runs back to the wall behind the last row, so it stands on the one behind it.
            if (i == 0) z0 -= 0.2f;
            var min = L(TierMinX, 0f, z0);
            var max = L(TierMaxX, BenchFloor[i], z1);
            m.BoxMinMax(min, max, (i & 1) == 0 ? PlankA : PlankB, Faces.PosY);
            m.BoxMinMax(min, max, edge, Faces.PosZ | Faces.PosX | Faces.NegX | (i == 0 ? Faces.NegZ : Faces.None));
            s.Colliders.Add(new TownBox((min + max) / 2f, max - min, 0f, "AudienceTiers"));
        }
    }

    /// <summary>The lighting grid under the ceiling: three rails across the stage and two along it.</summary>
    private static void Rails(TownStructure s)
    {
        var m = s.Mesh(TownMaterials.Metal, "Truss");
        const float y = 8.6f;
        foreach (float z in new[] { 63f, 69f, 75f })
            m.Beam(L(-55f, y, z), L(-25f, y, z), 0.25f, TrussGrey);
        foreach (float x in new[] { -52f, -28f })
            m.Beam(L(x, y, 60f), L(x, y, 78f), 0.25f, TrussGrey);
        foreach (float x in new[] { -55f, -25f })
            foreach (float z in new[] { 63f, 69f, 75f })
                m.Beam(L(x, y, z), L(x, 9.95f, z), 0.08f, TrussGrey);
    }

    /// <summary>The black bezel behind the screen's text and a shelf below it.</summary>
    private static void ScreenBezel(TownStructure s)
    {
        var m = s.Mesh(TownMaterials.Masonry, "ScreenBezel");
        var c = ScreenCenter;
        float wallFace = c.Z + 0.13f;
        m.BoxMinMax(L(c.X - ScreenSize.X / 2f - 0.4f, c.Y - ScreenSize.Y / 2f - 0.4f, c.Z + 0.04f),
            L(c.X + ScreenSize.X / 2f + 0.4f, c.Y + ScreenSize.Y / 2f + 0.4f, wallFace), Bezel, Faces.NegZ | Faces.PosX | Faces.NegX | Faces.PosY | Faces.NegY);
    }
}
