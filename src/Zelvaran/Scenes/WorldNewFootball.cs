using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Football;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>Football at the stadium: the runner on the stadium root with its game and HUD, the ball on the centre
/// spot, eight arena points (red at −x facing east, blue at +x facing west), the north stand's front row for
/// spectators, the pad and board by the east concourse, and a gate in each board opening that closes while a
/// match counts down or runs.</summary>
public static class WorldNewFootball
{
    public const string ObjectName = "Activity_" + FootballActivity.ActivityId;
    public const string GateNorthName = "PitchGate_N";
    public const string GateSouthName = "PitchGate_S";

    public static readonly Vector3 RootPosition = new(-260f, 0f, 40f);
    public static readonly Vector3 ReturnPoint = new(-230f, 1f, 40f);
    public const float ReturnYaw = 90f;
    public static readonly Vector3 Pad = new(-228f, 0f, 48f);
    public static readonly Vector3 BoardPosition = new(-231f, WorldNewSpaces.BoardHeight, 46f);
    public const float BoardYaw = 270f;
    public static readonly Vector3 GateNorth = new(-260f, 0f, 49f);
    public static readonly Vector3 GateSouth = new(-260f, 0f, 31f);
    public const float GateWidth = 4f;

    /// <summary>Root-local arena points in order: even red at −x, odd blue at +x, pairs spreading across the pitch.</summary>
    public static readonly Vector3[] ArenaPoints =
    {
        new(-6f, 1f, 1.5f), new(6f, 1f, 1.5f), new(-6f, 1f, -1.5f), new(6f, 1f, -1.5f),
        new(-6f, 1f, 4.5f), new(6f, 1f, 4.5f), new(-6f, 1f, -4.5f), new(6f, 1f, -4.5f),
    };

    /// <summary>The north stand's front row (top at y 0.5, z 49.5 … 51.25), either side of the tunnel, facing the pitch.</summary>
    public static readonly float[] SpectatorX = { -280f, -275f, -270f, -265f, -255f, -250f, -245f, -241f };
    public const float SpectatorY = 1.5f;
    public const float SpectatorZ = 50.4f;

    public static ActivityConfig Config() => new(
        displayName: "@football.name",
        rulesText: "@football.rules",
        goalText: "@football.goal",
        controlsText: "@football.controls",
        winText: "@football.win",
        minPlayers: 2,
        maxPlayers: 8,
        countdownTime: 5f,
        maxDuration: 300f,
        resultsTime: 8f,
        maxSpectators: 8,
        scoreOrder: ScoreOrder.HigherWins,
        scoreFormat: ScoreFormat.Points);

    public static void Build(TownSceneBuilder town)
    {
        var activities = town.Group(TownGroups.Activities).Transform;
        var field = GameObject.Find(StadiumBuilder.RootName)?.Transform;
        if (field == null)
        {
            var root = new GameObject(StadiumBuilder.RootName);
            root.Transform.SetParent(town.Group(TownGroups.Buildings).Transform, false);
            root.Transform.Position = RootPosition;
            field = root.Transform;
        }
        var ball = BuildBall(activities, field);
        var runner = BuildRunner(activities, field, ball);
        WorldNewSpaces.Pad(activities, runner, Pad);
        WorldNewSpaces.Board(runner, BoardPosition - RootPosition, BoardYaw);
        // The gates belong to the stadium, whose boards stand on either side of them.
        BuildGate(field, runner, GateNorthName, GateNorth);
        BuildGate(field, runner, GateSouthName, GateSouth);
    }

    public static ActivityRunner BuildRunner(Transform? parent, Transform field, Rigidbody ball)
    {
        var go = new GameObject(ObjectName);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = field.Position;
        go.AddComponent<NetworkObject>();
        var game = go.AddComponent<FootballActivity>();
        var runner = go.AddComponent<ActivityRunner>();
        runner.Config = Config();
        runner.Activity = game;
        game.Configure(new FootballConfig(), field, ball);
        go.AddComponent<FootballHud>().Configure(game, runner);

        var points = new Transform[ArenaPoints.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var p = new GameObject("ArenaPoint_" + i);
            p.Transform.SetParent(go.Transform, false);
            p.Transform.Position = field.TransformPoint(ArenaPoints[i]);
            p.Transform.Rotation = MathEx.FromEuler(0f, i % 2 == 0 ? 90f : 270f, 0f) * field.Rotation;
            points[i] = p.Transform;
        }
        var spectators = new Transform[SpectatorX.Length];
        for (int i = 0; i < spectators.Length; i++)
        {
            var p = new GameObject("SpectatorPoint_" + i);
            p.Transform.SetParent(go.Transform, false);
            p.Transform.Position = new Vector3(SpectatorX[i], SpectatorY, SpectatorZ);
            p.Transform.Rotation = MathEx.FromEuler(0f, 180f, 0f);
            spectators[i] = p.Transform;
        }
        var back = new GameObject("ReturnPoint");
        back.Transform.SetParent(go.Transform, false);
        back.Transform.Position = ReturnPoint;
        back.Transform.Rotation = MathEx.FromEuler(0f, ReturnYaw, 0f);
        runner.Arena.ArenaPoints = points;
        runner.Arena.SpectatorPoints = spectators;
        runner.Arena.ReturnPoint = back.Transform;
        runner.Arena.ReturnSpread = WorldNewActivities.ReturnSpread;
        return runner;
    }

    /// <summary>The ball: its own networked object, a dynamic sphere the server simulates and whose pose its network
    /// transform sends, white with a dark band so that its roll shows.</summary>
    public static Rigidbody BuildBall(Transform? parent, Transform field)
    {
        var go = new GameObject(FootballBall.ObjectName);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = field.TransformPoint(new Vector3(0f, FootballBall.Radius + 0.12f, 0f));
        go.AddComponent<NetworkObject>();
        go.AddComponent<NetworkTransform>();
        var white = new Material(Shader.Lit, "FootballLeather") { Color = new Color(0.95f, 0.95f, 0.93f) };
        var dark = new Material(Shader.Lit, "FootballPatch") { Color = new Color(0.08f, 0.08f, 0.1f) };
        var model = Primitives.Create(PrimitiveType.Sphere, white, "Model");
        model.Transform.SetParent(go.Transform, false);
        model.Transform.LocalScale = new Vector3(FootballBall.Radius * 2f);
        var band = Primitives.Create(PrimitiveType.Cylinder, dark, "Band");
        band.Transform.SetParent(go.Transform, false);
        band.Transform.LocalScale = new Vector3(FootballBall.Radius * 2.02f, 0.04f, FootballBall.Radius * 2.02f);
        var collider = go.AddComponent<SphereCollider>();
        collider.Radius = FootballBall.Radius;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 0.45f;
        body.Drag = 0.35f;
        body.AngularDrag = 0.6f;
        go.AddComponent<FootballBall>();
        return body;
    }

    /// <summary>A board opening's gate: a solid blocker across it and a striped bar that shows it closed.</summary>
    private static void BuildGate(Transform parent, ActivityRunner runner, string name, Vector3 position) =>
        WorldNewSpaces.StripedGate(parent, runner, name, position, GateWidth, 8, "PitchGateBar");
}
