/*
 * Registers the investigation's office and its location themes as scenes, and builds the office
 * room from primitives. RegisterAll is the entry point: it hands BuildOffice to WorldSlotScenes
 * and passes each entry of Themes to ShamanLocationKit. BuildOffice makes one root, hangs the
 * shell, lamp, spawn points, arena, boards and exit door under it, and returns that root. The
 * private helpers take the parent and place everything in its local space, so the whole room
 * follows the root. The public positions and sizes are in that same office space, and several
 * depend on each other and on the wall faces.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.World.Locations;

namespace Zelvaran.Scenes;

/// <summary>The investigation's own scenes: the office the runner's room loads, and the five locations, each at its slot
/// of the world.</summary>
public static class ShamanScenes
{
    /// <summary>
    /// RegisterAll walks this list, so an entry added here is registered with no other change in
    /// this class. The read-only wrapper keeps callers from replacing entries.
    /// </summary>
    public static readonly IReadOnlyList<ShamanLocationTheme> Themes = Array.AsReadOnly(new[]
    {
        new ShamanLocationTheme("aal", new Color(0.45f, 0.55f, 0.3f), new Color(0.55f, 0.4f, 0.25f), new Color(1f, 0.85f, 0.6f), 1.2f, false),
        new ShamanLocationTheme("kyzyl-house", new Color(0.5f, 0.38f, 0.26f), new Color(0.62f, 0.46f, 0.3f), new Color(1f, 0.9f, 0.7f), 1.4f, false),
        new ShamanLocationTheme("taiga-winter", new Color(0.9f, 0.92f, 0.95f), new Color(0.35f, 0.26f, 0.18f), new Color(1f, 0.8f, 0.55f), 1.2f, false),
        new ShamanLocationTheme("por-bazhyn", new Color(0.62f, 0.5f, 0.38f), new Color(0.5f, 0.42f, 0.34f), new Color(1f, 0.85f, 0.65f), 1.1f, false),
        new ShamanLocationTheme("por-bazhyn-2", new Color(0.18f, 0.16f, 0.15f), new Color(0.3f, 0.26f, 0.22f), new Color(0.7f, 0.75f, 1f), 0.6f, true),
    });

    public static void RegisterAll()
    {
        // The office goes in as a delegate that ignores its argument, under the same id that
        // BuildOffice gives its root object.
        WorldSlotScenes.Register(ShamanIds.OfficeScene, _ => BuildOffice());
        foreach (var theme in Themes) ShamanLocationKit.Register(theme);
    }

    /// <summary>The office: a floor, three walls with the north one left free for the office board, the arena's spawn
    /// points and the door back to the hub.</summary>
    public static GameObject BuildOffice()
    {
        var root = new GameObject(ShamanIds.OfficeScene);
        var t = root.Transform;
        var floor = new Material(Shader.Lit, "SO_Floor") { Color = new Color(0.55f, 0.42f, 0.3f) };
        var wall = new Material(Shader.Lit, "SO_Wall") { Color = new Color(0.85f, 0.8f, 0.7f) };
        // Centred at y -0.1 and 0.2 thick, so the walking surface is exactly y 0, the height the
        // walls, desk and door stand on.
        Solid(t, "Floor", new Vector3(0f, -0.1f, 0f), new Vector3(18f, 0.2f, 14f), floor);
        // The walls are centred half their 0.2 thickness outside the floor's edge, which puts the
        // inner faces at z 7 and -7 and x 9 and -9. The boards, buttons and door are offset from
        // those faces, so resizing the room means moving them too.
        Solid(t, "WallNorth", new Vector3(0f, 2f, 7.1f), new Vector3(18f, 4f, 0.2f), wall);
        Solid(t, "WallSouth", new Vector3(0f, 2f, -7.1f), new Vector3(18f, 4f, 0.2f), wall);
        Solid(t, "WallEast", new Vector3(9.1f, 2f, 0f), new Vector3(0.2f, 4f, 14f), wall);
        Solid(t, "WallWest", new Vector3(-9.1f, 2f, 0f), new Vector3(0.2f, 4f, 14f), wall);
        // The hostess's desk stands off the north wall, which stays free for the office board.
        Solid(t, "Desk", new Vector3(4f, 0.4f, 3f), new Vector3(3f, 0.8f, 1f), floor);
        var lamp = new GameObject("Lamp");
        lamp.Transform.SetParent(t, false);
        lamp.Transform.LocalPosition = new Vector3(0f, 3.5f, 0f);
        var light = lamp.AddComponent<Light>();
        light.Intensity = 1.5f;
        // The farthest floor corner is about 11.9 from the lamp (9 across, 7 along, 3.5 down),
        // inside this range.
        light.Range = 16f;

        var spawns = new Transform?[8];
        for (int i = 0; i < spawns.Length; i++)
        {
            var p = new GameObject("Spawn_" + i);
            p.Transform.SetParent(t, false);
            // Two rows of four: the remainder picks the column and the integer division the row.
            // Index 5 gives column 1 and row 1, so x is -3.5 + 2.3 = -1.2 and z is -5 + 1.2 =
            // -3.8. More than eight points would add rows towards the desk.
            p.Transform.LocalPosition = new Vector3(-3.5f + (i % 4) * 2.3f, 1f, -5f + (i / 4) * 1.2f);
            spawns[i] = p.Transform;
        }
        var arenaObject = new GameObject("Arena");
        arenaObject.Transform.SetParent(t, false);
        arenaObject.AddComponent<ActivityArena>().Configure(spawns);

        BuildBoard(t);
        BuildSignUp(t);

        var exit = Primitives.Create(PrimitiveType.Cube, new Material(Shader.Lit, "SO_Door") { Color = new Color(0.35f, 0.22f, 0.14f) }, "Door_exit");
        exit.Transform.SetParent(t, false);
        // Half the door's 0.1 depth puts its back at z -6.95, 0.05 clear of the south wall's face,
        // so the two surfaces don't flicker.
        exit.Transform.LocalPosition = new Vector3(0f, 1.1f, -6.9f);
        exit.Transform.LocalScale = new Vector3(1.4f, 2.2f, 0.1f);
        exit.AddComponent<BoxCollider>();
        exit.AddComponent<ActivityRoomDoor>();
        return root;
    }

    public static readonly Vector3 BoardPosition = new(0f, 2.5f, 6.9f);
    public static readonly Vector2 BoardSize = new(4f, 2.4f);
    /// <summary>
    /// The button tops reach 1 + 0.18 = 1.18, just under the backing's lower edge at 2.5 - 1.3 =
    /// 1.2. A taller board or larger buttons would overlap unless these heights change as well.
    /// </summary>
    public static readonly Vector3 NextCasePosition = new(-0.8f, 1f, 6.85f);
    public static readonly Vector3 NextLocationPosition = new(0.8f, 1f, 6.85f);
    public static readonly Vector3 CaseButtonSize = new(0.36f, 0.36f, 0.16f);
    public const float BoardLineHeight = 0.1f;

    /// <summary>The office board on the north wall, turned into the wall so that the room reads it, on a dark backing,
    /// with the next-case (left) and next-location (right) buttons below it.</summary>
    private static void BuildBoard(Transform office)
    {
        var backing = Primitives.Create(PrimitiveType.Cube, new Material(Shader.Lit, "SO_Board") { Color = new Color(0.12f, 0.1f, 0.09f) },
            "OfficeBoardBacking");
        backing.Transform.SetParent(office, false);
        // The backing spans z 6.94 to 6.98: behind the text at 6.9 and in front of the wall at 7.
        // The order text, backing, wall must hold or the text is hidden.
        backing.Transform.LocalPosition = BoardPosition + new Vector3(0f, 0f, 0.06f);
        backing.Transform.LocalScale = new Vector3(BoardSize.X + 0.2f, BoardSize.Y + 0.2f, 0.04f);

        var board = new GameObject("OfficeBoard");
        board.Transform.SetParent(office, false);
        board.Transform.LocalPosition = BoardPosition;
        var text = WorldNewSpaces.Text(board, BoardLineHeight, BoardSize);
        text.Alignment = TextAnchor.MiddleLeft;
        board.AddComponent<ShamanOfficeBoard>().Configure(text);

        CaseButton(office, "NextCaseButton", NextCasePosition, new Color(0.95f, 0.7f, 0.2f), false);
        CaseButton(office, "NextLocationButton", NextLocationPosition, new Color(0.3f, 0.7f, 0.95f), true);
    }

    /// <summary>
    /// The board and the stand share z -1.5, which keeps the stand centred below the board, so move
    /// them together.
    /// </summary>
    public static readonly Vector3 SignUpBoardPosition = new(-8.95f, 2.3f, -1.5f);
    public static readonly Vector3 SignUpStandPosition = new(-8.4f, 0f, -1.5f);
    public const string SignUpStandName = "OfficeSignUp";

    /// <summary>The team's board on the west wall, read from the room, with the ready and start stand below it: the
    /// board and both buttons find the investigation by the office's scene.</summary>
    private static void BuildSignUp(Transform office)
    {
        var backing = Primitives.Create(PrimitiveType.Cube, new Material(Shader.Lit, "SO_TeamBoard") { Color = new Color(0.12f, 0.1f, 0.09f) },
            "OfficeTeamBoardBacking");
        backing.Transform.SetParent(office, false);
        backing.Transform.LocalPosition = SignUpBoardPosition + new Vector3(-0.06f, 0f, 0f);
        // The backing is not rotated, unlike the text, so the board's width goes on z and the
        // thickness on x. Its room side lies at x -8.99, only 0.01 proud of the wall and 0.04
        // behind the text.
        backing.Transform.LocalScale = new Vector3(0.04f, WorldNewSpaces.BoardSize.Y + 0.2f, WorldNewSpaces.BoardSize.X + 0.2f);
        var board = new GameObject("OfficeTeamBoard");
        board.Transform.SetParent(office, false);
        board.Transform.LocalPosition = SignUpBoardPosition;
        // Turned into the wall, as the north board is, so that it reads from the room.
        board.Transform.LocalRotation = MathEx.FromEuler(0f, -90f, 0f);
        board.AddComponent<ActivityBoard>().Configure(null, WorldNewSpaces.Text(board, 0.14f, WorldNewSpaces.BoardSize));
        WorldNewSignUp.Stand(office, null, SignUpStandPosition, 90f, SignUpStandName);
    }

    private static void CaseButton(Transform office, string name, Vector3 at, Color color, bool changesLocation)
    {
        // Emission is 0.6 of the button's own colour, so a red of 0.95 emits 0.57 and the two
        // buttons stay distinct in dim light.
        var material = new Material(Shader.Lit, "SO_" + name) { Color = color, EmissionColor = color * 0.6f };
        var go = Primitives.Create(PrimitiveType.Cube, material, name);
        go.Transform.SetParent(office, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = CaseButtonSize;
        go.AddComponent<BoxCollider>();
        go.AddComponent<ShamanCaseButton>().Configure(null, changesLocation);
    }

    /// <summary>
    /// Makes a box centred on the given local point, with the size applied as the cube's scale. To
    /// stand something on the floor, pass half its height as y, as the desk does with 0.4 for 0.8.
    /// </summary>
    private static void Solid(Transform parent, string name, Vector3 local, Vector3 size, Material material)
    {
        var go = Primitives.Create(PrimitiveType.Cube, material, name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        go.Transform.LocalScale = size;
        go.AddComponent<BoxCollider>();
    }
}
