using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The shaman bureau's investigation in the hub: its runner with the game, pockets, sanity and office room,
/// the return point before the bureau, its board on the bureau's front and the room door at the bureau's entrance.</summary>
public static class WorldNewShamans
{
    public const string ObjectName = "Activity_shamans";
    public const string OfficeRoomName = ShamanIds.OfficeScene;
    public const float OfficeRadius = 20f;
    public static readonly Vector3 RunnerPosition = new(40f, 0f, 66f);
    public static readonly Vector3 ReturnPoint = new(40f, 1f, 56f);
    public const float ReturnYaw = 180f;
    public static readonly Vector3 BoardPosition = new(44.5f, 2.2f, 59.9f);
    public static readonly Vector3 DoorPosition = new(40f, 1.1f, 59.9f);

    public static void Build(TownSceneBuilder town)
    {
        var activities = town.Group(TownGroups.Activities).Transform;
        var runner = BuildRunner(activities);
        WorldNewSpaces.Board(runner, BoardPosition - RunnerPosition, 0f);
        // A door leaf on the bureau's front, a hand's breadth out of the wall, that takes a player into the office.
        var door = Primitives.Create(PrimitiveType.Cube, new Material(Shader.Lit, "BureauRoomDoor") { Color = new Color(0.35f, 0.22f, 0.14f) },
            "RoomDoor_shamans");
        door.Transform.SetParent(activities, false);
        door.Transform.Position = DoorPosition;
        door.Transform.LocalScale = new Vector3(1.4f, 2.2f, 0.1f);
        door.AddComponent<BoxCollider>();
        door.AddComponent<ActivityRoomDoor>().Configure(runner.GetComponent<ActivityRoom>());
    }

    /// <summary>Texts by key, one to eight players, no limit of its own: the case's time limit ends it.</summary>
    public static ActivityConfig Config() => new(
        displayName: "@shamans.name",
        rulesText: "@shamans.rules",
        goalText: "@shamans.goal",
        controlsText: "@shamans.controls",
        winText: "@shamans.win",
        minPlayers: 1,
        maxPlayers: 8,
        countdownTime: 5f,
        maxDuration: 0f,
        resultsTime: 10f,
        maxSpectators: 8,
        scoreOrder: ScoreOrder.HigherWins,
        scoreFormat: ScoreFormat.Points);

    public static ActivityRunner BuildRunner(Transform? parent)
    {
        var go = new GameObject(ObjectName);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = RunnerPosition;
        go.AddComponent<NetworkObject>();
        var game = go.AddComponent<ShamanActivity>();
        var markers = new Material?[ShamanActivity.MarkerMaterialCount];
        for (int i = 0; i < markers.Length; i++)
            markers[i] = new Material(Shader.Unlit, "SP_Marker_" + ShamanIds.AllEvidence[i]) { Color = MarkerColor(i) };
        game.Configure(new ShamanConfig(), ShamanActivity.DefaultPackId, markers, enableHorror: false);
        // The spirit's breath is made here, where a player may hear it; a dedicated server plays no sound.
        if (!DedicatedServer.IsDedicated) game.ConfigureHorrorBreathing(HorrorBreathingLoop.CreateClip());
        // Ghosts and effects are only drawn: a dedicated server makes none.
        if (!DedicatedServer.IsDedicated) game.ConfigureSpectral(ShamanSpectralContent.Build());
        go.AddComponent<ShamanPockets>();
        go.AddComponent<ShamanSanity>();
        var runner = go.AddComponent<ActivityRunner>();
        runner.Config = Config();
        runner.Activity = game;
        go.AddComponent<ShamanHud>().Configure(game, runner);
        go.AddComponent<ActivityRoom>().Configure(OfficeRoomName, OfficeRadius);
        var back = new GameObject("ReturnPoint");
        back.Transform.SetParent(go.Transform, false);
        back.Transform.Position = ReturnPoint;
        back.Transform.Rotation = MathEx.FromEuler(0f, ReturnYaw, 0f);
        runner.Arena.ReturnPoint = back.Transform;
        runner.Arena.ReturnSpread = WorldNewActivities.ReturnSpread;
        return runner;
    }

    private static Color MarkerColor(int evidence) => evidence switch
    {
        0 => new Color(0.6f, 0.85f, 1f),
        1 => new Color(0.95f, 0.95f, 0.9f),
        2 => new Color(1f, 0.85f, 0.3f),
        3 => new Color(0.7f, 0.6f, 1f),
        4 => new Color(0.6f, 0.6f, 0.6f),
        _ => new Color(0.9f, 0.5f, 0.3f),
    };
}
