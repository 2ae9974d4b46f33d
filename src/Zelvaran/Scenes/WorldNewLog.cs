using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.LogRolling;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The log pool's game in the park: the runner over the pit with its platform, rotor, levels, arena,
/// spectator and return points; the six posts under the deck, the pad, the board, the pool gate and the level
/// button on the gate. The deck and the rotor move and scale, so they stay out of the static batches; the posts
/// stand among the buildings, which are batched.</summary>
public static class WorldNewLog
{
    public const string ObjectName = "Activity_" + LogActivity.ActivityId;
    public const string PlatformName = "Platform";
    public const string PlatformTopName = "PlatformTop";
    public const string RotorName = "Rotor";
    public const string PostsName = "LogPoolPosts";
    public const string GateName = "PoolGate";
    public const string ButtonName = "LogDifficultyButton";

    public static readonly Vector3 RunnerPosition = new(-35f, 1.5f, -66f);
    public const float PlatformRadius = 6f;
    public const float PlatformThickness = 0.4f;
    public const int Posts = 6;
    public const float PostRadius = 0.15f;
    public const float PostRing = 2f;

    public const int ArenaPoints = 8;
    public const float ArenaRadius = 2.2f;
    public const float ArenaY = 2.5f;
    public const int SpectatorPoints = 6;
    public const float SpectatorRadius = 12f;
    public const float SpectatorY = 1f;
    public static readonly Vector3 ReturnPoint = new(-35f, 1f, -51f);
    public const float ReturnYaw = 0f;

    public static readonly Vector3 Pad = new(-27f, 0f, -50f);
    public static readonly Vector3 GatePosition = TownLayout.LogPoolGate;
    public const float GateWidth = 2.12f;
    public static readonly Vector3 ButtonPosition = new(-35f, 1.1f, -53.2f);
    public static readonly Vector3 BoardPosition = new(-38.6f, WorldNewSpaces.BoardHeight, -52.6f);
    public const float BoardYaw = WorldNewSpaces.ReadFromNorth;

    public const int MaxAxes = 3;
    public const float LogHalfLength = PlatformRadius;
    public const float HubRadius = 0.42f;
    public const float HubHeight = 0.62f;
    public const float StartDelay = 4f;

    /// <summary>The standard round waits until the arrival limit has passed: a player knocked down by a neighbour's
    /// shove in those first seconds lies on the deck for about three and a half seconds, and a turning beam would
    /// sweep him off before he could get up.</summary>
    public const float Level0StartDelay = 11f;
    public const float Level0ShoveImpulse = 80f;

    /// <summary>Arena points lie half-way between where the rotor's beams rest, whatever the number of beams.</summary>
    public const float ArenaBearingOffset = 22.5f;

    public static void Build(TownSceneBuilder town)
    {
        var activities = town.Group(TownGroups.Activities).Transform;
        var runner = BuildRunner(activities, town.Materials);
        BuildPosts(town.Group(TownGroups.Buildings).Transform, town.Materials);
        WorldNewSpaces.Pad(activities, runner, Pad);
        // Over the deck's centre the rotor would sweep through it: the board stands outside the gate instead.
        WorldNewSpaces.Board(runner, BoardPosition - RunnerPosition, BoardYaw);
        BuildGate(activities, runner);
        BuildButton(activities, runner.GetComponent<LogActivity>());
    }

    /// <summary>The display texts, the limits and the score as seconds lasted.</summary>
    public static ActivityConfig Config() => new(
        displayName: "@log.name",
        rulesText: "@log.rules",
        goalText: "@log.goal",
        controlsText: "@log.controls",
        winText: "@log.win",
        minPlayers: 1,
        maxPlayers: 8,
        countdownTime: 5f,
        maxDuration: 180f,
        resultsTime: 8f,
        maxSpectators: 8,
        scoreOrder: ScoreOrder.HigherWins,
        scoreFormat: ScoreFormat.Seconds);

    /// <summary>Level 0 escalates with the standard tuning on a platform that starts whole and with half the standard
    /// shove, so that a shoved player's rag doll and a judge dropped near the edge stay on the deck (at the full
    /// shove a rag doll thrown from 4 m out slides over the edge), and that waits for everybody to arrive before it turns; level 1 turns two beams, one of them high, all
    /// round long without shoves; level 2 escalates sooner and faster on a smaller, quicker shrinking deck.</summary>
    public static LogConfig[] Levels() => new[]
    {
        new LogConfig(escalationEnabled: true, startDelay: Level0StartDelay, initialRadiusScale: 1f, shoveImpulse: Level0ShoveImpulse),
        new LogConfig(startSpeed: 55f, acceleration: 3f, maxSpeed: 170f, reverseMinGap: 5f, reverseMaxGap: 10f,
            highBeamMask: 2, startDelay: StartDelay),
        new LogConfig(startSpeed: 65f, acceleration: 3.5f, maxSpeed: 190f, reverseMinGap: 5f, reverseMaxGap: 9f,
            shrinkDelay: 14f, shrinkSpeed: 0.1f, escalationEnabled: true, startDelay: StartDelay, mixedAfter: 10f,
            chaosAfter: 24f, initialRadiusScale: 0.8f),
    };

