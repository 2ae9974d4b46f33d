using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Rayon;
using Zelvaran.AutoPlay;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The district's squat yard: the contest's runner with its cardboards (also the arena points), return
/// point, pad, board and HUD, and the four toughs squatting with their backs to the yard wall. The toughs walk,
/// lie and get up, so they stay out of the static batches.</summary>
public static class WorldNewSquat
{
    public const string ObjectName = "Activity_" + SquatActivity.ActivityId;
    public const string CardboardName = "Cardboard_";
    public const string TolobName = "YardTolob_";

    public static readonly Vector3 RunnerPosition = new(165f, 0f, 340f);
    public const int Cardboards = 8;
    public const float CardboardRing = 3f;
    public const float CardboardY = 1f;
    public static readonly Vector2 CardboardSize = new(0.9f, 0.7f);
    public static readonly Vector3 ReturnPoint = new(165f, 1f, 328f);
    public const float ReturnYaw = 180f;
    public static readonly Vector3 Pad = new(176f, 0f, 326f);

    /// <summary>On the ground in front of the wall (a walker keeps its home's height), backs to it.</summary>
    public const float TolobZ = 347.4f;
    public static readonly float[] TolobX = { 160.5f, 163.5f, 166.5f, 169.5f };
    public const float TolobYaw = 180f;
    public static readonly TolobRole[] TolobRoles = { TolobRole.Wrestler, TolobRole.Classic, TolobRole.Drunkard, TolobRole.Kid };

    public static void Build(TownSceneBuilder town)
    {
        var activities = town.Group(TownGroups.Activities).Transform;
        var runner = BuildRunner(activities);
        WorldNewSpaces.Pad(activities, runner, Pad);
        WorldNewSpaces.Board(runner, new Vector3(-5.5f, WorldNewSpaces.BoardHeight, -6f), WorldNewSpaces.ReadFromNorth);
        BuildGuard(activities);
    }

    public const string GuardName = "ClubGuard";
    public static readonly Vector3 GuardPosition = new(100f, 0f, 330f);
    public const float GuardYaw = 180f;

    /// <summary>The club's bouncer at the door: a body without a hit target (he has no network state), its bubble
    /// at his reply height, and his collider for the interactor to aim at.</summary>
    /// <summary>The yard's lads and the guard collide with the capsules on their roots and nothing reads their
    /// bones, which only draw: a process that draws nothing leaves them unposed. (The street crowd's bones are read
    /// by the play driver's fall check, so its bodies keep theirs.)</summary>
    private static void OnlyDrawn(GameObject body)
    {
        foreach (var animator in body.GetComponentsInChildren<Zelvaran.Engine.Animation.Animator>()) animator.PosesOnlyForTheEye = true;
    }

    /// <summary>The street crowd's and the car riders' bones: on a dedicated server that runs no play driver nobody
    /// reads them either (the driver's fall check reads the crowd's hips on the host and the client it plays), so
    /// there they only draw and the server leaves them unposed.</summary>
    internal static void OnlyDrawnOnADedicatedServer(GameObject body)
    {
        if (IsDedicatedWithoutDriver) OnlyDrawn(body);
    }

    /// <summary>A dedicated server that runs no play driver owns no avatar and draws nothing.</summary>
    internal static bool IsDedicatedWithoutDriver =>
        DedicatedServer.IsDedicated && AutoTestArgs.Parse(Application.CommandLine).Role == AutoTestRole.None;

    public static ClubGuard BuildGuard(Transform? parent, ClubGuardConfig? config = null)
    {
        config ??= new ClubGuardConfig();
        var body = TolobBody.Build(GuardName, GuardPosition, GuardYaw, TolobRole.Wrestler, 2, hittable: false, parent);
        OnlyDrawn(body);
        var bubble = body.Transform.Find(TolobView.BubbleName)!;
        bubble.LocalPosition = new Vector3(0f, config.BubbleHeight, 0f);
        var guard = body.AddComponent<ClubGuard>();
        guard.Configure(config, bubble.GameObject.GetComponent<WorldText>(), GuardYaw);
        return guard;
    }

    public static ActivityConfig Config() => new(
        displayName: "@rayon.squat.name",
        rulesText: "@rayon.squat.rules",
        goalText: "@rayon.squat.goal",
        controlsText: "@rayon.squat.controls",
        winText: "@rayon.squat.win",
        minPlayers: 2,
        maxPlayers: 8,
        scoreOrder: ScoreOrder.HigherWins,
        scoreFormat: ScoreFormat.Seconds);

    public static ActivityRunner BuildRunner(Transform? parent, RayonConfig? config = null, TolobCombatConfig? combat = null)
    {
        var go = new GameObject(ObjectName);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = RunnerPosition;
        go.AddComponent<NetworkObject>();
        var game = go.AddComponent<SquatActivity>();
        var runner = go.AddComponent<ActivityRunner>();
        runner.Config = Config();
        runner.Activity = game;

        var cardboard = new Material(Shader.Lit, "Cardboard") { Color = new Color(0.42f, 0.29f, 0.16f) };
        var points = new Transform[Cardboards];
        for (int i = 0; i < Cardboards; i++)
        {
            float a = i * MathF.PI * 2f / Cardboards;
            var at = RunnerPosition + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * CardboardRing;
            float towardsCentre = a * 180f / MathF.PI + 180f;
            var p = new GameObject(CardboardName + i);
            p.Transform.SetParent(go.Transform, false);
            p.Transform.Position = at with { Y = CardboardY };
            p.Transform.Rotation = MathEx.FromEuler(0f, towardsCentre, 0f);
            points[i] = p.Transform;
            var quad = new GameObject("CardboardQuad");
            quad.Transform.SetParent(go.Transform, false);
            quad.Transform.Position = at + new Vector3(0f, 0.015f, 0f);
            quad.Transform.Rotation = MathEx.FromEuler(0f, towardsCentre, 0f) * MathEx.FromEuler(90f, 0f, 0f);
            quad.Transform.LocalScale = new Vector3(CardboardSize.X, CardboardSize.Y, 1f);
            var r = quad.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.CreateMesh(PrimitiveType.Quad);
            r.SharedMaterial = cardboard;
            r.ShadowCasting = ShadowCastingMode.Off;
        }
        var back = new GameObject("ReturnPoint");
        back.Transform.SetParent(go.Transform, false);
        back.Transform.Position = ReturnPoint;
        back.Transform.Rotation = MathEx.FromEuler(0f, ReturnYaw, 0f);
        runner.Arena.ArenaPoints = points;
        runner.Arena.ReturnPoint = back.Transform;
        runner.Arena.ReturnSpread = WorldNewActivities.ReturnSpread;

        combat ??= new TolobCombatConfig();
        var tolobs = new GameObject?[TolobX.Length];
        for (int i = 0; i < TolobX.Length; i++)
        {
            var body = TolobBody.Build(TolobName + i, new Vector3(TolobX[i], 0f, TolobZ), TolobYaw, TolobRoles[i], i, hittable: true,
                go.Transform);
            body.GetComponent<TolobNpc>()!.Configure(combat, i);
            OnlyDrawn(body);
            tolobs[i] = body;
        }
        game.Configure(config ?? new RayonConfig(), points, tolobs);
        go.AddComponent<SquatHud>().Configure(game, runner);
        return runner;
    }
}
