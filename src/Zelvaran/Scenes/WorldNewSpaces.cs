using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The spaces round the hub's activities: each runner's sign-up pad and board, and the Activity House's
/// board listing every runner that exists in the town's table order, then the places.</summary>
public static class WorldNewSpaces
{
    /// <summary>The town table's order of activities; those not built yet are simply absent.</summary>
    public static readonly string[] HouseOrder =
    {
        "quiz", "shamans", "delivery", "log", "football", "naadym.khoomei", "naadym.khuresh", "rayon.squat",
        TimedTestActivity.ActivityId,
    };

    public static readonly Vector3 TimedPad = new(46f, 0f, -48f);
    public static readonly Vector3 PadSize = new(3f, 2.5f, 3f);
    public static readonly Vector3 HouseBoardPosition = new(0f, 2.2f, 29.2f);
    public static readonly Vector2 BoardSize = new(2f, 1.2f);
    public static readonly Vector2 HouseBoardSize = new(4f, 3f);
    public const float BoardHeight = 2.2f;

    /// <summary>A world text is read from its back, so a text turned half round is read by someone north of it.</summary>
    public const float ReadFromNorth = 180f;

    public static void Build(TownSceneBuilder town)
    {
        var timed = GameObject.Find(WorldNewActivities.TimedObjectName)?.GetComponent<ActivityRunner>();
        var parent = town.Group(TownGroups.Activities).Transform;
        if (timed != null)
        {
            Pad(parent, timed, TimedPad);
            // The board stands in the track's infield; its readers gather on the start line and the pad north of it.
            Board(timed, new Vector3(0f, BoardHeight, 0f), ReadFromNorth);
        }
        HouseBoard(parent);
    }

    internal static void Pad(Transform parent, ActivityRunner runner, Vector3 at)
    {
        var go = new GameObject("Zone_" + runner.ActivityId);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = PadSize;
        box.Center = new Vector3(0f, PadSize.Y / 2f, 0f);
        box.IsTrigger = true;
        go.AddComponent<ActivityZone>().Configure(runner);
        var plate = new GameObject("PadPlate");
        plate.Transform.SetParent(go.Transform, false);
        plate.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        plate.Transform.LocalScale = new Vector3(PadSize.X, 0.04f, PadSize.Z);
        var r = plate.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.CreateMesh(PrimitiveType.Cube);
        r.SharedMaterial = new Material(Shader.Lit, "ActivityPad")
            { Color = new Color(0.2f, 0.75f, 0.45f), EmissionColor = new Color(0.05f, 0.25f, 0.12f) };
        r.ShadowCasting = ShadowCastingMode.Off;
    }

    /// <summary>A runner's board at a place of its own (relative to the runner) where its origin is no place for one.</summary>
    internal static void Board(ActivityRunner runner, Vector3 localPosition, float yaw)
    {
        var go = new GameObject("Board");
        go.Transform.SetParent(runner.Transform, false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = MathEx.FromEuler(0f, yaw, 0f);
        go.AddComponent<ActivityBoard>().Configure(runner, Text(go, 0.16f, BoardSize));
    }

    private static void HouseBoard(Transform parent)
    {
        var runners = new List<ActivityRunner?>();
        foreach (string id in HouseOrder)
            if (GameObject.Find("Activity_" + id)?.GetComponent<ActivityRunner>() is { } runner) runners.Add(runner);
        var go = new GameObject("ActivityHouseBoard");
        go.Transform.SetParent(parent, false);
        // Unturned, so that it reads from the square south of the counter.
        go.Transform.Position = HouseBoardPosition;
        go.AddComponent<ActivityHouseBoard>().Configure(runners.ToArray(), Text(go, 0.22f, HouseBoardSize));
    }

    /// <summary>A board's world text: centred, rich, wrapped, white, casting no shadow.</summary>
    public static WorldText Text(GameObject go, float height, Vector2 rect)
    {
        var text = go.AddComponent<WorldText>();
        text.FontSize = height / WorldText.MetresPerFontUnit;
        text.RectSize = rect;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RichText = true;
        text.WordWrap = true;
        text.Color = Color.White;
        text.ShadowCasting = ShadowCastingMode.Off;
        return text;
    }

    /// <summary>A passage that closes while its activity counts down or runs: the town's own gate anchor of that name
    /// when it has one (else a new one at the position), a solid blocker across it and a striped red and white bar
    /// that shows it closed.</summary>
    public static ActivityGate StripedGate(Transform parent, ActivityRunner runner, string name, Vector3 position, float width,
        int bands, string materialName)
    {
        var go = GameObject.Find(name);
        if (go == null)
        {
            go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            go.Transform.Position = position;
        }
        var blocker = new GameObject("GateBlocker");
        blocker.Transform.SetParent(go.Transform, false);
        var box = blocker.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 2.2f, 0.2f);
        box.Center = new Vector3(0f, 1.1f, 0f);
        var closed = new GameObject("GateClosed");
        closed.Transform.SetParent(go.Transform, false);
        var red = new Material(Shader.Lit, materialName) { Color = new Color(0.85f, 0.12f, 0.1f) };
        var white = new Material(Shader.Lit, materialName + "White") { Color = new Color(0.95f, 0.95f, 0.92f) };
        for (int row = 0; row < 2; row++)
        for (int i = 0; i < bands; i++)
        {
            var band = new GameObject("Band_" + row + "_" + i);
            band.Transform.SetParent(closed.Transform, false);
            float w = width / bands;
            band.Transform.LocalPosition = new Vector3(-width / 2f + w * (i + 0.5f), 0.55f + row * 0.55f, 0f);
            band.Transform.LocalScale = new Vector3(w, 0.12f, 0.06f);
            var r = band.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.CreateMesh(PrimitiveType.Cube);
            r.SharedMaterial = (i + row) % 2 == 0 ? red : white;
        }
        var gate = go.AddComponent<ActivityGate>();
        gate.AlwaysClosed = false;
        gate.Configure(new ActivityRunner?[] { runner }, new Collider?[] { box }, closed);
        return gate;
    }
}