    public static ActivityRunner BuildRunner(Transform? parent, TownMaterialSet materials)
    {
        var go = new GameObject(ObjectName);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = RunnerPosition;
        go.AddComponent<NetworkObject>();
        var game = go.AddComponent<LogActivity>();
        var runner = go.AddComponent<ActivityRunner>();
        runner.Config = Config();
        runner.Activity = game;

        var top = new GameObject(PlatformTopName);
        top.Transform.SetParent(go.Transform, false);
        var platform = BuildPlatform(go.Transform, materials);
        var (rotor, variants) = BuildRotor(go.Transform, materials);
        var levels = Levels();
        game.Configure(levels[0], levels, variants, rotor, top.Transform, PlatformRadius, platform);

        runner.Arena.ArenaPoints = ArenaRing(go.Transform);
        runner.Arena.SpectatorPoints = SpectatorRing(go.Transform);
        var back = new GameObject("ReturnPoint");
        back.Transform.SetParent(go.Transform, false);
        back.Transform.Position = ReturnPoint;
        back.Transform.Rotation = MathEx.FromEuler(0f, ReturnYaw, 0f);
        runner.Arena.ReturnPoint = back.Transform;
        runner.Arena.ReturnSpread = WorldNewActivities.ReturnSpread;
        return runner;
    }

    /// <summary>The deck with its top at the runner's origin; its collider is a cylinder on the same object, so it
    /// narrows with the deck's scale.</summary>
    private static Transform BuildPlatform(Transform parent, TownMaterialSet materials)
    {
        var go = new GameObject(PlatformName);
        go.Transform.SetParent(parent, false);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = TownSceneBuilder.ToMesh(LogPoolShapes.Deck(PlatformRadius, PlatformThickness), "LogDeck");
        r.SharedMaterial = materials.Get(TownMaterials.WoodDeck);
        var c = go.AddComponent<CylinderCollider>();
        c.Radius = PlatformRadius;
        c.Height = PlatformThickness;
        c.Center = new Vector3(0f, -PlatformThickness / 2f, 0f);
        return go.Transform;
    }

