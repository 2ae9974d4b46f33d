using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.World.Markers;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The sign-up stand beside an activity's pad (or its board where it has no pad): a post with the green
/// ready button and the orange start button, each labelled, within reach of a player standing on the pad, so that
/// he marks himself ready without stepping off it and the host starts the game from there.</summary>
public static class WorldNewSignUp
{
    public const string StandPrefix = "SignUpStand_";
    public const string ReadyName = "ReadyButton";
    public const string StartName = "StartButton";

    /// <summary>Where each town runner's stand stands and which way it faces its readers (yaw, degrees).</summary>
    public static readonly (string Activity, Vector3 At, float Yaw)[] Stands =
    {
        // East of the timed walk's pad (x 44.5 … 47.5), facing west across it.
        (TimedTestActivity.ActivityId, new(48.1f, 0f, -48f), -90f),
        // East of the log pool's pad (x −28.5 … −25.5), facing west across it.
        ("log", new(-24.9f, 0f, -50f), -90f),
        // East of the squat yard's pad (x 174.5 … 177.5), facing west across it.
        ("rayon.squat", new(178.1f, 0f, 326f), -90f),
        // East of the football pad (x −229.5 … −226.5), facing west across it towards the pitch.
        ("football", new(-225.9f, 0f, 48f), -90f),
        // The quiz signs up at the house; its stand is beside the lobby board, facing the entrance.
        ("quiz", new(-50.6f, 0f, 56.4f), 180f),
        // The investigation signs up at the bureau; its stand is beside the door, facing the street.
        ("shamans", new(36.6f, 0f, 58.6f), 180f),
        // The expedition signs up at the depot's dock, beside its board, facing the yard.
        ("delivery", new(226f, 0f, 119.6f), 180f),
        // East of the throat-singing and wrestling pads, facing west across them.
        ("naadym.khoomei", new(50.1f, 0f, -236f), -90f),
        ("naadym.khuresh", new(-29.9f, 0f, -230f), -90f),
    };

    /// <summary>Each stand labels its two buttons in the player's language.</summary>
    public static int LocalizedLabels => Stands.Length * 2;

    private const float PanelHeight = 1.05f;
    private static readonly Vector3 ButtonSize = new(0.3f, 0.14f, 0.3f);
    private const float ButtonSpacing = 0.22f;
    private static readonly Color Ready = new(0.2f, 0.8f, 0.35f);
    private static readonly Color Start = new(1f, 0.55f, 0.12f);

    public static void Build(TownSceneBuilder town)
    {
        var parent = town.Group(TownGroups.Activities).Transform;
        foreach (var (id, at, yaw) in Stands)
            if (GameObject.Find("Activity_" + id)?.GetComponent<ActivityRunner>() is { } runner) Stand(parent, runner, at, yaw);
    }

    /// <summary>A stand for the runner; in an activity's own room the runner is left null and the buttons find it
    /// by their scene, and the stand is named apart.</summary>
    public static GameObject Stand(Transform parent, ActivityRunner? runner, Vector3 at, float yaw, string? name = null)
    {
        var stand = new GameObject(name ?? StandPrefix + runner?.ActivityId);
        stand.Transform.SetParent(parent, false);
        stand.Transform.Position = at;
        stand.Transform.Rotation = MathEx.FromEuler(0f, yaw, 0f);
        var frame = new Material(Shader.Lit, "SignUpStand") { Color = new Color(0.22f, 0.24f, 0.28f) };
        Box(stand, "Post", new Vector3(0f, (PanelHeight - 0.1f) / 2f, 0.05f), new Vector3(0.12f, PanelHeight - 0.1f, 0.12f), frame, true);
        // The panel leans a little towards the reader; the buttons sit on its top.
        Box(stand, "Panel", new Vector3(0f, PanelHeight - 0.05f, 0f), new Vector3(0.86f, 0.1f, 0.42f), frame, true);
        Button<ActivityReadyButton>(stand, ReadyName, -ButtonSpacing, Ready, "sign.button.ready").Configure(runner);
        Button<ActivityStartButton>(stand, StartName, ButtonSpacing, Start, "sign.button.start").Configure(runner);
        return stand;
    }

    private static T Button<T>(GameObject stand, string name, float x, Color color, string labelKey) where T : Component, new()
    {
        var go = Box(stand, name, new Vector3(x, PanelHeight + ButtonSize.Y / 2f, 0f), ButtonSize,
            new Material(Shader.Lit, name) { Color = color, EmissionColor = color * 0.35f }, true);
        go.AddComponent<InteractableHighlight>();
        var label = new GameObject("Label");
        label.Transform.SetParent(stand.Transform, false);
        label.Transform.LocalPosition = new Vector3(x, PanelHeight + 0.36f, 0.1f);
        // A world text is read from its back: half round, it reads from the side the stand faces.
        label.Transform.LocalRotation = MathEx.FromEuler(0f, 180f, 0f);
        var text = WorldNewSpaces.Text(label, 0.09f, new Vector2(0.42f, 0.2f));
        text.WordWrap = false;
        text.AutoSize = true;
        text.FontSizeMax = text.FontSize;
        text.FontSizeMin = text.FontSize * 0.4f;
        text.Color = color;
        label.AddComponent<LocalizedText>().SetKey(labelKey);
        return go.AddComponent<T>();
    }

    private static GameObject Box(GameObject parent, string name, Vector3 local, Vector3 size, Material material, bool solid)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.CreateMesh(PrimitiveType.Cube);
        r.SharedMaterial = material;
        if (solid) go.AddComponent<BoxCollider>();
        return go;
    }
}
