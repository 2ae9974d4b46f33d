using System.Numerics;
using static Zelvaran.World.Town.MeshShapes;

namespace Zelvaran.World.Town;

/// <summary>The cinema hall's standing geometry in the hall's own frame (origin on the floor under the middle of
/// the hall, +z towards the back, the screen at −z): the carpeted floor and the dark wall panels of the lining,
/// five raked rows of ten upholstered seats, the side aisles' steps with their step lights and three sconces on
/// each side wall. The screen, the seats' use and the lamps are the scene builder's.</summary>
public static class CinemaHallInterior
{
    public const string Name = "CinemaHallArt";
    public const string LiningPart = "Hall";
    public const string SeatsPart = "Seats";
    public const string RowsPart = "Rows";
    public const string AislePrefix = "AisleLight_";
    public const string SconcePrefix = "WallSconce_";

    public const float HalfWidth = 12f;
    public const float HalfDepth = 10f;
    public const float Height = 10f;
    public const int Rows = 5;
    public const int SeatsPerRow = 10;
    public const float RowRise = 0.45f;
    public const float RowDepth = 2f;
    public const float FirstRowZ = -1f;
    public const float FirstSeatX = -5.4f;
    public const float SeatPitch = 1.2f;
    public const float AisleX = 8.5f;
    public const float DoorHalfWidth = 1.5f;
    public const float DoorHeight = 3f;
    public const float PlatformHalfWidth = 7f;
    public const float AisleHalfWidth = 1.5f;

    private static readonly Vector4 Carpet = TownPalette.Rgb(0.32f, 0.07f, 0.09f);
    private static readonly Vector4 Panel = TownPalette.Rgb(0.08f, 0.07f, 0.09f);
    private static readonly Vector4 PanelJoint = TownPalette.Rgb(0.14f, 0.11f, 0.13f);
    private static readonly Vector4 Ceiling = TownPalette.Rgb(0.05f, 0.05f, 0.06f);
    private static readonly Vector4 Riser = TownPalette.Rgb(0.18f, 0.05f, 0.06f);
    private static readonly Vector4 Upholstery = TownPalette.Rgb(0.62f, 0.08f, 0.10f);
    private static readonly Vector4 SeatFrame = TownPalette.Rgb(0.10f, 0.09f, 0.10f);
    private static readonly Vector4 StepLight = TownPalette.Rgb(0.35f, 0.65f, 0.8f);
    private static readonly Vector4 SconceShade = TownPalette.Rgb(1f, 0.75f, 0.45f);

    /// <summary>Floor height of a row, 0.45 m above the one before it.</summary>
    public static float RowFloor(int row) => RowRise * row;

    public static float RowZ(int row) => FirstRowZ + RowDepth * row;

    public static float SeatX(int seat) => FirstSeatX + SeatPitch * seat;

    public static IReadOnlyList<float> SconceZ { get; } = new[] { -6f, 0f, 6f };

    public static TownStructure Build()
    {
        var s = new TownStructure(TownGroups.Buildings, Name, Vector3.Zero);
        Lining(s);
        RowsAndAisles(s);
        Seats(s);
        Sconces(s);
        return s;
    }

    private static void Lining(TownStructure s)
    {
        var floor = s.Mesh(TownMaterials.CinemaCarpet, LiningPart);
        floor.BoxMinMax(new Vector3(-HalfWidth, -0.02f, -HalfDepth), new Vector3(HalfWidth, 0f, HalfDepth), Carpet, Faces.PosY);
        var wall = s.Mesh(TownMaterials.Felt, LiningPart);
        const float t = 0.1f;
        // Side walls, the screen wall and the back wall with the foyer doorway.
        wall.BoxMinMax(new Vector3(-HalfWidth, 0f, -HalfDepth), new Vector3(-HalfWidth + t, Height, HalfDepth), Panel, Faces.PosX);
        wall.BoxMinMax(new Vector3(HalfWidth - t, 0f, -HalfDepth), new Vector3(HalfWidth, Height, HalfDepth), Panel, Faces.NegX);
        wall.BoxMinMax(new Vector3(-HalfWidth, 0f, -HalfDepth), new Vector3(HalfWidth, Height, -HalfDepth + t), Panel, Faces.PosZ);
        wall.BoxMinMax(new Vector3(-HalfWidth, 0f, HalfDepth - t), new Vector3(-DoorHalfWidth, Height, HalfDepth), Panel, Faces.NegZ);
        wall.BoxMinMax(new Vector3(DoorHalfWidth, 0f, HalfDepth - t), new Vector3(HalfWidth, Height, HalfDepth), Panel, Faces.NegZ);
        wall.BoxMinMax(new Vector3(-DoorHalfWidth, DoorHeight, HalfDepth - t), new Vector3(DoorHalfWidth, Height, HalfDepth), Panel, Faces.NegZ | Faces.NegY);
        wall.BoxMinMax(new Vector3(-HalfWidth, Height - t, -HalfDepth), new Vector3(HalfWidth, Height, HalfDepth), Ceiling, Faces.NegY);
        // Upright joints between the side panels and a dado rail, so the walls read as panelling.
        for (float z = -HalfDepth + 2f; z < HalfDepth; z += 2f)
        {
            wall.Box(new Vector3(-HalfWidth + t + 0.02f, Height / 2f, z), new Vector3(0.04f, Height, 0.06f), PanelJoint, Faces.All);
            wall.Box(new Vector3(HalfWidth - t - 0.02f, Height / 2f, z), new Vector3(0.04f, Height, 0.06f), PanelJoint, Faces.All);
        }
        wall.Box(new Vector3(-HalfWidth + t + 0.03f, 1.1f, 0f), new Vector3(0.06f, 0.08f, 2f * HalfDepth), PanelJoint, Faces.All);
        wall.Box(new Vector3(HalfWidth - t - 0.03f, 1.1f, 0f), new Vector3(0.06f, 0.08f, 2f * HalfDepth), PanelJoint, Faces.All);
    }