    /// <summary>The kinematic rotor at the deck's top and its variants of one to three beams. Variant n's axis i
    /// lies at i × 180 / n degrees from the rotor's +X in the sense of its turn; the second axis of two or three is
    /// the high beam and is painted so. The beams carry no collider: only the server's hit test strikes.</summary>
    private static (Rigidbody Rotor, GameObject[] Variants) BuildRotor(Transform parent, TownMaterialSet materials)
    {
        var go = new GameObject(RotorName);
        go.Transform.SetParent(parent, false);
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        float axisHeight = new LogConfig().LogHeight;
        float logRadius = new LogConfig().LogRadius;
        var timber = materials.Get(TownMaterials.Timber);
        var logMesh = TownSceneBuilder.ToMesh(LogPoolShapes.PeeledLog(LogHalfLength, logRadius, axisHeight), "PeeledLog");
        var beamMesh = TownSceneBuilder.ToMesh(LogPoolShapes.StripedBeam(LogHalfLength, logRadius, axisHeight), "HighBeam");
        var variants = new GameObject[MaxAxes];
        for (int n = 1; n <= MaxAxes; n++)
        {
            var variant = new GameObject("Rotor_" + n);
            variant.Transform.SetParent(go.Transform, false);
            var hub = variant.AddComponent<MeshRenderer>();
            hub.Mesh = TownSceneBuilder.ToMesh(LogPoolShapes.RotorHub(HubRadius, HubHeight, axisHeight), "RotorHub");
            hub.SharedMaterial = materials.Get(TownMaterials.Metal);
            for (int i = 0; i < n; i++)
            {
                var axis = new GameObject("Axis_" + i);
                axis.Transform.SetParent(variant.Transform, false);
                axis.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 180f / n * MathF.PI / 180f);
                var beam = axis.AddComponent<MeshRenderer>();
                beam.Mesh = i == 1 ? beamMesh : logMesh;
                beam.SharedMaterial = timber;
            }
            variant.SetActive(n == 1);
            variants[n - 1] = variant;
        }
        return (body, variants);
    }

    /// <summary>Six timber posts from the pit's floor to the deck's underside, a ring round an open centre.</summary>
    private static void BuildPosts(Transform parent, TownMaterialSet materials)
    {
        var root = new GameObject(PostsName);
        root.Transform.SetParent(parent, false);
        float floor = TownLayout.LogPitFloorY;
        float height = RunnerPosition.Y - PlatformThickness - floor;
        root.Transform.Position = new Vector3(RunnerPosition.X, floor, RunnerPosition.Z);
        var mesh = TownSceneBuilder.ToMesh(LogPoolShapes.Post(PostRadius, height), "LogPoolPost");
        var material = materials.Get(TownMaterials.Timber);
        for (int i = 0; i < Posts; i++)
        {
            float a = MathF.Tau * i / Posts;
            var post = new GameObject("Post_" + i);
            post.Transform.SetParent(root.Transform, false);
            post.Transform.LocalPosition = new Vector3(MathF.Cos(a) * PostRing, 0f, MathF.Sin(a) * PostRing);
            var r = post.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
            var c = post.AddComponent<CylinderCollider>();
            c.Radius = PostRadius;
            c.Height = height;
            c.Center = new Vector3(0f, height / 2f, 0f);
        }
    }

    /// <summary>Eight places round the deck's centre, each facing it.</summary>
    private static Transform[] ArenaRing(Transform parent)
    {
        var points = new Transform[ArenaPoints];
        for (int i = 0; i < points.Length; i++)
            points[i] = RingPoint(parent, "ArenaPoint_" + i, ArenaRadius, ArenaY, ArenaBearingOffset + i * 360f / ArenaPoints);
        return points;
    }

    /// <summary>Six places on the rim's terrace between the pit wall and the fence, looking in.</summary>
    private static Transform[] SpectatorRing(Transform parent)
    {
        var points = new Transform[SpectatorPoints];
        for (int i = 0; i < points.Length; i++)
            points[i] = RingPoint(parent, "SpectatorPoint_" + i, SpectatorRadius, SpectatorY, 30f + i * 360f / SpectatorPoints);
        return points;
    }

    /// <summary>A point at a bearing (the rotor's sense: +X at 0°, turning towards −Z) facing the pool's centre.</summary>
    private static Transform RingPoint(Transform parent, string name, float radius, float y, float bearing)
    {
        float a = bearing * MathF.PI / 180f;
        var offset = new Vector3(MathF.Cos(a) * radius, 0f, -MathF.Sin(a) * radius);
        var p = new GameObject(name);
        p.Transform.SetParent(parent, false);
        p.Transform.Position = new Vector3(RunnerPosition.X + offset.X, y, RunnerPosition.Z + offset.Z);
        p.Transform.Rotation = MathEx.FromEuler(0f, Facade.YawOf(-offset), 0f);
        return p.Transform;
    }

    /// <summary>The gap in the fence's north side closes while a round counts down or runs: a solid blocker across
    /// it and a striped bar that shows it.</summary>
    private static void BuildGate(Transform parent, ActivityRunner runner) =>
        WorldNewSpaces.StripedGate(parent, runner, GateName, GatePosition, GateWidth, 6, "PoolGateBar");

    /// <summary>A slim stand in the middle of the gate with the level button on top, facing the path outside.</summary>
    private static void BuildButton(Transform parent, LogActivity? activity)
    {
        var stand = new GameObject("LogDifficultyStand");
        stand.Transform.SetParent(parent, false);
        stand.Transform.Position = new Vector3(ButtonPosition.X, 0f, ButtonPosition.Z);
        var post = new GameObject("Post");
        post.Transform.SetParent(stand.Transform, false);
        post.Transform.LocalPosition = new Vector3(0f, (ButtonPosition.Y - 0.1f) / 2f, 0f);
        post.Transform.LocalScale = new Vector3(0.1f, ButtonPosition.Y - 0.1f, 0.1f);
        var postRenderer = post.AddComponent<MeshRenderer>();
        postRenderer.Mesh = Primitives.CreateMesh(PrimitiveType.Cube);
        postRenderer.SharedMaterial = new Material(Shader.Lit, "LogButtonPost") { Color = new Color(0.9f, 0.9f, 0.88f) };
        post.AddComponent<BoxCollider>();

        var go = new GameObject(ButtonName);
        go.Transform.SetParent(stand.Transform, false);
        go.Transform.Position = ButtonPosition;
        go.Transform.LocalScale = new Vector3(0.32f, 0.2f, 0.22f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.CreateMesh(PrimitiveType.Cube);
        r.SharedMaterial = new Material(Shader.Lit, "LogButtonBox") { Color = new Color(0.95f, 0.72f, 0.1f) };
        go.AddComponent<BoxCollider>();
        var cap = new GameObject("Cap");
        cap.Transform.SetParent(go.Transform, false);
        cap.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        cap.Transform.LocalScale = new Vector3(0.55f, 0.3f, 0.7f);
        var capRenderer = cap.AddComponent<MeshRenderer>();
        capRenderer.Mesh = Primitives.CreateMesh(PrimitiveType.Cylinder);
        capRenderer.SharedMaterial = new Material(Shader.Lit, "LogButtonCap")
            { Color = new Color(0.85f, 0.1f, 0.08f), EmissionColor = new Color(0.35f, 0.03f, 0.02f) };
        go.AddComponent<LogDifficultyButton>().Configure(activity);
    }
}