    /// <summary>Each row stands on its own platform from its front edge to the back of the rows; the side aisles
    /// climb beside them in two half-row steps per row, so that a walker steps from the aisle straight onto the
    /// row. The floor at the front and behind the last row stays at the hall's level.</summary>
    private static void RowsAndAisles(TownStructure s)
    {
        var m = s.Mesh(TownMaterials.CinemaCarpet, RowsPart);
        float back = RowZ(Rows - 1) + RowDepth / 2f;
        for (int row = 1; row < Rows; row++)
        {
            float front = RowZ(row) - RowDepth / 2f;
            var min = new Vector3(-PlatformHalfWidth, 0f, front);
            var max = new Vector3(PlatformHalfWidth, RowFloor(row), back);
            m.BoxMinMax(new Vector3(min.X, max.Y - 0.01f, min.Z), max, Carpet, Faces.PosY);
            m.BoxMinMax(min, new Vector3(max.X, max.Y, min.Z + 0.01f), Riser, Faces.NegZ);
            s.SolidMinMax(min, max);
        }
        // The back of the last row.
        m.BoxMinMax(new Vector3(-PlatformHalfWidth, 0f, back - 0.01f), new Vector3(PlatformHalfWidth, RowFloor(Rows - 1), back), Riser, Faces.PosZ);
        foreach (float side in new[] { -1f, 1f })
        {
            float x0 = side * AisleX - AisleHalfWidth, x1 = side * AisleX + AisleHalfWidth;
            for (int row = 1; row < Rows; row++)
            {
                for (int half = 0; half < 2; half++)
                {
                    float front = RowZ(row) - RowDepth / 2f + half * RowDepth / 2f;
                    float top = RowFloor(row) - (half == 0 ? RowRise / 2f : 0f);
                    var min = new Vector3(x0, 0f, front);
                    var max = new Vector3(x1, top, back);
                    m.BoxMinMax(new Vector3(x0, top - 0.01f, front), max, Carpet, Faces.PosY);
                    m.BoxMinMax(min, new Vector3(x1, top, front + 0.01f), Riser, Faces.NegZ);
                    s.SolidMinMax(min, max);
                }
            }
            string tag = side < 0 ? "L" : "R";
            for (int row = 0; row < Rows; row++)
            {
                var light = s.Mesh(TownMaterials.Metal, AislePrefix + tag + "_" + row);
                float y = row == 0 ? 0f : RowFloor(row) - RowRise / 2f;
                float z = RowZ(row) - RowDepth / 2f;
                light.Box(new Vector3(side * AisleX, y + 0.06f, z + 0.02f), new Vector3(2f * AisleHalfWidth - 0.4f, 0.05f, 0.04f), StepLight, Faces.All);
            }
        }
    }

    private static void Seats(TownStructure s)
    {
        var m = s.Mesh(TownMaterials.Felt, SeatsPart);
        for (int row = 0; row < Rows; row++)
        {
            float floor = RowFloor(row), z = RowZ(row);
            for (int k = 0; k < SeatsPerRow; k++)
            {
                float x = SeatX(k);
                // The cushion, the back leaning a little towards the rear, and an armrest on either side.
                m.Box(new Vector3(x, floor + 0.45f, z), new Vector3(0.95f, 0.14f, 0.6f), Upholstery, Faces.All);
                m.BoxYaw(new Vector3(x, floor + 0.85f, z + 0.32f), new Vector3(0.95f, 0.75f, 0.12f), 0f, Upholstery, Faces.All);
                m.Box(new Vector3(x, floor + 0.2f, z), new Vector3(0.7f, 0.4f, 0.45f), SeatFrame, Faces.All);
                foreach (float arm in new[] { -0.54f, 0.54f })
                    m.Box(new Vector3(x + arm, floor + 0.6f, z + 0.05f), new Vector3(0.1f, 0.1f, 0.55f), SeatFrame, Faces.All);
            }
        }
    }

    private static void Sconces(TownStructure s)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            string tag = side < 0 ? "L" : "R";
            for (int i = 0; i < SconceZ.Count; i++)
            {
                var m = s.Mesh(TownMaterials.Metal, SconcePrefix + tag + "_" + i);
                m.Box(new Vector3(side * 11.85f, 4f, SconceZ[i]), new Vector3(0.12f, 0.5f, 0.35f), SconceShade, Faces.All);
            }
        }
    }
}
